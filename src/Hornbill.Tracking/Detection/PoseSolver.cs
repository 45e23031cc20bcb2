using System.Numerics;
using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// The pose of a flat page from its four image corners and the camera's intrinsics (solvePnP with IPPE, the
/// planar solver), turned from OpenCV's axes (x right, y down, z forward; page x right, y down) into the engine's
/// (camera Y up; page X right, Y out of the page, Z to the page's top).
/// </summary>
public static class PoseSolver
{
    public static TargetPose? Solve(Point2f[] corners, double widthMetres, double heightMetres, CameraIntrinsics k)
    {
        float w = (float)(widthMetres / 2), h = (float)(heightMetres / 2);
        var obj = new[] { new Point3f(-w, -h, 0), new Point3f(w, -h, 0), new Point3f(w, h, 0), new Point3f(-w, h, 0) };
        var camera = new double[,] { { k.Fx, 0, k.Cx }, { 0, k.Fy, k.Cy }, { 0, 0, 1 } };
        var rvec = new double[3];
        var tvec = new double[3];
        Cv2.SolvePnP(obj, corners, camera, null, ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        if (rvec.Concat(tvec).Any(v => !double.IsFinite(v)) || tvec[2] <= 0) return null;
        Cv2.Rodrigues(rvec, out var r, out _);
        return FromOpenCv(r, tvec);
    }

    /// <summary>The engine pose for an OpenCV rotation matrix and translation of the page in the camera.</summary>
    public static TargetPose FromOpenCv(double[,] r, double[] t)
    {
        // A = F·R·M with F = diag(1, -1, 1) (camera y flips) and M: engine page (X, Y, Z) ↦ OpenCV page (X, -Z, -Y)
        var a = new double[3, 3];
        for (int i = 0; i < 3; i++)
        {
            double sign = i == 1 ? -1 : 1;
            a[i, 0] = sign * r[i, 0];
            a[i, 1] = sign * -r[i, 2];
            a[i, 2] = sign * -r[i, 1];
        }
        // System.Numerics matrices act on row vectors, so they hold the transpose
        var m = new Matrix4x4(
            (float)a[0, 0], (float)a[1, 0], (float)a[2, 0], 0,
            (float)a[0, 1], (float)a[1, 1], (float)a[2, 1], 0,
            (float)a[0, 2], (float)a[1, 2], (float)a[2, 2], 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return new TargetPose(new Vector3((float)t[0], (float)-t[1], (float)t[2]), q);
    }
}
