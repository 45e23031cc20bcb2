using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Flow;

/// <summary>What the tracker keeps of one target it currently follows (or has just lost).</summary>
internal sealed class TrackedTarget
{
    public TrackedTarget(int index, TargetModel model) { Index = index; Model = model; }

    public int Index { get; }
    public TargetModel Model { get; }
    public Homography Homography;
    public Point2f[] ModelPoints = [];
    public Point2f[] FramePoints = [];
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

    /// <summary>Puts the page's track points where <see cref="Homography"/> says they are, dropping those outside the frame.</summary>
    public void Seed(Size frame, int maxPoints, int margin = 6)
    {
        var model = new List<Point2f>();
        var projected = new List<Point2f>();
        foreach (var p in Model.TrackPoints)
        {
            var q = Homography.Project(p);
            if (q.X < margin || q.Y < margin || q.X >= frame.Width - margin || q.Y >= frame.Height - margin) continue;
            if (model.Count >= maxPoints) break;
            model.Add(p);
            projected.Add(q);
        }
        ModelPoints = [.. model];
        FramePoints = [.. projected];
        SeededPoints = ModelPoints.Length;
        FramesSinceAlign = 0;
    }
}
