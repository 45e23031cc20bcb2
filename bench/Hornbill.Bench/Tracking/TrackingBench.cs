using System.Diagnostics;
using Hornbill.Tracking;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// Recognition and tracking of image targets on one core: recall by tilt and scale, false positives on distractor
/// frames, corner error, detection time per 640×480 frame with 50 targets loaded, against plain ORB with
/// brute-force matching on every frame; then pose jitter on a still view and tracking time on a moving sequence.
/// With --targets DIR --views DIR it evaluates a given set instead (views.json beside the view images).
/// </summary>
public static class TrackingBench
{
    private const int SamplePages = 6;

    public static int Run(string[] args)
    {
        Cv2.SetNumThreads(1);
        string? targets = Option(args, "--targets"), views = Option(args, "--views");
        if ((targets is null) != (views is null) && !args.Contains("--sequences"))
        {
            Console.Error.WriteLine("usage: ./hornbill bench tracking [--quick] [--loaded N] [--pages DIR] [--misses] | --targets DIR --views DIR | --sequences [DIR [--targets DIR]] [--write DIR] [--hd]");
            return 2;
        }
        bool quick = args.Contains("--quick");
        int loaded = int.TryParse(Option(args, "--loaded"), out int n) ? Math.Max(1, n) : 50;
        if (args.Contains("--sequences"))
        {
            string? dir = Option(args, "--sequences") is { } d && !d.StartsWith("--", StringComparison.Ordinal) ? d : null;
            return Sequences.SequenceBench.Run(dir, targets, Option(args, "--write"), quick, args.Contains("--hd"), Math.Max(loaded, 4));
        }
        if (targets is not null) return ExternalSet.Run(targets, views!);
        var samples = LoadPages(Option(args, "--pages"));
        if (samples is { Count: 0 }) { Console.Error.WriteLine("--pages: no PNG or JPEG page images in that folder"); return 2; }
        return RunSynthetic(quick, Math.Max(loaded, samples?.Count ?? SamplePages), samples, args.Contains("--misses"));
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Page images in a folder and its subfolders (the studio's pages/VOLUME/*.png) to show instead of generated ones; null without the option.</summary>
    private static List<Mat>? LoadPages(string? folder)
    {
        if (folder is null) return null;
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
            .Order().Select(f => Cv2.ImRead(f, ImreadModes.Color)).Where(m => !m.Empty()).ToList();
    }

    private static int RunSynthetic(bool quick, int loaded, List<Mat>? samples, bool listMisses)
    {
        int perBin = quick ? 20 : 60, distractors = quick ? 200 : 1000, baselineEvery = quick ? 4 : 6;
        var clock = Stopwatch.StartNew();
        // the sample pages come first; the rest are loaded too (as in a volume's dataset) but never shown
        int shown = samples?.Count ?? SamplePages;
        var pages = Enumerable.Range(0, loaded).Select(i => i < shown ? samples?[i] ?? PageArt.Generate(1 + i) : PageArt.Generate(1000 + i)).ToList();
        var trainer = new TargetTrainer();
        long trainStart = Stopwatch.GetTimestamp();
        var models = pages.Select((p, i) => trainer.Train("page" + i, 0.21, p)).ToList();
        double trainMs = Stopwatch.GetElapsedTime(trainStart).TotalMilliseconds / loaded;
        using var detector = new Detector(models);
        using var baseline = new BaselineDetector(models);
        Console.WriteLine($"{loaded} targets loaded, {shown} shown ({(samples is null ? "generated pages" : "pages from --pages")}) ({detector.IndexedFeatures} indexed descriptors, {trainMs:F0} ms training each); " +
                          $"{perBin * SyntheticSet.TiltBins.Length} target views, {distractors} distractors; baseline on every {baselineEvery}th frame; one thread");

        var ours = new Score();
        var base_ = new Score();
        var misses = listMisses ? new List<string>() : null;
        int frame = 0;
        foreach (var (setup, page, tiltBin, scaleBin) in SyntheticSet.TargetViews(shown, perBin))
        {
            using var view = SyntheticView.Render(pages[page], page, setup, SyntheticSet.Camera);
            string[] groups = [tiltBin, scaleBin, tiltBin == "60-65" || tiltBin == "65-70" ? "60-70" : "0-60",
                SyntheticSet.BlurBin(setup.Effects.BlurSigma), SyntheticSet.OcclusionBin(setup.Effects.Occlusion)];
            Measure(view, page, frame++ % baselineEvery == 0, SyntheticSet.IsEveryday(setup) ? [.. groups, SyntheticSet.Everyday] : groups);
            if (misses is not null && !ours.LastHit) misses.Add($"page{page,-3} {setup.TiltDegrees,5:F1} {setup.Scale,5:F2} {setup.Effects.BlurSigma,4:F1} {setup.Effects.Occlusion,4:F2} {setup.Effects.Gain,4:F2}");
        }
        foreach (var (setup, stranger) in SyntheticSet.Distractors(distractors))
        {
            using var strangerPage = stranger is int s ? PageArt.Generate(s) : null;
            using var view = SyntheticView.Render(strangerPage, null, setup, SyntheticSet.Camera);
            Measure(view, null, frame++ % baselineEvery == 0);
        }

        void Measure(SyntheticView view, int? page, bool withBaseline, params string[] groups)
        {
            using var gray = SyntheticSet.Gray(view.Image);
            long t = Stopwatch.GetTimestamp();
            var found = detector.Detect(gray);
            ours.Add(found, page, view.Corners, Stopwatch.GetElapsedTime(t).TotalMilliseconds, groups);
            if (!withBaseline) return;
            t = Stopwatch.GetTimestamp();
            var plain = baseline.Detect(gray);
            base_.Add(plain, page, view.Corners, Stopwatch.GetElapsedTime(t).TotalMilliseconds, groups);
        }

        var byTilt = new Table("tilt (deg)", "views", "recall", "baseline views", "baseline recall");
        foreach (var (bin, _, _) in SyntheticSet.TiltBins) byTilt.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), base_.Views(bin), Pct(base_.Recall(bin)));
        byTilt.Print();
        Console.WriteLine();
        var byScale = new Table("scale", "views", "recall", "baseline recall");
        foreach (var (bin, _, _) in SyntheticSet.ScaleBins) byScale.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), Pct(base_.Recall(bin)));
        byScale.Print();
        Console.WriteLine();
        var bySpoil = new Table("blur / occlusion", "views", "recall", "baseline recall");
        foreach (var bin in SyntheticSet.BlurBins.Concat(SyntheticSet.OcclusionBins)) bySpoil.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), Pct(base_.Recall(bin)));
        bySpoil.Print();
        Console.WriteLine($"{SyntheticSet.EverydayText}: {ours.Views(SyntheticSet.Everyday)} views, recall {Pct(ours.Recall(SyntheticSet.Everyday))} (baseline {Pct(base_.Recall(SyntheticSet.Everyday))})");
        Console.WriteLine();
        if (misses is not null)
        {
            Console.WriteLine("missed views: page tilt scale blur occlusion gain");
            foreach (var m in misses) Console.WriteLine(m);
            Console.WriteLine();
        }
        PrintSummary(ours, base_);
        Console.WriteLine();

        var (filtered, raw) = Jitter(detector, pages[0], models[0], quick ? 60 : 150);
        var (flowMs, frameMs, detectMs, trackedShare, trackError, lagMm) = Sequence(detector, pages[0], quick ? 150 : 300);
        var motion = new Table("tracking", "value", "goal", "ratio to per-frame detection");
        motion.Add("jitter at 30 cm, one-euro filtered (mm)", filtered, "<= 0.5", filtered / raw);
        motion.Add("jitter at 30 cm, raw detection per frame (mm)", raw, "", 1.0);
        motion.Add("flow ms per frame (50 targets loaded)", flowMs, "<= 3", flowMs / ours.MeanMs);
        motion.Add("tracker ms per frame incl. periodic detection", frameMs, "", frameMs / ours.MeanMs);
        motion.Add("baseline ms per frame (detection every frame)", base_.MeanMs, "", base_.MeanMs / ours.MeanMs);
        motion.Add("frames followed in the moving sequence", Pct(trackedShare), "", "");
        motion.Add("median corner error while tracking (px)", trackError, "", "");
        motion.Add("mean filtered pose offset while moving (mm)", lagMm, "", "");
        motion.Print();
        Console.WriteLine($"detection on frames where it ran in the sequence: {detectMs:F1} ms; whole run {clock.Elapsed.TotalSeconds:F0} s");
        foreach (var m in models) m.Dispose();
        foreach (var p in pages) p.Dispose();
        return 0;
    }

    internal static void PrintSummary(Score ours, Score base_)
    {
        var summary = new Table("measure", "ours", "baseline", "goal");
        if (!double.IsNaN(ours.Recall("0-60")))
        {
            summary.Add("recall 0-60 deg", Pct(ours.Recall("0-60")), Pct(base_.Recall("0-60")), ">= 99%");
            summary.Add("recall 60-70 deg", Pct(ours.Recall("60-70")), Pct(base_.Recall("60-70")), ">= 90%");
        }
        else summary.Add("recall", Pct(ours.Recall("all")), Pct(base_.Recall("all")), "");
        summary.Add("false positives on distractors", $"{ours.DistractorHits}/{ours.Distractors}", $"{base_.DistractorHits}/{base_.Distractors}", "0");
        summary.Add("wrong target reported on target views", ours.WrongTarget, base_.WrongTarget, "0");
        summary.Add("median corner error, corners in view (px)", ours.CornerError(0.5), base_.CornerError(0.5), "<= 2");
        summary.Add("95th percentile corner error (px)", ours.CornerError(0.95), base_.CornerError(0.95), "");
        summary.Add("detection ms per frame", ours.MeanMs, base_.MeanMs, "<= 15");
        summary.Add("frames per second, ratio to baseline", base_.MeanMs / ours.MeanMs, 1.0, ">= 5");
        summary.Print();
    }

    private static string Pct(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0.0") + "%";

    /// <summary>Pose spread (RMS distance from the mean, mm) of a still page at 30 cm under fresh sensor noise each frame.</summary>
    private static (double Filtered, double Raw) Jitter(Detector detector, Mat page, TargetModel model, int frames)
    {
        var k = SyntheticSet.Camera;
        // distance 0.3 m: z (page pixels) = fy·H/(0.9·480·scale) and metres per page pixel = width / page width
        double metresPerPixel = model.WidthMetres / page.Cols;
        double scale = k.Fy * page.Rows * metresPerPixel / (0.9 * k.Height * 0.3);
        using var tracker = new Hornbill.Tracking.Flow.FrameTracker(detector);
        var filtered = new List<System.Numerics.Vector3>();
        var raw = new List<System.Numerics.Vector3>();
        for (int i = 0; i < frames; i++)
        {
            var setup = new ViewSetup { Scale = scale, TiltDegrees = 25, TiltDirectionDegrees = 30, DeskSeed = 1, Effects = new ViewEffects { Noise = 3, BlurSigma = 0.7, Seed = 1000 + i } };
            using var view = SyntheticView.Render(page, 0, setup, k);
            using var gray = SyntheticSet.Gray(view.Image);
            var o = tracker.Process(gray, i / 30.0, k).FirstOrDefault(x => x.Name == model.Name);
            if (i >= 10 && o.Pose is { } p) filtered.Add(p.Position);
            var d = detector.Detect(gray).FirstOrDefault(x => x.Target == 0);
            if (d is not null && PoseSolver.Solve(d.Corners, model.WidthMetres, model.HeightMetres, k) is { } rp) raw.Add(rp.Position);
        }
        return (Spread(filtered), Spread(raw));
    }

    private static double Spread(List<System.Numerics.Vector3> points)
    {
        if (points.Count < 2) return double.NaN;
        var mean = points.Aggregate(System.Numerics.Vector3.Zero, (a, b) => a + b) / points.Count;
        return Math.Sqrt(points.Average(p => (double)System.Numerics.Vector3.DistanceSquared(p, mean))) * 1000;
    }

    /// <summary>A page moving, turning and tilting smoothly for <paramref name="frames"/> frames at 30 fps.</summary>
    private static (double FlowMs, double FrameMs, double DetectMs, double Followed, double CornerError, double LagMm) Sequence(Detector detector, Mat page, int frames)
    {
        var k = SyntheticSet.Camera;
        using var tracker = new Hornbill.Tracking.Flow.FrameTracker(detector);
        var flow = new List<double>();
        var total = new List<double>();
        var detect = new List<double>();
        var errors = new List<double>();
        var lag = new List<double>();
        int followed = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = i / 30.0;
            var setup = new ViewSetup
            {
                TiltDegrees = 30 + 20 * Math.Sin(t), TiltDirectionDegrees = 40, RollDegrees = 15 * Math.Sin(0.7 * t),
                OffsetX = 0.15 * Math.Sin(0.5 * t), OffsetY = 0.08 * Math.Cos(0.4 * t), Scale = 0.8 + 0.2 * Math.Sin(0.3 * t),
                DeskSeed = 4, Effects = new ViewEffects { Noise = 3, BlurSigma = 0.8, Seed = i },
            };
            using var view = SyntheticView.Render(page, 0, setup, k);
            using var gray = SyntheticSet.Gray(view.Image);
            long start = Stopwatch.GetTimestamp();
            var observed = tracker.Process(gray, t, k).FirstOrDefault(o => o.Name == "page0");
            total.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // the filtered pose against the pose of the true corners: what the one-euro filter costs in lag
            if (i >= 30 && observed.Pose is { } pose && PoseSolver.Solve(view.Corners!, 0.21, 0.21 * page.Rows / page.Cols, k) is { } truth)
                lag.Add(System.Numerics.Vector3.Distance(pose.Position, truth.Position) * 1000);
            if (tracker.LastDetectMs > 0) detect.Add(tracker.LastDetectMs); else flow.Add(tracker.LastFlowMs);
            if (tracker.TryGetCorners("page0", out var corners))
            {
                followed++;
                errors.Add(Enumerable.Range(0, 4).Average(c => Math.Sqrt(Math.Pow(corners[c].X - view.Corners![c].X, 2) + Math.Pow(corners[c].Y - view.Corners![c].Y, 2))));
            }
        }
        // the first frames are detections and warm-up; the steady state is what a user feels
        return (flow.Count > 0 ? flow.Average() : double.NaN, total.Skip(30).DefaultIfEmpty(double.NaN).Average(),
                detect.Count > 0 ? detect.Average() : double.NaN, (double)followed / frames, Score.Percentile(errors, 0.5), lag.Count > 0 ? lag.Average() : double.NaN);
    }
}
