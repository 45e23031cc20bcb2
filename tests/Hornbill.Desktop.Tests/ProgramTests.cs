/*
 * Runs the desktop program in a temporary folder and judges it by exit code, output, log and
 * pictures. A test first writes the settings or scene files it needs, then calls
 * DesktopProgram.Run with arguments and, where needed, environment variables; relative paths in
 * the arguments land in that folder. The --frames argument bounds a run so that it ends by itself.
 * The tests expect exit code 0 for a finished run, 1 when there is no display and 2 for bad
 * settings, and show result.Describe() when the code differs.
 */
using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Tests.Support;
using SkiaSharp;

namespace Hornbill.Desktop.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void RunsTheFramesItIsToldAndWritesTheLastOneAtTheSettingsWindowSize()
    {
        using var folder = new TempFolder();
        // The size comes from this file alone, so a 320 by 200 picture proves that it was read.
        File.WriteAllText(folder.File("hornbill.json"), """{ "window": { "width": 320, "height": 200 } }""");

        var result = DesktopProgram.Run(folder.Path, ["--frames", "3", "--screenshot", "shot.png", "--data", "data"]);

        Assert.True(result.ExitCode == 0, result.Describe());
        using var image = SKBitmap.Decode(folder.File("shot.png"));
        Assert.Equal((320, 200), (image.Width, image.Height));
        Assert.True(File.Exists(Path.Combine(folder.Path, "data", "hornbill.log")));
        // No service address is set here, so the built-in server starts; the port is left out of
        // the check.
        Assert.Contains("Built-in server at http://127.0.0.1:", result.Errors);
    }

    [Fact]
    public void AStartSaysInOneLineAtMostThatThereIsNoSound()
    {
        using var folder = new TempFolder();

        var result = DesktopProgram.Run(folder.Path, ["--frames", "1", "--data", "data"]);

        Assert.True(result.ExitCode == 0, result.Describe());
        // The newline between the streams keeps the last line of one from merging with the first
        // of the other.
        var lines = (result.Output + "\n" + result.Errors).Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase)) <= 1, result.Describe());
    }

    [Fact]
    public void ServiceAddressesFromTheEnvironmentMeanNoBuiltInServer()
    {
        using var folder = new TempFolder();
        // The double underscore is .NET configuration's separator for nested keys in environment
        // variables, as the colon is in --window:width.
        var environment = new Dictionary<string, string>
        {
            ["HORNBILL_SERVICES__REGISTRATION"] = "http://127.0.0.1:9/",
            ["HORNBILL_SERVICES__VIEWCOUNTER"] = "http://127.0.0.1:9/",
            ["HORNBILL_SERVICES__CONTENT"] = "http://127.0.0.1:9/packs",
        };

        var result = DesktopProgram.Run(folder.Path, ["--frames", "1", "--data", "data"], environment);

        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.DoesNotContain("Built-in server", result.Errors);
    }

    [Fact]
    public void OpensTheFirstSceneOfTheScenesFolderInTheStreamingAssets()
    {
        using var folder = new TempFolder();
        string scenes = Path.Combine(folder.Path, "streaming", "scenes");
        Directory.CreateDirectory(scenes);
        // The list names the scene without its extension; "Splash" is found as Splash.scene.json
        // beside it.
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": [ "Splash" ] }""");
        File.WriteAllText(Path.Combine(scenes, "Splash.scene.json"), """
            { "format": 1, "objects": [ { "name": "Camera",
              "components": [ { "type": "Camera", "fields": { "IsMain": true, "BackgroundColor": "#FF8000FF" } } ] } ] }
            """);

        var result = DesktopProgram.Run(folder.Path, ["--frames", "2", "--screenshot", "shot.png", "--data", "data",
            "--streaming", "streaming", "--window:width", "200", "--window:height", "100"]);

        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.DoesNotContain(" error: ", File.ReadAllText(Path.Combine(folder.Path, "data", "hornbill.log")));
        using var image = SKBitmap.Decode(folder.File("shot.png"));
        // The colour is read as red, green, blue, alpha: FF, 80, 00 give 255, 128, 0. The scene
        // has only a camera, so the middle of the 200 by 100 window shows its background.
        Assert.Equal(new SKColor(255, 128, 0), image.GetPixel(100, 50));
    }

    [Theory]
    [InlineData("")]
    [InlineData(":97")]
    public void WithoutADisplayItSaysHowToGetOne(string display)
    {
        using var folder = new TempFolder();

        var result = DesktopProgram.Run(folder.Path, ["--frames", "1", "--data", "data"], new Dictionary<string, string> { ["DISPLAY"] = display });

        // Code 1 keeps a missing display apart from bad settings, which end with 2.
        Assert.True(result.ExitCode == 1, result.Describe());
        Assert.Contains("no display was found", result.Errors);
    }

    [Fact]
    public void AScreenCaptureAtTheEndOfAFrameIsExactlyWhatTheWindowShows()
    {
        using var folder = new TempFolder();

        // One run yields both pictures: --screenshot saves the window's last frame, and the demo
        // scene leaves its own capture in the data folder.
        var result = DesktopProgram.Run(folder.Path, ["--scene", DesktopScenes.DemoCapture, "--frames", "3", "--screenshot", "shot.png",
            "--data", "data", "--window:width", "320", "--window:height", "200"]);

        Assert.True(result.ExitCode == 0, result.Describe());
        using var shown = SKBitmap.Decode(folder.File("shot.png"));
        using var captured = SKBitmap.Decode(Path.Combine(folder.Path, "data", DemoCapture.FileName));
        // Compared first, because the loops below use the shown picture's bounds to index both.
        Assert.Equal((shown.Width, shown.Height), (captured.Width, captured.Height));
        // Alpha is forced to 255 on both sides, so only colour counts; a failure reports how many
        // pixels differ.
        int differing = 0;
        for (int y = 0; y < shown.Height; y++)
            for (int x = 0; x < shown.Width; x++)
                if (shown.GetPixel(x, y).WithAlpha(255) != captured.GetPixel(x, y).WithAlpha(255)) differing++;
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// The first case is a value that is no number, the second a well-formed name that matches no
    /// scene; both must end with the same code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "fast" }, "'fps'")]
    [InlineData(new[] { "--scene", "NoSuchScene", "--frames", "1" }, "Scene 'NoSuchScene' does not exist")]
    public void RefusesBadSettingsWithAMessageThatNamesThem(string[] args, string expected)
    {
        using var folder = new TempFolder();

        var result = DesktopProgram.Run(folder.Path, [.. args, "--data", "data"]);

        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Contains(expected, result.Errors);
    }
}
