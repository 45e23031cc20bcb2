using System.Numerics;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Flow;

/// <summary>A page that leaves the view and comes back is found again within a few frames, whatever else is followed meanwhile.</summary>
public sealed class RefindTests(SmallPages pages) : IClassFixture<SmallPages>
{
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480);

    /// <summary>Frames from the page's return to the first frame it is reported within 3 px of where it lies.</summary>
    private int FramesToFindAgain(bool neighbourStays, int awayFrames)
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        using var desk = ViewRenderer.Desk(new Size(Camera.Width, Camera.Height), 5);
        var size = new Vector2(0.21f, 0.28f);
        var left = Vector2.Zero;
        var right = new Vector2(0.22f, 0);
        var camera = new DeskCamera(new Vector2(0.215f, 0.14f), DeskCamera.DistanceFor(Camera, 0.28, 0.7), Tilt: 10);
        var leftCorners = camera.Project(Camera, left, size)!;
        var rightCorners = camera.Project(Camera, right, size)!;

        int frame = 0;
        Point2f[]? Step(bool leftThere)
        {
            var drawn = new List<(Mat, Point2f[])>();
            if (leftThere) drawn.Add((pages.Images[0], leftCorners));
            if (neighbourStays) drawn.Add((pages.Images[1], rightCorners));
            using var view = ViewRenderer.Render(desk, drawn, new ViewEffects { Noise = 2, BlurSigma = 0.6, Seed = frame });
            using var gray = SmallPages.Gray(view);
            tracker.Process(gray, frame++ / 30.0, Camera);
            return tracker.TryGetCorners("page1", out var c) ? c : null;
        }

        for (int i = 0; i < 12; i++) Step(true);
        Assert.NotNull(Step(true));
        for (int i = 0; i < awayFrames; i++) Step(false);
        Assert.Null(Step(false));
        for (int i = 0; i < 15; i++)
            if (Step(true) is { } c && SmallPages.CornerError(c, leftCorners) < 3) return i;
        return int.MaxValue;
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(false, 30)]
    [InlineData(true, 5)]
    [InlineData(true, 30)]
    public void A_page_taken_away_and_put_back_is_found_again_within_three_frames(bool neighbourStays, int awayFrames)
    {
        // with its neighbour followed meanwhile, the periodic search for other pages must not be what waits
        Assert.InRange(FramesToFindAgain(neighbourStays, awayFrames), 0, 3);
    }
}
