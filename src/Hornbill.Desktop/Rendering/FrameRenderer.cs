using System.Diagnostics;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Runtime;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Frame step 12, after the GUI hooks ran: clears the window, draws the cameras (target textures first, by depth),
/// then the canvases and the immediate-mode GUI (<see cref="Interface"/>). The loop has begun the window's frame
/// before the engine's frame runs.
/// When <see cref="MayRest"/> is set, a frame that would look exactly like the one on screen (same
/// <see cref="FrameSignature"/>) is not drawn, and the loop shows nothing new: an idle screen costs next to nothing.
/// It is drawn anyway at least every <see cref="MaxRestSeconds"/>, and whenever something reads the screen
/// (<see cref="DrawNow"/>).
/// </summary>
public sealed class FrameRenderer : IFrameSystem, IDisposable
{
    public static readonly Color Background = new(0, 0, 0, 255);
    /// <summary>A resting window is still drawn this often, so a picture the window system lost comes back.</summary>
    public const double MaxRestSeconds = 1.0;
    // a few seconds: what is off screen for that long gives its GPU memory back
    private const int SweepEveryFrames = 600;

    private World? _world;
    private ulong? _shown;
    private double _shownAt = double.NegativeInfinity;

    public FrameRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
        Drawer = new MeshDrawer();
        Cameras = new CameraPass(Drawer);
        Interface = new InterfaceRenderer(Drawer.Textures, fonts);
    }

    /// <summary>The canvases and GUI, drawn after the cameras.</summary>
    public InterfaceRenderer Interface { get; }

    public FontLibrary Fonts { get; }
    public MeshDrawer Drawer { get; }
    public CameraPass Cameras { get; }

    /// <summary>Whether a frame that would look like the one on screen may be left undrawn (the desktop loop allows it).</summary>
    public bool MayRest { get; set; }

    /// <summary>Whether this frame was drawn (the window must show it); false on a resting frame.</summary>
    public bool Drawn { get; private set; }

    /// <summary>
    /// Seconds the last drawn frame spent issuing the cameras' drawing (camera image, 3D) and the interface's. A
    /// software driver finishes part of that work only when the frame is shown.
    /// </summary>
    public double LastCamerasSeconds { get; private set; }
    public double LastInterfaceSeconds { get; private set; }

    public void RunFrame(World world)
    {
        _world = world;
        Drawn = false;
        // GPU copies of destroyed or unused assets go now and then, not every frame
        if (world.Time.FrameCount % SweepEveryFrames == 0) Drawer.Sweep();
        if (!MayRest) { Draw(world, null); return; }
        var signature = Signature(world);
        bool rest = signature is not null && signature == _shown && world.Time.UnscaledTime - _shownAt < MaxRestSeconds;
        if (!rest) Draw(world, signature);
    }

    /// <summary>Draws this frame now if it was left to rest (before a screen read or a screenshot).</summary>
    public void DrawNow()
    {
        if (Drawn || _world is null) return;
        Draw(_world, Signature(_world));
    }

    private ulong? Signature(World world)
    {
        var signature = FrameSignature.Of(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // the plug-ins' notice comes and goes by itself
        if (signature is { } s && Interface.Notice.Current(world.Time.UnscaledTime) is { } notice)
            signature = s ^ (ulong)(uint)notice.GetHashCode() << 1 ^ 1;
        return signature;
    }

    private void Draw(World world, ulong? signature)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        long start = Stopwatch.GetTimestamp();
        BufferClear.All(Background);
        Cameras.Draw(world.Rendering, width, height);
        long cameras = Stopwatch.GetTimestamp();
        Interface.Draw(world);
        LastCamerasSeconds = (cameras - start) / (double)Stopwatch.Frequency;
        LastInterfaceSeconds = Stopwatch.GetElapsedTime(cameras).TotalSeconds;
        Drawn = true;
        _shown = signature;
        _shownAt = world.Time.UnscaledTime;
    }

    public void Dispose() => Drawer.Dispose();
}
