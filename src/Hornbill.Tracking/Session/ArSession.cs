using System.Collections.Concurrent;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Tracking.Datasets;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Service;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Session;

/// <summary>Opens the camera an AR scene looks through; the desktop registers one (webcam or virtual desk).</summary>
public interface ICameraSourceFactory
{
    /// <param name="deskPages">The scene's page pictures, for a virtual desk (BGR; the factory copies what it keeps).</param>
    ICameraSource Open(IReadOnlyList<Mat> deskPages);
}

/// <summary>
/// The AR session of a scene: loads the scene's image-target datasets (from "Trakvo/" in the persistent data,
/// else in the streaming assets) off the main thread, then runs the tracker on the camera source until the scene
/// closes. While the source is the virtual desk, the keyboard moves its camera (see <see cref="DeskKeys"/>).
/// Tracker settings come from the world's <see cref="TrackerOptions"/> service when one is set, else the defaults.
/// </summary>
public sealed class ArSession : Behaviour
{
    public const string DatasetFolder = "Trakvo";

    /// <summary>Dataset names (NAME.xml and NAME.dat) whose targets this scene tracks.</summary>
    public string[] datasets = [];

    private readonly ConcurrentQueue<string> _errors = new();
    private Task<IReadOnlyList<Dataset>>? _loading;
    private TrackingService? _service;

    /// <summary>The camera source once the session runs.</summary>
    public ICameraSource? Source { get; private set; }

    public bool IsRunning => _service is not null;

    /// <summary>The tracking thread, once the session runs.</summary>
    public TrackingService? Tracking => _service;

    /// <summary>When first started: begins loading the datasets on a worker thread.</summary>
    public override void Start()
    {
        var names = datasets.ToArray();
        string persistent = Path.Combine(World.Paths.PersistentDataPath, DatasetFolder);
        string streaming = Path.Combine(World.Paths.StreamingAssetsPath, DatasetFolder);
        _loading = Task.Run(() => Load(names, persistent, streaming));
    }

    private IReadOnlyList<Dataset> Load(string[] names, string persistent, string streaming)
    {
        var sets = new List<Dataset>();
        foreach (var name in names)
        {
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            {
                _errors.Enqueue($"Dataset name '{name}' is not a plain file name; skipped");
                continue;
            }
            string xml = Path.Combine(persistent, name + ".xml");
            if (!File.Exists(xml)) xml = Path.Combine(streaming, name + ".xml");
            try { sets.Add(DatasetReader.Load(xml)); }
            catch (Exception e) when (e is DatasetFormatException or IOException)
            {
                _errors.Enqueue($"Dataset {name} could not be loaded: {e.Message}");
            }
        }
        return sets;
    }

    /// <summary>Each frame: reports loading problems, starts tracking once the datasets are in, and moves the desk.</summary>
    public override void Update()
    {
        while (_errors.TryDequeue(out var error)) World.Log.Error(error);
        if (_service is null && _loading is { IsCompleted: true } loading)
        {
            _loading = null;
            StartTracking(loading.IsCompletedSuccessfully ? loading.Result : []);
        }
        if (Source is VirtualDesk desk) DeskKeys.Apply(World.Input, desk, World.Time.UnscaledDeltaTime, DeskKeys.PageKeysZoom(World));
    }

    private void StartTracking(IReadOnlyList<Dataset> sets)
    {
        var targets = sets.SelectMany(s => s.Targets).ToList();
        var pages = sets.SelectMany(s => s.PageImages).ToList();
        if (pages.Count == 0)
        {
            World.Log.Error("No image-target dataset could be loaded; the AR camera shows nothing to track");
            return;
        }
        try
        {
            var factory = World.GetService<ICameraSourceFactory>();
            Source = factory is null ? new VirtualDesk(pages) : factory.Open(pages);
            _service = new TrackingService(World.Tracker, Source, targets, World.GetService<TrackerOptions>(), _errors.Enqueue).Start();
            World.Log.Info($"Tracking {targets.Count} pages through the {Source.Description}");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or OpenCVException or IOException)
        {
            World.Log.Error("The camera could not be opened: " + e.Message);
        }
        finally
        {
            // the tracking service owns the targets from here on (it disposes them); the desk copied its pages
            foreach (var page in pages) page.Dispose();
            if (_service is null) foreach (var target in targets) target.Dispose();
        }
    }

    /// <summary>When destroyed (the scene closes): stops the tracking thread and releases the camera.</summary>
    public override void OnDestroy()
    {
        _service?.Dispose();
        _service = null;
        if (_loading is { } pending) pending.ContinueWith(t => { if (t.IsCompletedSuccessfully) foreach (var s in t.Result) s.Dispose(); });
    }
}

/// <summary>
/// The virtual desk's keyboard: arrow keys pan, Z/X (or PageUp/PageDown) zoom in and out, W/S tilt, A/D turn,
/// Q/E roll, 1–9 put the camera over that page, N/P over the next or previous page (a book has more than nine),
/// V over both pages of the spread the current page lies in, 0 moves the camera off the pages. Page Up and Page Down
/// zoom only while no presenter remote has taken them (see <see cref="DeskKeyOptions"/>).
/// </summary>
public static class DeskKeys
{
    /// <summary>Whether Page Up and Page Down zoom the desk in <paramref name="world"/>.</summary>
    public static bool PageKeysZoom(Hornbill.Engine.Runtime.World world) => world.GetService<DeskKeyOptions>()?.PageKeysZoom ?? true;

    private const double PanPixelsPerSecond = 320, ZoomPerSecond = 3, DegreesPerSecond = 40;

    /// <summary>A pan that takes the camera well past the last page of a spread.</summary>
    public const double LookAwayPixels = 4000;

    public static void Apply(InputState input, VirtualDesk desk, float dt, bool pageKeysZoom = true)
    {
        double x = Axis(input, KeyCode.RightArrow, KeyCode.LeftArrow), y = Axis(input, KeyCode.DownArrow, KeyCode.UpArrow);
        double zoom = Axis(input, KeyCode.Z, KeyCode.X) + (pageKeysZoom ? Axis(input, KeyCode.PageUp, KeyCode.PageDown) : 0);
        double tilt = Axis(input, KeyCode.W, KeyCode.S), heading = Axis(input, KeyCode.D, KeyCode.A), roll = Axis(input, KeyCode.E, KeyCode.Q);
        if (x != 0 || y != 0 || zoom != 0 || tilt != 0 || heading != 0 || roll != 0)
            desk.Apply(new DeskInput(x * PanPixelsPerSecond * dt, y * PanPixelsPerSecond * dt, zoom * ZoomPerSecond * dt, tilt * DegreesPerSecond * dt, heading * DegreesPerSecond * dt, roll * DegreesPerSecond * dt));
        for (int i = 1; i <= 9; i++)
            if (input.GetKeyDown(KeyCode.Alpha0 + i) && i <= desk.PageCount) desk.ShowPage(i - 1);
        if (input.GetKeyDown(KeyCode.N)) desk.ShowPage(desk.CurrentPage + 1);
        if (input.GetKeyDown(KeyCode.P)) desk.ShowPage(desk.CurrentPage - 1);
        if (input.GetKeyDown(KeyCode.V)) desk.ShowSpread(desk.CurrentPage);
        if (input.GetKeyDown(KeyCode.Alpha0)) desk.Apply(new DeskInput(PanX: LookAwayPixels));
    }

    private static double Axis(InputState input, KeyCode plus, KeyCode minus) =>
        (input.GetKey(plus) ? 1 : 0) - (input.GetKey(minus) ? 1 : 0);
}

/// <summary>A world service that tells the virtual desk which keys it may use; without one it uses them all.</summary>
public sealed class DeskKeyOptions
{
    /// <summary>False while Page Up and Page Down belong to a presenter remote (they step the content instead).</summary>
    public bool PageKeysZoom { get; set; } = true;
}
