using System.Numerics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Tests.Rendering;

/// <summary>
/// The cameras' clears in the real window under Xvfb: a first camera clears to its colour and draws a near red
/// square; a second one, as the AR screen's lock camera, clears depth only and draws a green square farther away
/// across part of the red one. The green must lie over the red (depth was reset) and the red must stay where the
/// green is not (colour was kept).
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class CameraClearTests
{
    private const int Width = 320, Height = 200, OverLayer = 8;
    private static readonly EngineColor Sky = new(0.1f, 0.2f, 0.6f);
    private static readonly EngineColor Red = new(1f, 0f, 0f), Green = new(0f, 1f, 0f);

    [Theory]
    [InlineData(70, 100, "red", "the first camera's square, where the second draws nothing")]
    [InlineData(130, 100, "green", "the second camera's farther square over the first one's nearer square")]
    [InlineData(170, 100, "green", "the second camera's square over the first one's clear colour")]
    [InlineData(250, 100, "sky", "the first camera's clear colour")]
    [InlineData(130, 20, "sky", "the first camera's clear colour above the squares")]
    public void EachCameraClearsWhatItsFlagsSay(int x, int y, string expected, string what)
    {
        var (r, g, b) = expected switch { "red" => Bytes(Red), "green" => Bytes(Green), _ => Bytes(Sky) };
        Assert.True(Picture.Value.IsNear(x, y, r, g, b, 6), $"{what} at ({x}, {y}): {Picture.Value[x, y]}");
    }

    [Fact]
    public void ClearsResetDepthAndStencilTogether()
    {
        _ = Picture.Value; // the window's GL library is loaded
        Assert.True(BufferClear.Combined, "glClear was not found in the GL library: clears fall back to depth alone, a read and a write of every sample in a software renderer");
    }

    private static readonly Lazy<Screenshot> Picture = new(Draw);

    private static Screenshot Draw()
    {
        using var folder = new TempFolder();
        var settings = new DesktopSettings
        {
            Scene = "Clears", Frames = 3, Screenshot = folder.File("screen.png"), DataFolder = folder.File("data"),
            WindowWidth = Width, WindowHeight = Height, Msaa = 0,
            RegistrationService = "http://127.0.0.1:9", ViewCounterService = "http://127.0.0.1:9", ContentServer = "http://127.0.0.1:9",
        };
        using (var host = DesktopHost.Create(settings))
        {
            host.World.Scenes.Add("Clears", Build);
            host.OpenFirstScene();
            host.Run();
        }
        // loaded into memory: the folder goes with this method
        return new Screenshot(SkiaSharp.SKBitmap.Decode(File.ReadAllBytes(settings.Screenshot)));
    }

    private static void Build(World world)
    {
        var main = new SceneObject(world, "Camera").AddComponent<Camera>();
        main.IsMain = true;
        main.BackgroundColor = Sky;
        main.CullingMask = ~(1 << OverLayer);
        var over = new SceneObject(world, "OverCamera").AddComponent<Camera>();
        over.Depth = 1;
        over.ClearFlags = CameraClearFlags.Depth;
        over.CullingMask = 1 << OverLayer;

        // seen from the origin along +Z: the red square spans x 56..160, y 48..152 on screen; the green one x 108..177, y 65..135
        Square(world, "Near", new Vector3(-1.5f, 0f, 5f), 3f, Red, 0);
        Square(world, "Far", new Vector3(-1f, 0f, 10f), 4f, Green, OverLayer);
    }

    private static void Square(World world, string name, Vector3 at, float size, EngineColor color, int layer)
    {
        var square = new SceneObject(world, name) { Layer = layer };
        square.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Quad();
        square.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Shader = ShaderKind.Unlit };
        square.Transform.Position = at;
        square.Transform.LocalScale = new Vector3(size);
    }

    private static (byte R, byte G, byte B) Bytes(EngineColor c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
