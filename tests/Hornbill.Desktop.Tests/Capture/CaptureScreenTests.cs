/*
 * Runs the desktop program once, through the `Run` fixture, and checks the pixels and files it
 * leaves behind. The fixture builds a small scene, lets `PressCaptureInFrame3` start the capture,
 * and keeps the paths, the last window image and the controls' states for the tests to read. Both
 * images hold the content and the line drawn by `LabelLine`, but the controls and the preview
 * panel belong only to the screen. The tests sample fixed coordinates, so the rectangles and
 * colours declared at the top drive both the scene and the expectations.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Hornbill.App.Capture;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using SkiaSharp;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Tests.Capture;

/// <summary>The program's window owns the process's one Raylib window: nothing else here runs beside these tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    /// <summary>
    /// The definition and the test class must use the same string, because xUnit matches
    /// collections by name.
    /// </summary>
    public const string Name = "In-process window";
}

/// <summary>
/// A capture in the real program under Xvfb: the desktop host with its window, renderer and folder gallery (in a
/// temp pictures folder) runs a small AR screen, the capture is taken in frame 3, and the window's last frame is
/// compared with the captured PNG.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class CaptureScreenTests(CaptureScreenTests.Run run) : IClassFixture<CaptureScreenTests.Run>
{
    private const int Width = 320, Height = 200;
    private static readonly EngineColor Sky = new(0.12f, 0.16f, 0.26f);
    private static readonly EngineColor LineColor = new(1f, 0.9f, 0.1f);
    /// <summary>
    /// At y 170 the line lies below the controls, the content and the preview, the lowest of which
    /// ends at 150, so its edges can be compared with plain sky.
    /// </summary>
    private const float LineY = 170, LineWidth = 4;

    /// <summary>The hidden controls, their colours and whether they are shown before the capture (x, y, width, height from the top left).</summary>
    private static readonly (string Name, Vector4 Rect, EngineColor Color, bool Active)[] Controls =
    [
        ("CaptureButton", new(220, 20, 60, 40), new(0.9f, 0.1f, 0.1f), true),
        ("CloseButton", new(220, 110, 60, 40), new(0.1f, 0.8f, 0.2f), true),
        ("Hint", new(120, 110, 60, 40), new(0.1f, 0.2f, 0.9f), false),
    ];
    private static readonly Vector4 ContentRect = new(20, 20, 80, 80);
    /// <summary>
    /// 64×40 has the same 8:5 shape as the 320×200 window, so one scale serves both axes when a
    /// screen point is mapped into the preview.
    /// </summary>
    private static readonly Vector4 PreviewRect = new(120, 20, 64, 40);

    [Fact]
    public void TheCapturedFileHasTheScreensPixelsWithoutTheControls()
    {
        using var capture = Screenshot.Load(run.CaptureFile);
        var screen = run.Screen;

        Assert.Equal((Width, Height), (capture.Width, capture.Height));
        int compared = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // These areas differ by design: the buttons are only on the screen, and the
                // preview appears after the capture. `Hint` is not skipped, because it is hidden
                // in both images and must show sky in both.
                if (Near(x, y, Controls[0].Rect) || Near(x, y, Controls[1].Rect) || Near(x, y, PreviewRect)) continue;
                var s = screen[x, y];
                Assert.True(capture.IsNear(x, y, s.Red, s.Green, s.Blue, 2), $"({x}, {y}) captured {capture[x, y]}, on screen {s}");
                compared++;
            }
        // Guards against a skip that grows too wide and leaves little to compare. With the 2-pixel
        // margins the skipped areas are 2816 + 2816 + 2992 = 8624 of 64000 pixels, so 55376 are
        // compared and the limit is 48000.
        Assert.True(compared > Width * Height * 3 / 4);
        // the content's picture is there the right way up: its green square is at its top left
        Assert.True(capture.IsNear((int)ContentRect.X + 5, (int)ContentRect.Y + 5, 0, 255, 0, 8), $"content corner {capture[25, 25]}");
    }

    [Fact]
    public void TheControlsAreAbsentFromTheCaptureAndBackAfterwards()
    {
        using var capture = Screenshot.Load(run.CaptureFile);
        var (skyR, skyG, skyB) = Bytes(Sky);

        foreach (var control in Controls)
        {
            var (r, g, b) = Bytes(control.Color);
            foreach (var (x, y) in Inside(control.Rect))
            {
                // Every control must be sky in the capture, including `Hint`, which was never
                // shown.
                Assert.True(capture.IsNear(x, y, skyR, skyG, skyB, 3), $"{control.Name} at ({x}, {y}) in the capture: {capture[x, y]}");
                if (control.Active) Assert.True(run.Screen.IsNear(x, y, r, g, b, 3), $"{control.Name} at ({x}, {y}) afterwards: {run.Screen[x, y]}");
                else Assert.True(run.Screen.IsNear(x, y, skyR, skyG, skyB, 3), $"{control.Name} shows afterwards: {run.Screen[x, y]}");
            }
        }
        // Relies on `ui` having the order of `Controls`, as `Build` assigns it. The expected
        // states are true, true, false: a restore that switched everything on would fail on
        // `Hint`.
        Assert.Equal(Controls.Select(c => c.Active), run.ActiveAfterwards);
    }

    [Fact]
    public void TheGalleryCopyIsTheCaptureFileNamedByTheFileTimeOfTheSave()
    {
        // The pictures folder is new for this run, so a second file here would mean the capture
        // was saved twice.
        var copy = Assert.Single(Directory.GetFiles(Path.Combine(run.Pictures, "Dodora")));
        var match = Regex.Match(Path.GetFileName(copy), "^Recall_([0-9]+)\\.png$");

        Assert.True(match.Success, Path.GetFileName(copy));
        long stamp = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        // The name holds a Windows file time in 100-nanosecond steps. The fixture reads the clock
        // just before and just after the run, so a stamp in another unit or time zone falls
        // outside the range.
        Assert.InRange(stamp, run.FileTimeBefore, run.FileTimeAfter);
        Assert.Equal(File.ReadAllBytes(run.CaptureFile), File.ReadAllBytes(copy));
        Assert.Contains("Permission result: Granted", File.ReadAllText(run.LogFile));
    }

    [Fact]
    public void ASmoothedLineIsOpaqueAlongItsSegmentAndFadesToTheBackground()
    {
        var (skyR, skyG, skyB) = Bytes(Sky);
        var screen = run.Screen;
        // This column is inside the segment, which runs from x 20 to 300, and far from both ends,
        // so only the fade across the line matters.
        int x = 200, centre = (int)LineY;

        var middle = screen[x, centre];
        Assert.True(middle.Red > 200 && middle.Green > 180 && middle.Blue < 90, $"line centre {middle}");
        // three times the width: 12 pixels, fading out towards both edges
        Assert.True(screen.IsNear(x, centre - 8, skyR, skyG, skyB, 3), $"above {screen[x, centre - 8]}");
        Assert.True(screen.IsNear(x, centre + 8, skyR, skyG, skyB, 3), $"below {screen[x, centre + 8]}");
        // Three pixels from the centre is halfway through the 6-pixel half width. The red there
        // must differ by at least 20 from both the sky and the centre, which a hard-edged line
        // would fail.
        int above = screen[x, centre - 3].Red, below = screen[x, centre + 3].Red;
        Assert.InRange(above, skyR + 20, middle.Red - 20);
        Assert.InRange(below, skyR + 20, middle.Red - 20);
    }

    [Fact]
    public void ThePanelPreviewsTheCaptureAfterwards()
    {
        var (skyR, skyG, skyB) = Bytes(Sky);
        // 64 / 320 gives 0.2, so the screen point (250, 40) lands at (120 + 50, 20 + 8) = (170,
        // 28) in the preview.
        float scale = PreviewRect.Z / Width;
        (int X, int Y) At(float x, float y) => ((int)(PreviewRect.X + x * scale), (int)(PreviewRect.Y + y * scale));

        // Eight pixels into the content maps to (125, 25), just inside the small green square. The
        // tolerance of 40 allows for blending when the picture is scaled down.
        var green = At(ContentRect.X + 8, ContentRect.Y + 8);
        var button = At(Controls[0].Rect.X + Controls[0].Rect.Z / 2, Controls[0].Rect.Y + Controls[0].Rect.W / 2);

        Assert.True(run.Screen.IsNear(green.X, green.Y, 0, 255, 0, 40), $"preview of the content's corner {run.Screen[green.X, green.Y]}");
        Assert.True(run.Screen.IsNear(button.X, button.Y, skyR, skyG, skyB, 8), $"preview where the capture button was {run.Screen[button.X, button.Y]}");
    }

    /// <summary>
    /// Grows the rectangle by two pixels on each side, so blended edge pixels count as part of it.
    /// The right and bottom limits are exclusive: a 60×40 control covers 64×44 pixels.
    /// </summary>
    private static bool Near(int x, int y, Vector4 rect) =>
        x >= rect.X - 2 && x < rect.X + rect.Z + 2 && y >= rect.Y - 2 && y < rect.Y + rect.W + 2;

    /// <summary>Points inside a rectangle, away from its anti-aliased edges.</summary>
    private static IEnumerable<(int X, int Y)> Inside(Vector4 rect)
    {
        // Samples every fourth pixel, starting three in from the edge; a 60×40 control gives 14 ×
        // 9 = 126 points.
        for (int y = (int)rect.Y + 3; y < rect.Y + rect.W - 3; y += 4)
            for (int x = (int)rect.X + 3; x < rect.X + rect.Z - 3; x += 4)
                yield return (x, y);
    }

    /// <summary>
    /// Rounds rather than truncates: `Sky` becomes (31, 41, 66), where a plain cast would give 30
    /// and 40 for the first two.
    /// </summary>
    private static (byte R, byte G, byte B) Bytes(EngineColor c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>One run of the program for every test here: six frames, the capture pressed in the third.</summary>
    public sealed class Run : IDisposable
    {
        private const string SceneName = "CaptureScreen";
        private readonly TempFolder _folder = new();
        private readonly string _cache = "";

        /// <summary>
        /// The order matters: the gallery and the scene must be registered before the first scene
        /// opens, and the results must be read while `host` still exists, since it is disposed when
        /// the constructor ends.
        /// </summary>
        public Run()
        {
            Pictures = _folder.File("Pictures");
            var settings = new DesktopSettings
            {
                Scene = SceneName,
                Frames = 6,
                Screenshot = _folder.File("screen.png"),
                DataFolder = _folder.File("data"),
                WindowWidth = Width,
                WindowHeight = Height,
                // no built-in server: the capture needs no service
                RegistrationService = "http://127.0.0.1:9",
                ViewCounterService = "http://127.0.0.1:9",
                ContentServer = "http://127.0.0.1:9",
            };
            using var host = DesktopHost.Create(settings);
            // Sends gallery copies to the temp folder, where the tests look for them.
            host.World.SetService<IGallery>(new FolderGallery(Pictures, host.World.Log));
            host.World.Scenes.Add(SceneName, Build);
            host.OpenFirstScene();

            FileTimeBefore = DateTime.UtcNow.ToFileTimeUtc();
            host.Run();
            FileTimeAfter = DateTime.UtcNow.ToFileTimeUtc();

            LogFile = Path.Combine(host.World.Paths.PersistentDataPath, DesktopHost.LogFileName);
            _cache = host.World.Paths.TemporaryCachePath;
            var capturer = host.World.FindFirst<CaptureNotUI>() ?? throw new InvalidOperationException("the capture component is gone");
            // Includes the program's log in the failure, because every test depends on this file
            // and would otherwise fail without a cause.
            CaptureFile = capturer.fileImage ?? throw new InvalidOperationException("no capture was written: " + File.ReadAllText(LogFile));
            ActiveAfterwards = [.. capturer.ui.Select(c => c!.ActiveSelf)];
            Screen = Screenshot.Load(settings.Screenshot);
        }

        public string Pictures { get; }
        public string CaptureFile { get; }
        public string LogFile { get; }
        public long FileTimeBefore { get; }
        public long FileTimeAfter { get; }
        public bool[] ActiveAfterwards { get; }
        public Screenshot Screen { get; }

        private static void Build(World world)
        {
            var camera = new SceneObject(world, "Camera").AddComponent<Camera>();
            camera.IsMain = true;
            camera.BackgroundColor = Sky;

            var canvas = new SceneObject(world, "Canvas");
            canvas.AddComponent<Canvas>();
            var content = DemoScene.Element<RawImage>(world, canvas, "Content", ContentRect);
            content.Texture = Hornbill.Desktop.Scenes.DemoScene.Checker();
            var controls = Controls.Select(c =>
            {
                var image = DemoScene.Element<Image>(world, canvas, c.Name, c.Rect);
                image.Color = c.Color;
                image.SceneObject.SetActive(c.Active);
                return image.SceneObject;
            }).ToArray();

            var panel = new SceneObject(world, "CanvasCapture", canvas.Transform);
            // Anchors at opposite corners with no extra size stretch the panel over the whole
            // canvas, so `PreviewRect` keeps its screen coordinates inside it.
            var panelRect = panel.AddComponent<RectTransform>();
            panelRect.AnchorMin = Vector2.Zero;
            panelRect.AnchorMax = Vector2.One;
            panelRect.SizeDelta = Vector2.Zero;
            var preview = DemoScene.Element<Image>(world, panel, "Preview", PreviewRect);
            // The panel starts hidden, so a preview on the final screen shows that the capture
            // opened it.
            panel.SetActive(false);

            var screen = new SceneObject(world, "CaptureUI");
            var capture = screen.AddComponent<CaptureNotUI>();
            capture.ui = controls;
            capture.image = preview;
            capture.capture = screen.AddComponent<CaptureShared>();
            capture.canvasCapture = panel;
            // Must sit on the same object as `CaptureNotUI`, which it finds with `GetComponent`.
            screen.AddComponent<PressCaptureInFrame3>();
            screen.AddComponent<LabelLine>();
        }

        public void Dispose()
        {
            Screen.Dispose();
            _folder.Dispose();
            // a chosen data folder gets its own cache folder outside it
            try { Directory.Delete(_cache, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Presses the capture button during frame 3's updates, as the button's click would.</summary>
    private sealed class PressCaptureInFrame3 : Behaviour
    {
        public override void Update()
        {
            // Equality makes the press happen in one frame only, and the remaining frames of the
            // six leave time for the capture to finish and the controls to return.
            if (World.Time.FrameCount == 3) GetComponent<CaptureNotUI>()!.CaptureNow();
        }
    }

    /// <summary>A label's leader line: content, so it is in the capture too.</summary>
    private sealed class LabelLine : Behaviour
    {
        public override void OnGUI() => Drawing.DrawLine(World.Gui, new Vector2(20, LineY), new Vector2(300, LineY), LineColor, LineWidth, antiAlias: true);
    }
}
