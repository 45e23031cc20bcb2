using System.Diagnostics;
using Hornbill.Tracking.Buffers;
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Flow;

/// <summary>Tracker settings.</summary>
public sealed record TrackerOptions
{
    public int MaxTargets { get; init; } = 5;
    /// <summary>While some target is followed, a full detection for the others runs this often (frames).</summary>
    public int RedetectEveryFrames { get; init; } = 10;
    /// <summary>A followed page is re-aligned against its image this often (frames), which undoes drift.</summary>
    public int AlignEveryFrames { get; init; } = 15;
    /// <summary>Frames a lost page stays extended tracked before it has no pose.</summary>
    public int ExtendedFrames { get; init; } = 15;
    public int MinPoints { get; init; } = 10;
    /// <summary>Below this many agreeing points the tracking counts as limited.</summary>
    public int LimitedBelow { get; init; } = 24;
    /// <summary>Optical-flow window (pixels, square) and pyramid levels above the frame.</summary>
    public int FlowWindow { get; init; } = 13;
    public int FlowLevels { get; init; } = 3;
    /// <summary>Track points followed per page at most, taken evenly through the page's list (see <see cref="TrackedTarget.Seed"/>): the flow's cost grows with them, and a few dozen spread over the page fit its motion well.</summary>
    public int MaxPointsPerTarget { get; init; } = 48;
    /// <summary>
    /// A followed page is asked whether it still shows its own content this often (frames), and at once when many of
    /// its points fail to follow, when it moves fast or is realigned: a jump of the camera onto another page of the same
    /// layout lets the shared header and frames carry the page onto the wrong one.
    /// </summary>
    public int IdentityEveryFrames { get; init; } = 5;
    /// <summary>Whether followed pages are asked if they still show themselves (off only to measure what the check is worth).</summary>
    public bool CheckIdentity { get; init; } = true;
    /// <summary>A followed page that no longer shows itself by this measure (see <see cref="PageIdentity.Verdict.ShowsItself"/>) is dropped at once: it is on a look-alike.</summary>
    public double OwnContentShare { get; init; } = 0.15;
    /// <summary>A followed page whose view correlates less than this with its whole image is dropped at once: nothing like it is there (the desk, a hand).</summary>
    public double KeepLikeness { get; init; } = 0.05;
    /// <summary>Share of its distinctive content a page must have in view for a drop on those scores.</summary>
    public double IdentitySeen { get; init; } = 0.2;
    /// <summary>Drift checks in a row that may fail to line a followed page up with its image before it counts as lost.</summary>
    public int MaxFailedAligns { get; init; } = 2;
    /// <summary>
    /// Whether the search for pages not followed runs on a worker thread beside the tracking: started on one frame,
    /// its finds are carried into the next frame by optical flow, so the tracking thread spends on it only the carrying
    /// (and a wait when a search outlasts a frame).
    /// </summary>
    public bool SearchBeside { get; init; } = true;
    /// <summary>With the search beside the tracking, how often it runs while some page looked for is not followed (frames).</summary>
    public int SearchBesideEveryFrames { get; init; } = 2;
    /// <summary>Detector settings, where the detector is made from the targets (the tracking service).</summary>
    public DetectorOptions Detection { get; init; } = new();
}

/// <summary>
/// Follows pages from camera frame to camera frame. Found pages are carried by pyramidal optical flow of their
/// strong corners and a RANSAC homography per page, realigned against the page image every few frames (the drift
/// check); pages not followed are searched by a full detection every few frames, or at once when nothing is
/// followed. Statuses: detected on the frame a page is found, then tracked, limited while few points agree or the
/// page moves fast, extended tracked for a short while after it is lost, then no pose.
/// Runs on one thread (the tracking thread); not thread-safe.
/// </summary>
public sealed class FrameTracker : IDisposable
{
    // a twentieth of a pixel is well inside the 5 px a page's outline may be off; points that do not settle in ten
    // steps are lost under a hand or blur and cost most
    private static readonly TermCriteria FlowCriteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 10, 0.05);

    private const double WellAligned = 0.3;

    // points followed from the last frame are mostly right and come strongest first: a PROSAC-style fit (RHO) finds
    // the motion in a few dozen samples where plain RANSAC, on a half-covered page, runs on to its cap
    private const HomographyMethods FollowFit = HomographyMethods.Rho;

    private readonly Detector _detector;
    private readonly TrackerOptions _options;
    private readonly Dictionary<int, TrackedTarget> _states = [];
    private readonly Dictionary<string, int> _indexOf;
    private long _frame;
    private long _lastDetection = long.MinValue / 2;
    private (Task<IReadOnlyList<Detection.Detection>> Task, Mat Frame)? _search;
    private Point2f[] _carriedModel = [], _carriedFrom = [];

    // what a frame's work needs is kept from frame to frame: a steady view allocates nothing
    private HeldMat _current = new(), _previous = new();
    private bool _hasPrevious;
    private readonly HeldMat _flowFrom = new(), _flowTo = new(), _flowStatus = new(), _flowError = new();
    private readonly HeldMat _fitFrom = new(), _fitTo = new(), _fitMask = new();
    private readonly List<TrackedTarget> _followed = [], _ordered = [];
    private readonly List<int> _forgotten = [];
    private readonly HashSet<int> _wanted = [], _wantedBefore = [];
    private IReadOnlyCollection<string>? _wantedFrom;
    private Point2f[] _keptModel = [], _keptFrame = [];
    private readonly SearchedView _searched = new();

    public FrameTracker(Detector detector, TrackerOptions? options = null)
    {
        _detector = detector ?? throw new ArgumentNullException(nameof(detector));
        _options = options ?? new TrackerOptions();
        _indexOf = [];
        for (int i = 0; i < detector.Targets.Count; i++) _indexOf.TryAdd(detector.Targets[i].Name, i);
    }

    public Detector Detector => _detector;

    /// <summary>The corners (top-left, top-right, bottom-right, bottom-left) of a followed target in the last frame, for overlays and measurements.</summary>
    public bool TryGetCorners(string name, out Point2f[] corners)
    {
        corners = [];
        if (!_indexOf.TryGetValue(name, out int index) || !_states.TryGetValue(index, out var s) || !s.IsFollowed) return false;
        corners = s.Homography.Project(s.Model.Corners);
        return true;
    }

    /// <summary>
    /// Milliseconds the last frame spent following pages, and on detection on the tracking thread (0 when none ran: a
    /// search beside the tracking counts only its carrying into the frame and any wait for it).
    /// </summary>
    public double LastFlowMs { get; private set; }
    public double LastDetectMs { get; private set; }
    /// <summary>Milliseconds of the last search that ran beside the tracking, on its worker thread.</summary>
    public double LastSearchMs { get; private set; }

    /// <summary>Searches for pages not followed started so far (beside the tracking or on its thread).</summary>
    public long Searches { get; private set; }

    /// <summary>Managed bytes the searches beside the tracking have allocated on their worker threads so far.</summary>
    public long SearchAllocatedBytes => Interlocked.Read(ref _searchBytes);

    private long _searchBytes;

    /// <summary>
    /// Processes one grey camera frame taken at <paramref name="timeSeconds"/>; returns an observation for every
    /// target whose status is not no pose, plus one no-pose observation when a target is dropped.
    /// Only targets named in <paramref name="enabled"/> are looked for (all when null).
    /// </summary>
    public IReadOnlyList<TargetObservation> Process(Mat gray, double timeSeconds, CameraIntrinsics k, IReadOnlyCollection<string>? enabled = null)
    {
        var results = new List<TargetObservation>();
        Process(gray, timeSeconds, k, enabled, results);
        return results;
    }

    /// <summary>As <see cref="Process(Mat, double, CameraIntrinsics, IReadOnlyCollection{string}?)"/>, the observations added to <paramref name="results"/> (cleared first).</summary>
    public void Process(Mat gray, double timeSeconds, CameraIntrinsics k, IReadOnlyCollection<string>? enabled, List<TargetObservation> results)
    {
        ArgumentNullException.ThrowIfNull(gray);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _frame++;
        var frameSize = new Size(gray.Cols, gray.Rows);
        var wanted = Wanted(enabled);

        // a disabled target is forgotten at once and reports nothing
        if (wanted is not null)
        {
            _forgotten.Clear();
            foreach (int key in _states.Keys)
                if (!wanted.Contains(key)) _forgotten.Add(key);
            foreach (int key in _forgotten) _states.Remove(key);
        }

        Cv.CopyTo(gray, _current);
        long start = Stopwatch.GetTimestamp();
        _followed.Clear();
        foreach (var s in _states.Values)
            if (s.IsFollowed) _followed.Add(s);
        bool dropped = _hasPrevious && _followed.Count > 0 && Follow(_followed, gray, frameSize);
        LastFlowMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        LastDetectMs = 0;
        if (_search is { } pending)
        {
            long d = Stopwatch.GetTimestamp();
            _search = null;
            using var searched = pending.Frame;
            foreach (var found in pending.Task.GetAwaiter().GetResult())
                if ((wanted is null || wanted.Contains(found.Target)) && Carried(found, searched, gray, frameSize) is { } h) Take(found, h, gray, frameSize);
            LastDetectMs = Stopwatch.GetElapsedTime(d).TotalMilliseconds;
        }

        // a page followed only weakly is searched afresh too: a detection gives it a clean start
        int following = 0;
        ulong followedWell = 0;
        foreach (var s in _states.Values)
        {
            if (!s.IsFollowed || s.Status == TrackingStatus.Limited) continue;
            following++;
            followedWell += (ulong)(s.Index + 1) * 0x9E3779B97F4A7C15UL;
        }
        // a page dropped for showing other content leaves that content to be found at once
        int every = _options.SearchBeside ? _options.SearchBesideEveryFrames : _options.RedetectEveryFrames;
        bool due = following == 0 || dropped || _frame - _lastDetection >= every;
        if (due && following < _options.MaxTargets && (wanted is null || wanted.Count > following))
        {
            bool beside = _options.SearchBeside && following > 0;
            // the view around the followed pages as it was searched last, with the same pages followed, holds no page
            // that search did not find: searched again it gives the same answer, so a still camera searches no more
            // (and allocates nothing) until something in view changes
            if (beside && !dropped && _searched.Unchanged(_current, followedWell))
            {
                Report(k, timeSeconds, results);
                return;
            }
            long d = Stopwatch.GetTimestamp();
            Search(wanted, following, beside, followedWell, gray, frameSize);
            LastDetectMs += Stopwatch.GetElapsedTime(d).TotalMilliseconds;
        }
        Report(k, timeSeconds, results);
    }

    // its own method: the search's closure captures only what it needs, made only when a search starts
    private void Search(HashSet<int>? wanted, int following, bool beside, ulong followedWell, Mat gray, Size frameSize)
    {
        _lastDetection = _frame;
        Searches++;
        if (beside) _searched.Remember(_current, followedWell);
        else _searched.Forget();
        var skip = new HashSet<int>();
        foreach (var s in _states.Values)
            if (s.IsFollowed && s.Status != TrackingStatus.Limited) skip.Add(s.Index);
        var unfollowed = UnfollowedArea(skip, frameSize);
        Func<int, bool> look = i => !skip.Contains(i) && (wanted is null || wanted.Contains(i));
        int max = _options.MaxTargets - following;
        // with nothing followed the tracking thread has nothing else to do: it searches at once, and a page in
        // view is found on the frame it appears in
        if (beside)
        {
            var frame = gray.Clone();
            _search = (Task.Run(() =>
            {
                long t = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
                try { return _detector.Detect(frame, look, max, unfollowed); }
                finally
                {
                    unfollowed?.Dispose();
                    LastSearchMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    Interlocked.Add(ref _searchBytes, GC.GetAllocatedBytesForCurrentThread() - bytes);
                }
            }), frame);
        }
        else
        {
            using (unfollowed)
                foreach (var found in _detector.Detect(gray, look, max, unfollowed)) Take(found, found.Homography, gray, frameSize);
        }
    }

    private void Report(CameraIntrinsics k, double timeSeconds, List<TargetObservation> results)
    {
        // in index order, sorted by hand: a list's sort makes a delegate of its comparer
        _ordered.Clear();
        foreach (var s in _states.Values)
        {
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].Index > s.Index) at--;
            _ordered.Insert(at, s);
        }
        Span<Point2f> corners = stackalloc Point2f[4];
        foreach (var state in _ordered)
        {
            if (state.IsFollowed)
            {
                state.Homography.Project(state.Model.Corners, corners);
                if (PoseSolver.Solve(corners, state.Model.WidthMetres, state.Model.HeightMetres, k) is { } pose)
                    state.Pose = state.Filter.Filter(pose, timeSeconds);
            }
            else if (state.Status == TrackingStatus.NoPose
                     || state.Status == TrackingStatus.ExtendedTracked && (++state.LostFrames > _options.ExtendedFrames || IsCoveredByOther(state)))
            {
                results.Add(new TargetObservation(state.Model.Name, TrackingStatus.NoPose, TrackingStatusDetail.OutOfView));
                _states.Remove(state.Index);
                continue;
            }
            results.Add(new TargetObservation(state.Model.Name, state.Status, state.Detail, state.Pose));
        }
        (_previous, _current) = (_current, _previous);
        _hasPrevious = true;
    }

    // the set is made anew only when the scene enables other targets (a new list of names)
    private HashSet<int>? Wanted(IReadOnlyCollection<string>? enabled)
    {
        if (enabled is null) return null;
        if (ReferenceEquals(enabled, _wantedFrom)) return _wanted;
        _wantedBefore.Clear();
        _wantedBefore.UnionWith(_wanted);
        _wanted.Clear();
        foreach (var name in enabled)
            if (_indexOf.TryGetValue(name, out int i)) _wanted.Add(i);
        // a page looked for anew (its target enabled again when its content leaves the lock) was not looked for in the
        // view searched last: a still view is searched again for it
        if (!_wanted.IsSubsetOf(_wantedBefore)) _searched.Forget();
        // a list the caller may change in place is read again each frame
        _wantedFrom = enabled is string[] ? enabled : null;
        return _wanted;
    }

    /// <summary>Starts (or refreshes) following a page found at <paramref name="h"/> in the current frame.</summary>
    private void Take(Detection.Detection found, Homography h, Mat gray, Size frameSize)
    {
        if (!GivesWay(found.Target, h, gray)) return;

        if (!_states.TryGetValue(found.Target, out var state)) _states[found.Target] = state = new TrackedTarget(found.Target, _detector.Targets[found.Target]);
        bool wasFollowed = state.IsFollowed;
        state.Homography = h;
        state.Seed(frameSize, _options.MaxPointsPerTarget);
        // a weakly followed page found again is simply tracked well again, not found anew
        state.Status = wasFollowed ? TrackingStatus.Tracked : TrackingStatus.Detected;
        state.Detail = TrackingStatusDetail.Normal;
        state.LostFrames = 0;
        state.FailedAligns = 0;
        if (!wasFollowed) state.Filter.Reset();
        // a find is often made on a blurred frame (the camera has just moved): realign on the next few frames,
        // and on until the page lines up well
        state.EagerAligns = 3;
        if (found.ConfirmedShare < WellAligned) state.FramesSinceAlign = _options.AlignEveryFrames;
    }

    /// <summary>
    /// Two pages never lie in one place: where a page is found over another followed page (one carried there from a
    /// page of the same layout, its shared header and frames lined up), the one that shows its own content less
    /// clearly is let go. False when the followed page stays and the find is not taken.
    /// </summary>
    private bool GivesWay(int target, Homography h, Mat gray)
    {
        var found = h.Project(_detector.Targets[target].Corners);
        PageIdentity.Verdict? mine = null;
        foreach (var s in _states.Values)
        {
            if (s.Index == target || !s.IsFollowed) continue;
            var other = s.Homography.Project(s.Model.Corners);
            if (!CentreInside(found, other) && !CentreInside(other, found)) continue;
            if (_options.CheckIdentity)
            {
                mine ??= _detector.Identity.Check(target, gray, h);
                if (Margin(_detector.Identity.Check(s.Index, gray, s.Homography)) > Margin(mine.Value)) return false;
            }
            Drop(s);
        }
        return true;
    }

    // how far a page's own content stands above its look-alikes' in the view (its score alone where it has none)
    private static double Margin(PageIdentity.Verdict v) => v.Score - (double.IsFinite(v.Rival) ? v.Rival : 0);

    // whether the centre of one page's outline lies inside another's
    private static bool CentreInside(Point2f[] quad, Point2f[] outline) =>
        Cv2.PointPolygonTest(outline, new Point2f(quad.Average(c => c.X), quad.Average(c => c.Y)), false) >= 0;

    /// <summary>
    /// Where a page found in the frame <paramref name="searched"/> lies in the current one: its track points there
    /// are followed into this frame and a homography fitted to them; null when too few follow (the page moved off).
    /// </summary>
    private Homography? Carried(Detection.Detection found, Mat searched, Mat gray, Size frameSize)
    {
        var model = _detector.Targets[found.Target];
        if (_carriedModel.Length < model.TrackPoints.Length) { _carriedModel = new Point2f[model.TrackPoints.Length]; _carriedFrom = new Point2f[model.TrackPoints.Length]; }
        int count = TrackedTarget.SpreadInView(model.TrackPoints, found.Homography, frameSize, _options.MaxPointsPerTarget, 6, _carriedModel, _carriedFrom);
        if (count < _options.MinPoints) return null;
        var modelPoints = _carriedModel;
        var start = _carriedFrom[..count];
        var to = (Point2f[])start.Clone();
        Cv2.CalcOpticalFlowPyrLK(searched, gray, start, ref to, out var status, out _, new Size(_options.FlowWindow, _options.FlowWindow), _options.FlowLevels, FlowCriteria, OpticalFlowFlags.None);
        var src = new List<Point2f>();
        var dst = new List<Point2f>();
        for (int i = 0; i < start.Length; i++)
        {
            if (status[i] == 0) continue;
            src.Add(modelPoints[i]);
            dst.Add(to[i]);
        }
        if (src.Count < _options.MinPoints) return null;
        var (h, inliers) = TemplateAligner.Fit(src, dst, 3.0, null, FollowFit);
        if (h is not { } fitted || inliers < _options.MinPoints || !HomographyChecks.IsPlausible(fitted.Project(model.Corners), frameSize)) return null;
        // lined up with the page image in this frame, the find is as exact as one made on it
        var aligned = TemplateAligner.Align(model, gray, fitted, fit: FollowFit);
        return aligned.Inliers >= _options.MinPoints && HomographyChecks.IsPlausible(aligned.Homography.Project(model.Corners), frameSize) ? aligned.Homography : fitted;
    }

    // the search for other pages leaves out the pages followed well: their features can only match look-alikes
    // there, each costing a verification that fails
    private Mat? UnfollowedArea(HashSet<int> followedWell, Size frameSize)
    {
        if (followedWell.Count == 0) return null;
        var mask = new Mat(frameSize, MatType.CV_8U, Scalar.All(255));
        foreach (int i in followedWell)
        {
            var s = _states[i];
            var outline = s.Homography.Project(s.Model.Corners).Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray();
            Cv2.FillConvexPoly(mask, outline, Scalar.All(0));
        }
        return mask;
    }

    // where another page is followed now, a page lost there is not kept in its last place
    private bool IsCoveredByOther(TrackedTarget lost)
    {
        var corners = lost.Homography.Project(lost.Model.Corners);
        return _states.Values.Any(o => o != lost && o.IsFollowed && CentreInside(corners, o.Homography.Project(o.Model.Corners)));
    }

    /// <summary>Follows the pages into the new frame; true when one was dropped for not showing its own content.</summary>
    private bool Follow(List<TrackedTarget> followed, Mat gray, Size frameSize)
    {
        // one flow call for every page: the image pyramids are built once
        int total = 0;
        foreach (var s in followed) total += s.PointCount;
        if (total == 0) { foreach (var s in followed) Lose(s); return false; }
        _flowFrom.Create(total, 1, MatType.CV_32FC2);
        var from = _flowFrom.Span<Point2f>(total);
        int at = 0;
        foreach (var s in followed)
        {
            s.FramePoints.AsSpan(0, s.PointCount).CopyTo(from[at..]);
            at += s.PointCount;
        }
        Cv.OpticalFlow(_previous, _current, _flowFrom, _flowTo, _flowStatus, _flowError, new Size(_options.FlowWindow, _options.FlowWindow), _options.FlowLevels, FlowCriteria, OpticalFlowFlags.None);
        var to = _flowTo.Span<Point2f>(total);
        var status = _flowStatus.Span<byte>(total);

        int offset = 0;
        bool dropped = false;
        foreach (var s in followed)
        {
            int n = s.PointCount;
            if (_keptModel.Length < n) { _keptModel = new Point2f[s.ModelPoints.Length]; _keptFrame = new Point2f[s.ModelPoints.Length]; }
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                var p = to[offset + i];
                if (status[offset + i] == 0 || p.X < 0 || p.Y < 0 || p.X >= frameSize.Width || p.Y >= frameSize.Height) continue;
                _keptModel[kept] = s.ModelPoints[i];
                _keptFrame[kept++] = p;
            }
            offset += n;
            bool doubtful = Update(s, kept, gray, frameSize);
            if (s.IsFollowed && !LooksLikeItself(s, doubtful, gray)) { Drop(s); dropped = true; }
        }
        return dropped;
    }

    // pages of a book share their header, footer and frames: when the camera jumps onto another page of the same
    // layout, those parts follow as if nothing happened and carry the page onto the wrong one; only its own
    // content tells. Asked now and then, and at once when the frame gives reason to doubt.
    private bool LooksLikeItself(TrackedTarget s, bool doubtful, Mat gray)
    {
        if (!_options.CheckIdentity) return true;
        if (!doubtful && ++s.FramesSinceIdentity < _options.IdentityEveryFrames) return true;
        s.FramesSinceIdentity = 0;
        var verdict = _detector.Identity.Check(s.Index, gray, s.Homography);
        return verdict.Seen < _options.IdentitySeen || verdict.ShowsItself(_options.OwnContentShare) && verdict.Likeness >= _options.KeepLikeness;
    }

    /// <summary>
    /// Moves a followed page to where its points went (the first <paramref name="kept"/> of the kept points); true
    /// when the frame gives reason to doubt it is still the page (many points lost, fast motion, a realignment).
    /// </summary>
    private bool Update(TrackedTarget s, int kept, Mat gray, Size frameSize)
    {
        int followedBefore = s.PointCount;
        if (kept < _options.MinPoints) { Lose(s); return false; }
        _fitFrom.Create(kept, 1, MatType.CV_32FC2);
        _fitTo.Create(kept, 1, MatType.CV_32FC2);
        _keptModel.AsSpan(0, kept).CopyTo(_fitFrom.Span<Point2f>(kept));
        _keptFrame.AsSpan(0, kept).CopyTo(_fitTo.Span<Point2f>(kept));
        var h = Cv.FindHomography(_fitFrom, _fitTo, FollowFit, 3.0, _fitMask, 2000, 0.995);
        Span<Point2f> after = stackalloc Point2f[4], before = stackalloc Point2f[4];
        if (h is not { } fitted) { Lose(s); return false; }
        var mask = _fitMask.Span<byte>(kept);
        int inliers = 0;
        for (int i = 0; i < kept; i++)
        {
            if (mask[i] == 0) continue;
            s.ModelPoints[inliers] = _keptModel[i];
            s.FramePoints[inliers++] = _keptFrame[i];
        }
        fitted.Project(s.Model.Corners, after);
        if (inliers < _options.MinPoints || !HomographyChecks.IsPlausible(after, frameSize)) { Lose(s); return false; }
        bool doubtful = inliers < 0.9 * followedBefore;

        s.Homography.Project(s.Model.Corners, before);
        s.Homography = fitted;
        s.PointCount = inliers;
        s.Status = inliers >= _options.LimitedBelow ? TrackingStatus.Tracked : TrackingStatus.Limited;
        s.Detail = inliers >= _options.LimitedBelow ? TrackingStatusDetail.Normal : TrackingStatusDetail.InsufficientFeatures;

        double motion = 0;
        for (int i = 0; i < 4; i++) motion = Math.Max(motion, Math.Sqrt(Math.Pow(after[i].X - before[i].X, 2) + Math.Pow(after[i].Y - before[i].Y, 2)));
        if (motion > 0.08 * Math.Max(frameSize.Width, frameSize.Height)) { s.Status = TrackingStatus.Limited; s.Detail = TrackingStatusDetail.ExcessiveMotion; doubtful = true; }

        // drift check: realign against the page image now and then, or when many points were dropped
        if (++s.FramesSinceAlign >= _options.AlignEveryFrames || s.PointCount < s.SeededPoints * 0.6 || s.EagerAligns > 0)
        {
            if (s.EagerAligns > 0) s.EagerAligns--;
            doubtful = true;
            var aligned = TemplateAligner.Align(s.Model, gray, s.Homography, fit: FollowFit);
            aligned.Homography.Project(s.Model.Corners, after);
            if (aligned.Inliers >= _options.MinPoints && HomographyChecks.IsPlausible(after, frameSize))
            {
                s.FailedAligns = 0;
                s.Homography = aligned.Homography;
                s.Seed(frameSize, _options.MaxPointsPerTarget);
                if (aligned.Inliers < WellAligned * aligned.Candidates) s.FramesSinceAlign = _options.AlignEveryFrames;
            }
            else if (++s.FailedAligns >= _options.MaxFailedAligns)
            {
                // the points still agree on a motion, but the page is not where they put it: they follow something
                // else (a look-alike, the desk)
                Lose(s);
                return false;
            }
            else
            {
                s.FramesSinceAlign = 0;
                s.Status = TrackingStatus.Limited;
                s.Detail = TrackingStatusDetail.Relocalizing;
            }
        }
        return doubtful || s.Status == TrackingStatus.Limited;
    }

    // not out of view but not there either: no pose at once, nothing kept where it seemed to be
    private static void Drop(TrackedTarget s)
    {
        s.Status = TrackingStatus.NoPose;
        s.Detail = TrackingStatusDetail.OutOfView;
        s.PointCount = 0;
    }

    private static void Lose(TrackedTarget s)
    {
        s.Status = TrackingStatus.ExtendedTracked;
        s.Detail = TrackingStatusDetail.OutOfView;
        s.LostFrames = 0;
        s.PointCount = 0;
    }

    /// <summary>Waits for a search still running beside the tracking, then lets go of the frames kept.</summary>
    public void Dispose()
    {
        if (_search is { } pending)
        {
            try { pending.Task.Wait(); } catch (AggregateException) { }
            pending.Frame.Dispose();
            _search = null;
        }
        foreach (var m in new[] { _current, _previous, _flowFrom, _flowTo, _flowStatus, _flowError, _fitFrom, _fitTo, _fitMask }) m.Dispose();
        _searched.Dispose();
    }
}
