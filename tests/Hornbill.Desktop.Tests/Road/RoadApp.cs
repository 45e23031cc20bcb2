using System.Diagnostics;
using System.Numerics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Window;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// The real program in this process: its window, built-in server, scenes and plug-ins, run frame by frame on the
/// wall clock as the program's own loop does, with scripted touches and keys added to the window's input.
/// Screenshots are what the window showed.
/// </summary>
public sealed class RoadApp : IDisposable
{
    private readonly DesktopHost _host;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _previous;
    private int _shots;

    private RoadApp(DesktopHost host, string shotFolder, bool windowInput)
    {
        _host = host;
        ShotFolder = shotFolder;
        Directory.CreateDirectory(shotFolder);
        host.World.Input.Source = new Feed(host.Window, Script, windowInput ? host.World.Input.Source : null);
        host.World.Log.AddSink(Log);
        _previous = _clock.Elapsed.TotalSeconds - 1.0 / 60;
    }

    public ScriptedInput Script { get; } = new();
    /// <summary>Every log line from the first frame on (the start-up lines are in the log file).</summary>
    public CaptureLogSink Log { get; } = new();
    public World World => _host.World;
    /// <summary>The program itself: its window and renderer.</summary>
    public DesktopHost Host => _host;
    public string ShotFolder { get; }
    public int Width => _host.Window.Width;
    public int Height => _host.Window.Height;

    /// <summary>
    /// Opens the window over <paramref name="settings"/> and the program's scenes, and opens the first one. With
    /// <paramref name="windowInput"/> the window's own mouse and keys reach the program too (for tests that move
    /// the X server's mouse), before the script's.
    /// </summary>
    public static RoadApp Start(DesktopSettings settings, string shotFolder, bool windowInput = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The road test opens the program's window in this process; run the tests under xvfb-run -a (./hornbill test does)");
        var host = DesktopHost.Create(settings);
        try
        {
            DesktopScenes.Register(host.World);
            host.OpenFirstScene();
            return new RoadApp(host, shotFolder, windowInput);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public string? SceneName => World.Scenes.Current?.Name;

    /// <summary>Runs one frame with the real time since the last one; <paramref name="shot"/> names a screenshot of it.</summary>
    public string? Frame(string? shot = null)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _previous);
        _previous = now;
        _host.Window.BeginFrame();
        World.Step(delta);
        string? path = null;
        if (shot is not null)
        {
            path = Path.Combine(ShotFolder, $"{++_shots:00}-{shot}.png");
            _host.Window.SaveScreenshot(path);
        }
        _host.Window.EndFrame();
        return path;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of wall time.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                string shot = Frame("timeout")!;
                throw new TimeoutException($"Waited {seconds} s for {what} in scene {SceneName}; the last frame is {shot}; log tail:\n{LogTail()}");
            }
            Frame();
        }
    }

    /// <summary>Waits for the scene to be open and to have run a few frames (its first-start hooks and layout).</summary>
    public void UntilScene(string name, double seconds = 20)
    {
        Until(() => SceneName == name && !World.Scenes.HasPendingSwitch, $"scene {name}", seconds);
        Frames(3);
    }

    /// <summary>The active object at <paramref name="path"/>; fails naming the path when there is none.</summary>
    public SceneObject Object(string path) =>
        World.Find(path) ?? throw new InvalidOperationException($"No active object '{path}' in scene {SceneName}");

    /// <summary>The first active object whose name starts with <paramref name="prefix"/> (rows a drop-down makes when it opens).</summary>
    public SceneObject ObjectStartingWith(string prefix) =>
        World.FindAll<Transform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name.StartsWith(prefix, StringComparison.Ordinal))
        ?? throw new InvalidOperationException($"No active object named '{prefix}…' in scene {SceneName}");

    public void Click(SceneObject element) => Click(ScreenPoint(element));

    /// <summary>Where an object's UI graphic is on the screen as laid out in the last frame (y up).</summary>
    public Vector2 ScreenPoint(SceneObject element)
    {
        // a toggle's own object may only group its box and caption; its target graphic is what the user sees
        var graphic = element.GetComponent<Graphic>() ?? element.GetComponent<Selectable>()?.TargetGraphic ?? element.GetComponentInChildren<Graphic>() ?? throw new InvalidOperationException($"'{element.Name}' has no UI graphic to click");
        if (!World.UI.TryGetElement(graphic, out var laidOut)) throw new InvalidOperationException($"'{element.Name}' was not laid out; is its canvas active?");
        return laidOut.ScreenBounds.Center;
    }

    /// <summary>A press and a release over the object, as a mouse click reaches the engine.</summary>
    public void Click(string path) => Click(ScreenPoint(Object(path)));

    public void Click(Vector2 at)
    {
        Script.Press(at);
        Frame();
        Script.Release();
        Frames(2);
    }

    public void Type(string text)
    {
        Script.Type(text);
        Frames(2);
    }

    public void Key(KeyCode key)
    {
        Script.Tap(key);
        Frames(2);
    }

    public string LogTail() => string.Join('\n', Log.Entries.TakeLast(30).Select(e => $"{e.Level}: {e.Text}"));

    /// <summary>Whether a log line since the start contains <paramref name="text"/>.</summary>
    public bool Logged(string text) => Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// From the home screen: opens the book <paramref name="subject"/> ("Biology"), downloads it unless it is
    /// downloaded already, presses Play AR and waits for the AR session to track.
    /// </summary>
    public void OpenArScreen(string subject)
    {
        Click($"Canvas/Volume_{subject}/BtnOpen");
        UntilScene("Pack_" + subject);
        if (World.Find("Canvas/BtnPlayAR") is null)
        {
            Click("Canvas/BtnDownload");
            Until(() => World.Find("Canvas/BtnPlayAR") is not null, $"the {subject} download to finish", 120);
        }
        Click("Canvas/BtnPlayAR");
        UntilScene("AR_" + subject);
        Until(() => World.FindFirst<Hornbill.Tracking.Session.ArSession>() is { IsRunning: true }, "the AR session to track", 30);
    }

    /// <summary>
    /// Drags with the X server's mouse from one screen point to another (engine pixels, y up), a few frames per
    /// step, as a hand on a mouse would. The window's own input must reach the program (<see cref="Start"/> with
    /// windowInput).
    /// </summary>
    public void MouseDrag(Vector2 from, Vector2 to, string? shot = null)
    {
        var window = Raylib_cs.Raylib.GetWindowPosition();
        string At(Vector2 p) => $"{(int)(window.X + p.X)} {(int)(window.Y + Height - p.Y)}";
        Xdotool("mousemove " + At(from));
        Frames(3);
        Xdotool("mousedown 1");
        Frames(3);
        for (int i = 1; i <= 10; i++)
        {
            Xdotool("mousemove " + At(Vector2.Lerp(from, to, i / 10f)));
            Frames(2);
            if (i == 5 && shot is not null) Frame(shot);
        }
        Frames(2);
        Xdotool("mouseup 1");
        Frames(4);
    }

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000) || process.ExitCode != 0) throw new InvalidOperationException($"xdotool {arguments}: {errors}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The window's size each frame (and, when kept, its own input), then the script's events.</summary>
    private sealed class Feed(RaylibWindow window, ScriptedInput script, IInputSource? windowInput) : IInputSource
    {
        public void Poll(InputFeed feed)
        {
            feed.ScreenSize(window.Width, window.Height);
            windowInput?.Poll(feed);
            script.Poll(feed);
        }
    }
}
