/*
 * Checks which cameras and renderers BuildRenderList includes and in what order, and how a
 * renderer shares or copies its material. SharedMaterial reads the current material as it is,
 * while reading Material can replace it with a copy owned by that renderer. The order of reads in
 * the material tests therefore matters.
 */
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class RenderListTests
{
    [Fact]
    public void Cameras_with_target_textures_draw_first_then_the_rest_by_depth()
    {
        using var t = new TestWorld();
        var top = t.Add<Camera>("Top");
        top.Depth = 5;
        var back = t.Add<Camera>("Back");
        back.Depth = -1;
        var offscreen = t.Add<Camera>("Offscreen");
        // This is the highest depth of all, yet the camera must come first, because a target
        // texture outranks depth. The others follow from -1 to 5, the reverse of the order they
        // were added in.
        offscreen.Depth = 10;
        offscreen.TargetTexture = new RenderTexture(64, 64);
        var off = t.Add<Camera>("Off");
        off.Enabled = false;

        var names = t.World.Rendering.BuildRenderList().Views.Select(v => v.Camera.Name);

        Assert.Equal(["Offscreen", "Back", "Top"], names);
    }

    [Fact]
    public void Each_camera_sees_the_live_renderers_on_its_layers()
    {
        using var t = new TestWorld();
        var camera = t.Add<Camera>("Camera");
        // Each bit of the mask stands for one layer, so 1 << 8 lets through layer 8 only.
        // OnDefault fails on its layer, while Hidden and Disabled are on the right layer and drop
        // out for being inactive or disabled.
        camera.CullingMask = 1 << 8;
        var onLock = t.Add<MeshRenderer>("OnLock");
        onLock.SceneObject.Layer = 8;
        var onDefault = t.Add<MeshRenderer>("OnDefault");
        var hidden = t.Add<MeshRenderer>("Hidden");
        hidden.SceneObject.Layer = 8;
        hidden.SceneObject.SetActive(false);
        var disabled = t.Add<SpriteRenderer>("Disabled");
        disabled.SceneObject.Layer = 8;
        disabled.Enabled = false;

        var view = Assert.Single(t.World.Rendering.BuildRenderList().Views);

        Assert.Equal([onLock], view.Renderers);
        Assert.DoesNotContain(onDefault, view.Renderers);
    }

    [Fact]
    public void Material_makes_an_own_copy_once_and_leaves_the_shared_one_alone()
    {
        using var t = new TestWorld();
        var shared = new Material { Color = Hornbill.Engine.Mathematics.Color.Red };
        var a = t.Add<MeshRenderer>("A");
        var b = t.Add<MeshRenderer>("B");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read copies the shared material and puts the copy in its place on this
        // renderer, so later reads of either property return that copy. Renderer B still holds the
        // shared one.
        var own = a.Material!;
        own.Color = Hornbill.Engine.Mathematics.Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Hornbill.Engine.Mathematics.Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void An_instantiated_renderer_shares_the_material_until_it_asks_for_its_own()
    {
        using var t = new TestWorld();
        var original = t.Add<MeshRenderer>("Part");
        original.SharedMaterial = new Material();
        // Gives the original its own copy first, so the test shows that an instance does not take
        // over that ownership.
        var own = original.Material!;
        original.ColorOverride = Hornbill.Engine.Mathematics.Color.Green;

        var copy = t.World.Instantiate(original);

        Assert.Same(own, copy.SharedMaterial);
        Assert.Equal(Hornbill.Engine.Mathematics.Color.Green, copy.EffectiveColor);
        // This read replaces the material of the instance, so the SharedMaterial check has to come
        // before it. The original must keep its own copy afterwards.
        Assert.NotSame(own, copy.Material);
        Assert.Same(own, original.Material);
    }

    [Fact]
    public void A_new_shared_material_gets_its_own_copy_on_next_access()
    {
        using var t = new TestWorld();
        var r = t.Add<MeshRenderer>();
        r.SharedMaterial = new Material();
        // Read only for its effect: the renderer now owns a copy, which the assignment below must
        // discard.
        _ = r.Material;
        var highlight = new Material { Name = "Highlight" };

        r.SharedMaterial = highlight;

        Assert.NotSame(highlight, r.Material);
        // Depends on the Material read just above, which made the copy and stored it here. A copy
        // carries the source name plus " (Instance)".
        Assert.Equal("Highlight (Instance)", r.SharedMaterial!.Name);
    }
}
