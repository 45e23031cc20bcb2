/*
 * Checks how an image target turns tracker reports into status, pose and callbacks. Each test adds
 * a target to its own TestWorld, injects reports into the world's tracker and steps the world.
 * Injected reports wait for the next step, so an assertion placed before it sees the old state and
 * one placed after it sees the new.
 */
using System.Numerics;
using Hornbill.Testing;
using Hornbill.Tracking;

namespace Hornbill.Tracking.Tests;

public sealed class ImageTargetTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private (ImageTarget Target, List<TrackingStatusChange> Changes) MakeTarget(string name = "page1")
    {
        // The object's name doubles as the target name, which is how a report injected for "page1"
        // reaches this target.
        var target = _t.Add<ImageTarget>(name);
        var changes = new List<TrackingStatusChange>();
        target.RegisterOnStatusChanged(changes.Add);
        return (target, changes);
    }

    [Fact]
    public void Status_changes_are_delivered_in_order_and_repeats_are_not()
    {
        var (target, changes) = MakeTarget();
        _t.Step();

        foreach (var s in new[] { TrackingStatus.Detected, TrackingStatus.Tracked, TrackingStatus.Tracked, TrackingStatus.ExtendedTracked, TrackingStatus.NoPose })
            _t.World.Tracker.Inject("page1", s);
        Assert.Empty(changes);
        _t.Step();

        // Five reports give four changes: the second Tracked equals the status already held, so it
        // calls nobody.
        Assert.Equal(
        [
            new(TrackingStatus.NoPose, TrackingStatus.Detected),
            new(TrackingStatus.Detected, TrackingStatus.Tracked),
            new(TrackingStatus.Tracked, TrackingStatus.ExtendedTracked),
            new(TrackingStatus.ExtendedTracked, TrackingStatus.NoPose),
        ], changes);
        Assert.Equal(TrackingStatus.NoPose, target.Status);
    }

    [Fact]
    public void A_disabled_target_reports_nothing_and_is_found_afresh_when_enabled_again()
    {
        var (target, changes) = MakeTarget();
        _t.World.Tracker.Inject("page1", TrackingStatus.Tracked);
        _t.Step();
        Assert.Contains("page1", _t.World.Tracker.EnabledTargetNames);

        target.Enabled = false;
        Assert.DoesNotContain("page1", _t.World.Tracker.EnabledTargetNames);
        // This pose would put the target one unit along Z, so the zero position below shows that
        // the report was dropped whole, pose included.
        _t.World.Tracker.Inject("page1", TrackingStatus.Limited, pose: new TargetPose(new Vector3(0, 0, 1), Quaternion.Identity));
        _t.Step();
        // Only the change from before the switch-off is listed: disabling puts Status back to
        // NoPose without calling the callbacks.
        Assert.Equal([new(TrackingStatus.NoPose, TrackingStatus.Tracked)], changes);
        Assert.Equal(TrackingStatus.NoPose, target.Status);
        Assert.Equal(Vector3.Zero, target.Transform.Position);

        target.Enabled = true;
        _t.World.Tracker.Inject("page1", TrackingStatus.Tracked);
        _t.Step();
        // The second change starts from NoPose, not Tracked; had the old status survived the
        // disabling, this report would count as a repeat and be swallowed.
        Assert.Equal(new(TrackingStatus.NoPose, TrackingStatus.Tracked), changes[^1]);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Reports_from_a_worker_thread_arrive_on_the_main_thread_at_the_start_of_a_frame()
    {
        var (target, _) = MakeTarget();
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, long Frame)>();
        target.RegisterOnStatusChanged(_ => seen.Add((Environment.CurrentManagedThreadId, _t.World.Time.FrameCount)));
        var probe = _t.Add<FrameProbe>("probe");
        probe.Target = target;
        _t.Step();

        var worker = new Thread(() => _t.World.Tracker.Inject("page1", TrackingStatus.Detected));
        worker.Start();
        // Joining makes sure the report is in before the check, so an empty list means it is
        // waiting for the step, not that the worker was late.
        worker.Join();
        Assert.Empty(seen);
        _t.Step();

        var (thread, frame) = Assert.Single(seen);
        Assert.Equal(mainThread, thread);
        Assert.Equal(_t.World.Time.FrameCount, frame);
        // The probe read the new status in its Update of the same step, so reports are delivered
        // before Update runs.
        Assert.Equal(TrackingStatus.Detected, probe.StatusSeenInUpdate);
    }

    [Fact]
    public void Pose_moves_the_target_relative_to_the_camera()
    {
        var (target, _) = MakeTarget();
        var camera = _t.Create("ARCamera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        // The quarter turn carries the pose's +Z onto +X, so the target belongs near (1.5, 2, 3);
        // a pose added without the camera's rotation would land at (1, 2, 3.5).
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _t.World.Tracker.CameraTransform = camera.Transform;

        _t.World.Tracker.Inject("page1", TrackingStatus.Tracked, pose: new TargetPose(new Vector3(0, 0, 0.5f), Quaternion.Identity));
        _t.Step();

        var expected = camera.Transform.Position + camera.Transform.Forward * 0.5f;
        Assert.True(Vector3.Distance(expected, target.Transform.Position) < 1e-5f, $"{target.Transform.Position}");
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, target.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var (target, changes) = MakeTarget();
        // MakeTarget has registered the recorder already. Taking it off and adding it again puts
        // it behind the throwing callback. The new changes.Add delegate equals the first one,
        // because both name the same list and method.
        target.UnregisterOnStatusChanged(changes.Add);
        target.RegisterOnStatusChanged(_ => throw new InvalidOperationException("boom"));
        target.RegisterOnStatusChanged(changes.Add);

        _t.World.Tracker.Inject("page1", TrackingStatus.Detected);
        _t.Step();

        Assert.Single(changes);
        Assert.Contains(_t.LogLines(Hornbill.Engine.Logging.LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void Target_name_defaults_to_the_object_name_and_focus_requests_need_a_camera()
    {
        var (target, _) = MakeTarget("Page_07");
        Assert.Equal("Page_07", target.TargetName);
        Assert.False(_t.World.Tracker.SetFocusMode(FocusMode.ContinuousAuto));
    }

    public sealed class FrameProbe : Hornbill.Engine.Core.Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since Update dereferences it.
        /// </summary>
        public ImageTarget? Target;
        public TrackingStatus StatusSeenInUpdate;
        public override void Update() => StatusSeenInUpdate = Target!.Status;
    }
}
