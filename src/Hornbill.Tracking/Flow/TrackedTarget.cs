using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Flow;

/// <summary>What the tracker keeps of one target it currently follows (or has just lost).</summary>
internal sealed class TrackedTarget
{
    public TrackedTarget(int index, TargetModel model)
    {
        Index = index;
        Model = model;
        ModelPoints = new Point2f[model.TrackPoints.Length];
        FramePoints = new Point2f[model.TrackPoints.Length];
    }

    public int Index { get; }
    public TargetModel Model { get; }
    public Homography Homography;
    /// <summary>The followed points on the page image and where they are in the last frame: the first <see cref="PointCount"/> of each (room for all the page's track points, kept while followed).</summary>
    public readonly Point2f[] ModelPoints;
    public readonly Point2f[] FramePoints;
    public int PointCount;
    public int SeededPoints;
    public int FramesSinceAlign;
    public int EagerAligns;
    public int FramesSinceIdentity;
    public int FailedAligns;
    public int LostFrames;
    public TrackingStatus Status = TrackingStatus.NoPose;
    public TrackingStatusDetail Detail = TrackingStatusDetail.None;
    public TargetPose? Pose;
    public readonly PoseFilter Filter = new();

    public bool IsFollowed => Status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.Limited;

    /// <summary>
    /// Puts the page's track points where <see cref="Homography"/> says they are, dropping those outside the frame, and
    /// keeps at most <paramref name="maxPoints"/> of them taken evenly through the list (strongest first), so that
    /// the few followed lie all over the page and not only on its strongest parts (often the header and frames it
    /// shares with the other pages of its layout).
    /// </summary>
    public void Seed(Size frame, int maxPoints, int margin = 6)
    {
        PointCount = SpreadInView(Model.TrackPoints, Homography, frame, maxPoints, margin, ModelPoints, FramePoints);
        SeededPoints = PointCount;
        FramesSinceAlign = 0;
    }

    /// <summary>Fills <paramref name="model"/> and <paramref name="projected"/> (as long as <paramref name="points"/> at least) with up to <paramref name="maxPoints"/> of the points that <paramref name="h"/> puts inside the frame (less the margin), spread evenly through the list; returns how many.</summary>
    public static int SpreadInView(Point2f[] points, Homography h, Size frame, int maxPoints, int margin, Point2f[] model, Point2f[] projected)
    {
        int n = 0;
        foreach (var p in points)
        {
            var q = h.Project(p);
            if (q.X < margin || q.Y < margin || q.X >= frame.Width - margin || q.Y >= frame.Height - margin) continue;
            model[n] = p;
            projected[n++] = q;
        }
        if (n <= maxPoints) return n;
        for (int i = 0; i < maxPoints; i++)
        {
            int j = (int)((long)i * n / maxPoints);
            model[i] = model[j];
            projected[i] = projected[j];
        }
        return maxPoints;
    }
}
