/*
 * Pins down when the engine calls a behaviour's hooks on creation, activation, enabling, frame
 * steps and destruction. The tests build objects in a TestWorld, let HookRecorder write its calls
 * into a journal list, advance frames with Step and compare exact sequences, so that an extra,
 * missing or reordered call fails. Small nested behaviours do what a recorder can't: run a
 * callback in Awake, throw in Update and create an object in the middle of a frame.
 */
using Hornbill.Engine.Core;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Core;

public class BehaviourHookTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_across_frames()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var b = HookRecorder.On(t.Create("A"), journal);

        t.Step();
        t.Step();
        // Destroy only marks the end: the next Step still runs a full round of frame hooks, and
        // OnDisable and OnDestroy come after them.
        t.World.Destroy(b.SceneObject);
        t.Step();

        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGUI",
             "A.Update", "A.LateUpdate", "A.OnGUI",
             "A.Update", "A.LateUpdate", "A.OnGUI", "A.OnDisable", "A.OnDestroy"],
            journal);
        Assert.True(b.IsDestroyed);
        Assert.False(b.SceneObject.IsPresent());
    }

    [Fact]
    public void Creation_hooks_of_a_built_tree_run_after_the_whole_tree_exists()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Starting at -1 tells "Awake never ran" apart from "Awake saw no children".
        int childrenSeenByParentAwake = -1;
        // Creation hooks wait until this scope is disposed, so the checks on their effects have to
        // stand after the block.
        using (t.World.BeginBuild())
        {
            var parent = t.Create("P");
            var probe = parent.AddComponent<ChildCounter>();
            // Setting the callback after AddComponent is in time only because Awake is held back
            // until the scope ends.
            probe.OnAwake = () => childrenSeenByParentAwake = parent.Transform.ChildCount;
            var child = t.Create("C", parent);
            child.AddComponent<HookRecorder>().Journal = journal;
            Assert.Empty(journal);
        }
        Assert.Equal(1, childrenSeenByParentAwake);
        Assert.Equal(["C.Awake", "C.OnEnable"], journal);
    }

    [Fact]
    public void Inactive_object_gets_no_hooks_until_activated_and_then_starts_next_frame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var obj = t.Create("A");
        obj.SetActive(false);
        obj.AddComponent<HookRecorder>().Journal = journal;
        t.Steps(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, with no Step needed; Start waits for the
        // next frame.
        Assert.Equal(["A.Awake", "A.OnEnable"], journal);
        t.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGUI"], journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_calls_and_starts_when_enabled()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var b = HookRecorder.On(t.Create("A"), journal);
        b.Enabled = false;
        // Drops the calls caused by the set-up, so that the next check sees frame hooks only.
        journal.Clear();
        t.Steps(2);
        Assert.Empty(journal);

        b.Enabled = true;
        t.Step();
        // Enabling again does not repeat Awake. Start had not run yet, so it comes now, ahead of
        // the first Update.
        Assert.Equal(["A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGUI"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_once()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.Create("P");
        t.Create("C", parent).AddComponent<HookRecorder>().Journal = journal;
        t.Step();
        journal.Clear();

        parent.SetActive(false);
        // The repeated call changes nothing, so it must not add a second OnDisable.
        parent.SetActive(false);
        Assert.Equal(["C.OnDisable"], journal);
        Assert.False(parent.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        // The child keeps its own flag, and that is why reactivating the parent is enough to bring
        // it back.
        Assert.True(parent.Transform.GetChild(0).SceneObject.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["C.OnDisable", "C.OnEnable"], journal);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        t.Add<Thrower>("Bad");
        var journal = new List<string>();
        // The journal is assigned after Add, so earlier hooks may have gone to the recorder's
        // initial list. The check below therefore looks for Update alone.
        t.Add<HookRecorder>("Good").Journal = journal;
        t.Step();
        Assert.Contains("Good.Update", journal);
        Assert.Contains(t.LogLines(Logging.LogLevel.Error), l => l.Contains("boom") && l.Contains("Thrower"));
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame_and_is_not_updated_this_frame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var spawner = t.Add<Spawner>("S");
        spawner.Journal = journal;
        t.Step();
        // The new object wakes at once but gets no Start, and no LateUpdate or OnGUI either,
        // although those phases of this frame were still to come.
        Assert.Equal(["New.Awake", "New.OnEnable"], journal);
        t.Step();
        Assert.Equal(["New.Awake", "New.OnEnable", "New.Start", "New.Update", "New.LateUpdate", "New.OnGUI"], journal);
    }

    public sealed class ChildCounter : Behaviour
    {
        public Action? OnAwake;
        public override void Awake() => OnAwake?.Invoke();
    }

    public sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    public sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];
        private bool _done;

        public override void Update()
        {
            // Without this guard the second Step would create another "New" and its hooks would
            // spoil the expected journal.
            if (_done) return;
            _done = true;
            HookRecorder.On(new SceneObject(World, "New"), Journal);
        }
    }
}
