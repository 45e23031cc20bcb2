/*
 * Covers routines, which are iterators that a behaviour starts with StartRoutine and the world
 * resumes as frames pass. What an iterator yields decides when it goes on: null, seconds, end of
 * frame, an operation, a condition or another iterator. The tests write to a journal from inside
 * the routine and compare it after a chosen number of steps, with IsDone on the handle showing the
 * end. The later tests cover what stops a routine early.
 */
using System.Collections;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Routines;

public class StepRoutineTests
{
    public sealed class Runner : Behaviour
    {
        public List<string> Journal = [];
    }

    /// <summary>
    /// Yields the given waits in turn and notes the frame number at the start and after each wait,
    /// so two waits give three entries. A lone null argument would be taken as the array itself and
    /// make the loop throw, so pass at least two or wrap it.
    /// </summary>
    private static IEnumerator Script(List<string> journal, Runtime.World world, params object?[] waits)
    {
        journal.Add($"start@{world.Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            journal.Add($"resume@{world.Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_to_first_yield_at_once_then_one_step_per_frame()
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        var handle = r.StartRoutine(Script(r.Journal, t.World, null, null));
        // The first entry is there before any step, because StartRoutine itself runs the code up
        // to the first yield.
        Assert.Equal(["start@0"], r.Journal);
        // Two waits are over by frame 2. The third step shows that a finished routine adds
        // nothing.
        t.Steps(3);
        Assert.Equal(["start@0", "resume@1", "resume@2"], r.Journal);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Waiting_seconds_follows_scaled_time()
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        var handle = r.StartRoutine(Script(r.Journal, t.World, new WaitSeconds(0.5f)));
        t.Advance(0.45f);
        Assert.False(handle.IsDone);
        // 0.45 of the 0.5 s has passed. At scale 0 the next second adds nothing, and the last 0.1
        // s at normal speed covers the remaining 0.05 s.
        t.World.Time.TimeScale = 0f;
        t.Advance(1f);
        Assert.False(handle.IsDone);
        t.World.Time.TimeScale = 1f;
        t.Advance(0.1f);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_gui_pass_of_the_same_frame()
    {
        using var t = new TestWorld();
        var r = t.Add<GuiNoter>();
        // This full frame gives the first "gui" entry before the routine exists.
        t.Step();
        r.StartRoutine(EndOfFrame(r.Journal));
        t.Step();
        Assert.Equal(["gui", "gui", "end-of-frame"], r.Journal);

        static IEnumerator EndOfFrame(List<string> journal)
        {
            // Moves the end-of-frame wait into the next step. Without it the wait would begin
            // between frames, inside StartRoutine. In that step the routine resumes, the GUI pass
            // adds its entry, and only then does the wait end.
            yield return null;
            yield return WaitEndOfFrame.Instance;
            journal.Add("end-of-frame");
        }
    }

    public sealed class GuiNoter : Behaviour
    {
        public List<string> Journal = [];
        public override void OnGUI() => Journal.Add("gui");
    }

    [Fact]
    public void Awaits_an_operation_a_condition_and_a_nested_routine()
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        var op = new ManualOperation();
        bool flag = false;
        var handle = r.StartRoutine(Chain());
        t.Steps(3);
        // The nested routine needs one frame and then the chain stops at op, so the extra steps
        // show that it really waits.
        Assert.Equal(["nested"], r.Journal);
        op.IsDone = true;
        // The operation only flips a property and calls nobody, so the routine notices it during a
        // later step.
        t.Steps(2);
        Assert.Equal(["nested", "op"], r.Journal);
        flag = true;
        t.Step();
        Assert.Equal(["nested", "op", "flag"], r.Journal);
        Assert.True(handle.IsDone);

        IEnumerator Chain()
        {
            // A bare iterator is run as a nested routine, and the chain goes on only when it has
            // finished.
            yield return Nested();
            yield return op;
            r.Journal.Add("op");
            yield return new WaitUntil(() => flag);
            r.Journal.Add("flag");
        }

        IEnumerator Nested()
        {
            yield return null;
            r.Journal.Add("nested");
        }
    }

    /// <summary>
    /// The test sets IsDone by hand, so the wait ends exactly when the test decides.
    /// </summary>
    private sealed class ManualOperation : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The second value says whether the action ends the routine. Disabling the behaviour leaves it
    /// running.
    /// </summary>
    [Theory]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    [InlineData("disable", false)]
    public void Deactivation_and_destruction_end_routines_but_disabling_does_not(string action, bool ends)
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        var handle = r.StartRoutine(Forever(r.Journal));
        t.Step();
        switch (action)
        {
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "destroy": t.World.Destroy(r.SceneObject); break;
            case "disable": r.Enabled = false; break;
        }
        t.Steps(2);
        // Counted two steps after the action, so entries made before it took effect are not
        // mistaken for later ones.
        int ticks = r.Journal.Count;
        // Reactivating must not revive the routine. Without this line the steady count could
        // simply come from the object being inactive.
        if (action == "deactivate") r.SceneObject.SetActive(true);
        t.Steps(2);

        Assert.Equal(ends, handle.IsDone);
        // Serves both outcomes: an ended routine leaves the count as it was, and a living one must
        // have raised it.
        Assert.Equal(ends, r.Journal.Count == ticks);

        static IEnumerator Forever(List<string> journal)
        {
            // The loop never finishes by itself, so IsDone can only become true because something
            // stopped it.
            while (true) { journal.Add("tick"); yield return null; }
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused()
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        r.SceneObject.SetActive(false);
        // The empty iterator would end at once without error, so the exception can only come from
        // refusing the start.
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Enumerable.Empty<object>().GetEnumerator()));
    }

    [Fact]
    public void A_throwing_routine_ends_with_an_error_line()
    {
        using var t = new TestWorld();
        var r = t.Add<Runner>();
        var handle = r.StartRoutine(Throws());
        t.Step();
        Assert.True(handle.IsDone);
        Assert.Contains(t.LogLines(Logging.LogLevel.Error), l => l.Contains("broken download"));

        static IEnumerator Throws()
        {
            // Puts off the throw until the step, so it happens while the world runs the routine
            // and not inside StartRoutine. The step must swallow it, end the routine and log the
            // message.
            yield return null;
            throw new IOException("broken download");
        }
    }
}
