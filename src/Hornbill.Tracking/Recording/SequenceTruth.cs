using System.Text.Json;
using OpenCvSharp;

namespace Hornbill.Tracking.Recording;

/// <summary>Where one page lies in one frame of a recorded camera video (corners top-left, top-right, bottom-right, bottom-left, image pixels).</summary>
public sealed record TruthEntry(int Frame, string Target, Point2f[] Corners);

/// <summary>A truth file that cannot be used, with what is wrong and where.</summary>
public sealed class SequenceTruthException(string message) : Exception(message);

/// <summary>
/// The truth beside a recorded camera video, "truth.json": a list of entries
/// <c>{"frame": 0, "target": "page1", "corners": [[x, y], [x, y], [x, y], [x, y]]}</c>, one per page and frame the page
/// is in view; a frame without entries shows no page. Frames count from 0.
/// </summary>
public static class SequenceTruth
{
    public const string FileName = "truth.json";

    private sealed record RawEntry(int? Frame, string? Target, double[][]? Corners);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, WriteIndented = false };

    /// <summary>Reads a truth file; a missing, unreadable or malformed one throws <see cref="SequenceTruthException"/> naming the file and the fault.</summary>
    public static IReadOnlyList<TruthEntry> Read(string path)
    {
        if (!File.Exists(path))
            throw new SequenceTruthException($"'{path}' does not exist: a recorded video needs a {FileName} beside it, a list of {{\"frame\", \"target\", \"corners\"}} entries");
        List<RawEntry?>? raw;
        try { raw = JsonSerializer.Deserialize<List<RawEntry?>>(File.ReadAllText(path), Json); }
        catch (JsonException e) { throw new SequenceTruthException($"'{path}' is not a list of {{\"frame\", \"target\", \"corners\"}} entries: {e.Message}"); }
        catch (IOException e) { throw new SequenceTruthException($"'{path}' could not be read: {e.Message}"); }
        if (raw is null) throw new SequenceTruthException($"'{path}' holds null, not a list of entries");

        var entries = new List<TruthEntry>(raw.Count);
        var seen = new HashSet<(int, string)>();
        for (int i = 0; i < raw.Count; i++)
        {
            string where = $"'{path}', entry {i + 1}";
            var e = raw[i] ?? throw new SequenceTruthException($"{where} is null");
            if (e.Frame is not int frame || frame < 0) throw new SequenceTruthException($"{where}: \"frame\" must be a frame number from 0");
            if (string.IsNullOrWhiteSpace(e.Target)) throw new SequenceTruthException($"{where} (frame {frame}): \"target\" must name a page");
            if (e.Corners is not { Length: 4 } c || c.Any(p => p is not { Length: 2 } || p.Any(v => !double.IsFinite(v))))
                throw new SequenceTruthException($"{where} (frame {frame}): \"corners\" must be four [x, y] pairs of numbers");
            if (!seen.Add((frame, e.Target))) throw new SequenceTruthException($"{where}: page '{e.Target}' is given twice for frame {frame}");
            entries.Add(new TruthEntry(frame, e.Target, [.. c.Select(p => new Point2f((float)p[0], (float)p[1]))]));
        }
        return entries;
    }

    /// <summary>Writes entries in the form <see cref="Read"/> takes.</summary>
    public static void Write(string path, IEnumerable<TruthEntry> entries)
    {
        var raw = entries.Select(e => new { frame = e.Frame, target = e.Target, corners = e.Corners.Select(p => new[] { Math.Round(p.X, 2), Math.Round(p.Y, 2) }) });
        File.WriteAllText(path, JsonSerializer.Serialize(raw, Json));
    }
}
