/*
 * Condenses the finished players of a run into mean times and counts, and judges them against
 * fixed goals. The constructor works out the times once, whereas wrong frames, shares and returns
 * are summed from the players on demand, so the list must be complete before a summary is made.
 * AddGoals is split by withTime so that a caller can place other rows between the tracking and the
 * time rows.
 */
namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>What a run of camera sequences showed, as goal rows.</summary>
public sealed class SequenceSummary
{
    private readonly List<SequencePlayers> _results;
    private readonly bool _rendered;

    public SequenceSummary(List<SequencePlayers> results, bool rendered)
    {
        _results = results;
        _rendered = rendered;
        // Means are taken over the frames of all paths together, not per path. An empty list gives
        // NaN, because Average would throw, and a NaN time then fails the "<= 3" test instead of
        // passing it.
        var flow = results.SelectMany(r => r.Ours.FlowTimes).ToList();
        FlowMs = flow.Count == 0 ? double.NaN : flow.Average();
        var cold = results.SelectMany(r => r.Cold.Times).ToList();
        ColdMs = cold.Count == 0 ? double.NaN : cold.Average();
        // Players without plain ORB have a null Plain and are filtered out first, which is what
        // makes the later "!" valid.
        var plain = results.Where(r => r.Plain is not null).SelectMany(r => r.Plain!.Times).ToList();
        HasPlain = plain.Count > 0;
        PlainMs = HasPlain ? plain.Average() : double.NaN;
    }

    public int WrongFrames => _results.Sum(r => r.Ours.WrongFrames);
    /// <summary>Mean time per frame the tracking thread spent following found pages (the search runs beside it).</summary>
    public double FlowMs { get; }
    public double ColdMs { get; }
    public double PlainMs { get; }
    public bool HasPlain { get; }

    /// <summary>Adds the path rows: tracked shares, wrong pages and returns (<paramref name="withTime"/> false), or the time per frame (true).</summary>
    public void AddGoals(GoalVerdict goals, bool withTime)
    {
        if (withTime)
        {
            // The remark compares with plain ORB when it ran and otherwise with cold detection:
            // 300 ms against 2 ms of following reads "150x slower".
            goals.Add("tracking per frame (following found pages, tracking thread)", "<= 3 ms", $"{FlowMs:0.00} ms", FlowMs <= 3,
                HasPlain ? $"plain ORB {PlainMs:0.0} ms, {PlainMs / FlowMs:0}x slower" : $"cold detection {ColdMs:0.0} ms, {ColdMs / FlowMs:0.0}x slower");
            return;
        }
        var all = _results.Select(r => r.Ours).ToList();
        string plainWrong = HasPlain ? _results.Sum(r => r.Plain?.WrongFrames ?? 0).ToString() : "-";
        goals.Add("wrong-page frames, every camera path", "0", WrongFrames.ToString(), WrongFrames == 0, $"cold {_results.Sum(r => r.Cold.WrongFrames)}, plain ORB {plainWrong}");
        if (_rendered)
        {
            foreach (bool extreme in new[] { false, true })
            {
                // Reader and extreme paths are judged apart because their goals differ, 99% and
                // 90%. A group without paths has a share of NaN, shown as "-" and not met.
                var these = _results.Where(r => r.Ours.Extreme == extreme).ToList();
                double share = SequenceBench.Share(these.Select(r => r.Ours));
                double goal = extreme ? 0.90 : 0.99;
                goals.Add(extreme ? "frames tracked on extreme paths (1/10 height, 75 deg, blur, half cover; <= 5 px)" : "frames tracked on reader paths (error <= 5 px)",
                    extreme ? ">= 90%" : ">= 99%", SequenceBench.Pct(share), share >= goal,
                    $"cold {SequenceBench.Pct(SequenceBench.Share(these.Select(r => r.Cold)))}, plain ORB {SequenceBench.Pct(SequenceBench.Share(these.Where(r => r.Plain is not null).Select(r => r.Plain!)))}");
            }
        }
        else
        {
            double share = SequenceBench.Share(all);
            goals.Add("frames tracked (error <= 5 px)", ">= 99%", SequenceBench.Pct(share), share >= 0.99,
                $"cold {SequenceBench.Pct(SequenceBench.Share(_results.Select(r => r.Cold)))}, plain ORB {SequenceBench.Pct(SequenceBench.Share(_results.Where(r => r.Plain is not null).Select(r => r.Plain!)))}");
        }
        // Returns holds the waits that ended, NeverReturned counts those that did not, and only
        // both at zero mean nothing was measured. In the goal, never == 0 is tested first, so Max
        // runs only on a list that has entries.
        var returns = all.SelectMany(s => s.Returns).ToList();
        int never = all.Sum(s => s.NeverReturned);
        if (returns.Count + never == 0) goals.NotMeasured("frames to find again after the page returns", "<= 3", "no page left the view and came back");
        else goals.Add("frames to find again after the page returns (worst)", "<= 3", SequenceBench.Worst(returns, never), never == 0 && returns.Max() <= 3,
            $"cold {SequenceBench.Worst([.. _results.SelectMany(r => r.Cold.Returns)], _results.Sum(r => r.Cold.NeverReturned))}");
    }
}
