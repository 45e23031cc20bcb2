using System.Numerics;
using Hornbill.Tracking.Calibration;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>One pose of the calibration sheet before a camera: tilted, turned in its plane, and moved off the view's centre.</summary>
/// <param name="Distance">Of the sheet's centre from the camera, in sheet heights.</param>
/// <param name="OffsetX">Of the sheet's centre, as a share of the view's width (0: on the axis).</param>
public readonly record struct SheetPose(double TiltDegrees, double TiltDirectionDegrees, double RollDegrees, double Distance = 1.6, double OffsetX = 0, double OffsetY = 0);

/// <summary>
/// Views of the printed calibration sheet (<see cref="ChessboardSheet"/>) through a camera of known intrinsics, with a
/// little blur and sensor noise: what a camera shows while the sheet is moved before it. The truth to measure a
/// calibration against.
/// </summary>
public sealed class ChessboardViews : IDisposable
{
    private const double SheetHeightMetres = 0.297, SheetWidthMetres = 0.21;
    private readonly Mat _sheet;

    /// <param name="sheetRows">The sheet is drawn this many pixels high before it is projected (enough for the view, so the squares stay sharp without aliasing).</param>
    public ChessboardViews(CameraIntrinsics camera, int sheetRows = 1400)
    {
        Camera = camera;
        using var full = ChessboardSheet.Render();
        _sheet = full.Resize(new Size(sheetRows * full.Width / full.Height, sheetRows), 0, 0, InterpolationFlags.Area);
    }

    public CameraIntrinsics Camera { get; }

    /// <summary>A set of poses that a person calibrating would show: the sheet moved around the view and tilted towards each side.</summary>
    public static IReadOnlyList<SheetPose> VariedPoses(int count = 14)
    {
        var poses = new List<SheetPose>();
        for (int i = 0; i < count; i++)
        {
            // spread without a pattern: each view moves, tilts and turns the sheet its own way
            double tilt = i == 0 ? 0 : 18 + 6 * (i % 4);
            poses.Add(new SheetPose(tilt, i * 137.5 % 360, 90 + 25 * Math.Sin(i * 1.3), 1.45 + 0.2 * (i % 3),
                0.13 * Math.Cos(i * 2.4), 0.09 * Math.Sin(i * 1.7)));
        }
        return poses;
    }

    /// <summary>The sheet at <paramref name="pose"/> on a grey desk (BGR, the camera's size).</summary>
    public Mat Render(SheetPose pose, int seed = 0)
    {
        double z = pose.Distance * SheetHeightMetres;
        var centre = new Vector3((float)(pose.OffsetX * Camera.Width * z / Camera.Fx), (float)(pose.OffsetY * Camera.Height * z / Camera.Fy), (float)z);
        var corners = PlanarScene.ProjectCorners(Camera, SheetWidthMetres, SheetHeightMetres, PlanarScene.Rotation(pose.TiltDegrees, pose.TiltDirectionDegrees, pose.RollDegrees), centre);
        using var toView = PlanarScene.PageToView(_sheet.Size(), corners);
        var size = new Size(Camera.Width, Camera.Height);
        using var gray = new Mat(size, MatType.CV_8UC1, Scalar.All(120));
        Cv2.WarpPerspective(_sheet, gray, toView, size, InterpolationFlags.Linear, BorderTypes.Transparent);
        Cv2.GaussianBlur(gray, gray, new Size(0, 0), 0.7);
        using var noise = new Mat(size, MatType.CV_16SC1);
        Cv2.SetTheRNG((ulong)(seed + 1));
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(2));
        using var noisy = new Mat();
        gray.ConvertTo(noisy, MatType.CV_16SC1);
        Cv2.Add(noisy, noise, noisy);
        noisy.ConvertTo(gray, MatType.CV_8UC1);
        return gray.CvtColor(ColorConversionCodes.GRAY2BGR);
    }

    public void Dispose() => _sheet.Dispose();
}
