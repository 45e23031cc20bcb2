using Hornbill.Tracking;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// The generated evaluation set: sample pages (made procedurally) in views binned by tilt, at 0.2–2× scale, any
/// in-plane rotation, blur σ 0–3, noise, 0–50 % occlusion and changed light; and distractor frames without a
/// loaded page (bare desk, or a page that is not in the dataset).
/// </summary>
public static class SyntheticSet
{
    public static readonly (string Name, double From, double To)[] TiltBins =
        [("0-20", 0, 20), ("20-40", 20, 40), ("40-50", 40, 50), ("50-60", 50, 60), ("60-65", 60, 65), ("65-70", 65, 70)];

    public static readonly (string Name, double From, double To)[] ScaleBins = [("0.2-0.35x", 0.2, 0.35), ("0.35-0.7x", 0.35, 0.7), ("0.7-2x", 0.7, 2.0001)];

    public static readonly string[] BlurBins = ["blur 0-1", "blur 1-2", "blur 2-3"];
    public static readonly string[] OcclusionBins = ["not covered", "covered 0-25%", "covered 25-50%"];

    public static string BlurBin(double sigma) => BlurBins[Math.Clamp((int)sigma, 0, 2)];
    public static string OcclusionBin(double fraction) => fraction <= 0 ? OcclusionBins[0] : fraction < 0.25 ? OcclusionBins[1] : OcclusionBins[2];

    /// <summary>
    /// A reader's views: tilt up to 60°, the page at least a quarter of the frame's height as the camera sees it (its
    /// sides' mean length, shortened by the tilt and the distance), blur under 2 px, under a quarter covered.
    /// </summary>
    public const string Reader = "reader";
    public const string ReaderText = "reader's views (tilt <= 60 deg, page seen >= 1/4 of the frame's height, blur < 2 px, covered < 25%)";

    /// <summary>Wider views than a reader's, on tilt and distance only: tilt up to 70°, scale 0.35–1.0.</summary>
    public const string Wide = "wide";
    public const string WideText = "wide views (tilt 0-70 deg, scale 0.35-1.0, blur < 2 px, covered < 25%)";

    public static bool IsReader(SyntheticView v) =>
        v.Setup.TiltDegrees <= 60 && SeenHeight(v) >= 0.25 && v.Setup.Effects.BlurSigma < 2 && v.Setup.Effects.Occlusion < 0.25;

    /// <summary>
    /// The page's height in the view over the view's height: the mean length of its left and right sides. A page at
    /// scale 0.3 tilted 55° away from the camera is seen a sixth of the frame high, not a quarter; its scale alone
    /// would count it a reader's view.
    /// </summary>
    public static double SeenHeight(SyntheticView v)
    {
        if (v.Corners is not { Length: 4 } c) return 0;
        static double Length(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
        return (Length(c[0], c[3]) + Length(c[1], c[2])) / 2 / v.Image.Rows;
    }

    public static bool IsWide(ViewSetup s) =>
        s.TiltDegrees <= 70 && s.Scale is >= 0.35 and <= 1.0 && s.Effects.BlurSigma < 2 && s.Effects.Occlusion < 0.25;

    /// <summary>The groups a target view counts in: its bins, and the reader's and wide views when it is one.</summary>
    public static string[] Groups(SyntheticView v, string tiltBin, string scaleBin)
    {
        var s = v.Setup;
        var groups = new List<string> { "all", tiltBin, scaleBin, tiltBin is "60-65" or "65-70" ? "60-70" : "0-60", BlurBin(s.Effects.BlurSigma), OcclusionBin(s.Effects.Occlusion) };
        if (IsReader(v)) groups.Add(Reader);
        if (IsWide(s)) groups.Add(Wide);
        return [.. groups];
    }

    public static IEnumerable<(ViewSetup Setup, int Page, string TiltBin, string ScaleBin)> TargetViews(int pages, int perBin, int seed = 1)
    {
        var rng = new Random(seed);
        foreach (var (bin, from, to) in TiltBins)
            for (int i = 0; i < perBin; i++)
            {
                double scale = Math.Exp(Math.Log(0.2) + rng.NextDouble() * (Math.Log(2) - Math.Log(0.2)));
                var setup = new ViewSetup
                {
                    TiltDegrees = from + rng.NextDouble() * (to - from),
                    TiltDirectionDegrees = rng.NextDouble() * 360,
                    RollDegrees = rng.NextDouble() * 360 - 180,
                    Scale = scale,
                    OffsetX = (rng.NextDouble() - 0.5) * 0.3,
                    OffsetY = (rng.NextDouble() - 0.5) * 0.3,
                    DeskSeed = rng.Next(),
                    Effects = new ViewEffects
                    {
                        BlurSigma = rng.NextDouble() * 3,
                        Noise = 1 + rng.NextDouble() * 5,
                        Occlusion = rng.Next(2) == 0 ? 0 : rng.NextDouble() * 0.5,
                        Gain = 0.6 + rng.NextDouble() * 0.7,
                        Offset = rng.NextDouble() * 40 - 20,
                        Gradient = rng.NextDouble() * 120 - 60,
                        Seed = rng.Next(),
                    },
                };
                yield return (setup, rng.Next(pages), bin, ScaleBins.First(b => scale >= b.From && scale < b.To).Name);
            }
    }

    /// <summary>Distractors: even ones a bare desk, odd ones a page that is not loaded, at a random pose.</summary>
    public static IEnumerable<(ViewSetup Setup, int? StrangerSeed)> Distractors(int count, int seed = 2)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var setup = new ViewSetup
            {
                TiltDegrees = rng.NextDouble() * 60, TiltDirectionDegrees = rng.NextDouble() * 360, RollDegrees = rng.NextDouble() * 360,
                Scale = 0.4 + rng.NextDouble() * 1.2, DeskSeed = rng.Next(),
                Effects = new ViewEffects { BlurSigma = rng.NextDouble() * 2, Noise = 1 + rng.NextDouble() * 4, Seed = rng.Next() },
            };
            yield return (setup, i % 2 == 1 ? 100_000 + i : null);
        }
    }

    public static Mat Gray(Mat bgr)
    {
        var g = new Mat();
        Cv2.CvtColor(bgr, g, ColorConversionCodes.BGR2GRAY);
        return g;
    }

    public static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480);
}
