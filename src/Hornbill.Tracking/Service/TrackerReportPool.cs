namespace Hornbill.Tracking.Service;

/// <summary>
/// The reports the tracking thread fills in turn, so that a camera frame's report (and its list of observations)
/// is not a new object each frame; the main thread gives a report back once it has applied it (see
/// <see cref="TrackerSystem"/>). Thread-safe.
/// </summary>
public sealed class TrackerReportPool
{
    // reports waiting to be applied are few; more only while the main thread stalls (the system keeps 64 at most)
    private const int KeptFree = 8;

    private readonly Stack<TrackerReport> _free = new(KeptFree);
    private readonly object _gate = new();

    /// <summary>Reports made so far (not handed back ones reused): steady when the hand-over works.</summary>
    public int Made { get; private set; }

    /// <summary>A free report, its observations list empty, or a new one when none is free.</summary>
    public TrackerReport Rent()
    {
        lock (_gate)
        {
            if (_free.TryPop(out var report))
            {
                report.Written.Clear();
                return report;
            }
            Made++;
        }
        var made = new TrackerReport { Pool = this };
        made.Observations = made.Written;
        return made;
    }

    internal void Return(TrackerReport report)
    {
        lock (_gate)
            if (_free.Count < KeptFree) _free.Push(report);
    }
}
