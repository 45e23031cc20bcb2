/*
 * Plays short sequences of rendered frames through FrameTracker and checks the status, corners and
 * pose it reports for each page. The tracker carries state from one Process call to the next, so
 * each test makes its own and feeds it frames in time order, mostly a thirtieth of a second apart.
 * The models and page images are shared through the fixture. Searching in line with tracking makes
 * the results depend on the frame number and not on thread timing, which the exact status checks
 * need.
 */
using System.Numerics;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Flow;

public sealed class FrameTrackerTests(SmallPages pages) : IClassFixture<SmallPages>
{
    // the search in line with the tracking, so a page is found on the very frame it is searched in
    private static readonly TrackerOptions Options = new() { ExtendedFrames = 4, RedetectEveryFrames = 5, SearchBeside = false };

    /// <summary>
    /// A null page gives the bare desk. The frame number seeds only the noise, so successive frames
    /// differ slightly while the desk stays the same. The caller has to dispose the returned image.
    /// </summary>
    private static Mat Frame(Mat? page, double offsetX, int frame) =>
        SyntheticView.Render(page, 0, new ViewSetup { Scale = 0.8, OffsetX = offsetX, TiltDegrees = 15, DeskSeed = 3, Effects = new ViewEffects { Noise = 2, Seed = frame } }, SmallPages.Camera).Image;

    /// <summary>
    /// Turns a sequence into one status per frame for the named target. The frames are drawn lazily
    /// and disposed after use, so only one needs to be alive at a time.
    /// </summary>
    private static List<TrackingStatus> Run(FrameTracker tracker, IEnumerable<Mat?> frames, string name, IReadOnlyCollection<string>? enabled = null)
    {
        var statuses = new List<TrackingStatus>();
        int i = 0;
        foreach (var bgr in frames)
        {
            using var image = bgr;
            using var gray = SmallPages.Gray(image!);
            var observations = tracker.Process(gray, i++ / 30.0, SmallPages.Camera, enabled);
            // A target that is not reported gives a default without a name, which fails the
            // pattern and counts as NoPose.
            statuses.Add(observations.FirstOrDefault(o => o.Name == name) is { Name: not null } o ? o.Status : TrackingStatus.NoPose);
        }
        return statuses;
    }

    [Fact]
    public void A_page_entering_staying_and_leaving_view_goes_through_the_statuses_in_order()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        // The sequence has 23 frames: 0 to 2 without the page, 3 to 14 with its offset going from
        // 0.1 down to -0.01, and 15 to 22 without it. The last eight are twice ExtendedFrames,
        // which leaves time for the extended status to run out.
        var page = pages.Images[0];
        // absent, then sliding in slowly and staying, then gone
        var frames = Enumerable.Range(0, 3).Select(i => Frame(null, 0, i))
            .Concat(Enumerable.Range(0, 12).Select(i => Frame(page, 0.1 - i * 0.01, i)))
            .Concat(Enumerable.Range(0, 8).Select(i => Frame(null, 0, 100 + i)));

        var statuses = Run(tracker, frames, "page1");

        // Keeps the first status and then each one that differs from the one before it: NoPose,
        // NoPose, Detected, Tracked, Tracked becomes NoPose, Detected, Tracked.
        var changes = statuses.Zip(statuses.Skip(1)).Where(p => p.First != p.Second).Select(p => p.Second).Prepend(statuses[0]).ToList();
        Assert.Equal([TrackingStatus.NoPose, TrackingStatus.Detected, TrackingStatus.Tracked, TrackingStatus.ExtendedTracked, TrackingStatus.NoPose], changes);
        // Index 3 is the first frame that shows the page, so it must be found without delay; the
        // eleven after it, 4 to 14, must all be tracked without a gap.
        Assert.Equal(TrackingStatus.Detected, statuses[3]);
        Assert.All(statuses.Skip(4).Take(11), s => Assert.Equal(TrackingStatus.Tracked, s));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 180)]
    [InlineData(2, 30)]
    public void A_followed_page_brought_close_and_steep_is_kept_with_its_near_side_far_out_of_the_view(int page, double direction)
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        // Names count from one and indexes from zero, so index 0 is "page1".
        string name = "page" + (page + 1);
        // from straight ahead at a fair distance to 58 degrees held close, then held there
        int frame = 0;
        // The value t reaches 1 at frame 30 and stays there to frame 39. Halfway, at 0.5, the tilt
        // is 29 degrees and the scale 1.4.
        foreach (double t in Enumerable.Range(0, 40).Select(i => Math.Min(1, i / 30.0)))
        {
            var setup = new ViewSetup
            {
                TiltDegrees = 58 * t, TiltDirectionDegrees = direction, RollDegrees = 10, Scale = 0.8 + 1.2 * t, DeskSeed = 3,
                Effects = new ViewEffects { BlurSigma = 0.5, Noise = 2, Seed = frame },
            };
            using var view = SyntheticView.Render(pages.Images[page], page, setup, SmallPages.Camera);
            using var gray = SmallPages.Gray(view.Image);
            var seen = tracker.Process(gray, frame++ / 30.0, SmallPages.Camera).FirstOrDefault(o => o.Name == name);
            // The approach frames still have to go through Process, because following builds on
            // the frames before; only the ten held at the final pose are judged.
            if (t < 1) continue;

            Assert.True(seen.Name == name && seen.Status is TrackingStatus.Tracked or TrackingStatus.Detected, $"frame {frame - 1}: {seen.Status}");
            Assert.True(tracker.TryGetCorners(name, out var corners));
            // Only corners inside the 320 by 240 view are measured, and at least one must be there
            // or the check after it would be empty.
            var far = Enumerable.Range(0, 4).Where(i => view.Corners![i].X is >= 0 and < 320 && view.Corners[i].Y is >= 0 and < 240).ToList();
            Assert.NotEmpty(far);
            Assert.All(far, i => Assert.True(corners[i].DistanceTo(view.Corners![i]) < 3, $"frame {frame - 1}, corner {i} off by {corners[i].DistanceTo(view.Corners![i]):F1} px"));
        }
    }

    [Fact]
    public void A_disabled_target_is_neither_searched_nor_reported()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        var frames = Enumerable.Range(0, 4).Select(i => Frame(pages.Images[0], 0, i));

        // The page in view is page1 and only the other two are enabled, so a status other than
        // NoPose would mean the list was ignored.
        var statuses = Run(tracker, frames, "page1", enabled: ["page2", "page3"]);

        Assert.All(statuses, s => Assert.Equal(TrackingStatus.NoPose, s));
    }

    [Fact]
    public void Disabling_a_followed_target_drops_it_at_once()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        using var image = Frame(pages.Images[0], 0, 0);
        using var gray = SmallPages.Gray(image);
        // Without a list the page must be reported first, or there would be nothing to drop.
        Assert.Contains(tracker.Process(gray, 0, SmallPages.Camera), o => o.Name == "page1");

        // The same image goes in again, so the page is still in plain sight and only the changed
        // list can remove it. It must not linger through the extended frames either.
        var after = tracker.Process(gray, 1 / 30.0, SmallPages.Camera, ["page2"]);

        Assert.DoesNotContain(after, o => o.Name == "page1");
    }

    [Fact]
    public void Two_pages_of_a_spread_are_found_and_followed_together()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        using var desk = new Hornbill.Tracking.Sources.VirtualDesk(pages.Images, 640, 480, framesPerSecond: 0);
        var left = desk.PageCorners(0)!;
        var right = desk.PageCorners(1)!;
        // Half the distance between the same corner of both pages centres the view between them:
        // corners at 100 and 300 give a pan of 100.
        desk.Apply(new Hornbill.Tracking.Sources.DeskInput(PanX: (right[0].X - left[0].X) / 2));
        // A page counts as in view when all its corners lie more than 10 pixels inside the 640 by
        // 480 frame; missing corners count as out of view. The loop below zooms out until both
        // pages pass.
        bool InView(int page) => desk.PageCorners(page) is { } c && c.All(p => p.X > 10 && p.Y > 10 && p.X < 630 && p.Y < 470);
        while (!InView(0) || !InView(1)) desk.Apply(new Hornbill.Tracking.Sources.DeskInput(Zoom: -1));
        using var frame = new Mat();
        var seen = new List<IReadOnlyList<TargetObservation>>();

        // the desk blurs the first frames after the jump, as a moved camera would
        for (int i = 0; i < 8; i++)
        {
            desk.Read(frame);
            using var gray = SmallPages.Gray(frame);
            // The desk's own intrinsics are passed because its frames are larger than those of the
            // fixture's camera.
            seen.Add(tracker.Process(gray, i / 30.0, desk.Intrinsics));
        }

        // Only the last of the eight frames is judged, when both pages must be tracked at the same
        // time.
        var tracked = seen[^1].Where(o => o.Status == TrackingStatus.Tracked).Select(o => o.Name).ToList();
        Assert.Contains("page1", tracked);
        Assert.Contains("page2", tracked);
        Assert.True(tracker.TryGetCorners("page2", out var corners));
        Assert.InRange(SmallPages.CornerError(corners, desk.PageCorners(1)!), 0, 3);
    }

    [Fact]
    public void The_pose_of_a_page_seen_straight_on_faces_the_camera_at_the_right_distance()
    {
        using var tracker = new FrameTracker(new Detector(pages.Models), Options);
        var model = pages.Models[0];
        var setup = new ViewSetup { Scale = 0.8 };
        using var view = SyntheticView.Render(pages.Images[0], 0, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        // Single also makes sure that the two other loaded pages are not reported.
        var pose = Assert.Single(tracker.Process(gray, 0, SmallPages.Camera)).Pose!.Value;

        // page height fills 0.9·0.8 of the view: distance = fy·H / (0.72·240) in metres
        double expected = SmallPages.Camera.Fy * model.HeightMetres / (0.72 * 240);
        Assert.InRange(pose.Position.Z, expected * 0.97, expected * 1.03);
        // The sideways and vertical offsets together may reach 5 millimetres, as positions are in
        // metres.
        Assert.InRange(Math.Abs(pose.Position.X) + Math.Abs(pose.Position.Y), 0, 0.005);
        // the page's normal (its Y) points back at the camera; its top (its Z) points up on screen
        Assert.True(Vector3.Transform(Vector3.UnitY, pose.Rotation).Z < -0.99f);
        // A component of 0.99 allows a lean of about 8 degrees. In these camera axes Y points up
        // and Z away from the camera, so a flipped axis would fail one of the two checks.
        Assert.True(Vector3.Transform(Vector3.UnitZ, pose.Rotation).Y > 0.99f);
    }
}
