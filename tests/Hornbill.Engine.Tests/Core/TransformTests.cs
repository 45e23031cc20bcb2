/*
 * Checks Transform arithmetic and hierarchy rules: how a child's world pose follows from its
 * parent, what reparenting keeps, how own axes differ from world axes, and how siblings are
 * ordered and found. The tests read results back without stepping a frame, so setters have to take
 * effect at once. Values that pass through a rotation are compared with a tolerance.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Tests.Mathematics;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        using var t = new TestWorld();
        var parent = t.Create("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("C", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), a
        // quarter turn about Y makes it (2, 0, 0), and the parent's position gives (12, 0, 0).
        EulerTests.AssertClose(new Vector3(12, 0, 0), child.Position);
        EulerTests.AssertClose(new Vector3(1, 0, 0), child.Forward);
        EulerTests.AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_pose_or_local_values(bool keepWorldPose)
    {
        using var t = new TestWorld();
        var anchor = t.Create("Anchor").Transform;
        anchor.Position = new Vector3(5, 1, 0);
        anchor.EulerAngles = new Vector3(0, 45, 0);
        anchor.LocalScale = new Vector3(2, 2, 2);
        var obj = t.Create("Obj").Transform;
        obj.Position = new Vector3(1, 2, 3);
        obj.EulerAngles = new Vector3(0, 10, 0);

        obj.SetParent(anchor, keepWorldPose);

        if (keepWorldPose)
        {
            EulerTests.AssertClose(new Vector3(1, 2, 3), obj.Position, 1e-4f);
            Assert.Equal(10f, obj.EulerAngles.Y, 2);
            // World scale stays 1 under a parent scaled by 2, so the local scale has to become
            // 0.5.
            EulerTests.AssertClose(Vector3.One, obj.LossyScale, 1e-4f);
        }
        else
        {
            EulerTests.AssertClose(new Vector3(1, 2, 3), obj.LocalPosition);
            // The local 10 degrees are kept and the anchor's 45 are added, both about Y.
            Assert.Equal(55f, obj.EulerAngles.Y, 2);
        }
        Assert.Same(anchor, obj.Parent);
        Assert.DoesNotContain(obj.SceneObject, t.World.Roots);
    }

    [Fact]
    public void Rotate_in_own_axes_differs_from_world_axes()
    {
        using var t = new TestWorld();
        var own = t.Create("Own").Transform;
        var world = t.Create("World").Transform;
        own.EulerAngles = world.EulerAngles = new Vector3(0, 0, 90); // rolled: own X points up
        own.Rotate(new Vector3(90, 0, 0), Space.Self);
        world.Rotate(new Vector3(90, 0, 0), Space.World);
        // Own X points up after the roll, so this turn acts like a yaw and swings forward from Z
        // to X.
        EulerTests.AssertClose(new Vector3(1, 0, 0), own.Forward, 1e-4f);
        // The roll left forward on Z, and a quarter turn about world X tips it straight down.
        EulerTests.AssertClose(new Vector3(0, -1, 0), world.Forward, 1e-4f);
    }

    [Fact]
    public void Translate_in_own_axes_follows_rotation()
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        tr.EulerAngles = new Vector3(0, 90, 0);
        tr.Translate(new Vector3(0, 0, 2), Space.Self);
        tr.Translate(new Vector3(0, 1, 0), Space.World);
        // The yaw turns own Z into world X, so the first move gives (2, 0, 0); the second adds 1
        // along world Y.
        EulerTests.AssertClose(new Vector3(2, 1, 0), tr.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_cycles_are_refused()
    {
        using var t = new TestWorld();
        var p = t.Create("P");
        var a = t.Create("A", p);
        var b = t.Create("B", p);
        var c = t.Create("C", p);
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["C", "A", "B"], p.Transform.Children.Select(x => x.Name));
        // A is a child of P, so this would close a loop. The two checks after it also show that
        // the refused call left the tree intact.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
        Assert.Same(b.Transform, p.Transform.Find("B"));
        Assert.Equal("P/A", a.Transform.Path);
    }
}
