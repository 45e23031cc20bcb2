/*
 * Runs the program on the AR demo scene for three frames at 640×360 and checks pixels of the
 * screenshot it saves. The camera image and the cube are sampled at fixed points, while the card's
 * position is computed from the same scene built in this process. Both must use the same screen
 * size, or the card is looked for at the wrong pixel.
 */
using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Scenes;

public sealed class DemoArSceneScreenshotTests
{
    [Fact]
    public void TheCameraImageFillsTheViewBehindTheContent()
    {
        using var folder = new TempFolder();

        var result = DesktopProgram.Run(folder.Path, ["--scene", DesktopScenes.DemoAr, "--frames", "3", "--screenshot", "ar.png",
            "--data", "data", "--window:width", "640", "--window:height", "360"]);

        Assert.True(result.ExitCode == 0, result.Describe());
        using var shot = Screenshot.Load(folder.File("ar.png"));
        // Near opposite corners, magenta and cyan show that the image reaches the edges and is not
        // turned round.
        Assert.True(shot.IsNear(2, 2, 255, 0, 255, 8), $"top left is {shot[2, 2]}");
        Assert.True(shot.IsNear(637, 357, 0, 255, 255, 8), $"bottom right is {shot[637, 357]}");
        Assert.True(shot.IsNear(100, 180, 255, 0, 255, 8));
        var centre = shot[320, 180];
        Assert.True(centre.Red > 120 && centre.Green < 80 && centre.Blue < 80, $"the cube in front is {centre}");
        var (x, y) = CardCentre();
        Assert.True(shot.IsNear(x, y, 26, 204, 51, 10), $"the world-space card at ({x}, {y}) is {shot[x, y]}");
        // the card's caption, a text in the world, is drawn on the card's top left quarter
        int ink = 0;
        for (int py = y - 24; py < y; py++)
            for (int px = x - 50; px < x; px++)
                if (shot[px, py] is { Red: < 90, Green: < 90, Blue: < 90 }) ink++;
        Assert.True(ink > 20, $"{ink} pixels of caption ink on the card");
    }

    /// <summary>Where the card lands, from the engine's own camera after the AR camera set its field of view.</summary>
    private static (int X, int Y) CardCentre()
    {
        using var test = new TestWorld();
        test.World.Screen.SetSize(640, 360);
        DemoArScene.Build(test.World);
        test.Step();
        var screen = test.World.MainCamera!.WorldToScreenPoint(DemoArScene.CardPosition);
        // Screen y grows upwards but image rows count from the top, so y 0 becomes row 359.
        return ((int)MathF.Round(screen.X), 359 - (int)MathF.Round(screen.Y));
    }
}
