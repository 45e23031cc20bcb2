using Hornbill.Testing;

namespace Hornbill.Tracking.Tests;

/// <summary>Reports queued while the main thread stalls: the oldest are let go, their status changes are not.</summary>
public sealed class TrackerSystemTests
{
    private static TrackerReport Report(long frame, params (string Name, TrackingStatus Status)[] seen) =>
        new() { CameraFrame = frame, Observations = [.. seen.Select(s => new TargetObservation(s.Name, s.Status, TrackingStatusDetail.Normal))] };

    [Theory]
    // dropped in the stall: a report names no page without a pose, so nothing after it would say so again
    [InlineData(TrackingStatus.Tracked, new[] { TrackingStatus.NoPose }, TrackingStatus.NoPose)]
    [InlineData(TrackingStatus.NoPose, new[] { TrackingStatus.Detected, TrackingStatus.NoPose }, TrackingStatus.NoPose)]
    // found in the stall and named in none of the reports kept
    [InlineData(TrackingStatus.NoPose, new[] { TrackingStatus.Detected }, TrackingStatus.Detected)]
    [InlineData(TrackingStatus.Tracked, new[] { TrackingStatus.NoPose, TrackingStatus.Detected }, TrackingStatus.Detected)]
    public void A_status_change_in_reports_a_stalled_main_thread_let_go_still_reaches_the_page(TrackingStatus before, TrackingStatus[] inTheStall, TrackingStatus expected)
    {
        using var t = new TestWorld();
        var target = t.Add<ImageTarget>("page1");
        var other = t.Add<ImageTarget>("page2");
        long frame = 0;
        if (before != TrackingStatus.NoPose) t.World.Tracker.Publish(Report(++frame, ("page1", before)));
        t.Step();
        var seen = new List<TrackingStatus>();
        target.RegisterOnStatusChanged(c => seen.Add(c.NewStatus));

        // the changes come first, then a stall's worth of reports about another page overtakes them
        foreach (var status in inTheStall) t.World.Tracker.Publish(Report(++frame, ("page1", status)));
        for (int i = 0; i < TrackerSystem.MaxQueuedReports; i++) t.World.Tracker.Publish(Report(++frame, ("page2", TrackingStatus.Tracked)));
        t.Step();

        Assert.Equal(inTheStall.Length, t.World.Tracker.OvertakenReports);
        Assert.Equal(expected, target.Status);
        // a page found and lost within the stall was never seen found: its content does not flash up
        if (expected == before) Assert.Empty(seen);
        else Assert.Equal(expected, Assert.Single(seen));
        Assert.Equal(TrackingStatus.Tracked, other.Status);
        Assert.Equal(frame, t.World.Tracker.CameraFrame);
    }
}

/// <summary>A held picture: nothing the camera reports moves the pages until the hold ends, and then nothing is lost.</summary>
public sealed class FrozenTrackerTests
{
    [Theory]
    // the book lifted away during the hold: lost once the picture is live again, not left found
    [InlineData(new[] { TrackingStatus.NoPose }, TrackingStatus.NoPose)]
    // lifted and put back: found as it is
    [InlineData(new[] { TrackingStatus.NoPose, TrackingStatus.Tracked }, TrackingStatus.Tracked)]
    public void While_frozen_the_pages_keep_their_state_and_catch_up_when_it_ends(TrackingStatus[] duringTheHold, TrackingStatus afterwards)
    {
        using var t = new TestWorld();
        var target = t.Add<ImageTarget>("page1");
        var tracker = t.World.Tracker;
        tracker.Inject("page1", TrackingStatus.Tracked, pose: new TargetPose(new System.Numerics.Vector3(0, 0, 0.5f), System.Numerics.Quaternion.Identity));
        t.Step();
        var held = target.Transform.Position;

        tracker.Frozen = true;
        foreach (var status in duringTheHold)
        {
            tracker.Inject("page1", status, pose: status == TrackingStatus.Tracked ? new TargetPose(new System.Numerics.Vector3(0.2f, 0, 0.6f), System.Numerics.Quaternion.Identity) : null);
            t.Step();
            Assert.Equal(TrackingStatus.Tracked, target.Status);
            Assert.Equal(held, target.Transform.Position);
        }

        tracker.Frozen = false;
        t.Step();
        Assert.Equal(afterwards, target.Status);
    }
}
