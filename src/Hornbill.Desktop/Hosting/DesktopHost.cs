using Hornbill.Desktop.Ar;
using Hornbill.Desktop.Audio;
using Hornbill.Desktop.Capture;
using Hornbill.Desktop.Input;
using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Text;
using Hornbill.Desktop.Video;
using Hornbill.Desktop.Window;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Engine.Video;

namespace Hornbill.Desktop.Hosting;

/// <summary>The running program: the engine world, the window, and everything the desktop plugs into the engine.</summary>
public sealed class DesktopHost : IDisposable
{
    public const string LogFileName = "hornbill.log";
    /// <summary>Logged when a stop signal ends the program; {0} is the signal.</summary>
    public const string StopLine = "Closing on {0}";
    public const string QuickClickLine = "Input: the window's button events cannot be followed; very quick clicks may be missed";

    private readonly List<IDisposable> _owned = [];

    private DesktopHost(DesktopSettings settings, World world, RaylibWindow window)
    {
        Settings = settings;
        World = world;
        Window = window;
    }

    public DesktopSettings Settings { get; }
    public World World { get; }
    public RaylibWindow Window { get; }
    /// <summary>Draws the frames.</summary>
    public FrameRenderer Renderer { get; private set; } = null!;
    /// <summary>The service addresses in use, and the built-in server when one runs.</summary>
    public BuiltInServer? Services { get; private set; }

    /// <summary>Opens the window and builds the world with the desktop's systems and plug-ins; no scene is open yet.</summary>
    public static DesktopHost Create(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var paths = DesktopPaths.For(settings);
        var fileLog = new FileLogSink(Path.Combine(paths.PersistentDataPath, LogFileName));
        var world = new World(new WorldOptions
        {
            Paths = paths,
            Platform = RuntimePlatform.Desktop,
            LogSinks = [new ConsoleLogSink(), fileLog],
        });
        RaylibWindow window;
        try { window = new RaylibWindow(settings.WindowWidth, settings.WindowHeight, settings.Fps, settings.Msaa); }
        catch { fileLog.Dispose(); throw; }
        var host = new DesktopHost(settings, world, window);
        host._owned.Add(fileLog);
        try
        {
            host.World.Input.Source = new RaylibInputSource(Raylib_cs.Raylib.GetTime);
            if (!GlfwButtonHook.TryInstall()) world.Log.Warning(QuickClickLine);
            host.AddRendering();
            host.AddMedia();
            // the settings screen may choose another camera; the next AR screen opens what is chosen then
            var cameras = new Cameras.DesktopCameraChooser(settings.Camera, SettingsFile.PathIn());
            world.SetService<Hornbill.Tracking.Sources.ICameraChooser>(cameras);
            world.AddSystem(FramePhase.Input, host.Own(new DesktopTracking(() => cameras.Setup)));
            world.SetService<Hornbill.Tracking.Session.ICameraSourceFactory>(new DesktopCameraFactory(() => cameras.Setup, world.Log.Info));
            host.Services = host.Own(BuiltInServer.Start(world, settings));
            // the presenter remote reads its keys before the screens' hooks; the window follows the mode after it
            Hornbill.App.Classroom.ClassroomMode.Of(world).Start(settings.Classroom);
            world.AddSystem(FramePhase.Input, new Classroom.ClassroomWindow(window, settings.Display));
            return host;
        }
        catch
        {
            host.Dispose(); // the window and what was made so far close before the error is reported
            throw;
        }
    }

    private void AddRendering()
    {
        var fonts = Own(new FontLibrary(Settings.FontFile, Path.Combine(World.Paths.TemporaryCachePath, "fonts"), World.Log));
        World.Log.Info($"Fonts: {string.Join(", ", fonts.Default.Shaper.Faces.Select(f => Path.GetFileName(f.Path)))}");
        // everything is drawn after the GUI hooks, once the frame's look is known, so an unchanged frame can rest
        var renderer = World.AddSystem(FramePhase.PostGui, Own(new FrameRenderer(fonts)));
        Renderer = renderer;
        World.SetService<ITextMeasurer>(new ShapedTextMeasurer(fonts));
        World.SetService<IScreenReader>(new RaylibScreenReader(renderer.DrawNow));
        AddPlugins(renderer.Interface.Notice);
    }

    private void AddPlugins(ScreenNotice notice)
    {
        var opener = new DesktopOpener();
        World.SetService<IGallery>(FolderGallery.ForUser(World.Log));
        World.SetService<IShareSheet>(new DesktopShareSheet(World, opener, notice));
        World.SetService<IUrlOpener>(new DesktopUrlOpener(World, opener, notice));
        World.SetService<ILocationService>(new SettingLocationService(World, Settings.Latitude, Settings.Longitude));
    }

    private void AddMedia()
    {
        World.SetService<IAudioOutput>(Own(new RaylibAudioOutput(World.Log)));
        World.SetService<IVideoDecoderFactory>(new OpenCvVideoDecoderFactory());
    }

    /// <summary>Opens <see cref="DesktopSettings.Scene"/> (or the first scene of the build order) before the first frame.</summary>
    /// <exception cref="SettingsException">The named scene is not in the build order.</exception>
    public void OpenFirstScene()
    {
        var scenes = World.Scenes;
        if (Settings.Scene is { } name)
        {
            if (scenes.Find(name) is null)
                throw new SettingsException($"Scene '{name}' does not exist; known scenes: {string.Join(", ", scenes.BuildOrder.Select(s => s.Name))}");
            scenes.LoadNow(name);
        }
        else if (scenes.BuildOrder.Count > 0)
        {
            scenes.LoadNow(scenes.BuildOrder[0].Name);
        }
    }

    /// <summary>
    /// Runs the main loop until the window closes, the app quits, a stop signal comes (Ctrl+C, SIGTERM, SIGHUP) or the
    /// frame count is reached.
    /// </summary>
    public long Run()
    {
        using var signals = new StopSignals();
        long frames = DesktopLoop.Run(World, Window, Renderer, Settings, () => signals.Received is not null);
        if (signals.Received is { } signal) World.Log.Info(string.Format(StopLine, signal));
        return frames;
    }

    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    public void Dispose()
    {
        // GPU resources go before the window that owns the context
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        Window.Dispose();
    }
}
