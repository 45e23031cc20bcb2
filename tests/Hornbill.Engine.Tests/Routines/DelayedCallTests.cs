/*
 * Covers calls scheduled by method name with Invoke, queried with IsInvoking and removed with
 * CancelInvoke. The test behaviours record what ran, and TestWorld moves game time forward by
 * hand, so nothing waits for real time. The cases cover a single run, cancelling from outside and
 * from within a call, deactivation, destruction and an unknown name.
 */
using Hornbill.Engine.Core;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Routines;

public class DelayedCallTests
{
    /// <summary>
    /// Calls notes each method with the game time at which it ran, and Resets counts the private
    /// one.
    /// </summary>
    public sealed class Lesson : Behaviour
    {
        public List<string> Calls = [];
        public int Resets;

        // private on purpose: delayed calls reach non-public methods too
        private void ResetSheet()
        {
            Resets++;
            Calls.Add($"ResetSheet@{World.Time.Time:0.00}");
        }

        public void Chime() => Calls.Add($"Chime@{World.Time.Time:0.00}");
    }

    [Fact]
    public void A_call_runs_once_when_its_delay_has_passed()
    {
        using var t = new TestWorld();
        var lesson = t.Add<Lesson>();
        lesson.Invoke("ResetSheet", 2.0f);
        // Stops just short of the 2 s delay. The next 0.2 s passes it, and the 3 s after that
        // would reveal a repeat.
        t.Advance(1.9f);
        Assert.Equal(0, lesson.Resets);
        Assert.True(lesson.IsInvoking("ResetSheet"));
        t.Advance(0.2f);
        t.Advance(3f);
        Assert.Equal(1, lesson.Resets);
        Assert.False(lesson.IsInvoking("ResetSheet"));
    }

    [Fact]
    public void Cancel_removes_every_pending_call_of_that_name_only()
    {
        using var t = new TestWorld();
        var lesson = t.Add<Lesson>();
        lesson.Invoke("ResetSheet", 1f);
        lesson.Invoke("ResetSheet", 1.5f);
        // Due at the same time as the first ResetSheet, so it shows that cancelling goes by name
        // and not by time.
        lesson.Invoke("Chime", 1f);
        lesson.CancelInvoke("ResetSheet");
        t.Advance(2f);
        Assert.Equal(0, lesson.Resets);
        Assert.Single(lesson.Calls, c => c.StartsWith("Chime"));
    }

    [Fact]
    public void Calls_scheduled_every_frame_run_each_at_its_own_time_until_one_cancels_the_rest()
    {
        using var t = new TestWorld();
        var lesson = t.Add<SelfCancelling>();
        // The calls are scheduled 0.1 s apart and fall due from about 1.0 to 1.9 s. The first one
        // to run cancels the other nine, so the count stays at 1.
        for (int i = 0; i < 10; i++)
        {
            lesson.Invoke(nameof(SelfCancelling.Done), 1f);
            t.Step(0.1f);
        }
        t.Advance(2f);
        Assert.Equal(1, lesson.Count);
    }

    public sealed class SelfCancelling : Behaviour
    {
        public int Count;
        public void Done()
        {
            Count++;
            // Cancels by its own name while one of those calls is running, so the pending list
            // changes during its processing.
            CancelInvoke(nameof(Done));
        }
    }

    [Fact]
    public void Pending_calls_survive_deactivation_and_are_removed_by_destruction()
    {
        using var t = new TestWorld();
        var kept = t.Add<Lesson>("Kept");
        var gone = t.Add<Lesson>("Gone");
        kept.Invoke("Chime", 1f);
        gone.Invoke("Chime", 1f);
        // The step passes while the object is inactive, and the call must still be pending after
        // reactivation.
        kept.SceneObject.SetActive(false);
        t.Step();
        kept.SceneObject.SetActive(true);
        t.World.Destroy(gone.SceneObject);
        t.Advance(1.5f);
        Assert.Single(kept.Calls);
        // The list can still be read because the behaviour remains an ordinary object after its
        // scene object is destroyed.
        Assert.Empty(gone.Calls);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_not_thrown()
    {
        using var t = new TestWorld();
        var lesson = t.Add<Lesson>();
        lesson.Invoke("NoSuchStep", 0.1f);
        // An exception would escape here or from Invoke and fail the test, so the error may only
        // appear in the log.
        t.Advance(0.5f);
        Assert.Contains(t.LogLines(Logging.LogLevel.Error), l => l.Contains("NoSuchStep"));
    }
}
