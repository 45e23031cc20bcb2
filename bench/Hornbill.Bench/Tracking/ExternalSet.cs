/*
 * Measures a detector and a baseline on the same labelled pictures and prints one summary for the
 * two. Page images are trained into one shared model list, whose positions serve as target
 * numbers; each view's target name is turned into such a position, and both detectors search the
 * same grey image, each tallied in its own score. Missing or malformed input returns 2 before any
 * training, a completed run returns 0.
 */
using System.Diagnostics;
using System.Text.Json;
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// Evaluates a given set: the targets folder holds page images (the file name is the target name), the views folder
/// holds images and views.json = [{"image": "v001.png", "target": "page1" or null, "corners": [[x,y] ×4]}].
/// </summary>
public static class ExternalSet
{
    /// <summary>
    /// A null Target marks a view showing none of the pages. Corners are compared with the detected
    /// ones index by index, so they must be listed in the detector's order.
    /// </summary>
    private sealed record ViewEntry(string Image, string? Target, float[][]? Corners);

    public static int Run(string targetsDir, string viewsDir)
    {
        // A missing folder gives an empty list and so ends in the same error as an empty one.
        // Sorting keeps target numbers independent of the directory listing's order.
        var files = Directory.Exists(targetsDir)
            ? Directory.GetFiles(targetsDir).Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)).Order().ToList()
            : [];
        if (files.Count == 0) { Console.Error.WriteLine($"No page images (PNG or JPEG) in '{targetsDir}'"); return 2; }
        string json = Path.Combine(viewsDir, "views.json");
        if (!File.Exists(json)) { Console.Error.WriteLine($"'{json}' does not exist; the views folder needs a views.json"); return 2; }
        List<ViewEntry> entries;
        // A file holding just the JSON literal null counts as an empty list, not an error.
        try { entries = JsonSerializer.Deserialize<List<ViewEntry>>(File.ReadAllText(json), new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? []; }
        catch (JsonException e) { Console.Error.WriteLine($"'{json}' is not a list of views: {e.Message}"); return 2; }

        var trainer = new TargetTrainer();
        var models = new List<TargetModel>();
        foreach (var f in files)
        {
            using var image = Cv2.ImRead(f, ImreadModes.Color);
            if (image.Empty()) { Console.Error.WriteLine($"skipping '{f}': not a readable image"); continue; }
            // corners come out in view pixels whatever the working size, so the truth compares directly
            models.Add(trainer.Train(Path.GetFileNameWithoutExtension(f), 0.21, image));
        }
        using var detector = new Detector(models);
        using var baseline = new BaselineDetector(models);
        var ours = new Score();
        var base_ = new Score();

        int skipped = 0;
        // one untimed pass first, so start-up costs (JIT, OpenCV's first calls) are not counted
        if (entries.Count > 0)
        {
            using var first = Cv2.ImRead(Path.Combine(viewsDir, Path.GetFileName(entries[0].Image)), ImreadModes.Grayscale);
            if (!first.Empty()) { detector.Detect(first); baseline.Detect(first); }
        }
        foreach (var e in entries)
        {
            // Only the file name is kept, so "sub/v001.png" is read as v001.png directly in the
            // views folder.
            using var bgr = Cv2.ImRead(Path.Combine(viewsDir, Path.GetFileName(e.Image)), ImreadModes.Color);
            if (bgr.Empty()) { skipped++; continue; }
            // The position is in models, not files: if the second of three images was unreadable,
            // the third has index 1. An unknown name gives -1 and is skipped below; null passes,
            // since null < 0 is false.
            int? truth = e.Target is null ? null : models.FindIndex(m => m.Name == e.Target);
            if (truth < 0) { Console.Error.WriteLine($"view '{e.Image}': target '{e.Target}' is not among the page images"); skipped++; continue; }
            // Malformed corners become null: the view still counts towards recall but adds no
            // corner error.
            Point2f[]? corners = e.Corners is { Length: 4 } c && c.All(p => p.Length == 2) ? c.Select(p => new Point2f(p[0], p[1])).ToArray() : null;
            using var gray = SyntheticSet.Gray(bgr);
            // Must be set before Add, which ignores true corners outside this size.
            ours.ViewSize = base_.ViewSize = new Size(gray.Cols, gray.Rows);
            long t = Stopwatch.GetTimestamp();
            var found = detector.Detect(gray);
            // The elapsed time is evaluated before Add runs, so scoring is not timed.
            ours.Add(found, truth, corners, Stopwatch.GetElapsedTime(t).TotalMilliseconds, "all");
            t = Stopwatch.GetTimestamp();
            var plain = baseline.Detect(gray);
            base_.Add(plain, truth, corners, Stopwatch.GetElapsedTime(t).TotalMilliseconds, "all");
        }
        Console.WriteLine($"{models.Count} targets, {entries.Count - skipped} views ({skipped} skipped); one thread");
        TrackingBench.PrintSummary(ours, base_);
        foreach (var m in models) m.Dispose();
        return 0;
    }
}
