using System.Numerics;
using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// The pose of a flat page from its four image corners and the camera's intrinsics (solvePnP with IPPE, the
/// planar solver), turned from OpenCV's axes (x right, y down, z forward; page x right, y down) into the engine's
/// (camera Y up; page X right, Y out of the page, Z to the page's top).
/// </summary>
public static class PoseSolver
{
    public static TargetPose? Solve(Point2f[] corners, double widthMetres, double heightMetres, CameraIntrinsics k) =>
        Solve(corners.AsSpan(), widthMetres, heightMetres, k);

    /// <summary>As the array form; allocates nothing (the tracking thread solves every followed page on every frame).</summary>
    public static TargetPose? Solve(ReadOnlySpan<Point2f> corners, double widthMetres, double heightMetres, CameraIntrinsics k)
    {
        if (corners.Length != 4) throw new ArgumentException("A page has 4 corners", nameof(corners));
        var work = t_work ??= new Work();
        float w = (float)(widthMetres / 2), h = (float)(heightMetres / 2);
        var obj = work.Page.Span<Point3f>(4);
        obj[0] = new Point3f(-w, -h, 0);
        obj[1] = new Point3f(w, -h, 0);
        obj[2] = new Point3f(w, h, 0);
        obj[3] = new Point3f(-w, h, 0);
        corners.CopyTo(work.Image.Span<Point2f>(4));
        var camera = work.Camera.Span<double>(9);
        camera.Clear();
        camera[0] = k.Fx; camera[2] = k.Cx; camera[4] = k.Fy; camera[5] = k.Cy; camera[8] = 1;
        Cv.SolvePnP(work.Page, work.Image, work.Camera, work.Rotation, work.Translation, SolvePnPMethod.IPPE);
        Span<double> rvec = stackalloc double[3], tvec = stackalloc double[3];
        if (work.Rotation.Mat.Total() != 3 || work.Translation.Mat.Total() != 3) return null;
        work.Rotation.Span<double>(3).CopyTo(rvec);
        work.Translation.Span<double>(3).CopyTo(tvec);
        for (int i = 0; i < 3; i++)
            if (!double.IsFinite(rvec[i]) || !double.IsFinite(tvec[i])) return null;
        if (tvec[2] <= 0) return null;
        Span<double> r = stackalloc double[9];
        Rodrigues(rvec, r);
        return FromOpenCv(r, tvec);
    }

    // a thread's matrices for the solver, made once
    [ThreadStatic] private static Work? t_work;

    private sealed class Work
    {
        public readonly HeldMat Page = new(4, 1, MatType.CV_32FC3), Image = new(4, 1, MatType.CV_32FC2), Camera = new(3, 3, MatType.CV_64FC1);
        public readonly HeldMat Rotation = new(3, 1, MatType.CV_64FC1), Translation = new(3, 1, MatType.CV_64FC1);
    }

    /// <summary>The rotation matrix (row-major) of a rotation vector: its axis and, as its length, the angle.</summary>
    private static void Rodrigues(ReadOnlySpan<double> v, Span<double> r)
    {
        double theta = Math.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]);
        if (theta < 1e-12)
        {
            r.Clear();
            r[0] = r[4] = r[8] = 1;
            return;
        }
        double x = v[0] / theta, y = v[1] / theta, z = v[2] / theta;
        double c = Math.Cos(theta), s = Math.Sin(theta), t = 1 - c;
        r[0] = c + t * x * x; r[1] = t * x * y - s * z; r[2] = t * x * z + s * y;
        r[3] = t * x * y + s * z; r[4] = c + t * y * y; r[5] = t * y * z - s * x;
        r[6] = t * x * z - s * y; r[7] = t * y * z + s * x; r[8] = c + t * z * z;
    }

    /// <summary>The engine pose for an OpenCV rotation matrix and translation of the page in the camera.</summary>
    public static TargetPose FromOpenCv(double[,] r, double[] t)
    {
        Span<double> m = stackalloc double[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) m[i * 3 + j] = r[i, j];
        return FromOpenCv(m, t);
    }

    /// <summary>As the array form, the rotation row-major.</summary>
    private static TargetPose FromOpenCv(ReadOnlySpan<double> r, ReadOnlySpan<double> t)
    {
        // A = F·R·M with F = diag(1, -1, 1) (camera y flips) and M: engine page (X, Y, Z) ↦ OpenCV page (X, -Z, -Y)
        Span<double> a = stackalloc double[9];
        for (int i = 0; i < 3; i++)
        {
            double sign = i == 1 ? -1 : 1;
            a[i * 3 + 0] = sign * r[i * 3 + 0];
            a[i * 3 + 1] = sign * -r[i * 3 + 2];
            a[i * 3 + 2] = sign * -r[i * 3 + 1];
        }
        // System.Numerics matrices act on row vectors, so they hold the transpose
        var m = new Matrix4x4(
            (float)a[0], (float)a[3], (float)a[6], 0,
            (float)a[1], (float)a[4], (float)a[7], 0,
            (float)a[2], (float)a[5], (float)a[8], 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return new TargetPose(new Vector3((float)t[0], (float)-t[1], (float)t[2]), q);
    }
}
