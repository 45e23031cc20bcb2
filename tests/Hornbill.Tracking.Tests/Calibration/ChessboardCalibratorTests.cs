/*
 * Tests camera calibration from chessboard views rendered with known intrinsics, so results can be
 * compared with the truth. A calibrator is offered frames one by one, decides for each whether to
 * keep it, and solves only when Calibrate is called, which is also where unusable sets of views
 * are refused. The last tests run the same steps over a recorded video and check the size,
 * resolution mark and detectability of the sheet written for printing.
 */
using Hornbill.Tracking.Calibration;
using Hornbill.Tracking.Sources;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Calibration;

public sealed class ChessboardCalibratorTests
{
    // a camera whose principal point is well off the centre, and whose focal length is not the guessed one
    private static readonly CameraIntrinsics Known = new(640, 480, 610, 610, 344, 221);

    /// <summary>
    /// Feeds one rendered frame per pose, each with its own seed, and ignores the outcomes, so the
    /// calibrator returned may hold fewer views than there were poses.
    /// </summary>
    private static ChessboardCalibrator Offered(CameraIntrinsics camera, IEnumerable<SheetPose> poses)
    {
        var calibrator = new ChessboardCalibrator();
        using var views = new ChessboardViews(camera);
        int seed = 0;
        foreach (var pose in poses)
        {
            using var frame = views.Render(pose, seed++);
            calibrator.Offer(frame);
        }
        return calibrator;
    }

    [Fact]
    public void Rendered_views_of_the_sheet_give_back_the_cameras_focal_length_and_principal_point()
    {
        var poses = ChessboardViews.VariedPoses();
        var calibrator = Offered(Known, poses);

        var result = calibrator.Calibrate();

        // Up to two poses may be turned down, as undetected or too like another, without failing
        // the test.
        Assert.InRange(result.Views, poses.Count - 2, poses.Count);
        var k = result.Intrinsics;
        Assert.Equal((640, 480), (k.Width, k.Height));
        Assert.InRange(k.Fx / Known.Fx, 0.98, 1.02);
        Assert.InRange(k.Fy / Known.Fy, 0.98, 1.02);
        // The tolerance is narrow enough to rule out a centred guess: 344 ± 4 spans 340 to 348
        // while the image centre is 320, and for y 217 to 225 leaves out 240.
        Assert.InRange(k.Cx, Known.Cx - 4, Known.Cx + 4);
        Assert.InRange(k.Cy, Known.Cy - 4, Known.Cy + 4);
        Assert.InRange(result.ReprojectionError, 0, 0.5);
    }

    [Fact]
    public void A_view_like_one_kept_already_is_not_kept_again_and_a_frame_without_the_board_counts_for_nothing()
    {
        var calibrator = new ChessboardCalibrator();
        using var views = new ChessboardViews(Known);
        var pose = ChessboardViews.VariedPoses()[3];
        using var first = views.Render(pose, 1);
        // Same pose with another seed: the likeness has to be judged by the view of the board, not
        // by the frame being the same.
        using var again = views.Render(pose, 2);
        // Plain grey at the size of the earlier views, so it is the lack of a board that decides
        // the outcome and not the size.
        using var empty = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(120));

        Assert.Equal(ViewOutcome.Kept, calibrator.Offer(first));
        Assert.Equal(ViewOutcome.LikeAnother, calibrator.Offer(again));
        Assert.Equal(ViewOutcome.NoBoard, calibrator.Offer(empty));
        Assert.Equal(1, calibrator.Views);
        // A frame of another size throws instead of returning an outcome, since one set of
        // intrinsics belongs to one image size.
        using var other = new Mat(240, 320, MatType.CV_8UC3, Scalar.All(120));
        Assert.Contains("changed size from 640×480 to 320×240", Assert.Throws<CalibrationException>(() => calibrator.Offer(other)).Message);
    }

    /// <summary>
    /// Each row pairs a key, which the test's switch turns into a calibrator, with a part of the
    /// message expected; a key the switch does not name gets the bulging sheet.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "too few", $"needs at least {ChessboardCalibrator.MinViews} views of the chessboard" },
        { "held flat", "the focal length cannot be told from a sheet held square to the camera" },
        { "a sheet not flat", "The reprojection error is" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_calibration_that_cannot_be_trusted_is_refused_with_what_to_do(string views, string message)
    {
        var varied = ChessboardViews.VariedPoses();
        var calibrator = views switch
        {
            "too few" => Offered(Known, varied.Take(3)),
            // the sheet moved about the view but always square to the camera
            "held flat" => Offered(Known, varied.Select(p => p with { TiltDegrees = 0 })),
            _ => Bulging(varied),
        };

        // Offering the views must not throw; the refusal is expected from Calibrate alone.
        var refusal = Assert.Throws<CalibrationException>(calibrator.Calibrate);

        Assert.Contains(message, refusal.Message);
    }

    /// <summary>Views of a sheet that does not lie flat: a bulge in its middle pushes the squares around it sideways.</summary>
    private static ChessboardCalibrator Bulging(IReadOnlyList<SheetPose> poses)
    {
        var calibrator = new ChessboardCalibrator();
        using var views = new ChessboardViews(Known);
        using var mapX = new Mat(480, 640, MatType.CV_32FC1);
        using var mapY = new Mat(480, 640, MatType.CV_32FC1);
        for (int i = 0; i < poses.Count; i++)
        {
            // The bulge follows the sheet: offsets are fractions of the view, so an OffsetX of 0.1
            // puts its middle at x = 320 + 64 = 384.
            double cx = 320 + poses[i].OffsetX * 640, cy = 240 + poses[i].OffsetY * 480;
            for (int y = 0; y < 480; y++)
                for (int x = 0; x < 640; x++)
                {
                    // Squared distance from the middle in units of 70 pixels. The sideways shift
                    // is 9 pixels at the middle, about 3.3 at 70 pixels and under 0.2 at 140, so
                    // no single flat pose or focal length can account for it.
                    double d2 = ((x - cx) * (x - cx) + (y - cy) * (y - cy)) / (70.0 * 70.0);
                    mapX.Set(y, x, (float)(x + 9 * Math.Exp(-d2)));
                    mapY.Set(y, x, (float)y);
                }
            using var flat = views.Render(poses[i], i);
            // Remap reads each output pixel from the mapped source position, so the print moves
            // left by the shift; samples past the right edge repeat the border pixel.
            using var bulging = flat.Remap(mapX, mapY, InterpolationFlags.Linear, BorderTypes.Replicate);
            calibrator.Offer(bulging);
        }
        return calibrator;
    }

    [Fact]
    public void The_capture_takes_each_frame_of_a_video_once_and_stops_at_its_end()
    {
        string dir = Directory.CreateTempSubdirectory("hornbill-calibration-").FullName;
        try
        {
            string path = Path.Combine(dir, "sheet.avi");
            var poses = ChessboardViews.VariedPoses(10);
            // The writer is closed at the end of this block, before the source opens the same
            // path, so that the video is complete when it is read.
            using (var views = new ChessboardViews(Known))
            using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(640, 480)))
            {
                for (int i = 0; i < poses.Count; i++)
                {
                    using var frame = views.Render(poses[i], i);
                    writer.Write(frame);
                    writer.Write(frame); // the camera lingers: the second frame is like the first
                }
            }
            using var source = new VideoFileSource(path, paced: false);
            var calibrator = new ChessboardCalibrator();
            var said = new List<string>();
            // More views are wanted than the video can give, so the run has to end at the last
            // frame and not by reaching its goal.
            var capture = new CalibrationCapture(source, calibrator) { WantedViews = 50 };

            int kept = capture.Run(said.Add);

            // Every written frame is counted once, the doubles too, yet the doubles must not raise
            // the number of views kept.
            Assert.Equal(2 * poses.Count, capture.Frames);
            Assert.InRange(kept, poses.Count - 2, poses.Count);
            Assert.Equal(kept, said.Count(s => s.Contains(" kept (frame ", StringComparison.Ordinal)));
            Assert.StartsWith($"View {kept} of 50 kept", said.Last(s => s.StartsWith("View ", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_printed_sheet_is_A4_at_300_dpi_and_says_so_in_the_png()
    {
        string dir = Directory.CreateTempSubdirectory("hornbill-sheet-").FullName;
        try
        {
            string path = Path.Combine(dir, "sheet.png");
            ChessboardSheet.Write(path);

            byte[] png = File.ReadAllBytes(path);
            using var sheet = Cv2.ImRead(path, ImreadModes.Grayscale);
            // A4 is 210 × 297 mm: 210 / 25.4 × 300 gives 2480 pixels and 297 / 25.4 × 300 gives
            // 3508, both rounded.
            Assert.Equal((2480, 3508), (sheet.Width, sheet.Height));
            Assert.Equal(210.0, sheet.Width / 300.0 * 25.4, 0);
            Assert.InRange(ChessboardSheet.SquareMillimetres, 24.9, 25.0);
            // pHYs right after the header: 11811 pixels a metre both ways, in metres
            Assert.Equal("pHYs"u8.ToArray(), png[37..41]);
            // Big-endian 0x2E23 is 11811, and 11811 × 0.0254 is 300 pixels an inch. The offsets
            // hold because the signature (8 bytes) and header chunk (25) come first, then this
            // chunk's length (4) and type (4).
            Assert.Equal(new byte[] { 0, 0, 0x2E, 0x23, 0, 0, 0x2E, 0x23, 1 }, png[41..50]);
            // The corners must still be found at a quarter of the printed size.
            Assert.True(Cv2.FindChessboardCorners(sheet.Resize(new Size(620, 877)), ChessboardSheet.InnerCorners, out _));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
