using OpenCvSharp;

namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>A page where it truly is, or where a tracker puts it, in one frame.</summary>
public readonly record struct PagePlace(int Target, Point2f[] Corners);

/// <summary>
/// Scores one tracker over one camera path, frame by frame. A page counts as in view when at least
/// <see cref="InViewShare"/> of it lies in the frame; it is tracked in a frame when the tracker reports it with a mean
/// corner error (over its corners in the frame) of at most <see cref="MaxError"/> px. A wrong-page frame reports a
/// page that is not on screen, or puts a page's centre outside where that page lies.
/// </summary>
public sealed class PathScore
{
    public const double MaxError = 5;
    public const double InViewShare = 0.4;
    /// <summary>Frames out of view after which a page's coming back counts as a return.</summary>
    public const int AwayFrames = 5;

    private sealed class PageState
    {
        public int LastInView = int.MinValue;
        public bool Seen;
        public bool TrackedBefore;
        public int? WaitingFirst, WaitingReturn, WaitingLoss;
        public Point2f[]? PreviousOffset;
    }

    private readonly Dictionary<int, PageState> _pages = [];
    private readonly List<double> _jitter = [];
    private readonly List<double> _ms = [];
    private readonly List<double> _flowMs = [];
    private int _frame = -1;

    public string Name { get; }
    public bool Extreme { get; }
    public Size FrameSize { get; }

    public PathScore(string name, bool extreme, Size frameSize)
    {
        Name = name;
        Extreme = extreme;
        FrameSize = frameSize;
    }

    public int Frames => _frame + 1;
    /// <summary>Page-frames in view, and those tracked.</summary>
    public int InView { get; private set; }
    public int Tracked { get; private set; }
    public int WrongFrames { get; private set; }
    /// <summary>Frames from a page's first frame in view to its first tracked frame, per page found.</summary>
    public List<int> FirstFinds { get; } = [];
    /// <summary>Frames from a page's coming back into view to its first tracked frame.</summary>
    public List<int> Returns { get; } = [];
    /// <summary>Frames from losing a page still in view to tracking it again.</summary>
    public List<int> Losses { get; } = [];
    /// <summary>Waits that never ended: pages never found, never found again after a return or after a loss.</summary>
    public int NeverFound { get; private set; }
    public int NeverReturned { get; private set; }
    public int NeverRecovered { get; private set; }

    public double TrackedShare => InView == 0 ? double.NaN : (double)Tracked / InView;
    public double MeanMs => _ms.Count == 0 ? double.NaN : _ms.Average();
    public double P95Ms => Score.Percentile(_ms, 0.95);
    /// <summary>Mean time the tracking thread spent following found pages, per frame.</summary>
    public double MeanFlowMs => _flowMs.Count == 0 ? double.NaN : _flowMs.Average();
    public IReadOnlyList<double> FlowTimes => _flowMs;
    public IReadOnlyList<double> Times => _ms;
    /// <summary>RMS frame-to-frame change of the corner error (px): how much a tracked page's outline shakes about its true place.</summary>
    public double Jitter => _jitter.Count == 0 ? double.NaN : Math.Sqrt(_jitter.Average(j => j * j));
    public IReadOnlyList<double> JitterSamples => _jitter;

    /// <summary>Records one frame: <paramref name="truth"/> lists every page on screen, <paramref name="reported"/> what the tracker reported.</summary>
    public void Add(IReadOnlyList<PagePlace> truth, IReadOnlyList<PagePlace> reported, double ms, double? followMs = null)
    {
        _frame++;
        _ms.Add(ms);
        if (followMs is { } f) _flowMs.Add(f);
        bool wrong = false;
        foreach (var r in reported)
        {
            var place = truth.FirstOrDefault(t => t.Target == r.Target);
            if (place.Corners is null || Cv2.PointPolygonTest(place.Corners, Centre(r.Corners), false) < 0) wrong = true;
        }
        if (wrong) WrongFrames++;

        foreach (var t in truth)
        {
            if (!_pages.TryGetValue(t.Target, out var s)) _pages[t.Target] = s = new PageState();
            var r = reported.FirstOrDefault(p => p.Target == t.Target);
            bool inView = VisibleShare(t.Corners) >= InViewShare;
            bool tracked = r.Corners is not null && Error(r.Corners, t.Corners) <= MaxError;
            if (tracked && s.PreviousOffset is { } before)
            {
                var now = Offsets(r.Corners!, t.Corners);
                _jitter.Add(Enumerable.Range(0, 4).Average(i => Distance(now[i], before[i])));
            }
            s.PreviousOffset = tracked ? Offsets(r.Corners!, t.Corners) : null;
            if (!inView) { Away(s); continue; }

            InView++;
            if (tracked) Tracked++;
            if (!s.Seen) { s.Seen = true; s.WaitingFirst = _frame; }
            else if (s.LastInView < _frame - AwayFrames && s.TrackedBefore) s.WaitingReturn = _frame;
            else if (s.LastInView == _frame - 1 && !tracked && s.TrackedBefore && s.WaitingLoss is null && s.WaitingReturn is null && s.WaitingFirst is null) s.WaitingLoss = _frame;
            s.LastInView = _frame;
            if (tracked)
            {
                if (s.WaitingFirst is int w1) FirstFinds.Add(_frame - w1);
                if (s.WaitingReturn is int w2) Returns.Add(_frame - w2);
                if (s.WaitingLoss is int w3) Losses.Add(_frame - w3);
                s.WaitingFirst = s.WaitingReturn = s.WaitingLoss = null;
                s.TrackedBefore = true;
            }
        }
        foreach (var (target, s) in _pages)
            if (!truth.Any(t => t.Target == target)) { Away(s); s.PreviousOffset = null; }
    }

    /// <summary>Ends the path: waits still open count as never found.</summary>
    public void Finish()
    {
        foreach (var s in _pages.Values)
        {
            if (s.WaitingFirst is not null) NeverFound++;
            if (s.WaitingReturn is not null) NeverReturned++;
            if (s.WaitingLoss is not null) NeverRecovered++;
            s.WaitingFirst = s.WaitingReturn = s.WaitingLoss = null;
        }
    }

    // a page that leaves the view ends a wait for its recovery: its return is what counts then
    private static void Away(PageState s) => s.WaitingLoss = null;

    private double VisibleShare(Point2f[] corners)
    {
        double area = Math.Abs(Cv2.ContourArea(corners));
        if (area < 1) return 0;
        Point2f[] frame = [new(0, 0), new(FrameSize.Width, 0), new(FrameSize.Width, FrameSize.Height), new(0, FrameSize.Height)];
        float inside = Cv2.IntersectConvexConvex(Convex(corners), frame, out _);
        return inside / area;
    }

    // a page seen from below its plane's horizon can fold its outline; the hull keeps the intersection defined
    private static Point2f[] Convex(Point2f[] corners) => Cv2.ConvexHull(corners, clockwise: true);

    /// <summary>Mean distance of the corners in the frame (the centre's when none is).</summary>
    public double Error(Point2f[] reported, Point2f[] truth)
    {
        var inside = Enumerable.Range(0, 4).Where(i => truth[i].X >= 0 && truth[i].Y >= 0 && truth[i].X < FrameSize.Width && truth[i].Y < FrameSize.Height).ToList();
        return inside.Count == 0 ? Distance(Centre(reported), Centre(truth)) : inside.Average(i => Distance(reported[i], truth[i]));
    }

    private static Point2f[] Offsets(Point2f[] reported, Point2f[] truth) => [.. Enumerable.Range(0, 4).Select(i => new Point2f(reported[i].X - truth[i].X, reported[i].Y - truth[i].Y))];

    private static Point2f Centre(Point2f[] c) => new(c.Average(p => p.X), c.Average(p => p.Y));

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
