using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Learns a target's features. A page seen at a steep angle is squeezed along one direction, which changes its
/// ORB descriptors beyond matching; so besides the page itself the trainer describes affine-simulated views
/// (squeezed by 1/cos of the tilt in four directions) and smaller copies, and maps every keypoint back to the page.
/// </summary>
public sealed class TargetTrainer
{
    /// <summary>Longer side of the working image in pixels.</summary>
    public int WorkingSize { get; init; } = 640;
    /// <summary>Squeeze factors simulated (1/cos of the tilt): 1.4 ≈ 44°, 2 = 60°, 2.8 ≈ 69°.</summary>
    public double[] Tilts { get; init; } = [1.0, 1.4, 2.0, 2.8];
    /// <summary>Directions of squeeze per tilt: at least this many, and more for steep tilts, whose views change faster with the direction.</summary>
    public int MinTiltDirections { get; init; } = 4;
    /// <summary>Largest angle between neighbouring squeeze directions, times the squeeze factor: at 72 a steep view is never far from a simulated one.</summary>
    public double DirectionStepTimesTilt { get; init; } = 72;
    public double[] Scales { get; init; } = [1.0, 0.5, 0.25];
    /// <summary>
    /// Magnifications of the working image described from the full-size page, straight and slightly tilted: a page
    /// held close fills the view with detail finer than the working image has (the strokes of its text, the texture
    /// of its pictures), which no feature of the smaller views describes.
    /// </summary>
    public double[] Zooms { get; init; } = [1.6];
    /// <summary>Squeeze factors simulated at each magnification.</summary>
    public double[] ZoomTilts { get; init; } = [1.0, 1.4];
    public int FeaturesPerView { get; init; } = 300;
    /// <summary>Blurs (σ in view pixels) of the extra straight views.</summary>
    public double[] BlurSigmas { get; init; } = [1.5, 3.0];
    public int TrackPointCount { get; init; } = 160;
    /// <summary>
    /// Pixels of mid-grey around each simulated view. ORB describes nothing within its patch of an image's edge, so a
    /// view cut tight to the page loses the page's rim, a large part of a small view.
    /// </summary>
    public int ViewMargin { get; init; } = 32;

    /// <summary>Trains on a colour (BGR) or grey page image.</summary>
    public TargetModel Train(string name, double widthMetres, Mat page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.Empty()) throw new ArgumentException($"Target '{name}' has an empty image", nameof(page));
        var gray = ToWorkingGray(page, WorkingSize);
        var points = new List<Point2f>();
        var descriptors = new List<byte[]>();
        using var orb = ORB.Create(FeaturesPerView, 1.2f, 8, 15, 0, 2, ORBScoreType.Harris, 31, 12);
        foreach (double scale in Scales)
            foreach (double tilt in Tilts)
                foreach (double direction in DirectionsFor(tilt))
                    DescribeView(gray, scale, tilt, direction, orb, tilt == 1.0 ? FeaturesPerView * 2 : FeaturesPerView, points, descriptors);
        foreach (double zoom in Zooms)
        {
            // from the full-size page where it is larger; a smaller one is enlarged, as a camera close to its print sees it
            using var close = ToWorkingGray(page, (int)Math.Round(WorkingSize * zoom));
            if (close.Cols < gray.Cols * zoom * 0.95)
                Cv2.Resize(close, close, new Size((int)Math.Round(gray.Cols * zoom), (int)Math.Round(gray.Rows * zoom)), 0, 0, InterpolationFlags.Linear);
            double toWorking = (double)gray.Cols / close.Cols;
            int budget = (int)(FeaturesPerView * zoom * zoom);
            foreach (double tilt in ZoomTilts)
                foreach (double direction in DirectionsFor(tilt))
                    DescribeView(close, 1.0, tilt, direction, orb, tilt == 1.0 ? budget * 2 : budget, points, descriptors, toWorking);
        }
        // out-of-focus and shaken views change the descriptors too: describe blurred straight views as well
        foreach (double sigma in BlurSigmas)
            foreach (double scale in Scales)
            {
                using var blurred = new Mat();
                Cv2.GaussianBlur(gray, blurred, new Size(0, 0), sigma / scale);
                DescribeView(blurred, scale, 1.0, 0, orb, FeaturesPerView, points, descriptors);
            }
        var keep = Distinct(points, descriptors);
        var flat = new byte[keep.Count * TargetModel.DescriptorBytes];
        for (int i = 0; i < keep.Count; i++) Buffer.BlockCopy(descriptors[keep[i]], 0, flat, i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes);
        return new TargetModel(name, widthMetres, gray, [.. keep.Select(i => points[i])], flat, FindTrackPoints(gray, TrackPointCount));
    }

    private IEnumerable<double> DirectionsFor(double tilt)
    {
        if (tilt <= 1.0) return [0.0];
        int n = Math.Max(MinTiltDirections, (int)Math.Ceiling(180 * tilt / DirectionStepTimesTilt));
        return Enumerable.Range(0, n).Select(i => 180.0 * i / n);
    }

    public static Mat ToWorkingGray(Mat page, int workingSize)
    {
        var gray = new Mat();
        if (page.Channels() == 1) page.CopyTo(gray);
        else Cv2.CvtColor(page, gray, page.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        int longer = Math.Max(gray.Cols, gray.Rows);
        if (longer > workingSize)
        {
            double f = (double)workingSize / longer;
            Cv2.Resize(gray, gray, new Size(Math.Max(1, (int)Math.Round(gray.Cols * f)), Math.Max(1, (int)Math.Round(gray.Rows * f))), 0, 0, InterpolationFlags.Area);
        }
        return gray;
    }

    /// <summary>Strong, spread-out corners of the page: the points the tracker follows from frame to frame.</summary>
    public static Point2f[] FindTrackPoints(Mat gray, int count)
    {
        int minDistance = Math.Max(6, (int)Math.Sqrt(gray.Cols * gray.Rows / (double)count) / 2);
        return Cv2.GoodFeaturesToTrack(gray, count, 0.01, minDistance, null!, 5, false, 0.04);
    }

    // neighbouring simulated views see many corners alike: a feature at nearly the same place with nearly the same
    // descriptor as one already kept adds memory and search time but no recall
    private static List<int> Distinct(List<Point2f> points, List<byte[]> descriptors, float radius = 2.5f, int maxDistance = 20)
    {
        var grid = new Dictionary<(int, int), List<int>>();
        var keep = new List<int>();
        for (int i = 0; i < points.Count; i++)
        {
            int gx = (int)(points[i].X / radius), gy = (int)(points[i].Y / radius);
            bool duplicate = false;
            for (int dx = -1; dx <= 1 && !duplicate; dx++)
                for (int dy = -1; dy <= 1 && !duplicate; dy++)
                {
                    if (!grid.TryGetValue((gx + dx, gy + dy), out var cell)) continue;
                    foreach (int j in cell)
                    {
                        float ex = points[i].X - points[j].X, ey = points[i].Y - points[j].Y;
                        if (ex * ex + ey * ey <= radius * radius && Hamming(descriptors[i], descriptors[j]) <= maxDistance) { duplicate = true; break; }
                    }
                }
            if (duplicate) continue;
            keep.Add(i);
            if (!grid.TryGetValue((gx, gy), out var own)) grid[(gx, gy)] = own = [];
            own.Add(i);
        }
        return keep;
    }

    private static int Hamming(byte[] a, byte[] b)
    {
        var x = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(a);
        var y = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(b);
        return System.Numerics.BitOperations.PopCount(x[0] ^ y[0]) + System.Numerics.BitOperations.PopCount(x[1] ^ y[1])
             + System.Numerics.BitOperations.PopCount(x[2] ^ y[2]) + System.Numerics.BitOperations.PopCount(x[3] ^ y[3]);
    }

    // a mid-grey margin stands in for the unknown desk: a page lies brighter than most of what is around it
    private const double MarginGrey = 128;

    /// <summary>Describes one simulated view of <paramref name="gray"/>; keypoints map back to it, times <paramref name="toWorking"/>.</summary>
    private void DescribeView(Mat gray, double scale, double tilt, double directionDegrees, ORB orb, int features, List<Point2f> points, List<byte[]> descriptors, double toWorking = 1)
    {
        // A = R(-φ)·diag(s, s/t)·R(φ): squeeze by t along the direction φ, scale by s
        double phi = directionDegrees * Math.PI / 180, c = Math.Cos(phi), sn = Math.Sin(phi);
        double a = scale, b = scale / tilt;
        double m00 = a * c * c + b * sn * sn, m01 = (a - b) * c * sn, m11 = a * sn * sn + b * c * c;
        var corners = new[] { new Point2d(0, 0), new Point2d(gray.Cols, 0), new Point2d(gray.Cols, gray.Rows), new Point2d(0, gray.Rows) }
            .Select(p => new Point2d(m00 * p.X + m01 * p.Y, m01 * p.X + m11 * p.Y)).ToArray();
        double minX = corners.Min(p => p.X) - ViewMargin, minY = corners.Min(p => p.Y) - ViewMargin;
        int w = (int)Math.Ceiling(corners.Max(p => p.X) - minX) + ViewMargin, h = (int)Math.Ceiling(corners.Max(p => p.Y) - minY) + ViewMargin;
        if (w < 32 + 2 * ViewMargin || h < 32 + 2 * ViewMargin) return;
        using var forward = new Mat(2, 3, MatType.CV_64FC1);
        forward.Set(0, 0, m00); forward.Set(0, 1, m01); forward.Set(0, 2, -minX);
        forward.Set(1, 0, m01); forward.Set(1, 1, m11); forward.Set(1, 2, -minY);
        using var view = new Mat();
        using var source = new Mat();
        // blur before squeezing, as a camera's lens and sensor would
        double sigma = 0.8 * Math.Sqrt(Math.Max(0, 1 / (b * b) - 1));
        if (sigma > 0.1) Cv2.GaussianBlur(gray, source, new Size(0, 0), sigma); else gray.CopyTo(source);
        Cv2.WarpAffine(source, view, forward, new Size(w, h), InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(MarginGrey));
        using var mask = new Mat(view.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)(p.X - minX), (int)(p.Y - minY))).ToArray(), Scalar.All(255));
        Cv2.Erode(mask, mask, null, iterations: 4);
        using var desc = new Mat();
        orb.MaxFeatures = features;
        orb.DetectAndCompute(view, mask, out var keypoints, desc);
        if (keypoints.Length == 0) return;
        double det = m00 * m11 - m01 * m01;
        double i00 = m11 / det, i01 = -m01 / det, i11 = m00 / det;
        var bytes = new byte[keypoints.Length * TargetModel.DescriptorBytes];
        desc.GetArray(out byte[] all);
        Buffer.BlockCopy(all, 0, bytes, 0, bytes.Length);
        for (int i = 0; i < keypoints.Length; i++)
        {
            double x = keypoints[i].Pt.X + minX, y = keypoints[i].Pt.Y + minY;
            var back = new Point2f((float)(i00 * x + i01 * y), (float)(i01 * x + i11 * y));
            if (back.X < 0 || back.Y < 0 || back.X > gray.Cols || back.Y > gray.Rows) continue;
            points.Add(new Point2f((float)(back.X * toWorking), (float)(back.Y * toWorking)));
            descriptors.Add(bytes.AsSpan(i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes).ToArray());
        }
    }
}
