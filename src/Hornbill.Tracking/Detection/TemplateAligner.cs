using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Refines a page's homography against the camera image: the page image is warped into the view by the current
/// estimate, its strong corners are matched to the camera image by optical flow (sub-pixel), and the small
/// correction fitted to them is applied. It sharpens a fresh detection and undoes a tracker's slow drift; few
/// agreeing points mean the estimate (or the page) is not there.
/// </summary>
public static class TemplateAligner
{
    public readonly record struct Result(Homography Homography, int Inliers, int Candidates);

    private static readonly Size Window = new(17, 17);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    public static Result Align(TargetModel model, Mat frameGray, Homography h, int margin = 8)
    {
        var frameSize = new Size(frameGray.Cols, frameGray.Rows);
        var corners = h.Project(model.Corners);
        var roi = Bounds(corners, frameSize, 20);
        if (roi.Width < 24 || roi.Height < 24) return new Result(h, 0, 0);

        // warp from a template level no more than ~1.4× finer than the view, so the warp does not alias
        double scale = h.LocalScale(new Point2f(model.Size.Width / 2f, model.Size.Height / 2f));
        int level = 0;
        while (level < 4 && scale * (1 << level) < 0.7) level++;
        double f = 1.0 / (1 << level);
        var toRoi = h.InputScaled(f).Translated(-roi.X, -roi.Y);

        var from = new List<Point2f>();
        foreach (var p in model.TrackPoints)
        {
            var q = h.Project(p);
            if (q.X < roi.X + margin || q.Y < roi.Y + margin || q.X >= roi.Right - margin || q.Y >= roi.Bottom - margin) continue;
            from.Add(new Point2f(q.X - roi.X, q.Y - roi.Y));
        }
        if (from.Count < 8) return new Result(h, 0, from.Count);

        using var warped = new Mat();
        using var m = toRoi.ToMat();
        Cv2.WarpPerspective(model.Level(level), warped, m, roi.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var view = new Mat(frameGray, roi);
        var start = from.ToArray();
        var to = (Point2f[])start.Clone();
        Cv2.CalcOpticalFlowPyrLK(warped, view, start, ref to, out var status, out var error, Window, 2, Criteria, OpticalFlowFlags.UseInitialFlow);

        var src = new List<Point2f>();
        var dst = new List<Point2f>();
        for (int i = 0; i < start.Length; i++)
        {
            if (status[i] == 0) continue;
            float dx = to[i].X - start[i].X, dy = to[i].Y - start[i].Y;
            if (dx * dx + dy * dy > 24 * 24) continue;
            src.Add(new Point2f(start[i].X + roi.X, start[i].Y + roi.Y));
            dst.Add(new Point2f(to[i].X + roi.X, to[i].Y + roi.Y));
        }
        if (src.Count < 8) return new Result(h, 0, start.Length);
        var (correction, inliers) = Fit(src, dst, 2.0);
        if (correction is not { } c || inliers < 8) return new Result(h, inliers, start.Length);
        return new Result(c.After(h), inliers, start.Length);
    }

    /// <summary>A robust homography between point lists, with its inlier count; fills <paramref name="inlierMask"/> when given.</summary>
    public static (Homography? H, int Inliers) Fit(IReadOnlyList<Point2f> src, IReadOnlyList<Point2f> dst, double threshold, byte[]? inlierMask = null,
        HomographyMethods method = HomographyMethods.Ransac, int maxIterations = 2000)
    {
        if (src.Count < 4) return (null, 0);
        using var s = Mat.FromArray(src.ToArray());
        using var d = Mat.FromArray(dst.ToArray());
        using var mask = new Mat();
        using var hm = Cv2.FindHomography(s, d, method, threshold, mask, maxIterations, 0.995);
        var h = Homography.FromMat(hm);
        if (h is null) return (null, 0);
        int inliers = 0;
        for (int i = 0; i < src.Count; i++)
        {
            bool inlier = mask.At<byte>(i) != 0;
            if (inlier) inliers++;
            if (inlierMask is not null) inlierMask[i] = (byte)(inlier ? 1 : 0);
        }
        return (h, inliers);
    }

    public static Rect Bounds(Point2f[] corners, Size frame, int pad)
    {
        int x0 = (int)Math.Floor(Math.Max(0, corners.Min(c => c.X) - pad));
        int y0 = (int)Math.Floor(Math.Max(0, corners.Min(c => c.Y) - pad));
        int x1 = (int)Math.Ceiling(Math.Min(frame.Width, corners.Max(c => c.X) + pad));
        int y1 = (int)Math.Ceiling(Math.Min(frame.Height, corners.Max(c => c.Y) + pad));
        return x1 <= x0 || y1 <= y0 ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
