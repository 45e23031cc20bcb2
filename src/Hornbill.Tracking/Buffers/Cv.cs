using Hornbill.Tracking.Detection;
using OpenCvSharp;
using OpenCvSharp.Internal;

namespace Hornbill.Tracking.Buffers;

/// <summary>
/// The OpenCV calls of the per-frame work on matrices kept from frame to frame (<see cref="HeldMat"/>): the same
/// functions as <see cref="Cv2"/>'s, without a managed object made per call.
/// </summary>
internal static unsafe class Cv
{
    public static void CvtColor(HeldMat src, HeldMat dst, ColorConversionCodes code)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_cvtColor(src.In, dst.Out, (int)code, 0));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>Pyramidal Lucas-Kanade flow of the points in <paramref name="from"/> (N×1 CV_32FC2) into <paramref name="to"/>, with a status byte and an error per point.</summary>
    public static void OpticalFlow(HeldMat previous, HeldMat next, HeldMat from, HeldMat to, HeldMat status, HeldMat error,
        Size window, int levels, TermCriteria criteria, OpticalFlowFlags flags)
    {
        NativeMethods.HandleException(NativeMethods.video_calcOpticalFlowPyrLK_InputArray(
            previous.In, next.In, from.In, to.Out, status.Out, error.Out, window, levels, criteria, (int)flags, 1e-4));
        GC.KeepAlive(previous);
        GC.KeepAlive(next);
        GC.KeepAlive(from);
        GC.KeepAlive(to);
        GC.KeepAlive(status);
        GC.KeepAlive(error);
    }

    /// <summary>A robust homography from the points of <paramref name="src"/> to those of <paramref name="dst"/> (N×1 CV_32FC2), its inliers marked in <paramref name="mask"/>; null when none was found.</summary>
    public static Homography? FindHomography(HeldMat src, HeldMat dst, HomographyMethods method, double threshold, HeldMat mask, int maxIterations, double confidence)
    {
        NativeMethods.HandleException(NativeMethods.calib3d_findHomography_InputArray(
            src.In, dst.In, (int)method, threshold, mask.Out, maxIterations, confidence, out IntPtr result));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
        GC.KeepAlive(mask);
        try
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_rows(result, out int rows));
            if (rows != 3) return null;
            NativeMethods.HandleException(NativeMethods.core_Mat_data(result, out byte* data));
            var m = (double*)data;
            var h = new Homography(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8]);
            return h.IsValid ? h : null;
        }
        finally
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_delete(result));
        }
    }

    public static void Resize(HeldMat src, HeldMat dst, Size size, InterpolationFlags interpolation)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_resize(src.In, dst.Out, size, 0, 0, (int)interpolation));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>The pose of the object points <paramref name="page"/> seen at <paramref name="image"/> through <paramref name="camera"/> (no lens distortion), into 3×1 rotation and translation vectors.</summary>
    public static void SolvePnP(HeldMat page, HeldMat image, HeldMat camera, HeldMat rotation, HeldMat translation, SolvePnPMethod method)
    {
        NativeMethods.HandleException(NativeMethods.calib3d_solvePnP_InputArray(page.In, image.In, camera.In, IntPtr.Zero, rotation.Out, translation.Out, 0, (int)method));
        GC.KeepAlive(page);
        GC.KeepAlive(image);
        GC.KeepAlive(camera);
        GC.KeepAlive(rotation);
        GC.KeepAlive(translation);
    }

    /// <summary>Warps <paramref name="src"/> into <paramref name="dst"/> (kept where the warp does not reach) by the perspective mapping the four points of <paramref name="srcQuad"/> onto those of <paramref name="dstQuad"/> (4×1 CV_32FC2 each).</summary>
    public static void WarpQuad(HeldMat src, HeldMat dst, HeldMat srcQuad, HeldMat dstQuad, Size size, InterpolationFlags interpolation)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_getPerspectiveTransform2(srcQuad.In, dstQuad.In, out IntPtr m));
        IntPtr input = IntPtr.Zero;
        try
        {
            NativeMethods.HandleException(NativeMethods.core_InputArray_new_byMat(m, out input));
            NativeMethods.HandleException(NativeMethods.imgproc_warpPerspective_MisInputArray(src.In, dst.Out, input, size, (int)interpolation, (int)BorderTypes.Transparent, default));
        }
        finally
        {
            if (input != IntPtr.Zero) NativeMethods.HandleException(NativeMethods.core_InputArray_delete(input));
            NativeMethods.HandleException(NativeMethods.core_Mat_delete(m));
        }
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
        GC.KeepAlive(srcQuad);
        GC.KeepAlive(dstQuad);
    }

    /// <summary>Mirrors <paramref name="src"/> into <paramref name="dst"/>: about the vertical axis (left to right) for code 1, the horizontal for 0, both for −1.</summary>
    public static void Flip(HeldMat src, HeldMat dst, int flipCode)
    {
        NativeMethods.HandleException(NativeMethods.core_flip(src.In, dst.Out, flipCode));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>Turns <paramref name="src"/> into <paramref name="dst"/> by a multiple of 90 degrees.</summary>
    public static void Rotate(HeldMat src, HeldMat dst, RotateFlags turn)
    {
        NativeMethods.HandleException(NativeMethods.core_rotate(src.In, dst.Out, (int)turn));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    public static void GaussianBlur(HeldMat src, HeldMat dst, double sigma)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_GaussianBlur(src.In, dst.Out, new Size(0, 0), sigma, 0, BorderTypes.Default));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>dst = src·alpha + beta, as <paramref name="type"/> (saturated).</summary>
    public static void ConvertTo(HeldMat src, HeldMat dst, MatType type, double alpha = 1, double beta = 0)
    {
        NativeMethods.HandleException(NativeMethods.core_Mat_convertTo(src.Mat.CvPtr, dst.Out, type, alpha, beta));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>dst = a + b (saturated), or a − b when <paramref name="subtract"/>.</summary>
    public static void Add(HeldMat a, HeldMat b, HeldMat dst, bool subtract = false)
    {
        NativeMethods.HandleException(subtract
            ? NativeMethods.core_subtract_InputArray2(a.In, b.In, dst.Out, IntPtr.Zero, -1)
            : NativeMethods.core_add(a.In, b.In, dst.Out, IntPtr.Zero, -1));
        GC.KeepAlive(a);
        GC.KeepAlive(b);
        GC.KeepAlive(dst);
    }

    /// <summary>Fills <paramref name="dst"/> with normal noise from OpenCV's generator seeded with <paramref name="seed"/>.</summary>
    public static void Noise(HeldMat dst, ulong seed, double sd)
    {
        NativeMethods.HandleException(NativeMethods.core_theRNG_set(seed));
        NativeMethods.HandleException(NativeMethods.core_randn_Scalar(dst.Out, Scalar.All(0), Scalar.All(sd)));
        GC.KeepAlive(dst);
    }

    public static void CopyTo(HeldMat src, HeldMat dst) => CopyTo(src.Mat, dst);

    public static void CopyTo(Mat src, HeldMat dst)
    {
        NativeMethods.HandleException(NativeMethods.core_Mat_copyTo_toMat1(src.CvPtr, dst.Mat.CvPtr));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
    }

    /// <summary>A 3×3 CV_64F matrix holding <paramref name="h"/>.</summary>
    public static void Write(Homography h, HeldMat into)
    {
        into.Create(3, 3, MatType.CV_64FC1);
        var m = into.Span<double>(9);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) m[r * 3 + c] = h[r, c];
    }

    public static void WarpPerspective(in Native src, HeldMat dst, HeldMat m, Size size, InterpolationFlags flags, BorderTypes border, Scalar value = default)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_warpPerspective_MisInputArray(src.In, dst.Out, m.In, size, (int)flags, (int)border, value));
        GC.KeepAlive(dst);
        GC.KeepAlive(m);
    }

    public static void Blur(in Native src, HeldMat dst, Size window, BorderTypes border)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_blur(src.In, dst.Out, window, new Point(-1, -1), (int)border));
        GC.KeepAlive(dst);
    }

    /// <summary>dst = a·alpha + b·beta + gamma.</summary>
    public static void AddWeighted(in Native a, double alpha, HeldMat b, double beta, double gamma, HeldMat dst)
    {
        NativeMethods.HandleException(NativeMethods.core_addWeighted(a.In, alpha, b.In, beta, gamma, dst.Out, -1));
        GC.KeepAlive(b);
        GC.KeepAlive(dst);
    }

    public static (double Mean, double Sd) MeanStdDev(HeldMat src)
    {
        NativeMethods.HandleException(NativeMethods.core_meanStdDev_Scalar(src.In, out var mean, out var sd, IntPtr.Zero));
        GC.KeepAlive(src);
        return (mean[0], sd[0]);
    }

    public static void Resize(in Native src, HeldMat dst, Size size, InterpolationFlags interpolation)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_resize(src.In, dst.Out, size, 0, 0, (int)interpolation));
        GC.KeepAlive(dst);
    }

    public static void Erode(HeldMat src, HeldMat dst, HeldMat kernel, BorderTypes border, Scalar borderValue)
    {
        NativeMethods.HandleException(NativeMethods.imgproc_erode(src.In, dst.Out, kernel.In, new Point(-1, -1), 1, (int)border, borderValue));
        GC.KeepAlive(src);
        GC.KeepAlive(dst);
        GC.KeepAlive(kernel);
    }

    public static int CountNonZero(HeldMat src)
    {
        NativeMethods.HandleException(NativeMethods.core_countNonZero(src.In, out int count));
        GC.KeepAlive(src);
        return count;
    }

    /// <summary>Makes <paramref name="mat"/> <paramref name="size"/> of <paramref name="type"/>, every element <paramref name="value"/>.</summary>
    public static void Fill(HeldMat mat, Size size, MatType type, Scalar value)
    {
        mat.Create(size.Height, size.Width, type);
        NativeMethods.HandleException(NativeMethods.core_Mat_setTo_Scalar(mat.Mat.CvPtr, value, IntPtr.Zero));
        GC.KeepAlive(mat);
    }

    /// <summary>
    /// A matrix that is not kept (the caller's frame, a page image, a region of either) as OpenCV's input argument,
    /// made on the native side only and let go at the end of the using block.
    /// </summary>
    public readonly ref struct Native : IDisposable
    {
        private readonly IntPtr _roi;

        public IntPtr In { get; }

        private Native(IntPtr input, IntPtr roi) { In = input; _roi = roi; }

        public static Native Of(Mat mat)
        {
            NativeMethods.HandleException(NativeMethods.core_InputArray_new_byMat(mat.CvPtr, out var input));
            GC.KeepAlive(mat);
            return new Native(input, IntPtr.Zero);
        }

        /// <summary>The region <paramref name="roi"/> of <paramref name="mat"/> (its pixels shared, not copied).</summary>
        public static Native Region(Mat mat, Rect roi)
        {
            NativeMethods.HandleException(NativeMethods.core_Mat_new7(mat.CvPtr, roi, out var region));
            GC.KeepAlive(mat);
            NativeMethods.HandleException(NativeMethods.core_InputArray_new_byMat(region, out var input));
            return new Native(input, region);
        }

        public void Dispose()
        {
            NativeMethods.HandleException(NativeMethods.core_InputArray_delete(In));
            if (_roi != IntPtr.Zero) NativeMethods.HandleException(NativeMethods.core_Mat_delete(_roi));
        }
    }
}
