using System.Diagnostics;
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Hornbill.Tracking;
using Hornbill.Tracking.Datasets;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>What one stop of a page walk showed: what was wrong on screen there, and how long its page took to show its content.</summary>
public sealed record WalkStop(string Label, IReadOnlyList<string> Problems, double? SecondsToContent)
{
    public bool Right => Problems.Count == 0;
    public override string ToString() => Right ? $"{Label}: right" : $"{Label}: {string.Join("; ", Problems)}";
}

/// <summary>
/// A reader turning the pages of a volume on the AR screen's virtual desk, through the real program: the desk's
/// keys put the camera over a page (1–9) or away from the pages (0, which locks the content on show), the Close
/// button releases the lock. At each stop it waits for the pages in view to show their content and then watches the
/// screen for a while: every content drawn over the camera image must stand on its own page as the desk really lies
/// (its anchor inside that page's outline on the screen), every page the tracker reports must be where that page is,
/// no content of a page out of view may be drawn, and locked content only at the lock anchor while locked.
/// </summary>
public sealed class PageWalk
{
    /// <summary>How long a stop's pages may take to show their content (a page's first sighting loads its bundle).</summary>
    public const double DefaultContentSeconds = 15;
    /// <summary>Wall time a stop is watched once the camera has come to rest.</summary>
    public const double WatchSeconds = 0.4;
    /// <summary>Camera frames after a move before a stop is watched: the tracker has caught up with the new view by then.</summary>
    public const int SettleCameraFrames = 12;

    private readonly RoadApp _app;
    private readonly ArView _view;
    private readonly bool _shots;
    private readonly List<(string Name, ObjectManagerVDO Manager, ImageTarget Target)> _pages;
    private readonly List<WalkStop> _stops = [];
    private readonly double _contentSeconds;

    /// <param name="shots">Keep a screenshot of every stop (the test's record; a benchmark leaves them out).</param>
    /// <param name="contentSeconds">How long a stop's pages may take to show their content.</param>
    public PageWalk(RoadApp app, bool shots = true, double contentSeconds = DefaultContentSeconds)
    {
        _app = app;
        _contentSeconds = contentSeconds;
        _view = new ArView(app);
        _shots = shots;
        var session = app.World.FindFirst<ArSession>() ?? throw new InvalidOperationException("The scene has no AR session");
        // the desk lays out the pages in the datasets' order
        _pages = [];
        foreach (var name in session.datasets.SelectMany(DatasetPages))
        {
            var target = app.Object("Target_" + name);
            _pages.Add((name, target.GetComponent<ObjectManagerVDO>()!, target.GetComponent<ImageTarget>()!));
        }
        if (_pages.Count != _view.Desk.PageCount)
            throw new InvalidOperationException($"The scene has {_pages.Count} pages, the desk {_view.Desk.PageCount}");
    }

    public int PageCount => _pages.Count;
    public IReadOnlyList<WalkStop> Stops => _stops;
    public string SceneName => _app.SceneName ?? "";

    /// <summary>The walk every volume gets: in order and back, each spread of two pages, jumps, and jumps with moves away.</summary>
    public void WalkAll()
    {
        int last = PageCount - 1;
        for (int i = 0; i <= last; i++) Page(i);
        for (int i = last - 1; i >= 0; i--) Page(i);
        for (int row = 0; row * 2 + 1 <= last; row++) Spread(row);
        int[] jumps = [0, Math.Min(4, last), Math.Min(1, last)];
        foreach (int i in jumps) Page(i);
        foreach (int i in jumps)
        {
            Page(i);
            Away();
            Close();
        }
    }

    /// <summary>Puts the camera straight over page <paramref name="index"/> (its key), the neighbouring pages partly in view.</summary>
    public WalkStop Page(int index)
    {
        var started = Stopwatch.StartNew();
        long frame = _app.World.Tracker.CameraFrame;
        KeyTo(index);
        return Stop($"page {index + 1}", [index], started, frame);
    }

    /// <summary>The keys a reader presses to put the camera over page <paramref name="index"/>: its number, or N/P past the ninth.</summary>
    private void KeyTo(int index)
    {
        if (index < 9)
        {
            _app.Key(KeyCode.Alpha1 + index);
            return;
        }
        var desk = _view.Desk;
        while (desk.CurrentPage != index) _app.Key(desk.CurrentPage < index ? KeyCode.N : KeyCode.P);
    }

    /// <summary>Frames both pages of a row of the desk fully in view, as a reader holding the open book.</summary>
    public WalkStop Spread(int row)
    {
        int left = row * 2, right = left + 1;
        var started = Stopwatch.StartNew();
        long frame = _app.World.Tracker.CameraFrame;
        KeyTo(left);
        var desk = _view.Desk;
        var l = desk.PageCorners(left)!;
        var r = desk.PageCorners(right)!;
        desk.Apply(new DeskInput(PanX: (r[0].X - l[0].X) / 2));
        while (!FullyInCamera(left) || !FullyInCamera(right)) desk.Apply(new DeskInput(Zoom: -0.5));
        return Stop($"spread {left + 1}-{right + 1}", [left, right], started, frame);
    }

    /// <summary>Moves the camera off the pages: the content on show locks on the screen.</summary>
    public WalkStop Away()
    {
        bool shown = _pages.Any(p => DrawnOnPage(p.Manager));
        long frame = _app.World.Tracker.CameraFrame;
        _app.Key(KeyCode.Alpha0);
        var problems = new List<string>();
        if (shown && !WaitFor(() => SystemLock.isLock, 10)) problems.Add("moving away did not lock the content on show");
        Settle(frame);
        Watch(problems, []);
        return Record("away", problems, null);
    }

    /// <summary>Presses the Close button of the content locked on screen (or of the full-screen view).</summary>
    public WalkStop Close()
    {
        var problems = new List<string>();
        if (!SystemLock.isLock) problems.Add("nothing was locked to close");
        else
        {
            var button = _app.World.Find("ARCanvas/BtnClose") ?? _app.World.Find("FullCanvas/Sheet/BtnCloseFull");
            if (button is null) problems.Add("the lock shows no Close button");
            else
            {
                _app.Click(button);
                if (!WaitFor(() => !SystemLock.isLock, 5)) problems.Add("Close did not release the lock");
            }
        }
        Watch(problems, []);
        return Record("close", problems, null);
    }

    private WalkStop Stop(string label, int[] inView, Stopwatch started, long cameraFrame)
    {
        var problems = new List<string>();
        double? seconds = null;
        bool shown = WaitFor(() => SystemLock.isLock || inView.All(DrawnOnItsPage), _contentSeconds) && inView.All(DrawnOnItsPage);
        if (shown) seconds = started.Elapsed.TotalSeconds;
        Settle(cameraFrame);
        // turning away from a page on show locks its content on the screen (at once, or once the page is given up
        // for lost); the reader closes it to see the pages now in view
        if (SystemLock.isLock)
        {
            Watch(problems, []);
            Record(label + " locks", problems, null);
            problems = [];
            started.Restart();
            Close();
            if (!shown && WaitFor(() => inView.All(DrawnOnItsPage), _contentSeconds)) seconds = started.Elapsed.TotalSeconds;
        }
        if (!inView.All(DrawnOnItsPage))
            problems.Add($"{string.Join(" and ", inView.Where(i => !DrawnOnItsPage(i)).Select(i => _pages[i].Name))} showed no content on its page within {_contentSeconds} s");
        Watch(problems, inView);
        return Record(label, problems, seconds);
    }

    // the tracker has caught up with the move, and pages that left the view are no longer kept in their last place
    private void Settle(long cameraFrame)
    {
        // a new AR screen's tracking counts its camera frames from zero
        bool CaughtUp(long now) => now >= cameraFrame + SettleCameraFrames || now < cameraFrame && now >= SettleCameraFrames;
        if (!WaitFor(() => CaughtUp(_app.World.Tracker.CameraFrame) && _pages.All(p => p.Target.Status != TrackingStatus.ExtendedTracked), 10))
            throw new TimeoutException("The tracker did not settle within 10 s of the camera's move");
    }

    private WalkStop Record(string label, List<string> problems, double? seconds)
    {
        if (_shots) _app.Frame($"{SceneName}-{_stops.Count:00}-{label.Replace(' ', '-')}");
        var stop = new WalkStop($"{SceneName} {label}", problems.Distinct().ToList(), seconds);
        _stops.Add(stop);
        return stop;
    }

    /// <summary>Runs frames for <see cref="WatchSeconds"/>, noting whatever the screen shows wrong; <paramref name="mustShow"/> pages must keep their content on.</summary>
    private void Watch(List<string> problems, int[] mustShow)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < WatchSeconds)
        {
            _app.Frame();
            Check(problems, mustShow);
        }
    }

    private void Check(List<string> problems, int[] mustShow)
    {
        var arCamera = _app.World.FindFirst<ARCamera>()!.GetComponent<Camera>()!;
        for (int i = 0; i < _pages.Count; i++)
        {
            var (name, manager, target) = _pages[i];
            bool locked = SystemLock.isLock && SystemLock.objManager == manager;
            if (DrawnOnPage(manager))
            {
                if (!_view.PageOnScreen(i)) problems.Add($"{name}'s content is drawn while its page is out of view");
                else if (!ArView.Inside(_view.PageQuad(i)!, _view.ScreenPoint(manager.content!, arCamera)))
                    problems.Add($"{name}'s content is drawn off its page, at {Describe(_view.ScreenPoint(manager.content!, arCamera))}");
            }
            else if (mustShow.Contains(i) && !locked) problems.Add($"{name} in view shows no content");
            if (manager.content.IsPresent() && manager.content!.ActiveInHierarchy && manager.content.Layer == SystemLock.LockLayer && !locked)
                problems.Add($"{name}'s content stays at the lock anchor without a lock");

            // the tracker's own report: a page it shows content for must lie where it says
            if (IsReported(target.Status))
            {
                if (!_view.PageOnScreen(i)) problems.Add($"the tracker reports {name} ({target.Status}) while it is out of view");
                else if (!ArView.Inside(_view.PageQuad(i)!, _view.ScreenPoint(target.SceneObject, arCamera)))
                    problems.Add($"the tracker reports {name} ({target.Status}) at {Describe(_view.ScreenPoint(target.SceneObject, arCamera))}, not where it lies");
            }
        }
        if (SystemLock.systemLock?.canvasFull is { Enabled: true } && !SystemLock.isLock) problems.Add("the full-screen view is open without a lock");
    }

    private static bool IsReported(TrackingStatus status) => status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.Limited or TrackingStatus.ExtendedTracked;

    private static string Describe(Vector2 p) => $"({p.X:F0}, {p.Y:F0})";

    /// <summary>Whether a page's content is on show under its own page anchor (not locked).</summary>
    private static bool DrawnOnPage(ObjectManagerVDO manager) =>
        manager.content.IsPresent() && manager.content!.ActiveInHierarchy && manager.content.Layer != SystemLock.LockLayer
        && manager.onMarker.IsPresent() && manager.content.Transform.Parent == manager.onMarker;

    private bool DrawnOnItsPage(int index)
    {
        var manager = _pages[index].Manager;
        if (!DrawnOnPage(manager) || _view.PageQuad(index) is not { } quad) return false;
        var arCamera = _app.World.FindFirst<ARCamera>()!.GetComponent<Camera>()!;
        return ArView.Inside(quad, _view.ScreenPoint(manager.content!, arCamera));
    }

    private bool FullyInCamera(int index)
    {
        var desk = _view.Desk;
        return desk.PageCorners(index) is { } c && c.All(p => p.X > 10 && p.Y > 10 && p.X < desk.Intrinsics.Width - 10 && p.Y < desk.Intrinsics.Height - 10);
    }

    private bool WaitFor(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            _app.Frame();
        }
        return true;
    }

    private IEnumerable<string> DatasetPages(string dataset)
    {
        string persistent = Path.Combine(_app.World.Paths.PersistentDataPath, ArSession.DatasetFolder, dataset + ".xml");
        string xml = File.Exists(persistent) ? persistent : Path.Combine(_app.World.Paths.StreamingAssetsPath, ArSession.DatasetFolder, dataset + ".xml");
        return DatasetReader.ReadTargetList(xml).Select(t => t.Name);
    }

    /// <summary>Skips the registration (a reader who registered before) and waits for the home screen; returns the volumes it offers.</summary>
    public static IReadOnlyList<string> Volumes(RoadApp app)
    {
        app.World.Settings.SetString(PollSystem.PollKey, "true");
        app.UntilScene("Scene_Logo", 30);
        var volumes = app.World.FindAll<Transform>().Select(t => t.SceneObject.Name)
            .Where(n => n.StartsWith("Volume_", StringComparison.Ordinal)).Select(n => n["Volume_".Length..]).Distinct().ToList();
        if (volumes.Count == 0) throw new InvalidOperationException("The home screen offers no volume");
        return volumes;
    }

    /// <summary>Downloads the volume, opens its AR screen, walks its pages and goes back home.</summary>
    public static PageWalk Volume(RoadApp app, string subject, bool shots = true, double contentSeconds = DefaultContentSeconds)
    {
        app.OpenArScreen(subject);
        var walk = new PageWalk(app, shots, contentSeconds);
        walk.WalkAll();
        app.Key(KeyCode.Escape);
        app.UntilScene("Scene_Logo");
        return walk;
    }
}
