/*
 * Checks the gesture components of three sample pages after a trip through a bundle, and the
 * refusal of an unknown gesture name. PageBundles supplies both the page source and the loaded
 * content, and the tests compare the two or inspect the objects' placing and wiring. Only the
 * refusal test calls PageTemplate.Build itself, because it ends before there is a bundle to load.
 */
using System.Numerics;
using System.Text.Json;
using Hornbill.App.AR;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Packs;

/// <summary>The sample pages whose models carry gestures of their own, as the app loads them from their bundles.</summary>
public class ContentGestureTests
{
    private static PageSource Sample(string name) => PageBundles.Sample(name);

    private static SceneObject Loaded(TestWorld t, PageSource page) => PageBundles.Loaded(t, page);

    [Fact]
    public void The_bridge_turns_and_moves_under_its_mover_about_its_centre_and_its_button_puts_it_back()
    {
        using var t = new TestWorld();
        var bridge = Loaded(t, Sample("tech_bridge"));

        var mover = bridge.Transform.Find("Mover")!.SceneObject;
        var gestures = mover.GetComponent<Rotate_Move_Model>()!;
        Assert.True(gestures.Rotate && gestures.Move);
        // Same rather than Equal: after loading, the reference must lead to the very object in
        // this content.
        Assert.Same(bridge.Transform.Find("Center")!.SceneObject, gestures.Center);
        // The mover sits exactly on the centre, so turning it turns the bridge about that point.
        Assert.Equal(gestures.Center!.Transform.Position, mover.Transform.Position);
        var call = Assert.Single(bridge.GetComponentsInChildren<Button>().Single(b => b.Name == "BtnResetPos").OnClick.Persistent);
        Assert.Same(gestures, call.Target);
        Assert.Equal(nameof(Rotate_Move_Model.resetPos), call.MethodName);

        // the model stands on its page as it would without the mover, and the mover's own x and y lie in the page
        var model = bridge.Transform.Find("Mover/Upright/Model")!;
        // Undoes the root's rotation, so the checks below are made in the page's own axes however
        // the page is turned.
        var toRoot = Quaternion.Inverse(bridge.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0, 0.05f, 0), Vector3.Transform(model.Position - bridge.Transform.Position, toRoot)) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared: near 1 means the model is not turned against its page.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, toRoot * model.Rotation)) > 0.9999f);
        // The mover's y axis in page axes must have no height, to four decimals, so it runs along
        // the page instead of out of it.
        Assert.Equal(0f, Vector3.Transform(Vector3.Transform(Vector3.UnitY, mover.Transform.Rotation), toRoot).Y, 4);
    }

    [Fact]
    public void The_gears_turn_with_one_finger_and_every_part_of_the_water_molecule_can_be_dragged()
    {
        using var t = new TestWorld();
        Assert.NotNull(Loaded(t, Sample("tech_gears")).Transform.Find("Model")!.SceneObject.GetComponent<RotateModelAndroid>());

        var parts = Loaded(t, Sample("chem_water")).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(3, parts.Length);
        // Each rendered part needs both the drag component and a box collider; the part's name is
        // the failure message.
        Assert.All(parts, p => Assert.True(p.GetComponent<DragObject>() is not null && p.GetComponent<BoxCollider>() is not null, p.Name));
    }

    [Theory]
    [InlineData("tech_bridge")]
    [InlineData("tech_gears")]
    [InlineData("chem_water")]
    public void Every_path_a_gesture_pages_animation_names_is_an_object_of_its_content(string name)
    {
        using var t = new TestWorld();
        var page = Sample(name);
        var content = Loaded(t, page);
        // The animation's JSON is made afresh from the page source, while the objects come from
        // the bundle, so the test catches the two drifting apart.
        using var json = JsonDocument.Parse(PageTemplate.ControllerJson(page));
        var paths = json.RootElement.GetProperty("clips").EnumerateArray()
            .SelectMany(c => c.GetProperty("curves").EnumerateArray()).Select(c => c.GetProperty("path").GetString()!).ToArray();
        // Assert.All passes on an empty list, so without this line an animation with no curves
        // would go unnoticed.
        Assert.NotEmpty(paths);
        Assert.All(paths, p => Assert.True(content.Transform.Find(p) is not null, $"{name}: no object at '{p}'"));
    }

    [Fact]
    public void An_unknown_gesture_is_refused_with_the_page_and_the_known_names()
    {
        using var t = new TestWorld();
        var page = Sample("tech_gears");
        // The with expressions make copies, so the sample page itself keeps its valid gesture.
        page = page with { Content = page.Content with { Gestures = "spin" } };
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            using (t.World.BeginBuild()) PageTemplate.Build(t.World, new BundleAssets(new ContentBundleWriter()), page, narrationWav: null);
        });
        Assert.Contains("tech_gears", e.Message);
        // The message has to help whoever edits the page: it names the page and at least this one
        // accepted gesture.
        Assert.Contains(ContentGestures.TurnAndMove, e.Message);
    }
}
