/*
 * Takes object trees through the scene format and back: SceneWriter.Write gives JSON,
 * SceneReader.Read parses it, and SceneBuilder creates the objects in a world. The main test
 * copies the tree from SerialTrees.Make and checks values, references and event calls against the
 * copy. The others fix the order of creation hooks, the clean-up after a failed build, the telling
 * apart of equal names, and the refusal of references that leave the written tree.
 */
using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Serialization;

public class SceneFormatTests
{
    public SceneFormatTests() => SerialTypes.Ensure();

    /// <summary>
    /// The asset names equal the paths that Assets answers to. That lets a written reference
    /// resolve to this same instance, which the round trip checks by identity.
    /// </summary>
    private static readonly Texture2D Wood = new(2, 2) { Name = "textures/wood.png" };
    private static readonly TextAsset Notes = new([1, 2, 3]) { Name = "data/notes.bin" };

    private static Asset? Assets(string path) => path switch
    {
        "textures/wood.png" => Wood,
        "data/notes.bin" => Notes,
        _ => null,
    };

    [Fact]
    public void A_written_tree_reads_back_with_every_value_and_reference_in_the_copy()
    {
        using var t = new TestWorld();
        var original = SerialTrees.Make(t, Wood, Notes);
        string json = SceneWriter.Write(original);

        var data = SceneReader.Read(json, "cell.json");
        var copy = SceneBuilder.BuildSingle(t.World, data, assets: Assets);

        // Writing the copy must give the same text, which catches a written value that the reader
        // or builder drops, even one without its own check below.
        Assert.Equal(json, SceneWriter.Write(copy));
        Assert.Equal("Cell", copy.Name);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // Rotations are compared with a tolerance, since turning angles into a rotation and back
        // can shift the last digits.
        AssertNear(new Vector3(10, 90, 30), copy.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);

        var rect = Assert.IsType<SerialRect>(copy.Transform.Find("Panel"));
        Assert.Equal(new Vector2(0.25f, 0), rect.AnchorMin);
        // Make leaves AnchorMax alone, so this is SerialRect's default coming through the round
        // trip.
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(new Vector2(320, 48), rect.SizeDelta);
        Assert.Equal(new Vector2(0, 1), rect.Pivot);

        // Both children are named "Slot", so only child order tells them apart: the first is
        // active and the second was switched off.
        var slots = copy.Transform.Children.Where(c => c.Name == "Slot").Select(c => c.SceneObject).ToArray();
        Assert.Equal(2, slots.Length);
        Assert.True(slots[0].ActiveSelf);
        Assert.False(slots[1].ActiveSelf);
        // Component order matters as well: the first link on this slot was disabled, and the
        // second is the one the probe refers to.
        var links = slots[1].GetComponents<SerialLink>();
        Assert.False(links[0].Enabled);
        Assert.True(links[1].Enabled);

        var p = copy.GetComponent<SerialProbe>()!;
        Assert.Equal((-7, long.MaxValue, (byte)200, 2.5f, Math.PI), (p.count, p.big, p.small, p.speed, p.precise));
        Assert.Equal(("ไก่ \"quoted\"", true, SerialMode.Spinning), (p.label, p.flag, p.mode));
        Assert.Equal((new Vector2(1.5f, -2), new Vector3(0.1f, 0.2f, 0.3f), new Vector4(1, 2, 3, 4)), (p.size, p.offset, p.weights));
        AssertNear(new Vector3(0, 45, 0), Euler.FromQuaternion(p.turn));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.3333f), p.tint);
        Assert.Equal(new Rect(1, 2, 30, 40), p.area);
        Assert.Equal([3, 1, 4], p.numbers);
        Assert.Equal(["a", "b"], p.words);
        var entry = Assert.Single(p.entries);
        Assert.Equal(("Heart", 2), (entry.contentName, entry.count));
        Assert.Equal(["beat.mp4"], entry.vdo);
        Assert.Same(slots[1], p.target);
        Assert.Same(links[1], p.link);
        Assert.Same(rect, p.anchor);
        Assert.Same(Wood, p.texture);
        Assert.Same(Notes, p.notes);
        // The source held 99. The field is [NonSerialized], so the copy keeps the default 0.
        Assert.Equal(0, p.scratch);

        // Invoking the copy's events shows that their calls were bound to the copy's own objects.
        // onTap runs Hit once on the first slot's link (hits 1), Add(5) on the second slot's
        // second link (hits 5), then Choose and Point. onValue passes 0.75 on to SetValue, but
        // gives Named its stored text "fixed". The Named target is disabled and still receives the
        // call.
        p.onTap.Invoke();
        p.onValue.Invoke(0.75f);
        var linkA = slots[0].GetComponent<SerialLink>()!;
        Assert.Equal(1, linkA.hits);
        Assert.Equal(5, links[1].hits);
        Assert.Equal(SerialMode.Flags, linkA.lastMode);
        Assert.Same(slots[1], linkA.lastObject);
        Assert.Equal(0.75f, linkA.lastValue);
        Assert.Equal("fixed", links[0].lastText);
    }

    [Fact]
    public void Creation_hooks_run_after_the_whole_tree_and_its_fields_exist()
    {
        using var t = new TestWorld();
        var data = SceneReader.Read("""
            { "format": 1, "objects": [ { "name": "Root",
              "components": [ { "type": "SerialProbe", "fields": { "count": 3, "link": { "ref": "Root/Child", "component": "SerialLink" } } } ],
              "children": [ { "name": "Child", "components": [ { "type": "SerialLink" } ] } ] } ] }
            """, "hooks.json");

        SceneBuilder.Build(t.World, data);

        // Root is awoken first, yet its line already shows count=3 and a link to Child, so objects
        // and fields must be complete before any hook runs.
        Assert.Equal(["Awake Root count=3 link=Child", "Awake Child link"], t.World.GetService<HookNotes>()!.Lines);
    }

    [Fact]
    public void A_build_that_fails_half_way_leaves_nothing_and_awakes_nothing()
    {
        using var t = new TestWorld();
        var data = SceneReader.Read("""
            { "format": 1, "objects": [
              { "name": "First", "components": [ { "type": "SerialProbe" } ] },
              { "name": "Second", "children": [ { "name": "Bad", "transform": { "type": "SerialRect", "SizeDelta": [-1, 5] } } ] } ] }
            """, "half.json");

        // "First" is valid and precedes the bad object, so it must be undone too. The -1 width is
        // rejected by SerialRect's SizeDelta setter, and the error must name the file, object path
        // and field.
        var error = Assert.Throws<SceneFileException>(() => SceneBuilder.Build(t.World, data));

        Assert.Contains("'half.json', object 'Second/Bad', field 'SizeDelta'", error.Message);
        Assert.Empty(t.World.Roots);
        // HookNotes is created by the first Awake that runs, so a missing service proves that none
        // did. The check is repeated after a step to catch a hook that was merely postponed.
        Assert.Null(t.World.GetService<HookNotes>());
        t.Step();
        Assert.Null(t.World.GetService<HookNotes>());
    }

    [Fact]
    public void Same_named_siblings_and_bracketed_names_are_told_apart_by_rank()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        // The names themselves end in a bracketed number and are equal, so a reference must not
        // take "[2]" for a rank. Object b has to come back as child 1 and a as child 0.
        var a = t.Create("Item[2]", root);
        var b = t.Create("Item[2]", root);
        var probe = root.AddComponent<SerialProbe>();
        probe.target = b;
        probe.anchor = a.Transform;

        var copy = SceneBuilder.BuildSingle(t.World, SceneReader.Read(SceneWriter.Write(root), "ranks.json"));

        var p = copy.GetComponent<SerialProbe>()!;
        Assert.Same(copy.Transform.GetChild(1).SceneObject, p.target);
        Assert.Same(copy.Transform.GetChild(0), p.anchor);
    }

    [Fact]
    public void Writing_a_reference_outside_the_written_objects_is_refused()
    {
        using var t = new TestWorld();
        var root = t.Create("Root");
        // "Elsewhere" is created at the top level, not under Root, so no path within the written
        // tree can reach it.
        root.AddComponent<SerialProbe>().target = t.Create("Elsewhere");

        var error = Assert.Throws<ArgumentException>(() => SceneWriter.Write(root));

        Assert.Contains("'Elsewhere'", error.Message);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
