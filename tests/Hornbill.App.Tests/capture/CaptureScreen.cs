using Hornbill.App.Capture;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Capture;

/// <summary>
/// An AR screen with a capture: three controls (the last one starts hidden), a capture panel with its preview,
/// the device doubles, and a stand-in renderer that paints each frame from what is active: a gradient background,
/// the AR model (not a control) and each active control's rectangle in its colour, read back through a
/// <see cref="TestScreenReader"/>.
/// </summary>
public sealed class CaptureScreen
{
    public const int Width = 8, Height = 6;

    public static readonly (string Name, int X, int Y, Color Color, bool Active)[] Controls =
    [
        ("CaptureButton", 0, 0, new Color(1, 0, 0), true),
        ("LockButton", 5, 3, new Color(0, 1, 0), true),
        ("Hint", 2, 2, new Color(0, 0, 1), false),
    ];

    public static readonly Color ModelColor = new(1, 1, 0);

    public CaptureScreen(TestWorld t)
    {
        T = t;
        t.World.Screen.SetSize(Width, Height);
        t.World.SetService<IScreenReader>(Reader);
        t.World.SetService<TimeProvider>(Clock);
        Devices = TestDevices.Install(t.World);
        Devices.Gallery.Folder = Path.Combine(t.Root, "Pictures");
        t.World.AddSystem(FramePhase.PostGui, new PaintFrame(this));

        var screen = t.Create("ARScreen");
        foreach (var c in Controls)
        {
            var control = t.Create(c.Name, screen);
            control.SetActive(c.Active);
            Ui.Add(control);
        }
        Model = t.Create("Model");
        Panel = t.Create("CanvasCapture");
        Panel.SetActive(false);
        var preview = t.Create("Preview", Panel);
        preview.AddComponent<RectTransform>();
        Shared = t.Add<CaptureShared>("CaptureShared");
        Capture = screen.AddComponent<CaptureNotUI>();
        Capture.ui = [.. Ui];
        Capture.image = preview.AddComponent<Image>();
        Capture.capture = Shared;
        Capture.canvasCapture = Panel;
        t.Step();
    }

    public TestWorld T { get; }
    public TestScreenReader Reader { get; } = new();
    public TestDevices Devices { get; }
    public FixedClock Clock { get; } = new(new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero));
    public List<SceneObject> Ui { get; } = [];
    /// <summary>The AR content: painted over columns 3..4 of the top two rows when active, never hidden by a capture.</summary>
    public SceneObject Model { get; }
    public SceneObject Panel { get; }
    public CaptureShared Shared { get; }
    public CaptureNotUI Capture { get; }

    public string CaptureFile => Path.Combine(T.World.Paths.TemporaryCachePath, CaptureNotUI.FileName);

    /// <summary>Presses the capture button and runs the frame it is taken in.</summary>
    public void TakeCapture()
    {
        Capture.CaptureNow();
        T.Step();
    }

    /// <summary>The colour the stand-in renderer gives a pixel (x, y from the top) this frame.</summary>
    public Color Expected(int x, int y, bool withControls)
    {
        for (int i = 0; withControls && i < Controls.Length; i++)
        {
            var c = Controls[i];
            if (Ui[i].ActiveInHierarchy && x >= c.X && x < c.X + 2 && y >= c.Y && y < c.Y + 2) return c.Color;
        }
        if (Model.ActiveInHierarchy && x is 3 or 4 && y < 2) return ModelColor;
        return Background(x, y);
    }

    public static Color Background(int x, int y) => Color.FromBytes((byte)(20 + x * 25), (byte)(30 + y * 30), 128);

    public static byte[] RgbOf(Func<int, int, Color> pixel)
    {
        var bytes = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = pixel(x, y);
                int i = (y * Width + x) * 3;
                bytes[i] = ToByte(c.R); bytes[i + 1] = ToByte(c.G); bytes[i + 2] = ToByte(c.B);
            }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed class PaintFrame(CaptureScreen screen) : IFrameSystem
    {
        public void RunFrame(World world) =>
            screen.Reader.Frame = TestScreenReader.Make(Width, Height, (x, y) => screen.Expected(x, y, withControls: true));
    }
}

/// <summary>A clock the test sets; each reading can move it on by <see cref="Step"/>.</summary>
public sealed class FixedClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public TimeSpan Step { get; set; } = TimeSpan.FromSeconds(1);

    public override DateTimeOffset GetUtcNow()
    {
        var now = Now;
        Now += Step;
        return now;
    }
}
