/*
 * Checks how scene objects are searched, copied and destroyed. Searches are compared with and
 * without inactive objects, Instantiate must redirect references inside the copied tree while
 * leaving outside ones alone, and Destroy must take effect only when the frame ends. The nested
 * behaviours supply the material: a base and derived pair for type lookups, a holder of references
 * and values to copy, and probes that record what they see from inside a hook.
 */
using Hornbill.Engine.Core;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Core;

public class SceneObjectTests
{
    public class Media : Behaviour { }
    public sealed class Interactive : Media { }

    public sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public Linker? Peer;
        public SceneObject? Outside;
        public List<SceneObject> Items = [];
        public SceneObject[] Array = [];
        public int Number;
        public string Text = "";
    }

    [Fact]
    public void Components_are_found_by_base_type_and_in_children_with_or_without_inactive()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        var child = t.Create("Child", root);
        var model = child.AddComponent<Interactive>();
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Media>());
        Assert.Same(model, root.GetComponentInChildren<Media>(includeInactive: true));
        // Asking the object directly finds the component even though the object is inactive; the
        // search through children above skips it by default.
        Assert.Same(model, child.GetComponent<Media>());
        Assert.Single(root.GetComponentsInChildren<Behaviour>(includeInactive: true));
    }

    [Fact]
    public void Finding_all_into_a_list_clears_it_and_finds_what_find_all_returns()
    {
        using var t = new TestWorld();
        var first = t.Add<Media>("First");
        var nested = t.Create("Nested", first.SceneObject).AddComponent<Interactive>();
        var hidden = t.Add<Media>("Hidden");
        hidden.SceneObject.SetActive(false);
        // The list starts with an entry the first search must not return, so a missing clear would
        // show.
        var found = new List<Media> { hidden };

        t.World.FindAll(found);
        Assert.Equal(t.World.FindAll<Media>(), found);
        // The derived component counts as a match for its base type, while the one on the inactive
        // object is left out.
        Assert.Equal([first, nested], found);

        t.World.FindAll(found, includeInactive: true);
        Assert.Equal(t.World.FindAll<Media>(includeInactive: true), found);
        // Three, not five: the two results of the earlier search were cleared before this one
        // filled the list.
        Assert.Equal(3, found.Count);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        var cam = t.Create("CamPos", root);
        Assert.Same(cam, t.World.Find("CamPos"));
        Assert.Same(cam, t.World.Find("Root/CamPos"));
        root.SetActive(false);
        // CamPos is still active itself, but an inactive ancestor is enough to hide it.
        Assert.Null(t.World.Find("CamPos"));
        Assert.Null(t.World.Find("Root"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        using var t = new TestWorld();
        var outside = t.Create("Outside");
        var root = t.Create("Root");
        var a = t.Create("A", root);
        var b = t.Create("B", a);
        // An inactive node in the source shows that copying and remapping reach inactive objects
        // and keep their flag.
        b.SetActive(false);
        var linker = root.AddComponent<Linker>();
        var peer = b.AddComponent<Linker>();
        linker.Target = b;
        linker.Peer = peer;
        linker.Outside = outside;
        // One entry inside the tree and one outside, so that remapping has to be decided entry by
        // entry.
        linker.Items = [a, outside];
        linker.Array = [b];
        linker.Number = 7;
        linker.Text = "seven";

        var copy = t.World.Instantiate(root);
        var copied = copy.GetComponent<Linker>()!;
        // This path is relative to the copy's root, and unlike World.Find the lookup reaches the
        // inactive B.
        var copyB = copy.Transform.Find("A/B")!.SceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(copyB, copied.Target);
        Assert.Same(copyB.GetComponent<Linker>(), copied.Peer);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copy.Transform.Find("A")!.SceneObject, outside], copied.Items);
        // A shared list would let a change to the copy alter the source.
        Assert.NotSame(linker.Items, copied.Items);
        Assert.Same(copyB, Assert.Single(copied.Array));
        Assert.Equal((7, "seven"), (copied.Number, copied.Text));
        Assert.False(copyB.ActiveSelf);
        // Remapping must write to the copy only; the source still points to its own B.
        Assert.Same(b, linker.Target);
    }

    [Fact]
    public void Instantiated_copies_under_a_parent_keep_local_pose_and_their_hooks_see_the_whole_copy()
    {
        using var t = new TestWorld();
        var template = t.Create("Template");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        t.Create("Part", template);
        template.AddComponent<PartCounter>();
        var anchor = t.Create("Anchor");
        // The distance makes a wrong pose rule visible: keeping the world pose would give the copy
        // a local position of (-99, 2, 3).
        anchor.Transform.Position = new System.Numerics.Vector3(100, 0, 0);

        var copy = t.World.Instantiate(template, anchor.Transform);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // Zero here would mean that Awake ran on the copy before its Part was attached.
        Assert.Equal(1, copy.GetComponent<PartCounter>()!.PartsAtAwake);
    }

    public sealed class PartCounter : Behaviour
    {
        public int PartsAtAwake = -1;
        public override void Awake() => PartsAtAwake = Transform.ChildCount;
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        var child = t.Create("Child", root);
        var probe = t.Add<DestroyInUpdate>("Probe");
        probe.Victim = root;

        t.Step();

        Assert.True(probe.VictimPresentAfterDestroyCall);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The reference itself is not null; IsPresent has to report the destroyed state even
        // through the interface type.
        Assert.False(((IEngineObject?)root).IsPresent());
        Assert.Null(t.World.Find("Child"));
    }

    public sealed class DestroyInUpdate : Behaviour
    {
        public SceneObject? Victim;
        public bool VictimPresentAfterDestroyCall;

        public override void Update()
        {
            // Does nothing without a victim, or once the victim is gone, so further frames would
            // not destroy it again.
            if (Victim is null || Victim.IsDestroyed) return;
            World.Destroy(Victim);
            // Read within the same Update, straight after the call, to show that the victim
            // outlives the request until the frame ends.
            VictimPresentAfterDestroyCall = Victim.IsPresent();
        }
    }
}
