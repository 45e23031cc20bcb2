using Hornbill.Tracking.Detection;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// The small finds refused for lining up under 60% of their points, by share and likeness, for the page in view
/// and for any other: where the two overlap, a rule that lets more of them through would report wrong pages.
/// </summary>
public sealed class RefusalTally
{
    private readonly List<(double Share, double Likeness, bool Right)> _refused = [];

    /// <summary>Adds a search's refusals; <paramref name="truth"/> is the page in view (null for a distractor or a page not loaded).</summary>
    public void Add(IReadOnlyList<Refusal> refusals, int? truth)
    {
        foreach (var r in refusals)
            if (r.Check == "share under 0.60" && r.Checked > 0)
                lock (_refused) _refused.Add(((double)r.Confirmed / r.Checked, r.Similarity, r.Target == truth));
    }

    public void Print()
    {
        double[] shares = [0.3, 0.4, 0.45, 0.5, 0.55, 0.6];
        double[] likeness = [0.3, 0.4, 0.5, 0.6, 0.7];
        Console.WriteLine("small finds refused for lining up under 60%, right page / other page, by share (rows) and likeness (columns):");
        Console.WriteLine("share       " + string.Join("", likeness.Select((l, i) => (i == 0 ? $"< {l:0.0}" : $"{likeness[i - 1]:0.0}-{l:0.0}").PadRight(12))) + $">= {likeness[^1]:0.0}");
        for (int s = 0; s + 1 < shares.Length; s++)
        {
            var row = _refused.Where(r => r.Share >= shares[s] && r.Share < shares[s + 1]).ToList();
            var cells = Enumerable.Range(0, likeness.Length + 1).Select(i =>
            {
                double lo = i == 0 ? double.NegativeInfinity : likeness[i - 1], hi = i == likeness.Length ? double.PositiveInfinity : likeness[i];
                var c = row.Where(r => r.Likeness >= lo && r.Likeness < hi).ToList();
                return $"{c.Count(r => r.Right)} / {c.Count(r => !r.Right)}".PadRight(12);
            });
            Console.WriteLine($"{shares[s]:0.00}-{shares[s + 1]:0.00}   " + string.Concat(cells));
        }
        var wrong = _refused.Where(r => !r.Right && r.Share >= 0.45).OrderByDescending(r => r.Likeness).Take(5);
        Console.WriteLine("most alike other pages refused (share, likeness): " + string.Join(", ", wrong.Select(r => $"{r.Share:0.00} {r.Likeness:0.00}")));
        Console.WriteLine();
    }
}
