using Hornbill.Desktop.Text;
using Hornbill.Engine.Runtime;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Frame step 12, first half: clears the window, then draws the cameras (target textures first, by depth)
/// and the canvases. The loop has begun the window's frame before the engine's frame runs.
/// </summary>
public sealed class FrameRenderer : IFrameSystem, IDisposable
{
    public static readonly Color Background = new(0, 0, 0, 255);
    // a few seconds: what is off screen for that long gives its GPU memory back
    private const int SweepEveryFrames = 600;

    public FrameRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
        Drawer = new MeshDrawer();
        Cameras = new CameraPass(Drawer);
        Interface = new InterfaceRenderer(Drawer.Textures, fonts);
    }

    /// <summary>The canvases and GUI, drawn at the end of the render step.</summary>
    public InterfaceRenderer Interface { get; }

    public FontLibrary Fonts { get; }
    public MeshDrawer Drawer { get; }
    public CameraPass Cameras { get; }

    public void RunFrame(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Background);
        Cameras.Draw(world.Rendering, width, height);
        // GPU copies of destroyed or unused assets go now and then, not every frame
        if (world.Time.FrameCount % SweepEveryFrames == 0) Drawer.Sweep();
    }

    public void Dispose() => Drawer.Dispose();
}
