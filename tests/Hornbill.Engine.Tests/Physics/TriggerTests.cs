/*
 * Checks when trigger contacts begin, continue and end, and who is told. Scene sets up a trigger
 * sphere with a Recorder at the origin and a solid box at x = 5, out of reach of each other. A
 * test moves, disables or removes one of them and steps the world; contacts are worked out during
 * steps, so a change shows in the log only after the next one.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Recorder : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Events = [];
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The sphere has radius 0.5 and the box spans x 4.5 to 5.5, so they meet once the mover's
    /// centre passes x = 4.
    /// </summary>
    private static (SphereCollider Mover, Recorder Log, BoxCollider Table) Scene(TestWorld t)
    {
        var mover = t.Add<SphereCollider>("Mover");
        mover.IsTrigger = true;
        var log = mover.SceneObject.AddComponent<Recorder>();
        var table = t.Add<BoxCollider>("Table01");
        table.Transform.Position = new Vector3(5, 0, 0);
        return (mover, log, table);
    }

    [Fact]
    public void A_trigger_enters_once_while_it_overlaps_and_exits_once_when_it_leaves()
    {
        using var t = new TestWorld();
        var (mover, log, _) = Scene(t);
        t.Step();

        // The sphere now reaches x = 4.7, which is 0.2 inside the box.
        mover.Transform.Position = new Vector3(4.2f, 0, 0);
        t.Steps(5);
        // Moving while still overlapping must not log a second enter.
        mover.Transform.Position = new Vector3(4.4f, 0.3f, 0);
        t.Steps(3);
        mover.Transform.Position = Vector3.Zero;
        t.Steps(3);

        Assert.Equal(["enter Table01", "exit Table01"], log.Events);
    }

    private sealed class Stayer : Behaviour, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_contact_stays_every_frame_after_the_one_it_entered_in()
    {
        using var t = new TestWorld();
        var (mover, _, _) = Scene(t);
        var stayer = mover.SceneObject.AddComponent<Stayer>();

        mover.Transform.Position = new Vector3(5, 0, 0);
        t.Steps(4);

        // Four steps: the first reports the enter and the other three a stay.
        Assert.Equal(3, stayer.Stays);
    }

    [Fact]
    public void The_other_side_hears_the_contact_too()
    {
        using var t = new TestWorld();
        var (mover, _, table) = Scene(t);
        // The table is not a trigger itself, yet its handler hears the contact because the mover
        // is one.
        var tableLog = table.SceneObject.AddComponent<Recorder>();

        mover.Transform.Position = new Vector3(5, 0, 0);
        t.Steps(2);

        Assert.Equal(["enter Mover"], tableLog.Events);
    }

    [Fact]
    public void Two_solid_colliders_make_no_contact()
    {
        using var t = new TestWorld();
        var (mover, log, _) = Scene(t);
        // Switched off before the first step, so no step sees a trigger.
        mover.IsTrigger = false;

        mover.Transform.Position = new Vector3(5, 0, 0);
        t.Steps(2);

        Assert.Empty(log.Events);
    }

    /// <summary>
    /// The names select a branch of the switch below; a name without its own case falls into the
    /// default and disables the collider.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy", "deactivate", "disable" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_removed_collider_exits_the_contact(string how)
    {
        using var t = new TestWorld();
        var (mover, log, table) = Scene(t);
        mover.Transform.Position = new Vector3(5, 0, 0);
        // The contact has to exist before the removal, otherwise there would be nothing to exit.
        t.Step();

        switch (how)
        {
            case "destroy": t.World.Destroy(table.SceneObject); break;
            case "deactivate": table.SceneObject.SetActive(false); break;
            default: table.Enabled = false; break;
        }
        // The extra steps would reveal a repeated exit. The exit entry also needs the collider's
        // name, even after its object was destroyed.
        t.Steps(3);

        Assert.Equal(["enter Table01", "exit Table01"], log.Events);
    }

    [Fact]
    public void Rotated_boxes_touch_only_where_their_real_shapes_meet()
    {
        using var t = new TestWorld();
        var a = t.Add<BoxCollider>("A");
        a.IsTrigger = true;
        var log = a.SceneObject.AddComponent<Recorder>();
        var b = t.Add<BoxCollider>("B");
        // a diamond beside a square: their bounding boxes overlap, the shapes do not
        b.Transform.EulerAngles = new Vector3(0, 0, 45);
        // Turned 45 degrees, the unit box reaches 0.707 from its centre along X and Y, so its
        // bounds start at 1.15 - 0.707 = 0.443, inside A's edge at 0.5. Its slanted side still
        // passes clear of A's corner.
        b.Transform.Position = new Vector3(1.15f, 1.15f, 0);
        t.Step();
        Assert.Empty(log.Events);

        // Level with A, the diamond's tip at 0.443 pokes past the edge at 0.5, so the shapes now
        // overlap.
        b.Transform.Position = new Vector3(1.15f, 0, 0);
        t.Step();
        Assert.Equal(["enter B"], log.Events);
    }
}
