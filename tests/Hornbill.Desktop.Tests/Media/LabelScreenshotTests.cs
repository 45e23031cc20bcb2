using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Tests.Media;

/// <summary>
/// A labelled model in the real window: three labelled parts seen by the lock controller's camera. Where each label
/// and leader line should stand is worked out here from the parts' screen points, the label size and the pushes;
/// the window's last frame must show the label faces and the lines there.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LabelScreenshotTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private const string SceneName = "Labels";
    private static readonly EngineColor Sky = new(0.7f, 0.85f, 1f);
    private static readonly EngineColor Line = new(0.9f, 0.1f, 0.6f);
    private static readonly Vector2 Size = new(90, 30);

    /// <summary>The parts: world position (the camera at the origin looks along +Z) and the label's fixed push.</summary>
    private static readonly (string Name, Vector3 At, Vector2 Push)[] Parts =
    [
        ("upper left", new(-0.5f, 0.35f, 3f), new(60, 40)),
        ("lower right", new(0.55f, -0.3f, 3f), new(80, 30)),
        ("near centre", new(0.05f, 0.02f, 3f), new(0, 60)),
    ];

    private readonly TempFolder _folder = new();
    private readonly Screenshot _screen;
    private readonly Vector2[] _screenPoints;

    public LabelScreenshotTests()
    {
        var settings = new DesktopSettings
        {
            Scene = SceneName,
            Frames = 4,
            Screenshot = _folder.File("labels.png"),
            DataFolder = _folder.File("data"),
            WindowWidth = Width,
            WindowHeight = Height,
            RegistrationService = "http://127.0.0.1:9",
            ViewCounterService = "http://127.0.0.1:9",
            ContentServer = "http://127.0.0.1:9",
        };
        using var host = DesktopHost.Create(settings);
        host.World.Scenes.Add(SceneName, Build);
        host.OpenFirstScene();
        host.Run();
        var camera = host.World.MainCamera!;
        _screenPoints = [.. Parts.Select(p => { var s = camera.WorldToScreenPoint(p.At); return new Vector2(s.X, s.Y); })];
        _screen = Screenshot.Load(settings.Screenshot);
    }

    private static void Build(World world)
    {
        var camera = new SceneObject(world, "Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = Sky;
        var controls = new SceneObject(world, "SystemLock").AddComponent<SystemLock>();
        controls.arCam = camera;
        controls.mainCam = camera;
        controls.fontSize = 14;
        foreach (var (name, at, push) in Parts)
        {
            var part = new SceneObject(world, name);
            part.Transform.Position = at;
            part.Transform.LocalScale = new Vector3(0.1f);
            part.AddComponent<SphereCollider>();
            var label = part.AddComponent<InteractiveLabel>();
            label.text = "";
            label.label_size = Size;
            label.extend_x = push.X;
            label.extend_y = push.Y;
            label.lineColor = Line;
            label.lineWidth = 2;
        }
    }

    /// <summary>The label's rectangle (GUI pixels, top left origin) for a part at screen point <paramref name="p"/>.</summary>
    private static (float X, float Y) Expected(Vector2 p, Vector2 push)
    {
        int halfW = Width / 2, halfH = Height / 2;
        int dx = p.X > halfW ? 1 : -1, dy = p.Y > halfH ? -1 : 1;
        float x = push.X * dx + (p.X - Size.X * 0.5f + MathF.Abs(halfW - p.X) * 0.5f * dx);
        float y = push.Y * dy + (Height - (p.Y + Size.Y * 0.5f) + MathF.Abs(halfH - p.Y) * 0.5f * dy);
        return (x, y);
    }

    [Fact]
    public void Labels_and_their_leader_lines_stand_where_the_placement_puts_them()
    {
        var (skyR, skyG, skyB) = Bytes(Sky);
        for (int i = 0; i < Parts.Length; i++)
        {
            var (x, y) = Expected(_screenPoints[i], Parts[i].Push);
            string name = Parts[i].Name;
            // the label's face fills its rectangle, and the sky is just outside it
            foreach (var (px, py) in new[] { (x + 6, y + 6), (x + Size.X - 6, y + 6), (x + 6, y + Size.Y - 6), (x + Size.X - 6, y + Size.Y - 6) })
                Assert.True(IsFace(_screen[(int)px, (int)py]), $"{name}: label face at ({px:0}, {py:0}) is {_screen[(int)px, (int)py]}");
            var beside = ((int)(x - 4), (int)(y + Size.Y / 2));
            Assert.True(_screen.IsNear(beside.Item1, beside.Item2, skyR, skyG, skyB, 12), $"{name}: left of the label {_screen[beside.Item1, beside.Item2]}");

            // the line runs from 10 px beside the part towards the label centre, stopping 20 px short of it
            var part = new Vector2(_screenPoints[i].X, Height - _screenPoints[i].Y);
            var centre = new Vector2(x + Size.X / 2, y + Size.Y / 2);
            var d = Vector2.Normalize(centre - part);
            var from = part + d * 10;
            var to = centre - d * 20;
            // its end may lie under the label's face, which is drawn over it: look at its first half
            foreach (float share in new[] { 0.1f, 0.3f, 0.5f })
            {
                var on = Vector2.Lerp(from, to, share);
                Assert.True(IsLine(_screen[(int)on.X, (int)on.Y]), $"{name}: the line at {on} is {_screen[(int)on.X, (int)on.Y]}");
            }
            var gap = part + d * 4;
            Assert.False(IsLine(_screen[(int)gap.X, (int)gap.Y]), $"{name}: the line starts 10 px from the part, yet {gap} is {_screen[(int)gap.X, (int)gap.Y]}");
        }
    }

    /// <summary>The GUI button face: a dark grey, mostly opaque over the sky.</summary>
    private static bool IsFace(SkiaSharp.SKColor c) => c.Red < 110 && c.Green < 120 && c.Blue < 130 && Math.Abs(c.Red - c.Green) < 20;

    private static bool IsLine(SkiaSharp.SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue > 90 && c.Blue < 200;

    private static (byte R, byte G, byte B) Bytes(EngineColor c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }
}
