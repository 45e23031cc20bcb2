using System.Diagnostics;
using Hornbill.Tracking;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// The wrong-page stress set: every sample volume's pages loaded at once, together with look-alikes of them (the same
/// header and footer, another title, photograph and text), half of which are loaded and half not. Every page is shown
/// in views from a reader's to steep and far; a reported page must be the page in view, and a look-alike that is
/// not loaded must find nothing.
/// </summary>
public static class LookAlikeStress
{
    public sealed record Result(int Views, int Wrong, int StrangerViews, int StrangerHits, int LoadedViews, int Found, int PlainWrong, int PlainStrangerHits, int PlainFound, double Ms, double PlainMs);

    /// <summary>Shows every page <paramref name="viewsPerPage"/> times; <paramref name="withPlain"/> runs plain ORB on the same views (its figures are zero without).</summary>
    /// <param name="refusals">When given, the detector keeps why it refused each candidate, and every view's refusals are tallied there.</param>
    public static Result Run(List<Mat> samplePages, int viewsPerPage, bool withPlain = true, RefusalTally? refusals = null)
    {
        var lookAlikes = samplePages.Select((p, i) => PageStyles.LookAlikeOf(p, 500 + i)).ToList();
        // loaded: every sample page and every other look-alike; the rest are strangers of the same layouts
        var loadedPages = samplePages.Concat(lookAlikes.Where((_, i) => i % 2 == 0)).ToList();
        var strangers = lookAlikes.Where((_, i) => i % 2 == 1).ToList();
        var trainer = new TargetTrainer();
        var models = loadedPages.Select((p, i) => trainer.Train("page" + i, 0.21, p)).ToList();
        using var detector = new Detector(models, new DetectorOptions { RecordRefusals = refusals is not null });
        using var plain = withPlain ? new BaselineDetector(models) : null;
        var shown = loadedPages.Select((p, i) => (Page: p, Truth: (int?)i)).Concat(strangers.Select(p => (Page: p, Truth: (int?)null))).ToList();

        var rng = new Random(17);
        int views = 0, wrong = 0, strangerViews = 0, strangerHits = 0, loadedViews = 0, found = 0, plainWrong = 0, plainStrangerHits = 0, plainFound = 0;
        var ms = new List<double>();
        var plainMs = new List<double>();
        foreach (var (page, truth) in shown)
            for (int v = 0; v < viewsPerPage; v++)
            {
                var setup = new ViewSetup
                {
                    TiltDegrees = rng.NextDouble() * 70, TiltDirectionDegrees = rng.NextDouble() * 360, RollDegrees = rng.NextDouble() * 360 - 180,
                    Scale = 0.3 + rng.NextDouble() * 0.7, OffsetX = (rng.NextDouble() - 0.5) * 0.2, OffsetY = (rng.NextDouble() - 0.5) * 0.2, DeskSeed = rng.Next(),
                    Effects = new ViewEffects { BlurSigma = rng.NextDouble() * 2, Noise = 1 + rng.NextDouble() * 3, Occlusion = rng.Next(3) == 0 ? rng.NextDouble() * 0.25 : 0, Gain = 0.7 + rng.NextDouble() * 0.5, Seed = rng.Next() },
                };
                using var view = SyntheticView.Render(page, truth, setup, SyntheticSet.Camera);
                using var gray = SyntheticSet.Gray(view.Image);
                long t = Stopwatch.GetTimestamp();
                var ours = detector.Detect(gray);
                ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                refusals?.Add(detector.LastRefusals, truth);
                t = Stopwatch.GetTimestamp();
                var theirs = plain?.Detect(gray) ?? [];
                plainMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                views++;
                wrong += ours.Count(d => d.Target != truth);
                plainWrong += theirs.Count(d => d.Target != truth);
                if (truth is null)
                {
                    strangerViews++;
                    if (ours.Count > 0) strangerHits++;
                    if (theirs.Count > 0) plainStrangerHits++;
                }
                else
                {
                    loadedViews++;
                    if (ours.Any(d => d.Target == truth)) found++;
                    if (theirs.Any(d => d.Target == truth)) plainFound++;
                }
            }
        foreach (var m in models) m.Dispose();
        foreach (var p in lookAlikes) p.Dispose();
        return new Result(views, wrong, strangerViews, strangerHits, loadedViews, found, plainWrong, plainStrangerHits, plainFound, ms.Average(), plainMs.Average());
    }
}
