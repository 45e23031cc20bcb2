namespace Hornbill.Bench.Tracking;

/// <summary>Tracking goals in the shared verdict table: each goal beside its measure, the baseline's figure on the same frames beside ours.</summary>
public static class TrackingGoals
{
    public static GoalVerdict Add(this GoalVerdict goals, string measure, string goal, string measured, bool met, string baseline = "") =>
        goals.Add(goal.Length == 0 ? measure : $"{measure}: {goal}", baseline.Length == 0 ? measured : $"{measured} ({baseline})", met);

    public static GoalVerdict NotMeasured(this GoalVerdict goals, string measure, string goal, string why) =>
        goals.NotMeasured($"{measure}: {goal}", why);
}
