/*
 * Measures page detection and tracking on rendered views and prints tables followed by goals with
 * a verdict. Run reads the options and hands over to the sequence, external or detection benches,
 * or to RunSynthetic, which does the full run here. RunSynthetic sends every view through Measure,
 * which gives the same gray image to the detector and to plain ORB and adds both results to a
 * family score and an overall score. The tuned family's detector and models outlive the loop,
 * since the timing, jitter and motion runs reuse them. Page ids are positions in the model list,
 * so a family's own pages must come before the fillers.
 */
using System.Diagnostics;
using Hornbill.Tracking;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// Recognition and tracking of image targets on one core: recall per page family (the generated pages the detector
/// was tuned on, three styles it was not, the sample volumes' pages) by tilt and scale, false positives on distractor
/// frames, corner error, detection time with 50 targets loaded at 640×480 and 1280×720, against plain ORB with
/// brute-force matching on every frame; then pose jitter on a still view, and the camera paths of --sequences.
/// With --targets DIR --views DIR it evaluates a given set instead (views.json beside the view images).
/// </summary>
public static class TrackingBench
{
    /// <summary>
    /// Options are tested in a fixed order, and the first match decides: --sequences, --targets,
    /// --detection, then the full synthetic run. Returns 0 or the chosen bench's code, and 2 for
    /// wrong usage.
    /// </summary>
    public static int Run(string[] args)
    {
        Cv2.SetNumThreads(1);
        string? targets = Option(args, "--targets"), views = Option(args, "--views");
        // Outside --sequences the two folders only make sense together, so exactly one of them is
        // an error. With --sequences, --targets alone is allowed, because there it names the page
        // images.
        if ((targets is null) != (views is null) && !args.Contains("--sequences"))
        {
            Console.Error.WriteLine("usage: ./hornbill bench tracking [--quick] [--loaded N] [--pages DIR] [--misses] | --detection [--quick] [--plain-every N] [--misses [--write DIR]] | --targets DIR --views DIR | --sequences [DIR [--targets DIR]] [--write DIR] [--hd]");
            return 2;
        }
        bool quick = args.Contains("--quick");
        // A missing or unreadable number gives 50, while a readable one is raised to at least 1:
        // "--loaded 0" loads 1.
        int loaded = int.TryParse(Option(args, "--loaded"), out int n) ? Math.Max(1, n) : 50;
        if (args.Contains("--sequences"))
        {
            // The folder is optional, so a following word that starts with "--" is taken as the
            // next option: "--sequences --quick" leaves dir null and runs the rendered paths.
            string? dir = Option(args, "--sequences") is { } d && !d.StartsWith("--", StringComparison.Ordinal) ? d : null;
            // Four is the least, as the rendered paths show four different pages.
            return Sequences.SequenceBench.Run(dir, targets, Option(args, "--write"), quick, args.Contains("--hd"), Math.Max(loaded, 4));
        }
        // views cannot be null here: the check above let --targets through without --views only
        // for --sequences, and that case has already returned.
        if (targets is not null) return ExternalSet.Run(targets, views!);
        if (args.Contains("--detection"))
            return DetectionRun.Run(quick, loaded, int.TryParse(Option(args, "--plain-every"), out int every) ? Math.Max(1, every) : 20, args.Contains("--misses"), Option(args, "--write"));
        // Null means the option was not given and generated pages are used; an empty list means it
        // was given but held no usable image, which is an error.
        var samples = LoadPages(Option(args, "--pages"));
        if (samples is { Count: 0 }) { Console.Error.WriteLine("--pages: no PNG or JPEG page images in that folder"); return 2; }
        // Raises the number of targets to at least the number of pages shown, so that none of the
        // given pages is pushed out by the limit.
        return RunSynthetic(quick, Math.Max(loaded, samples?.Count ?? PageFamilies.PagesPerStyle), samples, args.Contains("--misses"), Option(args, "--write"));
    }

    private static string? Option(string[] args, string name)
    {
        // Takes the word after the first occurrence of the name, whatever it is, even another
        // option. A name that is absent or comes last gives null.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Page images in a folder and its subfolders (the studio's pages/VOLUME/*.png) to show instead of generated ones; null without the option.</summary>
    private static List<Mat>? LoadPages(string? folder)
    {
        if (folder is null) return null;
        if (!Directory.Exists(folder)) return [];
        // Searches subfolders too and sorts the paths, so page numbers are the same on every run
        // over the same folder. Images that OpenCV cannot read come back empty and are dropped.
        return Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
            .Order().Select(f => Cv2.ImRead(f, ImreadModes.Color)).Where(m => !m.Empty()).ToList();
    }

    /// <summary>
    /// Runs the stages in order: families, look-alikes, timing, jitter, a moving page and camera
    /// paths. The goals come last because they draw on all of them. Pages given with --pages form a
    /// single untuned family, which is why "Tuned || Count == 1" decides below which family is
    /// kept.
    /// </summary>
    private static int RunSynthetic(bool quick, int loaded, List<Mat>? given, bool listMisses, string? writeDir)
    {
        // plain ORB spends seconds on a distractor frame (a RANSAC per loaded page): a quick run shows it fewer
        int perBin = quick ? 20 : 60, distractors = quick ? 60 : 1000;
        var clock = Stopwatch.StartNew();
        var families = given is null ? PageFamilies.All(withSamplePages: true) : [new PageFamily("pages from --pages", false, given)];
        if (writeDir is not null) PageFamilies.WriteSamples(families, writeDir);
        var trainer = new TargetTrainer();
        // every family's pages are loaded with as many others as make up a volume's dataset (never shown), so each
        // detector searches the same number of targets
        int fillers = Math.Max(0, loaded - families.Min(f => f.Pages.Count));
        var fillerPages = Enumerable.Range(0, fillers).Select(i => PageArt.Generate(1000 + i)).ToList();
        long trainStart = Stopwatch.GetTimestamp();
        var fillerModels = fillerPages.Select((p, i) => trainer.Train("other" + i, 0.21, p)).ToList();
        // Averaged over the fillers only; the divisor is at least 1, so a run without fillers does
        // not divide by zero.
        double trainMs = Stopwatch.GetElapsedTime(trainStart).TotalMilliseconds / Math.Max(1, fillers);
        GoalVerdict.Measures("cold detection of pages in single camera frames per page family, then following them through camera paths, against plain ORB on the same frames");
        Console.WriteLine($"{families.Count} page families, {perBin * SyntheticSet.TiltBins.Length} target views each, {distractors} distractor frames (bare desk or a page not loaded); " +
                          $"{loaded} targets loaded per family ({trainMs:F0} ms training each); plain ORB on every frame; detection describes, looks up and verifies on up to {new DetectorOptions().Threads} threads, plain ORB on one");

        var all = new Score();
        var allBase = new Score();
        var perFamily = new List<(PageFamily Family, Score Ours, Score Base)>();
        List<TargetModel>? tunedModels = null;
        Detector? tunedDetector = null;
        foreach (var (family, index) in families.Select((f, i) => (f, i)))
        {
            // The family's own pages are trained and listed first, so a detection's Target equals
            // the page number that TargetViews yields. Putting fillers in front would turn right
            // answers into wrong ones.
            var models = family.Pages.Select((p, i) => trainer.Train("page" + i, 0.21, p)).ToList();
            var loadedModels = models.Concat(fillerModels.Take(Math.Max(0, loaded - models.Count))).ToList();
            // Without "using", unlike the baseline, because the kept family's detector is needed
            // after the loop; the others are disposed in the else branch below.
            var detector = new Detector(loadedModels);
            using var baseline = new BaselineDetector(loadedModels);
            var ours = new Score();
            var base_ = new Score();
            var misses = listMisses ? new List<string>() : null;
            // The index shifts the seed, so families are shown different random views, while the
            // same family gets the same views on each run.
            foreach (var (setup, page, tiltBin, scaleBin) in SyntheticSet.TargetViews(family.Pages.Count, perBin, seed: 1 + index))
            {
                using var view = SyntheticView.Render(family.Pages[page], page, setup, SyntheticSet.Camera);
                // One measurement goes into both the family's score and the total, so the detector
                // runs once per view and the two can't disagree.
                Measure(detector, baseline, view, page, [ours, all], [base_, allBase], SyntheticSet.Groups(view, tiltBin, scaleBin));
                // LastHit speaks of the view added last, so it has to be read before the next
                // Measure.
                if (misses is not null && !ours.LastHit)
                {
                    misses.Add($"page{page,-3} {setup.TiltDegrees,5:F1} {setup.Scale,5:F2} {setup.Effects.BlurSigma,4:F1} {setup.Effects.Occlusion,4:F2} {setup.Effects.Gain,4:F2}{(SyntheticSet.IsReader(view) ? " reader's" : SyntheticSet.IsWide(setup) ? " wide" : "")}");
                    // with --write the missed views are saved beside the family's page, to look at
                    if (writeDir is not null) Cv2.ImWrite(Path.Combine(writeDir, $"miss-{index}-{misses.Count:D3}.png"), view.Image);
                }
            }
            // the distractors meet the tuned family's detector: a bare desk, or a page that is not loaded
            if (family.Tuned || families.Count == 1)
                foreach (var (setup, stranger) in SyntheticSet.Distractors(distractors))
                {
                    // Even distractors have no stranger, so the page is null and only the desk is
                    // rendered; "using" accepts null.
                    using var strangerPage = stranger is int s ? PageArt.Generate(s) : null;
                    using var view = SyntheticView.Render(strangerPage, null, setup, SyntheticSet.Camera);
                    // A null page marks the frame as showing no loaded target, and no groups are
                    // passed, so the frame enters none of the recall bins.
                    Measure(detector, baseline, view, null, [ours, all], [base_, allBase]);
                }
            perFamily.Add((family, ours, base_));
            if (family.Tuned || families.Count == 1)
            {
                PrintBins(family.Name, ours, base_);
                tunedModels = loadedModels;
                tunedDetector = detector;
            }
            else
            {
                detector.Dispose();
                // Only the family's own models are released. The fillers in loadedModels are
                // shared with the detectors of the other families and must live on.
                foreach (var m in models) m.Dispose();
            }
            if (misses is { Count: > 0 })
            {
                Console.WriteLine($"missed views of {family.Name}: page tilt scale blur occlusion gain{(writeDir is null ? "" : $" (saved as {writeDir}/miss-{index}-NNN.png)")}");
                foreach (var m in misses) Console.WriteLine(m);
                Console.WriteLine();
            }
        }

        var byFamily = new Table("page family", "views", "recall", $"reader's views", "recall", "wide views", "recall", "baseline: reader's", "wide", "wrong page", "ms/frame", "baseline ms");
        foreach (var (family, ours, base_) in perFamily)
            byFamily.Add(family.Name + (family.Tuned ? "" : ""), ours.Views("all"), Pct(ours.Recall("all")), ours.Views(SyntheticSet.Reader), Pct(ours.Recall(SyntheticSet.Reader)),
                ours.Views(SyntheticSet.Wide), Pct(ours.Recall(SyntheticSet.Wide)), Pct(base_.Recall(SyntheticSet.Reader)), Pct(base_.Recall(SyntheticSet.Wide)), ours.WrongTarget, ours.MeanMs, base_.MeanMs);
        byFamily.Print();
        Console.WriteLine($"{SyntheticSet.ReaderText}; {SyntheticSet.WideText}");
        Console.WriteLine();

        // Look-alikes are made from the sample volumes' pages when that family exists, and
        // otherwise from the last family, which is the only one with --pages.
        var samples = families.FirstOrDefault(f => f.Name == PageFamilies.SampleName) ?? families[^1];
        var stress = LookAlikeStress.Run(samples.Pages, quick ? 2 : 8);
        var stressTable = new Table("look-alike stress set", "ours", "plain ORB");
        stressTable.Add("views", stress.Views, stress.Views);
        stressTable.Add("wrong page reported", stress.Wrong, stress.PlainWrong);
        stressTable.Add("views of a look-alike not loaded that report a page", $"{stress.StrangerHits} / {stress.StrangerViews}", $"{stress.PlainStrangerHits} / {stress.StrangerViews}");
        stressTable.Add("loaded pages found", $"{stress.Found} / {stress.LoadedViews}", $"{stress.PlainFound} / {stress.LoadedViews}");
        stressTable.Add("ms per frame", stress.Ms, stress.PlainMs);
        stressTable.Print();
        // Half the pages, rounded up, have a loaded look-alike and the rest one that is not
        // loaded: 9 pages give 5 and 4.
        Console.WriteLine($"{samples.Pages.Count} pages of {samples.Name} and {samples.Pages.Count / 2 + samples.Pages.Count % 2} look-alikes of them loaded at once, {samples.Pages.Count / 2} more look-alikes not loaded; views at tilt 0-70 deg, scale 0.3-1.0, blur < 2 px, covered < 25%");
        Console.WriteLine();

        // The test matches the one in the loop, so these pages belong to tunedDetector and
        // tunedModels; if the two differed, page 0 would be compared with another page's model.
        var tunedFamily = perFamily.First(f => f.Family.Tuned || perFamily.Count == 1);
        var hd = DetectionTimes(tunedFamily.Family.Pages, tunedModels!, quick ? 30 : 90);
        var (filtered, raw) = Jitter(tunedDetector!, tunedFamily.Family.Pages[0], tunedModels![0], quick ? 60 : 150);
        var (flowMs, frameMs, detectMs, trackedShare, trackError, lagMm) = Sequence(tunedDetector!, tunedFamily.Family.Pages[0], quick ? 150 : 300);
        var motion = new Table("tracking", "value", "ratio to per-frame detection");
        motion.Add("jitter at 30 cm, one-euro filtered (mm)", filtered, filtered / raw);
        motion.Add("jitter at 30 cm, raw detection per frame (mm)", raw, 1.0);
        motion.Add("flow ms per frame (50 targets loaded)", flowMs, flowMs / all.MeanMs);
        motion.Add("tracker ms per frame incl. periodic detection", frameMs, frameMs / all.MeanMs);
        motion.Add("frames followed in the moving sequence", Pct(trackedShare), "");
        motion.Add("median corner error while tracking (px)", trackError, "");
        motion.Add("mean filtered pose offset while moving (mm)", lagMm, "");
        motion.Print();
        Console.WriteLine($"detection on frames where it ran in the sequence: {detectMs:F1} ms");
        Console.WriteLine();

        Console.WriteLine("camera paths (as ./hornbill bench tracking --sequences, without its plain-ORB columns):");
        // Prints its tables but no goals, as the summary's rows join the table below, with the
        // time row apart from the others. It trains its own pages and shares none of the models
        // above.
        var paths = Sequences.SequenceBench.RunRendered(quick, hd: false, loaded, writeDir: null, withPlain: false, printGoals: false);
        Console.WriteLine();

        var goals = new GoalVerdict();
        // Adds up every way a wrong page can show: family views, stress views, look-alikes that
        // are not loaded and path frames. One case anywhere fails the goal.
        int wrong = all.WrongTarget + paths.WrongFrames + stress.Wrong + stress.StrangerHits;
        goals.Add("wrong page reported, every set and frame", "0", $"{wrong} ({all.WrongTarget} family views, {stress.Wrong + stress.StrangerHits} stress views, {paths.WrongFrames} path frames)", wrong == 0,
            $"plain ORB {allBase.WrongTarget} family views, {stress.PlainWrong + stress.PlainStrangerHits} stress views");
        // The goal speaks of 1,000 frames, so the 60 of a quick run are reported as not measured
        // even without a false positive.
        if (all.Distractors >= 1000)
            goals.Add("false positives on distractor frames", "0 / 1,000", $"{all.DistractorHits} / {all.Distractors}", all.DistractorHits == 0, $"plain ORB {allBase.DistractorHits} / {allBase.Distractors}");
        else
            goals.NotMeasured("false positives on distractor frames", "0 / 1,000", $"{all.DistractorHits} / {all.Distractors} in a quick run (plain ORB {allBase.DistractorHits} / {allBase.Distractors}); the full run shows 1,000");
        AddRecallGoals(goals, perFamily);
        paths.AddGoals(goals, withTime: false);
        // The ratio of the frame times is the inverse ratio of the frame rates: 150 ms against 10
        // ms is 15 times the baseline's fps.
        double ratio = allBase.MeanMs / all.MeanMs;
        goals.Add("detection time, 50 targets, 640x480 (every view and distractor)", "<= 15 ms, >= 5x baseline fps", $"{all.MeanMs:0.0} ms, {ratio:0.0}x", all.MeanMs <= 15 && ratio >= 5, $"plain ORB {allBase.MeanMs:0} ms");
        goals.Add("detection time, 50 targets, 1280x720", "<= 25 ms", $"{hd.Ours:0.0} ms", hd.Ours <= 25, $"plain ORB {hd.Plain:0} ms, {hd.Plain / hd.Ours:0.0}x");
        paths.AddGoals(goals, withTime: true);
        goals.Print();
        Console.WriteLine($"whole run {clock.Elapsed.TotalSeconds:F0} s");

        // The detector goes before the models it was built from. tunedModels includes the fillers
        // it took, so this loop releases those as well.
        tunedDetector!.Dispose();
        foreach (var m in tunedModels!) m.Dispose();
        foreach (var f in families) f.Dispose();
        foreach (var p in fillerPages) p.Dispose();
        return 0;
    }

    /// <summary>The recall goals of each family; plain ORB's figure beside ours where it ran on the same views.</summary>
    internal static void AddRecallGoals(GoalVerdict goals, List<(PageFamily Family, Score Ours, Score Base)> perFamily)
    {
        // Plain ORB may have run on fewer views than ours; its recall is shown only when the view
        // counts are equal, since percentages over different views cannot be compared.
        static string Plain(Score ours, Score plain, string group) => plain.Views(group) == ours.Views(group) ? $"plain ORB {Pct(plain.Recall(group))}" : "";
        foreach (var (family, ours, base_) in perFamily)
            goals.Add($"recall, reader's views, {family.Name}", ">= 99%", $"{Pct(ours.Recall(SyntheticSet.Reader))} of {ours.Views(SyntheticSet.Reader)}", ours.Recall(SyntheticSet.Reader) >= 0.99, Plain(ours, base_, SyntheticSet.Reader));
        foreach (var (family, ours, base_) in perFamily)
            goals.Add($"recall, 0-70 deg, scale 0.35-1.0, {family.Name}", ">= 90%", $"{Pct(ours.Recall(SyntheticSet.Wide))} of {ours.Views(SyntheticSet.Wide)}", ours.Recall(SyntheticSet.Wide) >= 0.90, Plain(ours, base_, SyntheticSet.Wide));
    }

    /// <summary>
    /// Runs both detectors on one view, ours first, and books each result with its own time. A null
    /// page stands for a distractor; groups are the bins the view counts in.
    /// </summary>
    private static void Measure(Detector detector, BaselineDetector baseline, SyntheticView view, int? page, Score[] ours, Score[] base_, params string[] groups)
    {
        // Converted once and outside the timing, so both detectors start from the same gray image
        // and neither pays for the conversion.
        using var gray = SyntheticSet.Gray(view.Image);
        foreach (var s in ours.Concat(base_)) s.ViewSize = new Size(gray.Cols, gray.Rows);
        long t = Stopwatch.GetTimestamp();
        var found = detector.Detect(gray);
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        foreach (var s in ours) s.Add(found, page, view.Corners, ms, groups);
        t = Stopwatch.GetTimestamp();
        var plain = baseline.Detect(gray);
        ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        foreach (var s in base_) s.Add(plain, page, view.Corners, ms, groups);
    }

    /// <summary>
    /// The bin names are the keys of the scores, so they must be the very strings
    /// SyntheticSet.Groups passes to Measure. A view has one tilt bin and one scale bin and counts
    /// once in each of the first two tables.
    /// </summary>
    private static void PrintBins(string family, Score ours, Score base_)
    {
        Console.WriteLine($"{family}:");
        var byTilt = new Table("tilt (deg)", "views", "recall", "baseline recall");
        foreach (var (bin, _, _) in SyntheticSet.TiltBins) byTilt.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), Pct(base_.Recall(bin)));
        byTilt.Print();
        Console.WriteLine();
        var byScale = new Table("scale", "views", "recall", "baseline recall");
        foreach (var (bin, _, _) in SyntheticSet.ScaleBins) byScale.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), Pct(base_.Recall(bin)));
        byScale.Print();
        Console.WriteLine();
        var bySpoil = new Table("blur / occlusion", "views", "recall", "baseline recall");
        // Blur and occlusion bins share a table, so a view is counted twice here, once under each;
        // the view column adds up to double the number of views.
        foreach (var bin in SyntheticSet.BlurBins.Concat(SyntheticSet.OcclusionBins)) bySpoil.Add(bin, ours.Views(bin), Pct(ours.Recall(bin)), Pct(base_.Recall(bin)));
        bySpoil.Print();
        Console.WriteLine();
        var corners = new Table("corner error, corners in view (px)", "ours", "plain ORB");
        corners.Add("median", ours.CornerError(0.5), base_.CornerError(0.5));
        corners.Add("95th percentile", ours.CornerError(0.95), base_.CornerError(0.95));
        corners.Print();
        Console.WriteLine();
    }

    /// <summary>
    /// Detection time on the same views at 640×480 and 1280×720, verifying on one thread and on the default number,
    /// with where the time goes, beside plain ORB; returns the mean ms at 1280×720 with the default threads, and plain ORB's.
    /// </summary>
    private static (double Ours, double Plain) DetectionTimes(List<Mat> pages, List<TargetModel> models, int views)
    {
        var table = new Table("detection, 50 targets", "threads", "ms/frame", "describe", "look up", "verify", "found", "plain ORB ms", "ratio to plain ORB", "ratio to one thread");
        int threads = new DetectorOptions().Threads;
        (double, double) hd = (double.NaN, double.NaN);
        foreach (var k in new[] { CameraIntrinsics.FromFieldOfView(640, 480), CameraIntrinsics.FromFieldOfView(1280, 720) })
        {
            // Seeded anew for each size, so both sizes get the same poses and blur, and the times
            // differ by resolution and not by content.
            var rng = new Random(5);
            var frames = new List<(Mat Gray, int Page)>();
            for (int i = 0; i < views; i++)
            {
                var setup = new ViewSetup
                {
                    TiltDegrees = rng.NextDouble() * 60, TiltDirectionDegrees = rng.NextDouble() * 360, RollDegrees = rng.NextDouble() * 360 - 180,
                    Scale = 0.35 + rng.NextDouble() * 0.65, DeskSeed = rng.Next(), Effects = new ViewEffects { BlurSigma = rng.NextDouble() * 2, Noise = 2, Seed = i },
                };
                using var view = SyntheticView.Render(pages[i % pages.Count], i % pages.Count, setup, k);
                // Only the gray copy is kept, as the view is disposed at the end of the step;
                // these copies are released by hand once all detectors have used them.
                frames.Add((SyntheticSet.Gray(view.Image), i % pages.Count));
            }
            var plain = new List<double>();
            using (var baseline = new BaselineDetector(models))
                foreach (var (gray, _) in frames)
                {
                    long t = Stopwatch.GetTimestamp();
                    baseline.Detect(gray);
                    plain.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            double oneThread = double.NaN;
            // The single-thread row comes first so that its mean is known when the second row
            // divides by it. If the default is one thread, only that row is run.
            foreach (int n in threads > 1 ? new[] { 1, threads } : [1])
            {
                using var detector = new Detector(models, new DetectorOptions { Threads = n });
                // An untimed call first, so that one-time setup costs do not fall on the first
                // measured frame.
                detector.Detect(frames[0].Gray);
                var ms = new List<double>();
                double describe = 0, lookup = 0, verify = 0;
                int found = 0;
                foreach (var (gray, page) in frames)
                {
                    long t = Stopwatch.GetTimestamp();
                    var result = detector.Detect(gray);
                    ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    // LastPhases belongs to the latest Detect, so it is read before the next call;
                    // the sums are divided by the number of frames in the table.
                    describe += detector.LastPhases.DescribeMs;
                    lookup += detector.LastPhases.LookupMs;
                    verify += detector.LastPhases.VerifyMs;
                    // Counts a view as found when the shown page is among the results; corner
                    // error and extra pages play no part here.
                    if (result.Any(d => d.Target == page)) found++;
                }
                double mean = ms.Average();
                if (n == 1) oneThread = mean;
                table.Add($"{k.Width}x{k.Height}", n, mean, describe / frames.Count, lookup / frames.Count, verify / frames.Count, $"{found}/{frames.Count}", plain.Average(), plain.Average() / mean, oneThread / mean);
                // Keeps the row the goal is about. With one default thread this is the
                // single-thread row, as n equals threads there too.
                if (k.Width == 1280 && n == threads) hd = (mean, plain.Average());
            }
            foreach (var (gray, _) in frames) gray.Dispose();
        }
        table.Print();
        Console.WriteLine($"the same {views} views (tilt 0-60 deg, scale 0.35-1.0) at each size; the description of the pyramid levels, the look-ups and the verification of candidates run on up to {threads} threads; plain ORB on one");
        Console.WriteLine();
        return hd;
    }

    /// <summary>A given set's figures, each goal with its verdict.</summary>
    internal static void PrintSummary(Score ours, Score base_)
    {
        Console.WriteLine($"recall, every view: {Pct(ours.Recall("all"))} (plain ORB {Pct(base_.Recall("all"))})");
        var goals = new GoalVerdict();
        goals.Add("false positives on distractor frames", "0", $"{ours.DistractorHits} / {ours.Distractors}", ours.DistractorHits == 0, $"plain ORB {base_.DistractorHits} / {base_.Distractors}");
        goals.Add("wrong page reported", "0", ours.WrongTarget.ToString(), ours.WrongTarget == 0, $"plain ORB {base_.WrongTarget}");
        goals.Add("median corner error, corners in view (px)", "<= 2", $"{ours.CornerError(0.5):0.00}", ours.CornerError(0.5) <= 2, $"plain ORB {base_.CornerError(0.5):0.00}");
        // Baseline time over ours, so a larger number is better for us; both this and the 15 ms
        // limit have to hold.
        double ratio = base_.MeanMs / ours.MeanMs;
        goals.Add("detection time per frame", "<= 15 ms, >= 5x baseline fps", $"{ours.MeanMs:0.0} ms, {ratio:0.0}x", ours.MeanMs <= 15 && ratio >= 5, $"plain ORB {base_.MeanMs:0} ms");
        goals.Print();
    }

    private static string Pct(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0.0") + "%";

    /// <summary>Pose spread (RMS distance from the mean, mm) of a still page at 30 cm under fresh sensor noise each frame.</summary>
    private static (double Filtered, double Raw) Jitter(Detector detector, Mat page, TargetModel model, int frames)
    {
        var k = SyntheticSet.Camera;
        // distance 0.3 m: z (page pixels) = fy·H/(0.9·480·scale) and metres per page pixel = width / page width
        double metresPerPixel = model.WidthMetres / page.Cols;
        // Solves the formula above for the scale at z = 0.3 m, with rows times metres per pixel as
        // the page's height. A page 0.297 m high and an fy of 600 give 178.2 / 129.6, about 1.375.
        double scale = k.Fy * page.Rows * metresPerPixel / (0.9 * k.Height * 0.3);
        using var tracker = new Hornbill.Tracking.Flow.FrameTracker(detector);
        var filtered = new List<System.Numerics.Vector3>();
        var raw = new List<System.Numerics.Vector3>();
        for (int i = 0; i < frames; i++)
        {
            // Only the noise seed changes between frames; pose, desk and blur stay fixed, so any
            // spread in the poses comes from noise and not from motion.
            var setup = new ViewSetup { Scale = scale, TiltDegrees = 25, TiltDirectionDegrees = 30, DeskSeed = 1, Effects = new ViewEffects { Noise = 3, BlurSigma = 0.7, Seed = 1000 + i } };
            using var view = SyntheticView.Render(page, 0, setup, k);
            using var gray = SyntheticSet.Gray(view.Image);
            var o = tracker.Process(gray, i / 30.0, k).FirstOrDefault(x => x.Name == model.Name);
            // The first 10 frames are left out so that the filter can settle. The raw poses have
            // no memory and are kept from the first frame.
            if (i >= 10 && o.Pose is { } p) filtered.Add(p.Position);
            var d = detector.Detect(gray).FirstOrDefault(x => x.Target == 0);
            // Solved afresh from this frame's detection alone, without tracker or filter, as the
            // yardstick for the filtered spread. Target 0 is the first page, the one rendered
            // here.
            if (d is not null && PoseSolver.Solve(d.Corners, model.WidthMetres, model.HeightMetres, k) is { } rp) raw.Add(rp.Position);
        }
        return (Spread(filtered), Spread(raw));
    }

    /// <summary>
    /// Root of the mean squared distance from the average position, times 1000 from metres to
    /// millimetres. Two points 2 mm apart each lie 1 mm from their mean and give 1. Fewer than two
    /// points have no spread, so NaN.
    /// </summary>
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
        // A fresh tracker on the shared detector, so nothing followed in the jitter run is carried
        // in; "using" releases it before the caller disposes that detector.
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
            // The sines have different rates, so the movements do not repeat in step. Tilt runs
            // between 10 and 50 degrees, roll within 15 either way and scale between 0.6 and 1.0.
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
            // A frame is booked either as detection or as following, never both, so the flow
            // average holds only frames for which the tracker reports no detection time.
            if (tracker.LastDetectMs > 0) detect.Add(tracker.LastDetectMs); else flow.Add(tracker.LastFlowMs);
            if (tracker.TryGetCorners("page0", out var corners))
            {
                // A frame counts as followed once the tracker gives corners, however far off they
                // are. The error is the mean distance of the four corners, and the caller gets its
                // median, so a few bad frames hardly move it.
                followed++;
                errors.Add(Enumerable.Range(0, 4).Average(c => Math.Sqrt(Math.Pow(corners[c].X - view.Corners![c].X, 2) + Math.Pow(corners[c].Y - view.Corners![c].Y, 2))));
            }
        }
        // the first frames are detections and warm-up; the steady state is what a user feels
        return (flow.Count > 0 ? flow.Average() : double.NaN, total.Skip(30).DefaultIfEmpty(double.NaN).Average(),
                detect.Count > 0 ? detect.Average() : double.NaN, (double)followed / frames, Score.Percentile(errors, 0.5), lag.Count > 0 ? lag.Average() : double.NaN);
    }
}
