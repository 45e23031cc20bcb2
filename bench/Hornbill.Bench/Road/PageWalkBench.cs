using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Road;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;

namespace Hornbill.Bench.Road;

/// <summary>
/// The page-walk road test as a measure: the real program, on the sample volumes built by the content tool, walks
/// every volume's pages on the virtual desk (in order and back, spreads, jumps, moves away; see <see cref="PageWalk"/>)
/// and counts the stops whose screen was right and the time from a page key to the content standing on its page.
/// The baseline is the same walk with a tracker that does not tell look-alike pages apart (the pages of a volume
/// share their header, footer and frames). With --quick only the first volume is walked.
/// </summary>
public static class PageWalkBench
{
    // a stop of the baseline can wait long for content that never comes: a shorter wait keeps the run short
    private const double ContentSeconds = 6;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var console = Console.Out;
        Console.WriteLine("building the sample volumes with the content tool…");
        using var studio = new StudioOutput();
        var ours = Walk(studio, null, quick, console);
        var baseline = Walk(studio, new TrackerOptions
        {
            CheckIdentity = false,
            MaxFailedAligns = int.MaxValue,
            Detection = new DetectorOptions { CheckIdentity = false },
        }, quick, console);

        GoalVerdict.Measures("the share of right stops and the time from a page key to its content in a walk through the program, against the same walk without the look-alike checks");
        var table = new Table("page walk", "ours", "baseline", "ratio to baseline");
        table.Add("stops", ours.Count, baseline.Count, "");
        double right = Share(ours), baseRight = Share(baseline);
        table.Add("stops with the right content", $"{right:P1}", $"{baseRight:P1}", baseRight > 0 ? right / baseRight : double.NaN);
        var (median, p90, timed) = Times(ours);
        var (baseMedian, baseP90, baseTimed) = Times(baseline);
        table.Add("stops whose pages showed their content", timed, baseTimed, "");
        table.Add("s from page key to content, median", median, baseMedian, median / baseMedian);
        table.Add("s from page key to content, 90th percentile", p90, baseP90, p90 / baseP90);
        table.Print();
        Console.WriteLine("baseline: the tracker without the look-alike checks; 960x540 window, software GL under Xvfb, wall-clock times");
        Console.WriteLine("a stop is right when every content drawn stands on its own page, every page the tracker reports lies where it says, and nothing of a page out of view is drawn");
        foreach (var stop in ours.Where(s => !s.Right)) Console.WriteLine("wrong: " + stop);
        return 0;
    }

    private static List<WalkStop> Walk(StudioOutput studio, TrackerOptions? options, bool quick, TextWriter console)
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-bench-walk-" + Guid.NewGuid().ToString("N"));
        var settings = new DesktopSettings { DataFolder = Path.Combine(root, "data"), StreamingFolder = studio.Streaming, WindowWidth = 960, WindowHeight = 540 };
        var stops = new List<WalkStop>();
        try
        {
            using var app = RoadApp.Start(settings, Path.Combine(root, "shots"));
            if (options is not null) app.World.SetService(options);
            var volumes = PageWalk.Volumes(app);
            foreach (var volume in quick ? volumes.Take(1) : volumes)
            {
                try { stops.AddRange(PageWalk.Volume(app, volume, shots: false, ContentSeconds).Stops); }
                catch (TimeoutException e)
                {
                    // a walk that cannot go on counts as one wrong stop; the next volume starts from the home screen
                    stops.Add(new WalkStop(volume, [e.Message.Split('\n')[0]], null));
                    app.World.Scenes.Load("Scene_Logo");
                    app.UntilScene("Scene_Logo");
                }
                console.WriteLine($"  {(options is null ? "ours" : "baseline")}: {volume} walked, {stops.Count} stops so far");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return stops;
    }

    private static double Share(List<WalkStop> stops) => stops.Count == 0 ? 0 : stops.Count(s => s.Right) / (double)stops.Count;

    private static (double Median, double P90, int Count) Times(List<WalkStop> stops)
    {
        var times = stops.Where(s => s.SecondsToContent is not null).Select(s => s.SecondsToContent!.Value).Order().ToList();
        if (times.Count == 0) return (double.NaN, double.NaN, 0);
        return (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.9))], times.Count);
    }
}
