using Hornbill.Engine.Runtime;
using Hornbill.Tracking;
using Hornbill.Tracking.Datasets;
using Hornbill.Tracking.Service;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Ar;

/// <summary>
/// Runs the camera and the tracker while the scene is an AR scene (it has an AR camera or image targets), at
/// frame step 2: the camera source the setting camera:source names (by default a webcam, else the virtual desk
/// over the datasets' pages, moved by <see cref="DeskKeys"/>), mounted and calibrated as the settings say, and the targets of every dataset in the persistent data's "Trakvo" folder (or the
/// streaming assets' when the app has not copied them yet). Leaving AR scenes stops the camera.
/// </summary>
public sealed class DesktopTracking(Func<CameraSetup> camera) : IFrameSystem, IDisposable
{
    /// <summary>Tracking through the source <paramref name="cameraSetting"/> names, as it comes.</summary>
    public DesktopTracking(string cameraSetting) : this(() => new CameraSetup(cameraSetting)) { }

    public const string DatasetFolder = "Trakvo";
    public const string StoppedLine = "AR camera stopped";

    private IReadOnlyList<Dataset>? _datasets;
    private TrackingService? _service;
    private VirtualDesk? _desk;
    private bool _failed;
    private Hornbill.Engine.Scenes.SceneEntry? _checkedScene;
    private long _checkedLoad = -1;
    private bool _sceneHasSession;
    private Hornbill.Engine.Logging.Log? _log;

    /// <summary>The virtual desk, while it is the camera.</summary>
    public VirtualDesk? Desk => _desk;
    public bool IsRunning => _service is not null;

    public void RunFrame(World world)
    {
        var tracker = world.Tracker;
        bool wanted = (tracker.CameraTransform is not null || tracker.EnabledTargetNames.Count > 0) && !SceneHasSession(world);
        if (!wanted)
        {
            Stop();
            _failed = false; // the next AR scene tries again
            return;
        }
        if (_service is null && !_failed) Start(world);
        if (_desk is not null) DeskKeys.Apply(world.Input, _desk, world.Time.UnscaledDeltaTime, DeskKeys.PageKeysZoom(world));
    }

    /// <summary>
    /// Whether the scene has its own AR session, which loads its datasets and runs the tracker itself. Scenes make
    /// their sessions when they are built, so the objects are searched once per scene opened, not every frame.
    /// </summary>
    private bool SceneHasSession(World world)
    {
        var scene = world.Scenes.Current;
        if (!ReferenceEquals(scene, _checkedScene) || world.Scenes.LoadCount != _checkedLoad)
        {
            _checkedScene = scene;
            _checkedLoad = world.Scenes.LoadCount;
            _sceneHasSession = world.FindFirst<ArSession>() is not null;
        }
        return _sceneHasSession;
    }

    private void Start(World world)
    {
        _datasets ??= LoadDatasets(world);
        try
        {
            var source = camera().Open(() => [.. _datasets.SelectMany(d => d.PageImages)], world.Log.Info);
            _desk = source as VirtualDesk;
            var targets = _datasets.SelectMany(d => d.Targets).ToList();
            _service = new TrackingService(world.Tracker, source, targets, onError: world.Log.Warning).Start();
            world.Log.Info($"AR camera: {source.Description}, {targets.Count} targets");
            _log = world.Log;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            _failed = true;
            world.Log.Error($"AR camera cannot start: {e.Message}");
        }
    }

    private static IReadOnlyList<Dataset> LoadDatasets(World world)
    {
        string copied = Path.Combine(world.Paths.PersistentDataPath, DatasetFolder);
        string shipped = Path.Combine(world.Paths.StreamingAssetsPath, DatasetFolder);
        var sets = DatasetReader.LoadFolder(copied, world.Log.Warning);
        if (sets.Count == 0) sets = DatasetReader.LoadFolder(shipped, world.Log.Warning);
        if (sets.Count == 0) world.Log.Warning($"AR: no datasets in {copied} or {shipped}; pages will not be recognised");
        return sets;
    }

    private void Stop()
    {
        if (_service is null) return;
        _service.Dispose();
        _log?.Info(StoppedLine);
        _service = null;
        _desk = null;
    }

    public void Dispose()
    {
        Stop();
        if (_datasets is null) return;
        foreach (var set in _datasets) set.Dispose();
        _datasets = null;
    }
}
