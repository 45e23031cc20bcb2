/*
 * Checks what CameraSetup.Open does with a mount and a calibration, by comparing the intrinsics of
 * the opened source and the lines it logs. The camera is a plain 640×480 picture in a temporary
 * directory or the virtual desk, so a calibration either fits the frame size, does not fit it, or
 * is ignored.
 */
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Sources;

public sealed class CameraSetupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hornbill-setup-").FullName;
    private readonly string _picture;

    public CameraSetupTests()
    {
        _picture = Path.Combine(_dir, "desk.png");
        using var image = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(90));
        Cv2.ImWrite(_picture, image);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static IReadOnlyList<Mat> Pages() => [new Mat(297, 210, MatType.CV_8UC3, Scalar.All(200))];

    [Fact]
    public void A_calibration_made_at_the_cameras_size_replaces_the_guess_and_goes_through_the_mount()
    {
        var calibration = new CameraIntrinsics(640, 480, 612, 611, 344, 221);
        var log = new List<string>();
        var setup = new CameraSetup("image:" + _picture, new CameraMount(Turn: 90), calibration);

        using var source = setup.Open(Pages, log.Add);

        // The calibration describes the camera before mounting, so the expected intrinsics are
        // passed through the mount too; its quarter turn makes 640×480 into 480×640.
        Assert.Equal(new CameraMount(Turn: 90).Apply(calibration), source.Intrinsics);
        // The logged focal lengths are those before the turn, which would swap them to 611×612.
        Assert.Contains(log, l => l.StartsWith("Camera calibration in use for the image desk.png: focal length 612.0×611.0 px", StringComparison.Ordinal));
        Assert.Contains("Camera mounted: turned 90°", log);
    }

    [Fact]
    public void A_calibration_made_at_another_size_is_left_out_and_the_log_says_why()
    {
        var log = new List<string>();
        var setup = new CameraSetup("image:" + _picture, default, new CameraIntrinsics(1280, 720, 900, 900, 650, 350));

        using var source = setup.Open(Pages, log.Add);

        // 1280×720 does not match the picture, so the source keeps the intrinsics guessed from its
        // own size.
        Assert.Equal(CameraIntrinsics.FromFieldOfView(640, 480), source.Intrinsics);
        Assert.Equal("Camera calibration not used: it was made at 1280×720 and the image desk.png gives 640×480; a centred camera with a 50° field of view is assumed (calibrate again in this mode)", Assert.Single(log));
    }

    [Fact]
    public void The_virtual_desk_is_neither_mounted_nor_calibrated()
    {
        var log = new List<string>();
        // This calibration has the size the desk reports, so a size mismatch cannot be why it is
        // left out.
        var setup = new CameraSetup("desk", new CameraMount(Mirror: true), new CameraIntrinsics(640, 480, 612, 611, 344, 221));

        using var source = setup.Open(Pages, log.Add);

        Assert.IsType<VirtualDesk>(source);
        Assert.Equal(CameraIntrinsics.FromFieldOfView(640, 480), source.Intrinsics);
        Assert.Equal(CameraSetup.DeskIgnoresLine, Assert.Single(log));
    }
}
