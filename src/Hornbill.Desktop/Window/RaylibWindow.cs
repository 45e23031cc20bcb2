using Raylib_cs;

namespace Hornbill.Desktop.Window;

/// <summary>
/// The program's one native window. Raylib owns a single window per process, so this type is made once,
/// on the main thread, and every draw call happens between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "Hornbill";

    private const string NoDisplay = "Cannot open a window: no display was found. Start a desktop session or run under xvfb-run -a";

    private bool _open;
    private double _frameSeconds;
    private double _frameStart;

    /// <param name="msaa">Samples per pixel for smoothing edges: 4, or 0 for none (a software renderer pays for each).</param>
    public RaylibWindow(int width, int height, int fps, int msaa = 4)
    {
        if (!DisplayCheck.CanOpenWindow()) throw new InvalidOperationException(NoDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(NoDisplay);
        _open = true;
        // never faster than the display can show
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (refresh > 0) fps = Math.Min(fps, refresh);
        FrameRate = fps;
        _frameSeconds = 1.0 / Math.Max(1, fps);
        Raylib.SetTargetFPS(fps);
        // Escape is the app's back key, not a way out of the program
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The user asked to close the window (title-bar button or the window manager).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Frames per second the window keeps to: the setting, or the display's rate when that is lower.</summary>
    public int FrameRate { get; }

    /// <summary>Whether the window fills a display, without its frame (see <see cref="FillDisplay"/>).</summary>
    public bool FillsDisplay { get; private set; }

    private (int X, int Y, int Width, int Height) _windowed;

    /// <summary>
    /// Fills display <paramref name="display"/> (counted from 0; null or one that is not there: the display the window
    /// is on) with the window, without its frame and at the display's own resolution, so a projector does not
    /// change mode; <see cref="LeaveDisplay"/> puts the window back where it was.
    /// </summary>
    public void FillDisplay(int? display)
    {
        if (FillsDisplay) return;
        var at = Raylib.GetWindowPosition();
        _windowed = ((int)at.X, (int)at.Y, Width, Height);
        int count = Raylib.GetMonitorCount();
        int monitor = display is int d && d >= 0 && d < count ? d : Raylib.GetCurrentMonitor();
        if (count > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
        }
        Raylib.ToggleBorderlessWindowed();
        FillsDisplay = true;
    }

    /// <summary>Back to the framed window of the size and place it had before <see cref="FillDisplay"/>.</summary>
    public void LeaveDisplay()
    {
        if (!FillsDisplay) return;
        Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        FillsDisplay = false;
    }

    /// <summary>Shows or hides the mouse cursor over the window.</summary>
    public void ShowCursor(bool shown)
    {
        if (shown == !Raylib.IsCursorHidden()) return;
        if (shown) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    public void BeginFrame()
    {
        _frameStart = Raylib.GetTime();
        Raylib.BeginDrawing();
    }

    /// <summary>Shows the frame, reads the next input events and waits for the target frame rate.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Ends a frame that drew nothing new: the window keeps showing the last one; reads the next input events and
    /// waits for the target frame rate.
    /// </summary>
    public void Rest()
    {
        double left = _frameSeconds - (Raylib.GetTime() - _frameStart);
        if (left > 0) Raylib.WaitTime(left);
        Raylib.PollInputEvents();
    }

    /// <summary>Writes the frame drawn so far (before <see cref="EndFrame"/>) as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = ScreenPixels.ReadImage();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"Cannot write the screenshot to {full}; check that the folder is writable");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
