using System.Diagnostics;
using Hornbill.Tracking;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>
/// Runs one camera sequence through the tracker frame by frame as the app's tracking thread does (its search for
/// pages beside it on a worker thread), and, on the same frames, the two baselines: a detector like the tracker's cold
/// on every frame (no following), and plain ORB on every frame.
/// </summary>
public sealed class SequencePlayers : IDisposable
{
    private readonly Detector _cold;
    private readonly BaselineDetector? _plain;
    private readonly FrameTracker _tracker;
    private readonly string[] _names;
    private int _frame;

    /// <param name="cold">A detector of the same targets other than <paramref name="detector"/>: the tracker's search may still run on its own while the cold one is timed.</param>
    public SequencePlayers(Detector detector, Detector cold, BaselineDetector? plain, string name, bool extreme, Size frameSize, TrackerOptions? options = null)
    {
        _cold = cold;
        _plain = plain;
        _tracker = new FrameTracker(detector, options);
        _names = [.. detector.Targets.Select(t => t.Name)];
        Ours = new PathScore(name, extreme, frameSize);
        Cold = new PathScore(name, extreme, frameSize);
        Plain = plain is null ? null : new PathScore(name, extreme, frameSize);
    }

    public PathScore Ours { get; }
    public PathScore Cold { get; }
    public PathScore? Plain { get; }

    /// <summary>Feeds one BGR frame and the truth about it to every player.</summary>
    public void Frame(Mat bgr, IReadOnlyList<PagePlace> truth, CameraIntrinsics k)
    {
        using var gray = new Mat();
        Cv2.CvtColor(bgr, gray, ColorConversionCodes.BGR2GRAY);
        double time = _frame++ / 30.0;

        long start = Stopwatch.GetTimestamp();
        var observations = _tracker.Process(gray, time, k, _names);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var reported = new List<PagePlace>();
        foreach (var o in observations)
            if (o.Status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.Limited && _tracker.TryGetCorners(o.Name, out var corners))
                reported.Add(new PagePlace(IndexOf(o.Name), corners));
        Ours.Add(truth, reported, ms, _tracker.LastFlowMs);

        start = Stopwatch.GetTimestamp();
        var cold = _cold.Detect(gray);
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Cold.Add(truth, [.. cold.Select(d => new PagePlace(d.Target, d.Corners))], ms);

        if (_plain is null) return;
        start = Stopwatch.GetTimestamp();
        var plain = _plain.Detect(gray);
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Plain!.Add(truth, [.. plain.Select(d => new PagePlace(d.Target, d.Corners))], ms);
    }

    public void Finish()
    {
        Ours.Finish();
        Cold.Finish();
        Plain?.Finish();
    }

    private int IndexOf(string name) => Array.IndexOf(_names, name);

    public void Dispose() => _tracker.Dispose();
}
