/*
 * Plays frame sequences through SequencePlayers and turns the scores they gather into tables and
 * goal rows. Run picks the source: RunRendered draws camera paths and so knows the corners, while
 * Recorded decodes videos and looks the corners up in a truth file. Both train the targets, share
 * one set of detectors among the sequences, feed the frames in order, call Finish and hand the
 * list of players to Report. A target's position in the model list is its id throughout, so pages
 * and models must keep the same order. What RunRendered saves under writeDir has the folder layout
 * that Recorded reads.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Tracking;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Recording;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>
/// Following pages through motion: camera paths rendered over pages on a desk (perspective, light, blur, noise, a
/// covering hand) with the true corners of every frame, or recorded videos with a truth.json beside each, run
/// through the tracker frame by frame as the app does; per path and overall the share of frames tracked within
/// 5 px, frames to the first find and to finding a page again, wrong-page frames, jitter and time per frame, beside
/// cold detection and plain ORB on every frame of the same sequences.
/// </summary>
public static class SequenceBench
{
    /// <summary>
    /// Lower case with the leading dot, since IsVideo lower-cases what Path.GetExtension returns:
    /// "Clip.MP4" gives ".mp4" and matches.
    /// </summary>
    private static readonly string[] VideoExtensions = [".avi", ".mp4", ".mkv", ".mov", ".webm", ".m4v"];

    /// <summary>Runs the rendered paths, or the recorded sequences under <paramref name="dir"/> when given.</summary>
    public static int Run(string? dir, string? targetsDir, string? writeDir, bool quick, bool hd, int loaded)
    {
        // The setting holds for the whole process and keeps OpenCV's own parallel loops out of the
        // times compared later. RunRendered does not set it, so it runs under whatever its caller
        // chose.
        Cv2.SetNumThreads(1);
        try
        {
            // With a folder given, hd, loaded and writeDir have no effect: the frame size comes
            // from each video and the targets from the page images.
            if (dir is not null) return Recorded(dir, targetsDir, quick);
            RunRendered(quick, hd, loaded, writeDir, withPlain: !quick, printGoals: true);
            return 0;
        }
        catch (SequenceTruthException e)
        {
            // Only SequenceTruthException becomes a message and exit code 2; others, such as the
            // InvalidOperationException from Writer, pass through to the caller.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>Renders and scores the camera paths; prints the per-path tables, and the goals when <paramref name="printGoals"/>.</summary>
    public static SequenceSummary RunRendered(bool quick, bool hd, int loaded, string? writeDir, bool withPlain, bool printGoals)
    {
        var clock = Stopwatch.StartNew();
        var k = hd ? CameraIntrinsics.FromFieldOfView(1280, 720) : CameraIntrinsics.FromFieldOfView(640, 480);
        // the pages the paths show come first; the rest are loaded as a volume's dataset would be, never shown
        var pages = new List<Mat> { PageArt.Generate(1), PageArt.Generate(2), PageArt.LookAlike(3, 301), PageArt.LookAlike(3, 302) };
        while (pages.Count < loaded) pages.Add(PageArt.Generate(1000 + pages.Count));
        var trainer = new TargetTrainer();
        // The list position i is the page's id: the truth places, the detections and pages[p.Page]
        // are matched by it. The name "page" + i is what the truth log and the saved page files
        // carry.
        var models = pages.Select((p, i) => trainer.Train("page" + i, RenderedPaths.PageWidth, p)).ToList();
        // The detectors are built once and lent to the players of every path; a player's Dispose
        // releases its own tracker and leaves them alone.
        using var detector = new Detector(models);
        using var cold = new Detector(models);
        // plain ORB takes the better part of a second a frame here (a RANSAC per loaded page): a quick run leaves it out
        using var plain = withPlain ? new BaselineDetector(models) : null;
        double pageHeight = RenderedPaths.PageWidth * pages[0].Rows / pages[0].Cols;
        // The role arguments are positions in pages: 0, 1 and the look-alike pair 2 and 3. Those
        // four are in the list before the filling loop starts, so they exist even when loaded is
        // below 4. At the 30 frames a second that SequencePlayers assumes, 60 frames last 2 s and
        // 150 last 5 s.
        var paths = RenderedPaths.All(k, pageHeight, single: 0, neighbour: 1, lookAlikes: (2, 3), frames: quick ? 60 : 150);
        GoalVerdict.Measures("pages followed through camera motion, frame by frame as the app's tracking thread runs, against per-frame detection on the same frames");
        Console.WriteLine($"{paths.Count} rendered paths of {paths[0].Frames} frames at {k.Width}x{k.Height}, {models.Count} targets loaded ({detector.IndexedFeatures} indexed descriptors); " +
                          "baselines on every frame of the same paths: cold detection (this detector, nothing followed)" + (withPlain ? " and plain ORB" : "") + "; one thread");
        // Pages are saved under their target names because Recorded takes a target's name from the
        // file name: page0.png comes back as "page0", which is what the truth entries say.
        if (writeDir is not null) WritePages(writeDir, models.Select(m => m.Name).ToList(), pages);

        var results = new List<SequencePlayers>();
        foreach (var path in paths)
        {
            // A new player per path brings a new tracker and empty scores, so a path does not
            // begin with pages still followed from the one before.
            var players = new SequencePlayers(detector, cold, plain, path.Name, path.Extreme, new Size(k.Width, k.Height));
            // results grows by one at the end of each path, so its count is the index of the
            // current path: the first desk gets seed 11, the second 12, and a repeated run asks
            // for the same desks.
            using var desk = ViewRenderer.Desk(new Size(k.Width, k.Height), 11 + results.Count);
            using var writer = writeDir is null ? null : Writer(writeDir, path.Name, new Size(k.Width, k.Height));
            var truthLog = new List<TruthEntry>();
            for (int i = 0; i < path.Frames; i++)
            {
                var frame = path.Frame(i);
                var truth = new List<PagePlace>();
                var drawn = new List<(Mat, Point2f[])>();
                foreach (var p in frame.Pages)
                {
                    var size = new Vector2((float)RenderedPaths.PageWidth, (float)(RenderedPaths.PageWidth * pages[p.Page].Rows / pages[p.Page].Cols));
                    // A page that does not project, or that OnScreen rejects, is left out of the
                    // truth, the drawing and the log together. Keeping it in one of them alone
                    // would score the players against a page that was not drawn, or the reverse.
                    if (frame.Camera.Project(k, p.TopLeft, size) is not { } corners || !DeskCamera.OnScreen(k, corners)) continue;
                    truth.Add(new PagePlace(p.Page, corners));
                    drawn.Add((pages[p.Page], corners));
                    truthLog.Add(new TruthEntry(i, models[p.Page].Name, corners));
                }
                // The seed changes with each frame, so the noise is no fixed pattern a tracker
                // could hold on to, yet it repeats between runs. With 150 frames, path 0 takes
                // seeds 0 to 149 and path 1 takes 7919 to 8068, so they do not overlap.
                var effects = new ViewEffects { Noise = 2.5, BlurSigma = frame.Blur, Gradient = 25, Gain = 0.95, Occlusion = frame.Cover, Seed = 7919 * results.Count + i };
                using var view = ViewRenderer.Render(desk, drawn, effects);
                writer?.Write(view);
                // The timed sections lie inside Frame, so rendering and writing the video do not
                // count in the times.
                players.Frame(view, truth, k);
            }
            // Finish has to follow the last frame and come before Report reads the scores. Dispose
            // releases only the tracker, so the scores stay readable through results.
            players.Finish();
            players.Dispose();
            results.Add(players);
            // Writer has already created this folder from the same Slug, which is why the truth
            // file lands beside the video.
            if (writer is not null) SequenceTruth.Write(Path.Combine(writeDir!, Slug(path.Name), SequenceTruth.FileName), truthLog);
        }
        var summary = Report(results, rendered: true, printGoals);
        Console.WriteLine($"camera paths: {clock.Elapsed.TotalSeconds:F0} s" + (writeDir is null ? "" : $"; videos, truth files and pages written to {writeDir}"));
        foreach (var m in models) m.Dispose();
        foreach (var p in pages) p.Dispose();
        return summary;
    }

    /// <summary>
    /// Checks everything cheap first: folders, page images and all truth files, and only then
    /// decodes video. A missing folder or missing pages return 2 here, while faults in the truth or
    /// the videos are thrown for Run to turn into 2.
    /// </summary>
    private static int Recorded(string dir, string? targetsDir, bool quick)
    {
        if (!Directory.Exists(dir)) { Console.Error.WriteLine($"--sequences: '{dir}' is not a folder"); return 2; }
        // A truth file directly in dir makes dir itself the one sequence; otherwise each direct
        // subfolder with a truth file is a sequence, in sorted order. Deeper levels are not
        // searched.
        var folders = File.Exists(Path.Combine(dir, SequenceTruth.FileName))
            ? [dir]
            : Directory.GetDirectories(dir).Order().Where(d => File.Exists(Path.Combine(d, SequenceTruth.FileName))).ToList();
        // Both dir and its subfolders are checked, even when dir is the only sequence played, so a
        // video lacking its truth file stops the run instead of being left out unnoticed.
        var videoFolders = Directory.GetDirectories(dir).Append(dir).Where(d => Directory.GetFiles(d).Any(IsVideo)).ToList();
        foreach (var v in videoFolders)
            if (!File.Exists(Path.Combine(v, SequenceTruth.FileName))) throw new SequenceTruthException($"'{Path.Combine(v, SequenceTruth.FileName)}' does not exist: every recorded video needs a {SequenceTruth.FileName} beside it, a list of {{\"frame\", \"target\", \"corners\"}} entries");
        if (folders.Count == 0) { Console.Error.WriteLine($"--sequences: no {SequenceTruth.FileName} with a video beside it in '{dir}' or its subfolders"); return 2; }

        string pagesDir = targetsDir ?? Path.Combine(dir, "pages");
        var files = Directory.Exists(pagesDir) ? Directory.GetFiles(pagesDir).Where(IsImage).Order().ToList() : [];
        if (files.Count == 0) { Console.Error.WriteLine($"--sequences: no page images (PNG or JPEG) in '{pagesDir}'; put the pages in DIR/pages or name them with --targets DIR"); return 2; }
        var trainer = new TargetTrainer();
        var models = new List<TargetModel>();
        foreach (var f in files)
        {
            using var image = Cv2.ImRead(f, ImreadModes.Color);
            // A skipped image takes no place in models, so ids come from the positions in models
            // and not from those in files; index is built afterwards for that reason.
            if (image.Empty()) { Console.Error.WriteLine($"skipping '{f}': not a readable image"); continue; }
            models.Add(trainer.Train(Path.GetFileNameWithoutExtension(f), RenderedPaths.PageWidth, image));
        }
        // Turns the page names of the truth files into model ids. Names must be unique: "a.png"
        // beside "a.jpg" gives the key "a" twice, on which ToDictionary throws.
        var index = models.Select((m, i) => (m.Name, i)).ToDictionary(x => x.Name, x => x.i);

        // every truth file is read before any video plays, so a fault is told at once
        var sequences = new List<(string Name, string Video, ILookup<int, TruthEntry> Truth)>();
        foreach (var folder in folders)
        {
            string truthPath = Path.Combine(folder, SequenceTruth.FileName);
            var entries = SequenceTruth.Read(truthPath);
            if (entries.FirstOrDefault(e => !index.ContainsKey(e.Target)) is { } unknown)
                throw new SequenceTruthException($"'{truthPath}': frame {unknown.Frame} names page '{unknown.Target}', which is not among the page images in '{pagesDir}'");
            var videos = Directory.GetFiles(folder).Where(IsVideo).Order().ToList();
            if (videos.Count != 1) throw new SequenceTruthException($"'{folder}' holds {videos.Count} videos beside its {SequenceTruth.FileName}; it needs exactly one");
            // The full path without its trailing separator is needed for a name: GetFileName of
            // "rec/" is empty, and "." would say nothing. In the lookup a frame without entries
            // gives an empty sequence, which means no page in view, where a dictionary would
            // throw.
            sequences.Add((Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar)), videos[0], entries.ToLookup(e => e.Frame)));
        }

        using var detector = new Detector(models);
        using var cold = new Detector(models);
        using var plain = quick ? null : new BaselineDetector(models);
        GoalVerdict.Measures("pages followed through camera motion, frame by frame as the app's tracking thread runs, against per-frame detection on the same frames");
        Console.WriteLine($"{sequences.Count} recorded sequences, {models.Count} targets loaded from '{pagesDir}'; baselines on every frame: cold detection" + (quick ? "" : " and plain ORB") + "; one thread");
        var results = new List<SequencePlayers>();
        foreach (var (name, video, truth) in sequences)
        {
            using var capture = new VideoCapture(video);
            if (!capture.IsOpened()) throw new SequenceTruthException($"'{video}' could not be opened; give a video file OpenCV can decode");
            // The file gives no lens data to this code, so the intrinsics are built from the frame
            // size alone; Math.Max keeps a size reported as 0 from reaching them.
            var k = CameraIntrinsics.FromFieldOfView(Math.Max(1, capture.FrameWidth), Math.Max(1, capture.FrameHeight));
            var players = new SequencePlayers(detector, cold, plain, name, extreme: false, new Size(k.Width, k.Height));
            using var bgr = new Mat();
            int frame = 0;
            while (capture.Read(bgr) && !bgr.Empty())
            {
                players.Frame(bgr, [.. truth[frame].Select(e => new PagePlace(index[e.Target], e.Corners))], k);
                frame++;
            }
            // Frames count from 0, so after a video of 100 frames the last valid key is 99 and an
            // entry for 100 is late. Max is reached only when Any found an entry, so an empty
            // truth does no harm here.
            if (truth.Any(g => g.Key >= frame)) Console.Error.WriteLine($"'{name}': the truth names frames up to {truth.Max(g => g.Key)}, the video has {frame}; the later ones are not scored");
            players.Finish();
            players.Dispose();
            results.Add(players);
        }
        Report(results, rendered: false, printGoals: true);
        foreach (var m in models) m.Dispose();
        return 0;
    }

    /// <summary>
    /// Prints the per-path table, the baselines, the goals when asked for and the totals, then
    /// returns the summary so that a caller can add its rows to a goal table of its own. Expects
    /// finished players.
    /// </summary>
    private static SequenceSummary Report(List<SequencePlayers> results, bool rendered, bool printGoals)
    {
        var perPath = new Table("path", "kind", "frames", "page-frames in view", "tracked (<= 5 px)", "first find (frames)", "find again after return (max)", "after a loss (max)", "wrong-page frames", "jitter (px)", "ms/frame", "p95 ms", "following ms");
        foreach (var r in results)
        {
            var s = r.Ours;
            perPath.Add(s.Name, rendered ? s.Extreme ? "extreme" : "reader" : "recorded", s.Frames, s.InView, Pct(s.TrackedShare), Worst(s.FirstFinds, s.NeverFound), Worst(s.Returns, s.NeverReturned),
                Worst(s.Losses, s.NeverRecovered), s.WrongFrames, s.Jitter, s.MeanMs, s.P95Ms, s.MeanFlowMs);
        }
        perPath.Print();
        Console.WriteLine();
        var baselines = new Table("path", "tracked: ours", "cold detection", "plain ORB", "wrong-page frames: cold", "plain ORB", "ms/frame: ours", "cold", "plain ORB");
        foreach (var r in results)
            baselines.Add(r.Ours.Name, Pct(r.Ours.TrackedShare), Pct(r.Cold.TrackedShare), Pct(r.Plain?.TrackedShare ?? double.NaN), r.Cold.WrongFrames, r.Plain?.WrongFrames.ToString() ?? "-",
                r.Ours.MeanMs, r.Cold.MeanMs, r.Plain is null ? "-" : r.Plain.MeanMs);
        baselines.Print();
        Console.WriteLine();

        var summary = new SequenceSummary(results, rendered);
        if (printGoals)
        {
            var goals = new GoalVerdict();
            summary.AddGoals(goals, withTime: false);
            summary.AddGoals(goals, withTime: true);
            goals.Print();
        }
        var all = results.Select(r => r.Ours).ToList();
        // Pools the frame times of all paths, so a long path weighs more than a short one. At
        // least one frame must have been played, since Average and Max throw on an empty list.
        var times = all.SelectMany(s => s.Times).ToList();
        Console.WriteLine($"every frame: {times.Average():0.00} ms mean, {Score.Percentile(times, 0.95):0.0} ms p95, {times.Max():0.0} ms worst (cold detection {summary.ColdMs:0.0} ms, plain ORB {(summary.HasPlain ? $"{summary.PlainMs:0.0} ms" : "not run")}); " +
                          $"first find at worst {Worst([.. all.SelectMany(s => s.FirstFinds)], all.Sum(s => s.NeverFound))} frames; jitter {Rms(all.SelectMany(s => s.JitterSamples).ToList()):0.000} px");
        Console.WriteLine($"a page is in view when {PathScore.InViewShare:P0} of it lies in the frame; a return follows {PathScore.AwayFrames} or more frames out of view; a wrong-page frame reports a page not on screen or away from where it lies");
        return summary;
    }

    /// <summary>
    /// Adds up the counts before dividing instead of averaging the shares of the paths: 100 of 100
    /// and 0 of 300 give 25%, not 50%. NaN means no page was in view; Pct shows it as "-", and any
    /// comparison with a goal is then false.
    /// </summary>
    internal static double Share(IEnumerable<PathScore> scores)
    {
        var list = scores.ToList();
        int inView = list.Sum(s => s.InView);
        return inView == 0 ? double.NaN : (double)list.Sum(s => s.Tracked) / inView;
    }

    /// <summary>
    /// Squares before averaging, so large deviations weigh more: 3 and 4 give the root of 12.5,
    /// about 3.54.
    /// </summary>
    private static double Rms(List<double> v) => v.Count == 0 ? double.NaN : Math.Sqrt(v.Average(x => x * x));

    /// <summary>
    /// A failure outranks the waits, as no number of frames can stand for it: waits of 2 and 5 give
    /// "5", but "1 never" once one search never ended. "-" means there was nothing to wait for.
    /// </summary>
    internal static string Worst(List<int> waits, int never) =>
        never > 0 ? $"{never} never" : waits.Count == 0 ? "-" : waits.Max().ToString();

    /// <summary>
    /// For display only; goals compare the unrounded share, so 0.98996 prints as "99.0%" and still
    /// misses 0.99.
    /// </summary>
    internal static string Pct(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0.0") + "%";

    private static bool IsVideo(string f) => VideoExtensions.Contains(Path.GetExtension(f).ToLowerInvariant());

    private static bool IsImage(string f) => Path.GetExtension(f).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg";

    /// <summary>
    /// Used for both the folder and the video name, so the two agree: "a b/c" becomes "a-b-c".
    /// Names that differ only in such characters would share a folder.
    /// </summary>
    private static string Slug(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) ? c : '-'));

    private static void WritePages(string dir, List<string> names, List<Mat> pages)
    {
        Directory.CreateDirectory(Path.Combine(dir, "pages"));
        for (int i = 0; i < pages.Count; i++) Cv2.ImWrite(Path.Combine(dir, "pages", names[i] + ".png"), pages[i]);
    }

    // lossless where OpenCV's build has the codec, so a written path scores as it rendered
    private static VideoWriter Writer(string dir, string pathName, Size size)
    {
        string folder = Path.Combine(dir, Slug(pathName));
        Directory.CreateDirectory(folder);
        foreach (var (fourcc, ext) in new[] { ("FFV1", ".mkv"), ("MJPG", ".avi") })
        {
            // The 30 frames a second match the time step SequencePlayers gives the tracker, which
            // counts frames and does not read the rate from a video.
            var w = new VideoWriter(Path.Combine(folder, Slug(pathName) + ext), FourCC.FromString(fourcc), 30, size);
            if (w.IsOpened()) return w;
            // The writer is released before its file is deleted, as an open file may refuse
            // deletion. A leftover beside the next attempt would make two videos in the folder,
            // which Recorded rejects.
            w.Dispose();
            File.Delete(Path.Combine(folder, Slug(pathName) + ext));
        }
        throw new InvalidOperationException($"OpenCV could not write a video into '{folder}' (neither FFV1 nor MJPG)");
    }
}
