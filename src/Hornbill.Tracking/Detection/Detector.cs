using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>Detector settings; the defaults are what measured best on 640×480 views.</summary>
public sealed record DetectorOptions
{
    public int FrameFeatures { get; init; } = 1000;
    /// <summary>FAST corner threshold on the camera image; low, so dim or washed-out pages still give corners.</summary>
    public int FastThreshold { get; init; } = 7;
    public int PyramidLevels { get; init; } = 8;
    public int MaxDistance { get; init; } = 64;
    public double Ratio { get; init; } = 0.9;
    public int MinMatches { get; init; } = 8;
    /// <summary>Matches on the coarse homography before a candidate is aligned: a page seen steep and small has few (the checks after the alignment tell a chance fit).</summary>
    public int MinInliers { get; init; } = 7;
    public double RansacPixels { get; init; } = 6;
    /// <summary>Points the template alignment must confirm before a find counts.</summary>
    public int MinConfirmed { get; init; } = 12;
    /// <summary>Share of the page's visible track points the alignment must confirm: a wrong fit lines up only a few (plain pages line up few even when right, so keep it low).</summary>
    public double MinConfirmedShare { get; init; } = 0.1;
    /// <summary>Matches on the homography from which a find counts as well supported.</summary>
    public int StrongInliers { get; init; } = 14;
    /// <summary>Share the alignment must confirm for a find with fewer matches: a true page seen that poorly still lines up well over half its points, a look-alike page (rows of text over rows of text) well under half.</summary>
    public double WeakFindShare { get; init; } = 0.5;
    /// <summary>
    /// A find covering less than this share of the image with fewer than <see cref="SmallFindInliers"/> matches must
    /// line up <see cref="SmallFindShare"/> of its points: a small page found right lines up well, a chance fit on a
    /// small look-alike page (text blurring into texture) half at most.
    /// </summary>
    public double SmallFindArea { get; init; } = 0.1;
    public int SmallFindInliers { get; init; } = 25;
    public double SmallFindShare { get; init; } = 0.6;
    /// <summary>
    /// A small find lining up at least this share, though under <see cref="SmallFindShare"/>, still counts when it looks
    /// like its page by at least <see cref="SmallFindSimilarity"/>: a small page seen at a slant or a little blurred lines
    /// up 55–60% and still looks clearly like itself (0.7–0.8), where the most alike chance fits on other small pages
    /// measured lined up 54% at a likeness of 0.59.
    /// </summary>
    public double SmallFindLowShare { get; init; } = 0.55;
    public double SmallFindSimilarity { get; init; } = 0.65;
    /// <summary>Similarity of page and view a find needs (0 asks nothing).</summary>
    public double MinSimilarity { get; init; } = 0.28;
    /// <summary>
    /// A find whose alignment confirms less than this share of its points must look like its page by at least
    /// <see cref="FaintFindSimilarity"/>: a page that is not loaded, fitted onto the loaded page whose header and footer
    /// it shares, lines those up and little else and looks like that page only faintly; a true page seen that poorly is
    /// rare (blurred or covered), and found a frame later.
    /// </summary>
    public double FaintFindShare { get; init; } = 0.45;
    public double FaintFindSimilarity { get; init; } = 0.5;
    /// <summary>Hash tables of the descriptor index: more find more true neighbours, each costs memory and search time.</summary>
    public int HashTables { get; init; } = 6;
    /// <summary>
    /// Entries of one hash bucket compared at most. The pages of one book share their type, so a bucket of its
    /// letters holds some of every page: cut short, it leaves most pages' true neighbours out (at 40, a sample volume's
    /// reader's views were found three times in four); 400 reaches nearly every bucket's end.
    /// </summary>
    public int MaxBucketScan { get; init; } = 400;
    /// <summary>
    /// Candidate targets that may fail verification before the search gives up for this frame: a page seen close and
    /// steep has hardly more matches than the loaded pages that share its type, and may come fourth or fifth.
    /// </summary>
    public int MaxFailures { get; init; } = 5;
    /// <summary>
    /// How clearly a find must show its page's own content where other loaded pages share its layout (see
    /// <see cref="PageIdentity"/>): in a fair view the page itself scores 0.1–0.6 and a look-alike page below zero;
    /// heavy blur on a small page brings both near zero, where the other checks have to decide.
    /// </summary>
    public double MinIdentity { get; init; } = 0.01;
    /// <summary>
    /// Share of the whole page's likeness its own content must make up in a find (see
    /// <see cref="PageIdentity.Verdict.ShowsItself"/>): a find on a look-alike whose own page is not searched for
    /// (disabled, or followed elsewhere) has no rival to lose against, and its fit, made of the shared parts only, leaves
    /// the page's own content astray.
    /// </summary>
    public double OwnContentShare { get; init; } = 0.15;
    /// <summary>
    /// A find whose own content scores under a look-alike's in the coarse check still shows itself when it looks like
    /// its page by at least <see cref="ClearFindSimilarity"/> and like each look-alike put in its place by
    /// <see cref="ClearFindMargin"/> less: a page seen clearly but partly covered measured 0.95 against 0.14 at most,
    /// where a fit on a look-alike lines up only the parts the two share.
    /// </summary>
    public double ClearFindSimilarity { get; init; } = 0.8;
    public double ClearFindMargin { get; init; } = 0.4;
    /// <summary>Whether a find must show its own page rather than a look-alike (off only to measure what the check is worth).</summary>
    public bool CheckIdentity { get; init; } = true;
    /// <summary>Share of its distinctive content a find must have in view for that judgement to stand; a find showing less is refused.</summary>
    public double MinIdentitySeen { get; init; } = 0.1;
    /// <summary>
    /// Threads that describe the image's pyramid levels, look its features up and verify the best-supported candidates
    /// at once (1: one after the other). The outcome is the same either way; only the time differs. Half the cores,
    /// so the tracking and the drawing keep theirs; past eight the look-up, bound by memory, gains little.
    /// </summary>
    public int Threads { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
    /// <summary>
    /// Whether a search that found nothing looks again where the image's matches gather most: that part alone is
    /// described with features of its own, each votes for the page it matches best, and the page with most votes is
    /// verified. A page seen small and steep gets few of the image's features (most go to the desk) and few of those
    /// match; the second look gives it a budget of its own, while every check after the alignment still holds a chance fit.
    /// </summary>
    public bool SecondLook { get; init; } = true;
    /// <summary>Matches, to any page, within <see cref="SecondLookRadius"/> of one of them that earn their part of the image a second look.</summary>
    public int SecondLookMatches { get; init; } = 4;
    /// <summary>Radius of the gathering of matches, as a share of the image's diagonal.</summary>
    public double SecondLookRadius { get; init; } = 0.16;
    /// <summary>Pixels the second look describes at most: a larger part is cut down around the gathering's centre (the time it costs, and how thin its features spread).</summary>
    public int SecondLookPixels { get; init; } = 120_000;
    public int SecondLookFeatures { get; init; } = 400;
    /// <summary>
    /// Ratio test of the second look's matches; at 1.01 none: in a small part of the view a page's text matches the
    /// look-alike text of other pages about as well as its own, and only the most voted pages are verified, with
    /// every check after the alignment.
    /// </summary>
    public double SecondLookRatio { get; init; } = 1.01;
    /// <summary>Pages the second look verifies at most, those its features vote for most.</summary>
    public int SecondLookCandidates { get; init; } = 2;
    /// <summary>Share of the most voted page's votes a further page needs to be verified as well.</summary>
    public double SecondLookRunnerUp { get; init; } = 0.8;
    /// <summary>
    /// Whether a search that found nothing, after its second look, lets every feature of the whole view vote for the
    /// page it matches best (with the second look's ratio) and verifies the most voted page: a page held close and
    /// steep fills the view, and its features pass the ratio test seldom, but vote for it more than for any other page.
    /// </summary>
    public bool VoteOverView { get; init; } = true;
    /// <summary>
    /// Votes a quick fit must agree on before the most voted page is verified: on a view without a page, chance fits
    /// of some page's votes agree on 4–9 and seldom more; a page held close agreed on 14 and more.
    /// </summary>
    public int VoteMinInliers { get; init; } = 10;
    /// <summary>
    /// Share of its points a find of the vote over the view must line up, and how much it must look like its page:
    /// without the ratio test most of its matches are chance ones, among which a fit lining up rows of text over other
    /// rows of text, or the layout a look-alike shares, is found more often than in the first look (such fits measured
    /// 0.68 at a likeness of 0.32, and 0.38 at 0.83); a page held close fills the view sharply and lines up nearly all
    /// of its points (0.99 at 0.98).
    /// </summary>
    public double VoteFindShare { get; init; } = 0.8;
    public double VoteFindSimilarity { get; init; } = 0.8;
    /// <summary>Whether each search keeps why its candidates were refused (<see cref="Detector.LastRefusals"/>), to study missed views; off, a search keeps nothing.</summary>
    public bool RecordRefusals { get; init; }
}

/// <summary>
/// Why a candidate page was not reported: the <paramref name="Check"/> it failed, with its <paramref name="Matches"/>
/// in the look-up, those on the coarse homography, and what the alignment and the likeness measured as far as they ran.
/// </summary>
public sealed record Refusal(int Target, string Check, int Matches, int Inliers = 0, int Confirmed = 0, int Checked = 0, double Similarity = double.NaN, double Area = double.NaN);

/// <summary>
/// A page found in a camera image: its homography (working-image pixels to camera pixels) and corners, the matches
/// that agreed on it, and how many of the page's <paramref name="Checked"/> track points the template alignment confirmed.
/// </summary>
public sealed record Detection(int Target, Homography Homography, Point2f[] Corners, int Inliers, int Confirmed, int Checked = 0)
{
    /// <summary>How alike page and view are where the page was found (see <see cref="TemplateAligner.Similarity"/>).</summary>
    public double Similarity { get; init; } = 1;

    /// <summary>Share of the checked track points that lined up: low in a blurred or partly covered view, where the corners are rougher.</summary>
    public double ConfirmedShare => Checked == 0 ? 1 : (double)Confirmed / Checked;
}

/// <summary>
/// Finds pages in a camera image: ORB features of the image are looked up in the shared hash index, kept when
/// distinctive (ratio test), counted per target; the best-supported targets are verified one by one with a RANSAC
/// homography, the outline checks and a template alignment that also refines the corners to sub-pixel accuracy.
/// One search runs at a time (see <see cref="Detect"/>); <see cref="Identity"/> may be asked meanwhile.
/// </summary>
public sealed class Detector : IDisposable
{
    private const double SmallPageArea = 0.08;
    private const double SmallPageRelief = 0.4;
    // the alignment's correction is judged by how many of the page's points it lines up: classic RANSAC spends its
    // full 2,000 iterations (tens of ms) whenever few do, as on every wrong candidate, where MAGSAC++ stops early; on
    // right candidates it lines up as many
    private const HomographyMethods AlignmentFit = HomographyMethods.USAC_MAGSAC;

    private readonly PyramidOrb _orb;
    private readonly PyramidOrb _secondOrb;
    private readonly HashIndex _index;
    private readonly DetectorOptions _options;

    public Detector(IReadOnlyList<TargetModel> targets, DetectorOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(targets);
        Targets = targets;
        _options = options ?? new DetectorOptions();
        _orb = new PyramidOrb(_options.FrameFeatures, _options.PyramidLevels, _options.FastThreshold, _options.Threads);
        _secondOrb = new PyramidOrb(_options.SecondLookFeatures, _options.PyramidLevels, _options.FastThreshold, _options.Threads);
        _index = new HashIndex(targets, tables: _options.HashTables, keyBits: 14) { MaxBucketScan = _options.MaxBucketScan };
        Identity = new PageIdentity(targets);
    }

    public IReadOnlyList<TargetModel> Targets { get; }

    /// <summary>Tells each target from the other loaded pages of its layout.</summary>
    public PageIdentity Identity { get; }

    /// <summary>Where the last search's time went: describing the image, looking its features up, verifying candidates (ms).</summary>
    public (double DescribeMs, double LookupMs, double VerifyMs) LastPhases { get; private set; }

    /// <summary>
    /// With <see cref="DetectorOptions.RecordRefusals"/>: the last search's candidates that were refused, in the order
    /// tried, and those that had too few matches to be tried ("too few matches").
    /// </summary>
    public IReadOnlyList<Refusal> LastRefusals { get; private set; } = [];

    /// <summary>Descriptors in the index, over all targets.</summary>
    public int IndexedFeatures => _index.Count;

    /// <summary>
    /// Finds up to <paramref name="maxResults"/> of the targets for which <paramref name="wanted"/> holds (all when null)
    /// in a grey camera image; only the part of the image where <paramref name="mask"/> (8-bit, image-sized) is not zero is searched.
    /// </summary>
    /// <remarks>One search at a time: a call made while another runs (on another thread) waits for it.</remarks>
    public IReadOnlyList<Detection> Detect(Mat gray, Func<int, bool>? wanted = null, int maxResults = 5, Mat? mask = null)
    {
        lock (_orb) return DetectAlone(gray, wanted, maxResults, mask);
    }

    private IReadOnlyList<Detection> DetectAlone(Mat gray, Func<int, bool>? wanted, int maxResults, Mat? mask)
    {
        if (Targets.Count == 0 || maxResults <= 0) return [];
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        using var descriptors = new Mat();
        var keypoints = _orb.DetectAndCompute(gray, mask, descriptors);
        long described = System.Diagnostics.Stopwatch.GetTimestamp();
        if (keypoints.Length < _options.MinMatches) return [];
        descriptors.GetArray(out byte[] bytes);

        var matches = LookUp(bytes, keypoints.Length);
        var groups = ByTarget(matches, keypoints, _options.Ratio, wanted, default);

        long looked = System.Diagnostics.Stopwatch.GetTimestamp();
        LastPhases = (System.Diagnostics.Stopwatch.GetElapsedTime(start, described).TotalMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(described, looked).TotalMilliseconds, 0);
        var found = new List<Detection>();
        var frameSize = new Size(gray.Cols, gray.Rows);
        int failures = 0;
        var candidates = groups.Where(g => g.Value.Model.Count >= _options.MinMatches).OrderByDescending(g => g.Value.Model.Count).ToList();
        var refusals = _options.RecordRefusals ? new List<Refusal>() : null;
        if (refusals is not null)
            foreach (var (target, g) in groups)
                if (g.Model.Count < _options.MinMatches) refusals.Add(new Refusal(target, "too few matches", g.Model.Count));
        // the candidates the search below can reach are verified at once, each on all its matches; the search takes
        // a verdict as it is when the pages found before left those matches whole
        var early = new Detection?[candidates.Count];
        var earlyWhy = new Refusal?[candidates.Count];
        // as many as a view of one page verifies: the page and the failures that end the search
        int reach = Math.Min(candidates.Count, _options.MaxFailures + 1);
        bool speculated = _options.Threads > 1 && reach > 1;
        if (speculated)
            Parallel.For(0, reach, new ParallelOptions { MaxDegreeOfParallelism = _options.Threads },
                i => early[i] = Verify(gray, frameSize, candidates[i].Key, candidates[i].Value.Model, candidates[i].Value.Frame, out earlyWhy[i]));
        for (int c = 0; c < candidates.Count; c++)
        {
            var (target, (allModel, allFrame)) = candidates[c];
            // a page already found hides what lies under it: matches inside it are look-alikes of its own features,
            // and a candidate made of those is not worth a verification
            var (model, frame) = found.Count == 0 ? (allModel, allFrame) : OutsideOf(found, allModel, allFrame);
            if (model.Count < _options.MinMatches)
            {
                refusals?.Add(new Refusal(target, "matches under a page found", model.Count));
                continue;
            }
            bool whole = speculated && c < reach && model.Count == allModel.Count;
            Refusal? why = null;
            var detection = whole ? early[c] : Verify(gray, frameSize, target, model, frame, out why);
            if (whole) why = earlyWhy[c];
            if (detection is null)
            {
                if (refusals is not null && why is not null) refusals.Add(why);
                if (++failures >= _options.MaxFailures) break;
                continue;
            }
            found.Add(detection);
            if (found.Count >= maxResults) break;
        }
        if (found.Count == 0 && _options.SecondLook && Gathering(groups, frameSize) is { } region)
            LookAgain(gray, mask, wanted, frameSize, region, groups, found, refusals);
        if (found.Count == 0 && _options.VoteOverView)
            VoteOverView(gray, frameSize, matches, keypoints, wanted, found, refusals);
        if (refusals is not null)
        {
            // what the search did not reach after its last failure
            foreach (var (target, g) in candidates)
                if (!found.Any(d => d.Target == target) && !refusals.Any(r => r.Target == target)) refusals.Add(new Refusal(target, "not reached", g.Model.Count));
            LastRefusals = refusals;
        }
        LastPhases = LastPhases with { VerifyMs = System.Diagnostics.Stopwatch.GetElapsedTime(looked).TotalMilliseconds };
        return found;
    }

    /// <summary>
    /// The distinctive matches (nearest under <paramref name="ratio"/> times the second nearest) of the wanted targets,
    /// per target: page points and image points, the keypoints moved by <paramref name="offset"/>.
    /// </summary>
    private static Dictionary<int, (List<Point2f> Model, List<Point2f> Frame)> ByTarget(HashIndex.Match[] matches, KeyPoint[] keypoints, double ratio, Func<int, bool>? wanted, Point2f offset)
    {
        var groups = new Dictionary<int, (List<Point2f> Model, List<Point2f> Frame)>();
        for (int i = 0; i < keypoints.Length; i++)
        {
            var m = matches[i];
            if (m.Target < 0 || m.Distance >= ratio * m.SecondDistance) continue;
            if (wanted is not null && !wanted(m.Target)) continue;
            if (!groups.TryGetValue(m.Target, out var g)) groups[m.Target] = g = ([], []);
            g.Model.Add(new Point2f(m.X, m.Y));
            g.Frame.Add(new Point2f(keypoints[i].Pt.X + offset.X, keypoints[i].Pt.Y + offset.Y));
        }
        return groups;
    }

    // the look-ups are independent: split over the threads, gathered in keypoint order
    private HashIndex.Match[] LookUp(byte[] bytes, int count)
    {
        var matches = new HashIndex.Match[count];
        void Look(int from, int to)
        {
            for (int i = from; i < to; i++) matches[i] = _index.Find(bytes.AsSpan(i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes), _options.MaxDistance);
        }
        if (_options.Threads > 1 && count >= 256)
        {
            int chunk = (count + _options.Threads - 1) / _options.Threads;
            Parallel.For(0, _options.Threads, new ParallelOptions { MaxDegreeOfParallelism = _options.Threads }, t => Look(t * chunk, Math.Min(count, (t + 1) * chunk)));
        }
        else Look(0, count);
        return matches;
    }

    /// <summary>
    /// Where the image's matches, to whichever page, gather most within <see cref="DetectorOptions.SecondLookRadius"/>
    /// of one of them, widened to where a page around them may lie; null when too few gather. A page's print matches
    /// many loaded pages of its type, the desk only here and there.
    /// </summary>
    private Rect? Gathering(Dictionary<int, (List<Point2f> Model, List<Point2f> Frame)> groups, Size frameSize)
    {
        var points = groups.Values.SelectMany(g => g.Frame).ToArray();
        if (points.Length < _options.SecondLookMatches) return null;
        double radius = _options.SecondLookRadius * Math.Sqrt((double)frameSize.Width * frameSize.Width + (double)frameSize.Height * frameSize.Height);
        float r2 = (float)(radius * radius);
        int bestCount = _options.SecondLookMatches - 1;
        Point2f? centre = null;
        for (int i = 0; i < points.Length; i++)
        {
            int near = 0;
            for (int j = 0; j < points.Length; j++)
            {
                float dx = points[i].X - points[j].X, dy = points[i].Y - points[j].Y;
                if (dx * dx + dy * dy <= r2) near++;
            }
            if (near <= bestCount) continue;
            (bestCount, centre) = (near, points[i]);
        }
        if (centre is not { } c) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            float dx = p.X - c.X, dy = p.Y - c.Y;
            if (dx * dx + dy * dy > r2) continue;
            (minX, minY, maxX, maxY) = (Math.Min(minX, p.X), Math.Min(minY, p.Y), Math.Max(maxX, p.X), Math.Max(maxY, p.Y));
        }
        // the matches seldom reach the page's rim: widen their bounds by a good part of their size
        float padX = Math.Max(24, 0.4f * (maxX - minX)), padY = Math.Max(24, 0.4f * (maxY - minY));
        int x0 = Math.Max(0, (int)(minX - padX)), y0 = Math.Max(0, (int)(minY - padY));
        int x1 = Math.Min(frameSize.Width, (int)Math.Ceiling(maxX + padX)), y1 = Math.Min(frameSize.Height, (int)Math.Ceiling(maxY + padY));
        if (x1 - x0 < 48 || y1 - y0 < 48) return null;
        // a region wider than a small page costs time and spreads the features thin: cut it down around the centre
        double shrink = Math.Sqrt(Math.Min(1, _options.SecondLookPixels / ((double)(x1 - x0) * (y1 - y0))));
        if (shrink < 1)
        {
            int w = (int)((x1 - x0) * shrink), h = (int)((y1 - y0) * shrink);
            x0 = Math.Clamp((int)(c.X - w / 2f), 0, frameSize.Width - w);
            y0 = Math.Clamp((int)(c.Y - h / 2f), 0, frameSize.Height - h);
            (x1, y1) = (x0 + w, y0 + h);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Describes <paramref name="region"/> of the image again with features of its own; each feature votes for the
    /// page it matches best, and the pages with most votes are verified on those matches and the first look's matches
    /// outside the region.
    /// </summary>
    private void LookAgain(Mat gray, Mat? mask, Func<int, bool>? wanted, Size frameSize, Rect region, Dictionary<int, (List<Point2f> Model, List<Point2f> Frame)> first, List<Detection> found, List<Refusal>? refusals)
    {
        using var part = new Mat(gray, region);
        using var partMask = mask is null ? null : new Mat(mask, region);
        using var descriptors = new Mat();
        var keypoints = _secondOrb.DetectAndCompute(part, partMask, descriptors);
        if (keypoints.Length == 0) return;
        descriptors.GetArray(out byte[] bytes);
        var matches = LookUp(bytes, keypoints.Length);
        var votes = ByTarget(matches, keypoints, _options.SecondLookRatio, wanted, new Point2f(region.X, region.Y));
        var ranked = votes.Where(v => v.Value.Model.Count >= _options.MinMatches).OrderByDescending(v => v.Value.Model.Count).Take(_options.SecondLookCandidates).ToList();
        int most = ranked.Count == 0 ? 0 : ranked[0].Value.Model.Count;
        foreach (var (target, (model, frame)) in ranked)
        {
            // a page well behind the first in votes is seldom the one there, and each verification costs
            if (model.Count < _options.SecondLookRunnerUp * most) break;
            // inside the region the second look has seen what the first one did
            if (first.TryGetValue(target, out var before))
                for (int i = 0; i < before.Frame.Count; i++)
                {
                    if (region.Contains((int)before.Frame[i].X, (int)before.Frame[i].Y)) continue;
                    model.Add(before.Model[i]);
                    frame.Add(before.Frame[i]);
                }
            var detection = Verify(gray, frameSize, target, model, frame, out var why);
            if (detection is not null)
            {
                found.Add(detection);
                return;
            }
            if (refusals is not null && why is not null) refusals.Add(why with { Check = "second look: " + why.Check });
        }
    }

    /// <summary>
    /// Lets every feature of the first look vote for the page it matches best, without the ratio test, and verifies
    /// the page with most votes on those matches. A page held close and steep fills the view with print enlarged
    /// and squeezed past its simulated views: its features lie as near to the look-alike print of other pages as to
    /// its own, so few pass the ratio test, yet over the whole view more of them vote for it than for any other.
    /// </summary>
    private void VoteOverView(Mat gray, Size frameSize, HashIndex.Match[] matches, KeyPoint[] keypoints, Func<int, bool>? wanted, List<Detection> found, List<Refusal>? refusals)
    {
        var votes = ByTarget(matches, keypoints, _options.SecondLookRatio, wanted, default);
        if (votes.Count == 0) return;
        var (target, (model, frame)) = votes.MaxBy(v => v.Value.Model.Count);
        if (model.Count < _options.MinMatches) return;
        // most features of a view without a page vote for some page by chance, and a full verification costs: the
        // most voted page is verified only when a quick fit already agrees with enough of its votes
        var (quick, agreeing) = TemplateAligner.Fit(model, frame, _options.RansacPixels, null, HomographyMethods.USAC_FAST);
        Refusal? why;
        Detection? detection = null;
        if (quick is null || agreeing < _options.VoteMinInliers) why = new Refusal(target, "coarse fit", model.Count, agreeing);
        else if ((detection = Verify(gray, frameSize, target, model, frame, out why)) is not null
                 && (detection.ConfirmedShare < _options.VoteFindShare || detection.Similarity < _options.VoteFindSimilarity))
        {
            why = new Refusal(target, "unclear find", model.Count, detection.Inliers, detection.Confirmed, detection.Checked, detection.Similarity);
            detection = null;
        }
        if (detection is not null) found.Add(detection);
        else if (refusals is not null && why is not null) refusals.Add(why with { Check = "vote over the view: " + why.Check });
    }

    private static (List<Point2f> Model, List<Point2f> Frame) OutsideOf(List<Detection> found, List<Point2f> model, List<Point2f> frame)
    {
        var keptModel = new List<Point2f>(model.Count);
        var keptFrame = new List<Point2f>(frame.Count);
        for (int i = 0; i < frame.Count; i++)
        {
            if (found.Any(d => Cv2.PointPolygonTest(d.Corners, frame[i], false) >= 0)) continue;
            keptModel.Add(model[i]);
            keptFrame.Add(frame[i]);
        }
        return (keptModel, keptFrame);
    }

    private Detection? Verify(Mat gray, Size frameSize, int target, List<Point2f> model, List<Point2f> frame, out Refusal? why)
    {
        why = null;
        bool record = _options.RecordRefusals;
        var targetModel = Targets[target];
        // USAC's fast variant: as reliable here as classic RANSAC at a twentieth of the time when most matches are wrong.
        // On a small page the matches crowd together and a loose threshold lets a wrong fit win, so a fit whose
        // outline is not even roughly a page is tried once more with a tight one. A rough outline is enough here:
        // far outside the view the coarse fit's corners stray, and the alignment below puts them right.
        var (h, inliers) = TemplateAligner.Fit(model, frame, _options.RansacPixels, null, HomographyMethods.USAC_FAST);
        if (h is not { } coarse || inliers < _options.MinInliers || !HomographyChecks.IsRoughlyPlausible(coarse.Project(targetModel.Corners), frameSize))
        {
            (h, inliers) = TemplateAligner.Fit(model, frame, _options.RansacPixels / 2, null, HomographyMethods.USAC_ACCURATE);
            if (h is not { } tight || inliers < _options.MinInliers || !HomographyChecks.IsRoughlyPlausible(tight.Project(targetModel.Corners), frameSize))
            {
                if (record) why = new Refusal(target, h is null || inliers < _options.MinInliers ? "coarse fit" : "coarse outline", model.Count, inliers);
                return null;
            }
            coarse = tight;
        }
        var refined = TemplateAligner.Align(targetModel, gray, coarse, fit: AlignmentFit);
        if (refined.Inliers < _options.MinConfirmed)
        {
            if (record) why = new Refusal(target, "alignment", model.Count, inliers, refined.Inliers, refined.Candidates);
            return null;
        }
        // a second pass starts from the better estimate, where more of the page's corners line up; not needed
        // when nearly all of them agreed already
        var best = refined;
        if (refined.Inliers < 0.8 * refined.Candidates)
        {
            var again = TemplateAligner.Align(targetModel, gray, refined.Homography, fit: AlignmentFit);
            if (again.Inliers >= refined.Inliers) best = again;
        }
        var corners = best.Homography.Project(targetModel.Corners);
        if (!HomographyChecks.IsPlausible(corners, frameSize))
        {
            if (record) why = new Refusal(target, "outline", model.Count, inliers, best.Inliers, best.Candidates);
            return null;
        }
        // a find with few agreeing matches, or small and with not many, must line up well: that is where chance fits
        // on look-alike pages land; otherwise a small page, whose track points crowd each other, may line up fewer
        double area = Math.Abs(Cv2.ContourArea(corners)) / ((double)frameSize.Width * frameSize.Height);
        bool small = area < _options.SmallFindArea && inliers < _options.SmallFindInliers;
        double share = small ? _options.SmallFindShare
            : inliers < _options.StrongInliers ? _options.WeakFindShare
            : _options.MinConfirmedShare * Math.Clamp(area / SmallPageArea, SmallPageRelief, 1);
        bool lowShare = best.Inliers < share * best.Candidates;
        if (lowShare && !(small && best.Inliers >= _options.SmallFindLowShare * best.Candidates))
        {
            if (record) why = new Refusal(target, $"share under {share:0.00}", model.Count, inliers, best.Inliers, best.Candidates, TemplateAligner.Similarity(targetModel, gray, best.Homography), area);
            return null;
        }
        // a page of the same layout lines up its shared header, footer and frames as well as the page itself would:
        // whether the view shows this page rather than one of those is asked beside its likeness, which most finds
        // that got this far pass
        bool askIdentity = _options.CheckIdentity && Identity.LookAlikesOf(target) > 0;
        var identityCheck = askIdentity && _options.Threads > 1 ? Task.Run(() => Identity.Check(target, gray, best.Homography)) : null;
        try
        {
            double similarity = TemplateAligner.Similarity(targetModel, gray, best.Homography);
            if (lowShare && similarity < _options.SmallFindSimilarity)
            {
                if (record) why = new Refusal(target, $"share under {share:0.00}", model.Count, inliers, best.Inliers, best.Candidates, similarity, area);
                return null;
            }
            if (similarity < _options.MinSimilarity || best.Inliers < _options.FaintFindShare * best.Candidates && similarity < _options.FaintFindSimilarity)
            {
                if (record) why = new Refusal(target, similarity < _options.MinSimilarity ? "likeness" : "faint find", model.Count, inliers, best.Inliers, best.Candidates, similarity, area);
                return null;
            }
            if (askIdentity)
            {
                var identity = identityCheck?.GetAwaiter().GetResult() ?? Identity.Check(target, gray, best.Homography);
                // at the check's coarse size text blurs into rows of lines, which the pages of a layout share, so a hand over
                // the part where the page differs most can leave a look-alike's distinctive content scoring higher; side by
                // side at full size, a clear find looks like its own page and like none of its look-alikes
                double rivalLikeness = double.NaN;
                bool itself = identity.ShowsItself(_options.OwnContentShare)
                    || identity.OwnShare(_options.OwnContentShare) && similarity >= _options.ClearFindSimilarity
                       && (rivalLikeness = LookAlikeSimilarity(target, gray, best.Homography)) <= similarity - _options.ClearFindMargin;
                if (identity.Seen < _options.MinIdentitySeen || identity.Score < _options.MinIdentity || !itself)
                {
                    if (record) why = new Refusal(target, $"identity (seen {identity.Seen:0.00}, own {identity.Score:0.000}, rival {identity.Rival:0.000}, look-alikes' likeness {rivalLikeness:0.00})", model.Count, inliers, best.Inliers, best.Candidates, similarity, area);
                    return null;
                }
            }
            return new Detection(target, best.Homography, corners, inliers, best.Inliers, best.Candidates) { Similarity = similarity };
        }
        finally
        {
            // the check reads the caller's image: it ends before the image may go
            identityCheck?.Wait();
        }
    }

    /// <summary>How alike the view is, where <paramref name="h"/> puts <paramref name="target"/>, to the most alike of its look-alikes put in the same place.</summary>
    private double LookAlikeSimilarity(int target, Mat gray, Homography h)
    {
        double most = double.NegativeInfinity;
        double width = Targets[target].Size.Width;
        foreach (int other in Identity.LookAlikes(target))
            most = Math.Max(most, TemplateAligner.Similarity(Targets[other], gray, h.InputScaled(Targets[other].Size.Width / width)));
        return most;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _secondOrb.Dispose();
        Identity.Dispose();
    }
}
