using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>Tallies one detector's results over a set of views.</summary>
public sealed class Score
{
    private readonly Dictionary<string, (int Views, int Hits)> _groups = [];
    private readonly List<double> _cornerErrors = [];
    private readonly List<double> _ms = [];

    public int Distractors { get; private set; }
    public int DistractorHits { get; private set; }
    public int WrongTarget { get; private set; }
    /// <summary>Whether the last target view recorded was found.</summary>
    public bool LastHit { get; private set; }

    /// <summary>View size: corner error counts only corners inside the view, since one far outside cannot be judged from the image.</summary>
    public Size ViewSize { get; set; } = new(640, 480);

    /// <summary>Records one frame: <paramref name="truth"/> is the target index (null for a distractor).</summary>
    public void Add(IReadOnlyList<Detection> found, int? truth, Point2f[]? corners, double ms, params string[] groups)
    {
        _ms.Add(ms);
        if (truth is null)
        {
            Distractors++;
            if (found.Count > 0) DistractorHits++;
            return;
        }
        var hit = found.FirstOrDefault(f => f.Target == truth);
        LastHit = hit is not null;
        WrongTarget += found.Count(f => f.Target != truth);
        foreach (var g in groups)
        {
            var (v, h) = _groups.GetValueOrDefault(g);
            _groups[g] = (v + 1, h + (hit is null ? 0 : 1));
        }
        if (hit is null || corners is null) return;
        var inside = Enumerable.Range(0, 4).Where(i => corners[i].X >= 0 && corners[i].Y >= 0 && corners[i].X < ViewSize.Width && corners[i].Y < ViewSize.Height).ToList();
        if (inside.Count > 0)
            _cornerErrors.Add(inside.Average(i => Math.Sqrt(Math.Pow(hit.Corners[i].X - corners[i].X, 2) + Math.Pow(hit.Corners[i].Y - corners[i].Y, 2))));
    }

    public double Recall(string group) => _groups.TryGetValue(group, out var g) && g.Views > 0 ? (double)g.Hits / g.Views : double.NaN;
    public int Views(string group) => _groups.GetValueOrDefault(group).Views;
    public double MeanMs => _ms.Count == 0 ? double.NaN : _ms.Average();
    public double CornerError(double quantile) => Percentile(_cornerErrors, quantile);

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
