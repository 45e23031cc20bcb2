namespace Hornbill.Bench.Tracking;

/// <summary>
/// Tracking goals, each printed with the figure measured, the baseline's on the same frames where there is one, and
/// whether the goal was met.
/// </summary>
public sealed class GoalTable
{
    private readonly Table _table = new("measure", "goal", "measured", "baseline", "verdict");
    private int _met, _missed;

    public GoalTable Add(string measure, string goal, string measured, bool met, string baseline = "")
    {
        _table.Add(measure, goal, measured, baseline, met ? "met" : "MISSED");
        if (met) _met++; else _missed++;
        return this;
    }

    /// <summary>A goal this run could not measure (say why).</summary>
    public GoalTable NotMeasured(string measure, string goal, string why)
    {
        _table.Add(measure, goal, why, "", "not measured");
        return this;
    }

    public void Print()
    {
        _table.Print();
        Console.WriteLine($"goals: {_met} met, {_missed} missed");
    }
}
