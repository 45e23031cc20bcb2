using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Refines a page's homography against the camera image: the page image is warped into the view by the current
/// estimate, its strong corners are matched to the camera image by optical flow (sub-pixel), and the small
/// correction fitted to them is applied. It sharpens a fresh detection and undoes a tracker's slow drift; few
/// agreeing points mean the estimate (or the page) is not there.
/// </summary>
public static class TemplateAligner
{
    public readonly record struct Result(Homography Homography, int Inliers, int Candidates);

    private static readonly Size Window = new(17, 17);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    /// <param name="fit">How the correction is fitted to the matched corners (the tracker, which aligns often, takes the faster RHO; detection MAGSAC++).</param>
    public static Result Align(TargetModel model, Mat frameGray, Homography h, int margin = 8, HomographyMethods fit = HomographyMethods.Ransac)
    {
        var frameSize = new Size(frameGray.Cols, frameGray.Rows);
        Span<Point2f> corners = stackalloc Point2f[4];
        h.Project(model.Corners, corners);
        var roi = Bounds(corners, frameSize, 20);
        if (roi.Width < 24 || roi.Height < 24) return new Result(h, 0, 0);

        int level = LevelFor(model, h);
        double f = 1.0 / (1 << level);
        var toRoi = h.InputScaled(f).Translated(-roi.X, -roi.Y);

        // the tracking thread aligns every few frames: its matrices and point lists are kept (one set per thread)
        var work = t_work ??= new Work();
        int n = 0;
        var points = model.TrackPoints;
        if (work.Points.Length < points.Length) { work.Points = new Point2f[points.Length]; work.Moved = new Point2f[points.Length]; }
        var from = work.Points;
        foreach (var p in points)
        {
            var q = h.Project(p);
            if (q.X < roi.X + margin || q.Y < roi.Y + margin || q.X >= roi.Right - margin || q.Y >= roi.Bottom - margin) continue;
            from[n++] = new Point2f(q.X - roi.X, q.Y - roi.Y);
        }
        if (n < 8) return new Result(h, 0, n);
        work.From.Create(n, 1, MatType.CV_32FC2);
        work.To.Create(n, 1, MatType.CV_32FC2);
        from.AsSpan(0, n).CopyTo(work.From.Span<Point2f>(n));
        from.AsSpan(0, n).CopyTo(work.To.Span<Point2f>(n));

        Cv.Write(toRoi, work.Warp);
        using (var source = Cv.Native.Of(model.Level(level)))
            Cv.WarpPerspective(source, work.Warped, work.Warp, roi.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        // optical flow assumes equal brightness; a camera sees the page darker or brighter, with a light ramp
        // across it, so both images are compared as local contrast
        using (var warped = Cv.Native.Of(work.Warped.Mat)) LocalContrast(warped, work.Mean, work.WarpedContrast);
        using (var view = Cv.Native.Region(frameGray, roi)) LocalContrast(view, work.Mean, work.ViewContrast);
        Cv.OpticalFlow(work.WarpedContrast, work.ViewContrast, work.From, work.To, work.Status, work.Error, Window, 2, Criteria, OpticalFlowFlags.UseInitialFlow);

        var start = work.From.Span<Point2f>(n);
        var to = work.To.Span<Point2f>(n);
        var status = work.Status.Span<byte>(n);
        var src = work.Points;
        var dst = work.Moved;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (status[i] == 0) continue;
            float dx = to[i].X - start[i].X, dy = to[i].Y - start[i].Y;
            if (dx * dx + dy * dy > 24 * 24) continue;
            src[kept] = new Point2f(start[i].X + roi.X, start[i].Y + roi.Y);
            dst[kept++] = new Point2f(to[i].X + roi.X, to[i].Y + roi.Y);
        }
        if (kept < 8) return new Result(h, 0, n);
        work.From.Create(kept, 1, MatType.CV_32FC2);
        work.To.Create(kept, 1, MatType.CV_32FC2);
        src.AsSpan(0, kept).CopyTo(work.From.Span<Point2f>(kept));
        dst.AsSpan(0, kept).CopyTo(work.To.Span<Point2f>(kept));
        var correction = Cv.FindHomography(work.From, work.To, fit, 2.0, work.Mask, 2000, 0.995);
        int inliers = 0;
        if (correction is not null)
            foreach (byte m in work.Mask.Span<byte>(kept)) inliers += m != 0 ? 1 : 0;
        if (correction is not { } c || inliers < 8) return new Result(h, inliers, n);
        return new Result(c.After(h), inliers, n);
    }

    [ThreadStatic] private static Work? t_work;

    private sealed class Work
    {
        public readonly HeldMat From = new(), To = new(), Status = new(), Error = new(), Mask = new();
        public readonly HeldMat Warp = new(3, 3, MatType.CV_64FC1), Warped = new(), Mean = new(), WarpedContrast = new(), ViewContrast = new();
        public Point2f[] Points = [], Moved = [];
    }

    // as LocalContrast, into kept matrices
    private static void LocalContrast(in Cv.Native gray, HeldMat mean, HeldMat result)
    {
        Cv.Blur(gray, mean, new Size(ContrastWindow, ContrastWindow), BorderTypes.Reflect);
        Cv.AddWeighted(gray, 1, mean, -1, 128, result);
        var (_, spread) = Cv.MeanStdDev(result);
        double gain = ContrastSpread / Math.Max(spread, ContrastFloor);
        Cv.ConvertTo(result, result, MatType.CV_8U, gain, 128 * (1 - gain));
    }

    /// <summary>
    /// How alike the page image, warped into the view by <paramref name="h"/>, and the camera image are over the page's
    /// visible part: the correlation of their local contrast, near 1 for the page in sharp view, lower when blurred or
    /// partly covered, near 0 for another page whose text rows happen to line up with the page's.
    /// </summary>
    public static double Similarity(TargetModel model, Mat frameGray, Homography h)
    {
        var frameSize = new Size(frameGray.Cols, frameGray.Rows);
        var corners = h.Project(model.Corners);
        var roi = Bounds(corners, frameSize, 0);
        if (roi.Width < 16 || roi.Height < 16) return 0;
        int level = LevelFor(model, h);
        using var toRoi = h.InputScaled(1.0 / (1 << level)).Translated(-roi.X, -roi.Y).ToMat();
        var source = model.Level(level);
        using var warped = new Mat();
        Cv2.WarpPerspective(source, warped, toRoi, roi.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var mask = new Mat();
        using (var ones = new Mat(source.Size(), MatType.CV_8U, Scalar.All(255)))
            Cv2.WarpPerspective(ones, mask, toRoi, roi.Size, InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
        // the page's rim mixes page and desk in the contrast window: leave it out
        using (var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(ContrastWindow, ContrastWindow)))
            Cv2.Erode(mask, mask, kernel);
        if (Cv2.CountNonZero(mask) < 64) return 0;
        using var view = new Mat(frameGray, roi);
        using var a = LocalContrast(warped);
        using var b = LocalContrast(view);
        return Correlation(a, b, mask);
    }

    // one pass over the three images; the sums of 8-bit values are exact in integers
    private static unsafe double Correlation(Mat a, Mat b, Mat mask)
    {
        long n = 0, sumA = 0, sumB = 0, squaresA = 0, squaresB = 0, products = 0;
        int rows = a.Rows, cols = a.Cols;
        for (int y = 0; y < rows; y++)
        {
            byte* pa = (byte*)a.Ptr(y), pb = (byte*)b.Ptr(y), pm = (byte*)mask.Ptr(y);
            for (int x = 0; x < cols; x++)
            {
                if (pm[x] == 0) continue;
                int va = pa[x], vb = pb[x];
                n++;
                sumA += va;
                sumB += vb;
                squaresA += va * va;
                squaresB += vb * vb;
                products += va * vb;
            }
        }
        if (n == 0) return 0;
        double sdA = Math.Sqrt(Math.Max(0, (double)(n * squaresA - sumA * sumA))) / n;
        double sdB = Math.Sqrt(Math.Max(0, (double)(n * squaresB - sumB * sumB))) / n;
        if (sdA < 1e-6 || sdB < 1e-6) return 0;
        return (double)(n * products - sumA * sumB) / ((double)n * n) / (sdA * sdB);
    }

    // a template level no more than ~1.4× finer than the view, so a warp from it does not alias
    private static int LevelFor(TargetModel model, Homography h)
    {
        double scale = h.LocalScale(new Point2f(model.Size.Width / 2f, model.Size.Height / 2f));
        int level = 0;
        while (level < 4 && scale * (1 << level) < 0.7) level++;
        return level;
    }

    private const int ContrastWindow = 15;

    /// <summary>
    /// The image less its neighbourhood's mean (which takes out a light ramp and an overall offset), scaled to a fixed
    /// spread (which takes out the overall gain), as 8-bit grey around 128. Four passes over 8-bit data: this runs on
    /// every alignment, over up to a whole frame.
    /// </summary>
    public static Mat LocalContrast(Mat gray)
    {
        using var mean = new Mat();
        Cv2.Blur(gray, mean, new Size(ContrastWindow, ContrastWindow), new Point(-1, -1), BorderTypes.Reflect);
        var result = new Mat();
        Cv2.AddWeighted(gray, 1, mean, -1, 128, result);
        Cv2.MeanStdDev(result, out _, out var spread);
        // a floor on the spread keeps a flat, noisy view from being blown up to full contrast
        double gain = ContrastSpread / Math.Max(spread[0], ContrastFloor);
        result.ConvertTo(result, MatType.CV_8U, gain, 128 * (1 - gain));
        return result;
    }

    private const double ContrastFloor = 3;
    private const double ContrastSpread = 32;

    /// <summary>A robust homography between point lists, with its inlier count; fills <paramref name="inlierMask"/> when given.</summary>
    public static (Homography? H, int Inliers) Fit(IReadOnlyList<Point2f> src, IReadOnlyList<Point2f> dst, double threshold, byte[]? inlierMask = null,
        HomographyMethods method = HomographyMethods.Ransac, int maxIterations = 2000)
    {
        if (src.Count < 4) return (null, 0);
        using var s = Mat.FromArray(src.ToArray());
        using var d = Mat.FromArray(dst.ToArray());
        using var mask = new Mat();
        using var hm = Cv2.FindHomography(s, d, method, threshold, mask, maxIterations, 0.995);
        var h = Homography.FromMat(hm);
        if (h is null) return (null, 0);
        int inliers = 0;
        for (int i = 0; i < src.Count; i++)
        {
            bool inlier = mask.At<byte>(i) != 0;
            if (inlier) inliers++;
            if (inlierMask is not null) inlierMask[i] = (byte)(inlier ? 1 : 0);
        }
        return (h, inliers);
    }

    public static Rect Bounds(ReadOnlySpan<Point2f> corners, Size frame, int pad)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = Math.Min(minX, c.X); maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, c.Y); maxY = Math.Max(maxY, c.Y);
        }
        int x0 = (int)Math.Floor(Math.Max(0, minX - pad));
        int y0 = (int)Math.Floor(Math.Max(0, minY - pad));
        int x1 = (int)Math.Ceiling(Math.Min(frame.Width, maxX + pad));
        int y1 = (int)Math.Ceiling(Math.Min(frame.Height, maxY + pad));
        return x1 <= x0 || y1 <= y0 ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
