/*
 * Checks that the tracking system follows the scene: the camera runs only while an ARCamera
 * exists, and a failed start is reported once. DesktopTracking is added to the world's input phase
 * and acts as frames are stepped, so each change in the scene needs a step before its effect can
 * be read.
 */
using Hornbill.Desktop.Ar;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using LogLevel = Hornbill.Engine.Logging.LogLevel;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Hornbill.Tracking;
using OpenCvSharp;

namespace Hornbill.Desktop.Tests.Ar;

public sealed class DesktopTrackingTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly TempFolder _folder = new();

    [Fact]
    public void AnArSceneStartsTheCameraAndLeavingItStopsTheCamera()
    {
        string image = _folder.File("page.png");
        // Mat takes rows before columns, so this image is 64 wide and 48 high. OpenCV orders
        // colours blue, green, red, which makes it pure blue.
        using (var mat = new Mat(48, 64, MatType.CV_8UC3, new Scalar(255, 0, 0))) Cv2.ImWrite(image, mat);
        using var tracking = new DesktopTracking("image:" + image);
        _test.World.AddSystem(Hornbill.Engine.Runtime.FramePhase.Input, tracking);
        _test.Step();
        // Adding the system is not enough to start it; no ARCamera exists yet.
        Assert.False(tracking.IsRunning);

        var camera = _test.Create("ARCamera");
        camera.AddComponent<Camera>();
        camera.AddComponent<ARCamera>();
        _test.StepUntilReal(() => _test.World.Tracker.HasBackground, what: "the camera image");

        Assert.True(tracking.IsRunning);
        var background = _test.World.Tracker.Background;
        Assert.Equal((64, 48), (background.Width, background.Height));
        Assert.Equal(0, background.RawPixels[0]);     // OpenCV's blue is the image's blue
        Assert.Equal(255, background.RawPixels[2]);

        _test.World.Destroy(camera);
        _test.Steps(2);
        Assert.False(tracking.IsRunning);
    }

    [Fact]
    public void WithoutPagesForTheVirtualDeskTheProblemIsLoggedOnce()
    {
        using var tracking = new DesktopTracking("desk");
        _test.World.AddSystem(Hornbill.Engine.Runtime.FramePhase.Input, tracking);
        _test.Create("ARCamera").AddComponent<ARCamera>();

        // Several frames are needed here, since an error repeated on each frame would only show
        // after the first.
        _test.Steps(3);

        Assert.False(tracking.IsRunning);
        Assert.Single(_test.LogLines(LogLevel.Error), l => l.StartsWith("AR camera cannot start", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _test.Dispose();
        _folder.Dispose();
    }
}
