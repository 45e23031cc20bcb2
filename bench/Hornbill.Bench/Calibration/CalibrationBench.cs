using System.Diagnostics;
using Hornbill.Tracking;
using Hornbill.Tracking.Calibration;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Calibration;

/// <summary>
/// Calibration of a fixed camera from the printed chessboard, on rendered views of the sheet through cameras whose
/// intrinsics are known (principal points off the centre, fields of view narrow and wide): the focal length and
/// principal point found, against the camera the AR screen assumes without a calibration (centred, 50° high), and the
/// time to find the board in a view and to fit the camera. <c>--write DIR</c> also writes the sheet and a video of
/// each camera's views, to calibrate from with <c>./hornbill calibrate --camera:source video:PATH</c>.
/// </summary>
public static class CalibrationBench
{
    private static readonly CameraIntrinsics[] Cameras =
    [
        new(640, 480, 610, 610, 344, 221),
        new(1280, 720, 1010, 1005, 618, 381),
        new(640, 480, 470, 470, 309, 252),
    ];

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--write");
        string? write = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        if (write is not null)
        {
            Directory.CreateDirectory(write);
            ChessboardSheet.Write(Path.Combine(write, "calibration-sheet-A4.png"));
        }
        GoalVerdict.Measures("calibration from rendered views of the chessboard sheet through known cameras, against the centred 50° camera assumed without one");
        var table = new Table("camera (truth)", "views", "focal error %", "principal point error px", "reprojection px", "ms a view", "fit ms", "assumed: focal error %", "assumed: point error px");
        var verdict = new GoalVerdict();
        foreach (var truth in Cameras)
        {
            var poses = ChessboardViews.VariedPoses(16);
            var calibrator = new ChessboardCalibrator();
            using var views = new ChessboardViews(truth, sheetRows: Math.Max(1400, truth.Height * 3));
            using var video = write is null ? null : new VideoWriter(Path.Combine(write, $"sheet-{truth.Width}x{truth.Height}.avi"), FourCC.MJPG, 10, new Size(truth.Width, truth.Height));
            double offerMs = 0;
            for (int i = 0; i < poses.Count; i++)
            {
                using var frame = views.Render(poses[i], i);
                for (int r = 0; r < 5 && video is not null; r++) video.Write(frame);
                var clock = Stopwatch.StartNew();
                calibrator.Offer(frame);
                offerMs += clock.Elapsed.TotalMilliseconds;
            }
            var fit = Stopwatch.StartNew();
            var found = calibrator.Calibrate();
            double fitMs = fit.Elapsed.TotalMilliseconds;
            var k = found.Intrinsics;
            var assumed = CameraIntrinsics.FromFieldOfView(truth.Width, truth.Height);
            double focal = FocalError(k, truth), point = PointError(k, truth);
            table.Add($"{truth.Width}×{truth.Height} f {truth.Fx:0} ({truth.Cx:0}, {truth.Cy:0})", found.Views, focal, point, found.ReprojectionError,
                offerMs / poses.Count, fitMs, FocalError(assumed, truth), PointError(assumed, truth));
            verdict.Add($"{truth.Width}×{truth.Height} f {truth.Fx:0}: focal length within 2 %", $"{focal:0.00} %", focal <= 2);
            verdict.Add($"{truth.Width}×{truth.Height} f {truth.Fx:0}: principal point within 4 px", $"{point:0.0} px", point <= 4);
        }
        table.Print();
        verdict.Print();
        if (write is not null) Console.WriteLine($"sheet and videos in {write}");
        return verdict.Missed == 0 ? 0 : 1;
    }

    private static double FocalError(CameraIntrinsics k, CameraIntrinsics truth) => 100 * Math.Max(Math.Abs(k.Fx / truth.Fx - 1), Math.Abs(k.Fy / truth.Fy - 1));

    private static double PointError(CameraIntrinsics k, CameraIntrinsics truth) => Math.Sqrt(Math.Pow(k.Cx - truth.Cx, 2) + Math.Pow(k.Cy - truth.Cy, 2));
}
