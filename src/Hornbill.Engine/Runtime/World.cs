using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Scenes;

namespace Hornbill.Engine.Runtime;

/// <summary>
/// The engine: every scene object, the frame loop, the clock, scenes, routines, delayed calls, stored settings,
/// the log and the subsystems that plug into the frame. All of it runs on one thread, the main thread.
/// The desktop program calls <see cref="Step"/> with real time; tests call it (or <see cref="Advance"/>) with virtual time.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly HashSet<SceneObject> _destroyObjects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _destroyComponents = new(ReferenceEqualityComparer.Instance);
    private readonly List<(IEngineObject Target, double At)> _timedDestroys = [];
    private readonly List<SceneObject> _destroyScratch = [];
    private readonly List<Component> _destroyComponentScratch = [];
    private StoredSettings? _settings;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Paths = (options.Paths ?? AppPaths.UnderRoot(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hornbill-" + Guid.NewGuid().ToString("N")))).EnsureCreated();
        Platform = options.Platform;
        Log = new Log(options.LogSinks ?? [new ConsoleLogSink()]);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneRegistry(this);
        foreach (FramePhase phase in Enum.GetValues<FramePhase>()) _systems[phase] = [];
    }

    public FrameTime Time { get; } = new();
    public Log Log { get; }
    public AppPaths Paths { get; }
    public RuntimePlatform Platform { get; set; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Stored settings in the persistent data folder, opened on first use.</summary>
    public StoredSettings Settings => _settings ??= new StoredSettings(Paths.PersistentDataPath, Log.Warning);

    /// <summary>Set by <see cref="Quit"/>; the desktop program ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The root objects of the scene and of the kept objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> (clamped to <see cref="FrameTime.MaxDeltaTime"/>), in the
    /// engine's fixed order.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);             //  1. clock
        RunSystems(FramePhase.Input);           //  2. touches, pointer, keys, typed text
        RunSystems(FramePhase.Tracking);        //  3. tracking status changes and poses
        Lifecycle.RunStarts();                  //  4. first-start hooks
        RunSystems(FramePhase.Events);          //  5. pointer, drag and drop events
        RunSystems(FramePhase.Triggers);        //  6. trigger enter/exit
        Lifecycle.RunUpdates();                 //  7. per-frame hooks
        DelayedCalls.RunDue();                  //  8. delayed calls that are due
        Routines.ResumeFrame();                 //  9. step routines (frame, seconds, conditions, operations)
        RunSystems(FramePhase.Animation);       // 10. animators
        Lifecycle.RunLateUpdates();             // 11. after-update hooks
        RunSystems(FramePhase.Render);          // 12. cameras and canvases,
        Lifecycle.RunGui();                     //     the immediate-mode GUI hooks,
        RunSystems(FramePhase.PostGui);         //     and the finished frame
        Routines.ResumeEndOfFrame();            // 13. routines waiting for the end of the frame
        FlushDestroys();                        // 14. deferred destroys,
        Scenes.ApplyPendingSwitch();            //     then a pending scene switch
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds, float frameSeconds = 1f / 60f)
    {
        if (frameSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "Frames must take some time");
        double end = Time.UnscaledTime + seconds - 1e-6;
        while (Time.UnscaledTime < end)
            Step((float)Math.Min(frameSeconds, end + 1e-6 - Time.UnscaledTime));
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void StepFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Adds a subsystem at a point of the frame; systems of one phase run in the order they were added.</summary>
    public T AddSystem<T>(FramePhase phase, T system) where T : class, IFrameSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems[phase].Add(system);
        _services[system.GetType()] = system;
        return system;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in _systems.Values) list.Remove(system);
        if (_services.TryGetValue(system.GetType(), out var s) && ReferenceEquals(s, system)) _services.Remove(system.GetType());
    }

    /// <summary>Registers a service (a plug-in, a device interface, a subsystem) under <typeparamref name="T"/>.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrame(this); }
            catch (Exception e) { ReportException(e, null, $"{phase} system {list[i].GetType().Name}"); }
        }
    }

    /// <summary>Logs an exception thrown by app code; the frame goes on.</summary>
    internal void ReportException(Exception e, Component? where, string what) =>
        Log.Error($"{e.GetType().Name} in {(where is null ? "" : where.GetType().Name + " on '" + SafeName(where) + "' ")}({what}): {e.Message}\n{e.StackTrace}");

    private static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }

    /// <summary>Defers creation hooks of everything made until the scope ends.</summary>
    public BuildBatch BeginBuild() => Lifecycle.BeginBatch();
}
