/*
 * Checks `DesktopCameraChooser` with a camera search passed in as a delegate, so no device is
 * needed. One test follows the offered options before and after the search and reads the choice
 * back through `DesktopSettings.Load`; the other makes storing fail and checks that the choice
 * still takes effect.
 */
using Hornbill.Desktop.Cameras;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Tests.Cameras;

public sealed class DesktopCameraChooserTests
{
    [Fact]
    public void TheCamerasFoundAreOfferedAndAChoiceIsUsedNextAndStoredBesideTheOtherSettings()
    {
        using var folder = new TempFolder();
        string file = folder.File(DesktopSettings.FileName);
        File.WriteAllText(file, """{ "camera": { "turn": 180 }, "fps": 30 }""");
        using var release = new ManualResetEventSlim();
        // The search blocks until `release` is set, so the options can be read while it is still
        // running. The ten-second limit keeps a failed test from hanging.
        var chooser = new DesktopCameraChooser(new CameraSetup("video:lesson.mp4", new CameraMount(Turn: 180)), file,
            () => { release.Wait(TimeSpan.FromSeconds(10)); return [new FoundCamera(3, "Desk visualiser", 1280, 720)]; });

        chooser.Look();
        Assert.True(chooser.IsLooking);
        Assert.Equal(["auto", "desk", "video:lesson.mp4"], chooser.Options.Select(o => o.Setting));
        release.Set();
        SpinWait.SpinUntil(() => !chooser.IsLooking, TimeSpan.FromSeconds(10));

        Assert.Equal(["auto", "desk", "webcam:3", "video:lesson.mp4"], chooser.Options.Select(o => o.Setting));
        Assert.Equal("Desk visualiser (webcam:3, 1280×720)", chooser.Options[2].Label);
        Assert.Null(chooser.Choose("webcam:3"));
        Assert.Equal(new CameraSetup("webcam:3", new CameraMount(Turn: 180)), chooser.Setup);
        // Loading the file again shows that storing the source kept its neighbours: turn 180 and
        // fps 30 were written above.
        var stored = DesktopSettings.Load([], folder.Path);
        Assert.Equal(("webcam:3", 180, 30), (stored.CameraSource, stored.CameraMount.Turn, stored.Fps));
    }

    [Fact]
    public void AChoiceThatCannotBeStoredIsStillUsedAndSaysWhy()
    {
        using var folder = new TempFolder();
        string file = folder.File(DesktopSettings.FileName);
        // Invalid JSON is what prevents storing; the same text must still be there afterwards.
        File.WriteAllText(file, "{ broken");
        var chooser = new DesktopCameraChooser(new CameraSetup("auto"), file, () => []);

        string? problem = chooser.Choose("desk");

        Assert.StartsWith("Used now, but not stored: Settings file", problem);
        Assert.Equal("desk", chooser.Current);
        Assert.Equal("{ broken", File.ReadAllText(file));
    }
}
