using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Tests.Support;

namespace Hornbill.Desktop.Tests.Scenes;

public sealed class DemoArSceneScreenshotTests
{
    [Fact]
    public void TheCameraImageFillsTheViewBehindTheContent()
    {
        using var folder = new TempFolder();

        var result = DesktopProgram.Run(folder.Path, ["--scene", DesktopScenes.DemoAr, "--frames", "3", "--screenshot", "ar.png",
            "--data", "data", "--window:width", "640", "--window:height", "360"]);

        Assert.True(result.ExitCode == 0, result.Errors);
        using var shot = Screenshot.Load(folder.File("ar.png"));
        Assert.True(shot.IsNear(2, 2, 255, 0, 255, 8), $"top left is {shot[2, 2]}");
        Assert.True(shot.IsNear(637, 357, 0, 255, 255, 8), $"bottom right is {shot[637, 357]}");
        Assert.True(shot.IsNear(100, 180, 255, 0, 255, 8));
        var centre = shot[320, 180];
        Assert.True(centre.Red > 120 && centre.Green < 80 && centre.Blue < 80, $"the cube in front is {centre}");
    }
}
