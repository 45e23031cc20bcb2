using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>How a synthetic camera image is spoilt after the pages are drawn.</summary>
public sealed record ViewEffects
{
    public double BlurSigma { get; init; }
    /// <summary>Standard deviation of the added noise, in grey levels.</summary>
    public double Noise { get; init; } = 2;
    public double Gain { get; init; } = 1;
    public double Offset { get; init; }
    /// <summary>A brightness ramp across the image, in grey levels from one side to the other.</summary>
    public double Gradient { get; init; }
    /// <summary>Fraction (0..1) of the page hidden by a hand-coloured shape.</summary>
    public double Occlusion { get; init; }
    public int Seed { get; init; }
}

/// <summary>Draws pages into a camera image: supersampled perspective warps over a desk, then light, blur and noise.</summary>
public static class ViewRenderer
{
    private const int Supersample = 2;

    /// <summary>A cluttered desk surface of the given size (no page on it).</summary>
    public static Mat Desk(Size size, int seed)
    {
        var rng = new Random(seed);
        var desk = new Mat(size, MatType.CV_8UC3, new Scalar(70 + rng.Next(60), 90 + rng.Next(60), 110 + rng.Next(60)));
        for (int y = 0; y < size.Height; y += 3)
            Cv2.Line(desk, new Point(0, y), new Point(size.Width, y + rng.Next(-8, 9)), new Scalar(60 + rng.Next(70), 80 + rng.Next(70), 100 + rng.Next(70)), 1 + rng.Next(2));
        for (int i = 0; i < 10; i++)
        {
            var c = new Point(rng.Next(size.Width), rng.Next(size.Height));
            var color = new Scalar(rng.Next(256), rng.Next(256), rng.Next(256));
            if (rng.Next(2) == 0) Cv2.Circle(desk, c, 5 + rng.Next(size.Width / 8), color, -1, LineTypes.AntiAlias);
            else Cv2.Rectangle(desk, new Rect(c.X, c.Y, 5 + rng.Next(size.Width / 5), 5 + rng.Next(size.Height / 5)), color, -1);
        }
        Cv2.GaussianBlur(desk, desk, new Size(5, 5), 1.5);
        return desk;
    }

    /// <summary>
    /// Draws each page at its corners (top-left, top-right, bottom-right, bottom-left, view pixels) over
    /// <paramref name="desk"/> and applies <paramref name="effects"/>. The occlusion, if any, covers the first page.
    /// </summary>
    public static Mat Render(Mat desk, IReadOnlyList<(Mat Page, Point2f[] Corners)> pages, ViewEffects effects)
    {
        var size = desk.Size();
        var bigSize = new Size(size.Width * Supersample, size.Height * Supersample);
        using var big = new Mat();
        Cv2.Resize(desk, big, bigSize, 0, 0, InterpolationFlags.Linear);
        foreach (var (page, corners) in pages)
        {
            var scaled = ToBig(corners);
            using var h = PlanarScene.PageToView(page.Size(), scaled);
            Cv2.WarpPerspective(page, big, h, bigSize, InterpolationFlags.Linear, BorderTypes.Transparent);
        }
        var rng = new Random(effects.Seed);
        if (effects.Occlusion > 0 && pages.Count > 0) Occlude(big, pages[0], effects.Occlusion, rng);
        var view = new Mat();
        Cv2.Resize(big, view, size, 0, 0, InterpolationFlags.Area);
        Light(view, effects);
        if (effects.BlurSigma > 0.05) Cv2.GaussianBlur(view, view, new Size(0, 0), effects.BlurSigma);
        if (effects.Noise > 0)
        {
            using var noise = new Mat(size, MatType.CV_16SC3);
            Cv2.SetTheRNG((ulong)effects.Seed + 1);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(effects.Noise));
            using var wide = new Mat();
            view.ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(view, MatType.CV_8UC3);
        }
        return view;
    }

    // pixel centres sit at integers in both images, so view x maps to S·x + (S − 1)/2 in the supersampled one
    private static Point2f[] ToBig(Point2f[] corners) =>
        corners.Select(c => new Point2f(c.X * Supersample + (Supersample - 1) / 2f, c.Y * Supersample + (Supersample - 1) / 2f)).ToArray();

    // a band over one side of the page, as a hand or another sheet would lie
    private static void Occlude(Mat big, (Mat Page, Point2f[] Corners) page, double fraction, Random rng)
    {
        double w = page.Page.Width, h = page.Page.Height, f = Math.Clamp(fraction, 0, 1);
        var band = rng.Next(4) switch
        {
            0 => new[] { new Point2f(0, 0), new Point2f((float)(w * f), 0), new Point2f((float)(w * f), (float)h), new Point2f(0, (float)h) },
            1 => new[] { new Point2f((float)(w * (1 - f)), 0), new Point2f((float)w, 0), new Point2f((float)w, (float)h), new Point2f((float)(w * (1 - f)), (float)h) },
            2 => new[] { new Point2f(0, 0), new Point2f((float)w, 0), new Point2f((float)w, (float)(h * f)), new Point2f(0, (float)(h * f)) },
            _ => new[] { new Point2f(0, (float)(h * (1 - f))), new Point2f((float)w, (float)(h * (1 - f))), new Point2f((float)w, (float)h), new Point2f(0, (float)h) },
        };
        var scaled = ToBig(page.Corners);
        using var hm = PlanarScene.PageToView(page.Page.Size(), scaled);
        var projected = Cv2.PerspectiveTransform(band, hm).Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillPoly(big, [projected], new Scalar(120 + rng.Next(40), 150 + rng.Next(40), 200 + rng.Next(40)), LineTypes.AntiAlias);
    }

    private static void Light(Mat view, ViewEffects e)
    {
        if (e.Gain == 1 && e.Offset == 0 && e.Gradient == 0) return;
        view.ConvertTo(view, MatType.CV_8UC3, e.Gain, e.Offset);
        if (e.Gradient == 0) return;
        using var ramp = new Mat();
        using (var ends = PageArt.Ramp(Scalar.All(0), Scalar.All(Math.Clamp(Math.Abs(e.Gradient), 0, 255)), vertical: false))
            Cv2.Resize(ends, ramp, view.Size(), 0, 0, InterpolationFlags.Linear);
        if (e.Gradient > 0) Cv2.Add(view, ramp, view); else Cv2.Subtract(view, ramp, view);
    }
}
