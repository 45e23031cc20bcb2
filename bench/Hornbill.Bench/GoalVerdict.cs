namespace Hornbill.Bench;

/// <summary>
/// A benchmark's goals, each printed beside the figure measured and whether it was met, so a reader never has to
/// compare numbers by eye. A goal that could not be measured in this run (a tool missing) says so instead.
/// </summary>
public sealed class GoalVerdict
{
    private readonly Table _table = new("goal", "measured", "verdict");

    public int Met { get; private set; }
    public int Missed { get; private set; }

    /// <summary>Prints the one line that says what a benchmark measures, before its figures.</summary>
    public static void Measures(string what) => Console.WriteLine("measures: " + what);

    public GoalVerdict Add(string goal, string measured, bool met)
    {
        _table.Add(goal, measured, met ? "met" : "MISSED");
        if (met) Met++; else Missed++;
        return this;
    }

    public GoalVerdict NotMeasured(string goal, string why)
    {
        _table.Add(goal, why, "not measured");
        return this;
    }

    public void Print()
    {
        _table.Print();
        Console.WriteLine($"goals: {Met} met, {Missed} missed");
    }
}
