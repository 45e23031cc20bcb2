/*
 * Renders synthetic views of each page family, runs them through the detector and gathers scores,
 * phase times and refusals into a table and a list of goals. Run trains the filler pages once and
 * builds a detector and a plain ORB baseline per family. Each frame passes through Measure, which
 * adds it to the family's score and the overall one. The detector keeps its phases and refusals
 * for the last frame only, so they are read before the next Detect. A look-alike stress run
 * follows, and its wrong pages count towards the verdict.
 */
using System.Diagnostics;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// Cold detection alone, in minutes rather than the better part of an hour: every page family's views and the
/// 1,000 distractor frames through the detector, with recall, wrong pages, false positives and where the time goes.
/// Plain ORB, the slow part of the full run, runs on every <c>plainEvery</c>-th frame only, so its time and the ratio
/// are over that sample (the full run measures it on every frame).
/// </summary>
public static class DetectionRun
{
    /// <param name="listMisses">Print each missed reader's or wide view with why the detector refused its page (and save it into <paramref name="writeDir"/> when given).</param>
    public static int Run(bool quick, int loaded, int plainEvery, bool listMisses = false, string? writeDir = null)
    {
        // This is a process-wide OpenCV setting. It keeps OpenCV's own calls on one thread, plain
        // ORB's included; the detector's threads are set by its options.
        Cv2.SetNumThreads(1);
        // A quick run cuts the views per bin, but not the distractors, as the goal is stated over
        // 1,000 of them.
        int perBin = quick ? 20 : 60, distractors = 1000;
        var clock = Stopwatch.StartNew();
        var families = PageFamilies.All(withSamplePages: true);
        // The number of loaded targets can't be lower than the largest family, whose pages must
        // all be loaded.
        loaded = Math.Max(loaded, families.Max(f => f.Pages.Count));
        var trainer = new TargetTrainer();
        // Enough fillers for the smallest family. With 50 loaded and families of 20 and 12 pages,
        // 38 are trained; the first family uses 30 of them and the second all 38.
        int fillers = Math.Max(0, loaded - families.Min(f => f.Pages.Count));
        var fillerPages = Enumerable.Range(0, fillers).Select(i => PageArt.Generate(1000 + i)).ToList();
        var fillerModels = fillerPages.Select((p, i) => trainer.Train("other" + i, 0.21, p)).ToList();
        GoalVerdict.Measures("cold detection alone: every page family's views and 1,000 distractor frames, where the time goes, beside plain ORB on a sample of the frames");
        Console.WriteLine($"{families.Count} page families, {perBin * SyntheticSet.TiltBins.Length} views each, {distractors} distractor frames; {loaded} targets loaded; " +
                          $"detection on up to {new DetectorOptions().Threads} threads; plain ORB on every {plainEvery}th frame, one thread");

        var all = new Score();
        var allBase = new Score();
        var distractorScore = new Score();
        var baseDistractors = new Score();
        var table = new Table("frames", "views", "recall", "reader's", "wide", "wrong page", "ms/frame", "describe", "look up", "verify", "plain ORB ms (sample)");
        // Runs on across views, distractors and families, so the sampling for plain ORB doesn't
        // start afresh with each family. With plainEvery at 10 it picks frames 0, 10, 20 and so
        // on; plainEvery must not be 0.
        int frame = 0;
        var tally = listMisses ? new RefusalTally() : null;
        var perFamily = new List<(PageFamily Family, Score Ours, Score Base)>();
        List<Mat>? samplePages = null;
        foreach (var (family, index) in families.Select((f, i) => (f, i)))
        {
            var models = family.Pages.Select((p, i) => trainer.Train("page" + i, 0.21, p)).ToList();
            // The family's own pages come first, so a page's index is also its target number; the
            // scoring and Miss compare the two directly. Fillers top the list up, so every family
            // is searched among the same number of targets.
            var loadedModels = models.Concat(fillerModels.Take(Math.Max(0, loaded - models.Count))).ToList();
            // Refusals are recorded only when misses are to be listed, and the tally exists only
            // then.
            using var detector = new Detector(loadedModels, new DetectorOptions { RecordRefusals = listMisses });
            using var baseline = new BaselineDetector(loadedModels);
            var ours = new Score();
            var base_ = new Score();
            var phases = new Phases();
            var misses = new List<string>();
            // The seed differs by family, so each gets its own set of views, the same from run to
            // run.
            foreach (var (setup, page, tiltBin, scaleBin) in SyntheticSet.TargetViews(family.Pages.Count, perBin, seed: 1 + index))
            {
                using var view = SyntheticView.Render(family.Pages[page], page, setup, SyntheticSet.Camera);
                Measure(detector, baseline, view, page, frame++ % plainEvery == 0, [ours, all], [base_, allBase], phases, SyntheticSet.Groups(view, tiltBin, scaleBin));
                tally?.Add(detector.LastRefusals, page);
                // LastHit speaks of the view just measured, so this check has to follow Measure
                // directly. Misses outside the reader's and wide groups lower the recall but are
                // not listed.
                if (listMisses && !ours.LastHit && (SyntheticSet.IsReader(view) || SyntheticSet.IsWide(setup)))
                    misses.Add(Miss(detector, view, page, setup, writeDir is null ? null : Path.Combine(writeDir, $"miss-{index}-{misses.Count:D3}.png")));
            }
            if (misses.Count > 0)
            {
                Console.WriteLine($"missed reader's and wide views of {family.Name} (page, tilt, scale, height seen, blur, cover, gain; why its page was refused){(writeDir is null ? "" : $", saved as {writeDir}/miss-{index}-NNN.png")}:");
                foreach (var m in misses) Console.WriteLine("  " + m);
            }
            perFamily.Add((family, ours, base_));
            if (family.Name == PageFamilies.SampleName) samplePages = family.Pages;
            table.Add(family.Name, ours.Views("all"), Pct(ours.Recall("all")), Pct(ours.Recall(SyntheticSet.Reader)), Pct(ours.Recall(SyntheticSet.Wide)), ours.WrongTarget,
                ours.MeanMs, phases.Describe, phases.LookUp, phases.Verify, base_.MeanMs);
            // Distractors run only against tuned families, with that family's detector still
            // loaded. A null page tells the score that nothing should be found, and a null
            // stranger means a view rendered without a page.
            if (family.Tuned)
            {
                var ds = new Score();
                var dsBase = new Score();
                var dPhases = new Phases();
                foreach (var (setup, stranger) in SyntheticSet.Distractors(distractors))
                {
                    using var strangerPage = stranger is int s ? PageArt.Generate(s) : null;
                    using var view = SyntheticView.Render(strangerPage, null, setup, SyntheticSet.Camera);
                    Measure(detector, baseline, view, null, frame++ % plainEvery == 0, [ds, all], [dsBase, allBase], dPhases);
                    tally?.Add(detector.LastRefusals, null);
                }
                // The recall columns hold dashes since there is no right page to find; the wrong
                // page column shows the false finds instead.
                table.Add($"distractors ({family.Name})", ds.Distractors, "-", "-", "-", $"{ds.DistractorHits} found", ds.MeanMs, dPhases.Describe, dPhases.LookUp, dPhases.Verify, dsBase.MeanMs);
                distractorScore = ds;
                baseDistractors = dsBase;
            }
            // The family's models are done with here, while fillerModels serve the next family and
            // are disposed at the end of the run.
            foreach (var m in models) m.Dispose();
        }
        // The phase cells stay blank because Phases is kept per family and not summed over the
        // run.
        table.Add("every view and distractor", all.Views("all") + all.Distractors, Pct(all.Recall("all")), Pct(all.Recall(SyntheticSet.Reader)), Pct(all.Recall(SyntheticSet.Wide)), all.WrongTarget,
            all.MeanMs, "", "", "", allBase.MeanMs);
        table.Print();
        Console.WriteLine($"{SyntheticSet.ReaderText}; {SyntheticSet.WideText}");
        Console.WriteLine();

        // the wrong-page guard against look-alikes, ours alone (plain ORB's part of it is in the full run)
        var stress = LookAlikeStress.Run(samplePages ?? families[^1].Pages, quick ? 2 : 8, withPlain: false, refusals: tally);
        Console.WriteLine($"look-alike stress set: {stress.Views} views, {stress.Found} / {stress.LoadedViews} loaded pages found, {stress.Wrong} wrong pages, " +
                          $"{stress.StrangerHits} / {stress.StrangerViews} views of look-alikes not loaded report a page, {stress.Ms:F1} ms per frame");
        Console.WriteLine();
        tally?.Print();

        var goals = new GoalVerdict();
        // Adds three kinds of error: a wrong page in a family view, a wrong page in a stress view,
        // and any page reported for a look-alike that isn't loaded. One of them is enough to miss
        // the goal.
        int wrong = all.WrongTarget + stress.Wrong + stress.StrangerHits;
        goals.Add("wrong page reported, family and stress views", "0", $"{wrong} ({all.WrongTarget} family views, {stress.Wrong + stress.StrangerHits} stress views)", wrong == 0);
        goals.Add("false positives on distractor frames", "0 / 1,000", $"{distractorScore.DistractorHits} / {distractorScore.Distractors}", distractorScore.DistractorHits == 0,
            $"plain ORB {baseDistractors.DistractorHits} / {baseDistractors.Distractors} sampled");
        TrackingBench.AddRecallGoals(goals, perFamily);
        // Time per frame of plain ORB over ours, so above 1 means ours is faster. 72 ms against 12
        // ms gives 6x and passes; 20 ms fails whatever the ratio, as both limits must hold.
        double ratio = allBase.MeanMs / all.MeanMs;
        goals.Add("detection time, 50 targets, 640x480 (every view and distractor)", "<= 15 ms, >= 5x baseline fps", $"{all.MeanMs:0.0} ms, {ratio:0.0}x", all.MeanMs <= 15 && ratio >= 5,
            $"plain ORB {allBase.MeanMs:0} ms on every {plainEvery}th frame");
        goals.Print();
        Console.WriteLine($"whole run {clock.Elapsed.TotalSeconds:F0} s");
        // The families go last because the stress run still uses their pages.
        foreach (var f in families) f.Dispose();
        foreach (var m in fillerModels) m.Dispose();
        foreach (var p in fillerPages) p.Dispose();
        return 0;
    }

    /// <summary>
    /// Averages the detector's three phase times over the frames added. With no frames the sums are
    /// 0 and the divisor is held at 1, so the averages read 0 and not NaN.
    /// </summary>
    private sealed class Phases
    {
        private double _describe, _lookUp, _verify;
        private int _n;
        public void Add((double D, double L, double V) p) { _describe += p.D; _lookUp += p.L; _verify += p.V; _n++; }
        public double Describe => _describe / Math.Max(1, _n);
        public double LookUp => _lookUp / Math.Max(1, _n);
        public double Verify => _verify / Math.Max(1, _n);
    }

    /// <summary>
    /// Times both detectors on the same grey image, whose conversion stays outside the clock. Each
    /// result goes to every score in its array, which is how one frame counts for both the family
    /// and the total. Without withPlain the baseline scores get nothing, so their means cover the
    /// sampled frames only.
    /// </summary>
    private static void Measure(Detector detector, BaselineDetector baseline, SyntheticView view, int? page, bool withPlain, Score[] ours, Score[] base_, Phases phases, params string[] groups)
    {
        using var gray = SyntheticSet.Gray(view.Image);
        long t = Stopwatch.GetTimestamp();
        var found = detector.Detect(gray);
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        phases.Add(detector.LastPhases);
        foreach (var s in ours) s.Add(found, page, view.Corners, ms, groups);
        if (!withPlain) return;
        t = Stopwatch.GetTimestamp();
        var plain = baseline.Detect(gray);
        ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        foreach (var s in base_) s.Add(plain, page, view.Corners, ms, groups);
    }

    /// <summary>
    /// Describes one missed view on a line, from the refusals the detector holds for its last
    /// frame; another Detect in between would describe the wrong view. It also saves the image when
    /// a file is given.
    /// </summary>
    private static string Miss(Detector detector, SyntheticView view, int page, ViewSetup setup, string? file)
    {
        if (file is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Cv2.ImWrite(file, view.Image);
        }
        // Takes the first refusal recorded for the right page; if there is none, the text says "no
        // matches".
        var own = detector.LastRefusals.Where(r => r.Target == page).Select(r =>
            $"{r.Check}: {r.Matches} matches, {r.Inliers} on the fit, {r.Confirmed}/{r.Checked} lined up, likeness {r.Similarity:0.00}, area {r.Area:0.000}").FirstOrDefault() ?? "no matches";
        // The two other targets with the most matches, as target:matches, show which pages
        // competed with the right one.
        var others = detector.LastRefusals.Where(r => r.Target != page).OrderByDescending(r => r.Matches).Take(2).Select(r => $"{r.Target}:{r.Matches}");
        return $"page{page,-3} {setup.TiltDegrees,5:F1} {setup.Scale,5:F2} {SyntheticSet.SeenHeight(view),4:F2} {setup.Effects.BlurSigma,4:F1} {setup.Effects.Occlusion,4:F2} {setup.Effects.Gain,4:F2}" +
               $"{(SyntheticSet.IsReader(view) ? " reader's" : " wide    ")}  {own}; others {string.Join(" ", others)}{(file is null ? "" : "  " + Path.GetFileName(file))}";
    }

    /// <summary>
    /// Turns a fraction into a percentage, 0.985 into 98.5%, and NaN into a dash.
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0.0") + "%";
}
