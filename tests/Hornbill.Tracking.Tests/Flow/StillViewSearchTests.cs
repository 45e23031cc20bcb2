using System.Numerics;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Flow;

/// <summary>
/// While a page is followed and another looked for, a still view is searched once, not on every frame; what changes
/// in view (a page laid beside the followed one under a still camera) is searched at once and found, and so is a page
/// looked for again (its target enabled again, as when its content leaves the lock) in a view that has not changed.
/// </summary>
public sealed class StillViewSearchTests(SmallPages pages) : IClassFixture<SmallPages>
{
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480);

    [Fact]
    public void A_still_view_is_not_searched_again_until_a_page_is_laid_into_it()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        using var desk = ViewRenderer.Desk(new Size(Camera.Width, Camera.Height), 5);
        var size = new Vector2(0.21f, 0.28f);
        var camera = new DeskCamera(new Vector2(0.215f, 0.14f), DeskCamera.DistanceFor(Camera, 0.28, 0.7), Tilt: 10);
        var leftCorners = camera.Project(Camera, Vector2.Zero, size)!;
        var rightCorners = camera.Project(Camera, new Vector2(0.22f, 0), size)!;
        string[] enabled = [pages.Models[0].Name, pages.Models[1].Name];

        int frame = 0;
        void Step(bool secondThere)
        {
            var drawn = new List<(Mat, Point2f[])> { (pages.Images[0], leftCorners) };
            if (secondThere) drawn.Add((pages.Images[1], rightCorners));
            // fresh sensor noise on every frame: the view is still, not frozen
            using var view = ViewRenderer.Render(desk, drawn, new ViewEffects { Noise = 2.5, BlurSigma = 0.6, Seed = frame });
            using var gray = SmallPages.Gray(view);
            tracker.Process(gray, frame++ / 30.0, Camera, enabled);
        }

        for (int i = 0; i < 10; i++) Step(false);
        Assert.True(tracker.TryGetCorners(pages.Models[0].Name, out _));
        long searches = tracker.Searches;
        for (int i = 0; i < 20; i++) Step(false);
        // the second page was looked for in this view already: twenty frames of it add no search
        Assert.Equal(searches, tracker.Searches);
        Assert.False(tracker.TryGetCorners(pages.Models[1].Name, out _));

        int found = -1;
        for (int i = 0; i < 6 && found < 0; i++)
        {
            Step(true);
            if (tracker.TryGetCorners(pages.Models[1].Name, out var corners) && SmallPages.CornerError(corners, rightCorners) <= 3) found = i;
        }
        Assert.True(found >= 0, "the page laid beside the followed one was not found within 6 frames");
        Assert.InRange(found, 0, 2);
        Assert.True(tracker.TryGetCorners(pages.Models[0].Name, out var first) && SmallPages.CornerError(first, leftCorners) <= 3);
    }

    [Fact]
    public void A_page_looked_for_again_in_a_still_view_is_found_at_once()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        using var desk = ViewRenderer.Desk(new Size(Camera.Width, Camera.Height), 5);
        var size = new Vector2(0.21f, 0.28f);
        var camera = new DeskCamera(new Vector2(0.215f, 0.14f), DeskCamera.DistanceFor(Camera, 0.28, 0.7), Tilt: 10);
        var leftCorners = camera.Project(Camera, Vector2.Zero, size)!;
        var rightCorners = camera.Project(Camera, new Vector2(0.22f, 0), size)!;
        string left = pages.Models[0].Name, right = pages.Models[1].Name;

        int frame = 0;
        void Step(string[] enabled, bool rightThere = true)
        {
            var drawn = new List<(Mat, Point2f[])> { (pages.Images[0], leftCorners) };
            if (rightThere) drawn.Add((pages.Images[1], rightCorners));
            using var view = ViewRenderer.Render(desk, drawn, new ViewEffects { Noise = 2.5, BlurSigma = 0.6, Seed = frame });
            using var gray = SmallPages.Gray(view);
            tracker.Process(gray, frame++ / 30.0, Camera, enabled);
        }

        // the left page first, then the right one laid beside it: found by a search beside the tracking, whose view
        // (with the left page followed) is the one the camera keeps showing
        string[] both = [left, right], leftOnly = [left], bothAgain = [left, right];
        for (int i = 0; i < 6; i++) Step(both, rightThere: false);
        for (int i = 0; i < 10; i++) Step(both);
        Assert.True(tracker.TryGetCorners(left, out _) && tracker.TryGetCorners(right, out _));
        // the right page's target is switched off while the left one is followed and the view stays as it is
        for (int i = 0; i < 10; i++) Step(leftOnly);
        Assert.False(tracker.TryGetCorners(right, out _));

        int found = -1;
        for (int i = 0; i < 6 && found < 0; i++)
        {
            Step(bothAgain);
            if (tracker.TryGetCorners(right, out var corners) && SmallPages.CornerError(corners, rightCorners) <= 3) found = i;
        }
        Assert.InRange(found, 0, 3);
    }
}
