/*
 * Collects rows as text and prints them under the headers. Add formats cells at once, so Print can
 * size each column to its longest entry.
 */
namespace Hornbill.Bench;

/// <summary>Prints benchmark rows as an aligned table.</summary>
public sealed class Table(params string[] headers)
{
    private readonly List<string[]> _rows = [];

    public void Add(params object[] cells) => _rows.Add(cells.Select(c => c switch
    {
        double d => d.ToString("0.###"),
        float f => f.ToString("0.###"),
        _ => c?.ToString() ?? "",
    }).ToArray());

    public void Print()
    {
        // A row may have fewer cells than there are headers, but not more, as widths has one entry
        // per header.
        var widths = headers.Select((h, i) => Math.Max(h.Length, _rows.Count == 0 ? 0 : _rows.Max(r => i < r.Length ? r[i].Length : 0))).ToArray();
        Console.WriteLine(string.Join("  ", headers.Select((h, i) => h.PadRight(widths[i]))));
        Console.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var row in _rows)
            Console.WriteLine(string.Join("  ", row.Select((c, i) => c.PadRight(widths[i]))));
    }
}
