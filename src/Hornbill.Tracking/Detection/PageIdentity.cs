using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Tells a page from the other pages of its layout. The pages of a book share their header, footer, frames and
/// boxes; a fit on another page of the same layout, or a page followed onto one, lines those parts up as well as the
/// page's own, so the shared parts prove nothing. The check therefore looks only at what makes a page itself: its
/// image less the mean of its look-alikes (the loaded pages of its proportions whose images correlate with it), in
/// local contrast at a coarse size, where camera blur and a pixel of misalignment hardly matter. A view of the page
/// correlates clearly with that distinctive part; a view of a look-alike does not (the shared parts cancel out, and
/// what is left is other content).
/// </summary>
public sealed class PageIdentity : IDisposable
{
    /// <summary>Longer side of the coarse page images, in pixels.</summary>
    public const int CoarseSize = 128;

    private const int ContrastWindow = 9;
    private const double SameProportions = 0.03;
    /// <summary>Whole-page correlation from which two pages count as sharing a layout.</summary>
    private const double LookAlikeCorrelation = 0.12;

    /// <summary>Look-alikes compared with a page at most (the most alike first).</summary>
    private const int MaxLookAlikes = 8;

    private readonly Page[] _pages;

    private sealed record Page(Mat Whole, Mat Distinct, double Energy, Size Working, int[] LookAlikes) : IDisposable
    {
        public void Dispose()
        {
            Whole.Dispose();
            Distinct.Dispose();
        }
    }

    /// <summary>
    /// How a view compares with a page: <paramref name="Score"/>, the correlation with its distinctive content;
    /// <paramref name="Rival"/>, the best such score of a look-alike page in the same place (the view shows that page
    /// rather than this one when it is higher); <paramref name="Seen"/>, the share of the page's distinctive content
    /// in view; <paramref name="Likeness"/>, the correlation with the whole page (high on the page and on its
    /// look-alikes, near zero on anything else).
    /// </summary>
    public readonly record struct Verdict(double Score, double Seen, double Likeness = 0, double Rival = double.NegativeInfinity)
    {
        /// <summary>
        /// Whether the view shows this page rather than a look-alike: its own content scores above every look-alike's
        /// and makes up at least <paramref name="ownShare"/> of the whole page's likeness (a page seen right gives a fifth
        /// or more unless blurred past reading; a page followed or fitted onto a look-alike, the shared parts lined up
        /// and the rest astray, a tenth or less).
        /// </summary>
        public bool ShowsItself(double ownShare) => Score > Rival && OwnShare(ownShare);

        /// <summary>Whether the page's own content makes up at least <paramref name="ownShare"/> of the whole page's likeness, whatever the look-alikes score.</summary>
        public bool OwnShare(double ownShare) => Score >= ownShare * Math.Max(0, Likeness);
    }

    public PageIdentity(IReadOnlyList<TargetModel> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var coarse = targets.Select(t => Contrast(Shrunk(t.Image, CoarseSizeOf(t.Size)))).ToList();
        try
        {
            _pages = new Page[targets.Count];
            for (int i = 0; i < targets.Count; i++)
            {
                var size = coarse[i].Size();
                var alike = new List<(int Index, double Correlation)>();
                for (int j = 0; j < targets.Count; j++)
                {
                    if (j == i || Math.Abs(Aspect(targets[j].Size) / Aspect(targets[i].Size) - 1) > SameProportions) continue;
                    using var other = Sized(coarse[j], size);
                    double r = Correlation(coarse[i], other, null);
                    if (r >= LookAlikeCorrelation) alike.Add((j, r));
                }
                var lookAlikes = alike.OrderByDescending(a => a.Correlation).Take(MaxLookAlikes).Select(a => a.Index).ToArray();
                // the shared layout is the mean of the look-alikes, each at the same strength (a page of dark panels
                // and bright stars has many times the contrast of a green pond on green, and would stand for the
                // layout alone); what the page shares with it, in whatever strength, is taken out, so the rest is
                // the page's own content and nothing of the layout
                using var mean = new Mat(size, MatType.CV_32F, Scalar.All(0));
                foreach (int j in lookAlikes)
                {
                    using var other = Sized(coarse[j], size);
                    double rms = Math.Sqrt(SumOfSquares(other, null) / (size.Width * size.Height));
                    if (rms > 1e-6) Cv2.ScaleAdd(other, 1 / rms, mean, mean);
                }
                double shared = SumOfSquares(mean, null);
                double fit = shared <= 1e-9 ? 0 : coarse[i].Dot(mean) / shared;
                var distinct = new Mat();
                Cv2.ScaleAdd(mean, -fit, coarse[i], distinct);
                _pages[i] = new Page(coarse[i], distinct, SumOfSquares(distinct, null), targets[i].Size, lookAlikes);
            }
        }
        catch
        {
            foreach (var m in coarse) m.Dispose();
            throw;
        }
    }

    /// <summary>How many loaded pages share <paramref name="target"/>'s layout (those compared with it, at most eight).</summary>
    public int LookAlikesOf(int target) => _pages[target].LookAlikes.Length;

    /// <summary>The loaded pages that share <paramref name="target"/>'s layout, the most alike first.</summary>
    public ReadOnlySpan<int> LookAlikes(int target) => _pages[target].LookAlikes;

    /// <summary>Compares the camera image, where <paramref name="h"/> (working-image pixels to camera pixels) puts the page, with the page and its look-alikes.</summary>
    public Verdict Check(int target, Mat frameGray, Homography h)
    {
        var page = _pages[target];
        var coarseSize = page.Distinct.Size();
        double toWorking = (double)page.Working.Width / coarseSize.Width;
        var coarseToFrame = h.InputScaled(1 / toWorking);
        var frameSize = new Size(frameGray.Cols, frameGray.Rows);
        Span<Point2f> outline = stackalloc Point2f[4];
        Outline(coarseSize, outline);
        coarseToFrame.Project(outline, outline);
        var roi = TemplateAligner.Bounds(outline, frameSize, ContrastWindow);
        if (roi.Width < 16 || roi.Height < 16) return new Verdict(0, 0);

        // followed pages are asked every few frames on the tracking thread: its matrices are kept (one set per thread)
        var work = t_work ??= new Work();
        // the view is shrunk first where it is finer than the coarse page, so the warp below does not alias text
        double scale = coarseToFrame.LocalScale(new Point2f(coarseSize.Width / 2f, coarseSize.Height / 2f));
        double shrink = scale > 1.3 ? 1 / scale : 1;
        var smallSize = shrink < 1 ? new Size(Math.Max(1, (int)Math.Round(roi.Width * shrink)), Math.Max(1, (int)Math.Round(roi.Height * shrink))) : roi.Size;
        double sx = (double)smallSize.Width / roi.Width, sy = (double)smallSize.Height / roi.Height;
        var toSmall = new Homography(sx, 0, -roi.X * sx, 0, sy, -roi.Y * sy, 0, 0, 1).After(coarseToFrame);
        Cv.Write(toSmall, work.Map);
        using (var view = Cv.Native.Region(frameGray, roi))
        {
            if (shrink < 1)
            {
                Cv.Resize(view, work.Small, smallSize, InterpolationFlags.Area);
                using var small = Cv.Native.Of(work.Small.Mat);
                Cv.WarpPerspective(small, work.Warped, work.Map, coarseSize, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
            }
            else Cv.WarpPerspective(view, work.Warped, work.Map, coarseSize, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        }
        Cv.Fill(work.Ones, smallSize, MatType.CV_8U, Scalar.All(255));
        using (var ones = Cv.Native.Of(work.Ones.Mat))
            Cv.WarpPerspective(ones, work.Valid, work.Map, coarseSize, InterpolationFlags.Nearest | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
        // the view's edge leaves a false step in the contrast near it: leave that strip out
        Cv.Erode(work.Valid, work.Valid, work.Kernel, BorderTypes.Constant, Scalar.All(255));
        if (Cv.CountNonZero(work.Valid) < 64) return new Verdict(0, 0);

        Contrast(work.Warped, work);
        var contrast = work.Contrast.Mat;
        var valid = work.Valid.Mat;
        // the page, its whole image and every look-alike of its size in one pass each over the view's valid pixels
        Span<double> scores = stackalloc double[page.LookAlikes.Length + 2];
        Span<double> energies = stackalloc double[page.LookAlikes.Length + 2];
        var moments = Moments.Of(contrast, valid);
        scores[0] = moments.Correlation(contrast, page.Distinct, valid, out energies[0]);
        scores[1] = moments.Correlation(contrast, page.Whole, valid, out _);
        double seen = page.Energy <= 0 ? 0 : energies[0] / page.Energy;
        double rival = double.NegativeInfinity;
        foreach (int other in page.LookAlikes)
        {
            var distinct = _pages[other].Distinct;
            if (distinct.Size() == coarseSize) rival = Math.Max(rival, moments.Correlation(contrast, distinct, valid, out _));
            else
            {
                using var c = Sized(contrast, distinct.Size());
                using var v = new Mat();
                Cv2.Resize(valid, v, distinct.Size(), 0, 0, InterpolationFlags.Nearest);
                rival = Math.Max(rival, Correlation(c, distinct, v));
            }
        }
        return new Verdict(scores[0], seen, scores[1], rival);
    }

    /// <summary>
    /// The view's masked mean and spread, taken once, so that its correlation with each page image costs one pass
    /// over the two images (this runs on the tracking thread for every followed page every few frames).
    /// </summary>
    private readonly unsafe struct Moments
    {
        private readonly double _mean, _sd;
        private readonly int _count;

        private Moments(double mean, double sd, int count) { _mean = mean; _sd = sd; _count = count; }

        /// <summary>Of a continuous CV_32F image over the non-zero pixels of a continuous 8-bit mask of its size.</summary>
        public static Moments Of(Mat a, Mat mask)
        {
            var pa = (float*)a.DataPointer;
            var pm = mask.DataPointer;
            int n = a.Rows * a.Cols, count = 0;
            double sum = 0, squares = 0;
            for (int i = 0; i < n; i++)
            {
                if (pm[i] == 0) continue;
                double v = pa[i];
                sum += v;
                squares += v * v;
                count++;
            }
            if (count == 0) return new Moments(0, 0, 0);
            double mean = sum / count;
            return new Moments(mean, Math.Sqrt(Math.Max(0, squares / count - mean * mean)), count);
        }

        /// <summary>The correlation of <paramref name="a"/> (these moments' image) with <paramref name="b"/> over the mask, as <see cref="PageIdentity.Correlation"/>; <paramref name="energy"/> is b's sum of squares there.</summary>
        public double Correlation(Mat a, Mat b, Mat mask, out double energy)
        {
            var pa = (float*)a.DataPointer;
            var pb = (float*)b.DataPointer;
            var pm = mask.DataPointer;
            int n = a.Rows * a.Cols;
            double sumB = 0, squaresB = 0, products = 0;
            for (int i = 0; i < n; i++)
            {
                if (pm[i] == 0) continue;
                double v = pb[i];
                sumB += v;
                squaresB += v * v;
                products += pa[i] * v;
            }
            energy = squaresB;
            if (_count == 0) return 0;
            double meanB = sumB / _count;
            double sdB = Math.Sqrt(Math.Max(0, squaresB / _count - meanB * meanB));
            if (_sd < 1e-6 || sdB < 1e-6) return 0;
            return (products / _count - _mean * meanB) / (_sd * sdB);
        }
    }

    private static Mat Sized(Mat m, Size size) => m.Size() == size ? m.Clone() : m.Resize(size, 0, 0, InterpolationFlags.Area);

    private static void Outline(Size s, Span<Point2f> into)
    {
        into[0] = new(0, 0);
        into[1] = new(s.Width, 0);
        into[2] = new(s.Width, s.Height);
        into[3] = new(0, s.Height);
    }

    [ThreadStatic] private static Work? t_work;

    private sealed class Work
    {
        public readonly HeldMat Map = new(3, 3, MatType.CV_64FC1), Small = new(), Warped = new(), Ones = new(), Valid = new();
        public readonly HeldMat Float = new(), Mean = new(), Contrast = new();
        public readonly HeldMat Kernel = new(Cv2.GetStructuringElement(MorphShapes.Rect, new Size(ContrastWindow, ContrastWindow)));
    }

    // as Contrast, into kept matrices
    private static void Contrast(HeldMat gray, Work work)
    {
        Cv.ConvertTo(gray, work.Float, MatType.CV_32F);
        using (var f = Cv.Native.Of(work.Float.Mat)) Cv.Blur(f, work.Mean, new Size(ContrastWindow, ContrastWindow), BorderTypes.Reflect);
        Cv.Add(work.Float, work.Mean, work.Contrast, subtract: true);
    }

    private static double Aspect(Size s) => (double)s.Width / s.Height;

    private static Size CoarseSizeOf(Size working)
    {
        double f = (double)CoarseSize / Math.Max(working.Width, working.Height);
        return new Size(Math.Max(16, (int)Math.Round(working.Width * f)), Math.Max(16, (int)Math.Round(working.Height * f)));
    }

    private static Mat Shrunk(Mat gray, Size size) => gray.Resize(size, 0, 0, InterpolationFlags.Area);

    /// <summary>The image less its neighbourhood's mean, as 32-bit floats; light ramps and overall brightness drop out.</summary>
    private static Mat Contrast(Mat gray)
    {
        using var f = new Mat();
        gray.ConvertTo(f, MatType.CV_32F);
        using var mean = new Mat();
        Cv2.Blur(f, mean, new Size(ContrastWindow, ContrastWindow), new Point(-1, -1), BorderTypes.Reflect);
        var result = new Mat();
        Cv2.Subtract(f, mean, result);
        return result;
    }

    private static double SumOfSquares(Mat a, Mat? mask)
    {
        using var sq = new Mat();
        Cv2.Multiply(a, a, sq);
        return mask is null ? Cv2.Sum(sq)[0] : Cv2.Mean(sq, mask)[0] * Cv2.CountNonZero(mask);
    }

    private static double Correlation(Mat a, Mat b, Mat? mask)
    {
        Cv2.MeanStdDev(a, out var meanA, out var sdA, mask!);
        Cv2.MeanStdDev(b, out var meanB, out var sdB, mask!);
        if (sdA[0] < 1e-6 || sdB[0] < 1e-6) return 0;
        using var fa = new Mat();
        using var fb = new Mat();
        Cv2.Subtract(a, meanA, fa);
        Cv2.Subtract(b, meanB, fb);
        Cv2.Multiply(fa, fb, fa);
        return Cv2.Mean(fa, mask!)[0] / (sdA[0] * sdB[0]);
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
    }
}
