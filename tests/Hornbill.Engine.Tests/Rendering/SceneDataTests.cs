/*
 * Builds a world from scene JSON to show that rendering, physics and animation components can be
 * set up from data alone. SceneReader parses the text, then SceneBuilder creates the objects and
 * fetches each asset reference through the supplied lookup. The checks follow without a single
 * step, so the model and its animation must be ready when Build returns.
 */
using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Serialization;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class SceneDataTests
{
    [Fact]
    public void Cameras_renderers_colliders_animators_and_models_are_authored_in_scene_files()
    {
        using var t = new TestWorld();
        // The keys must equal the asset strings in the JSON below, since the lookup compares them
        // as plain text.
        var assets = new Dictionary<string, Asset>
        {
            ["models/arm.glb"] = GltfReader.Read(GltfFixture.Glb(), "models/arm.glb"),
            ["mats/red.material"] = new Material { Name = "red" },
            ["anim/c.controller"] = AnimatorController.FromClips("c", []),
        };
        // Rect is written as an object and Size as an array, so both notations are covered.
        // CullingMask 256 is 1 << 8, the layer the camera object is on. Content's Animator names
        // no controller and stands before the ModelInstance that has to provide one.
        var data = SceneReader.Read("""
            { "format": 1, "objects": [
              { "name": "LockCamera", "layer": 8, "components": [ { "type": "Camera", "fields": {
                  "FieldOfView": 40, "CullingMask": 256, "Depth": 2, "IsMain": true, "Rect": { "X": 0.5, "Y": 0, "Width": 0.5, "Height": 1 } } } ] },
              { "name": "Content", "components": [
                  { "type": "Animator" },
                  { "type": "ModelInstance", "fields": { "Model": { "asset": "models/arm.glb" } } },
                  { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [2, 2, 2] } } ],
                "children": [ { "name": "Plate", "components": [
                  { "type": "MeshRenderer", "fields": { "SharedMaterial": { "asset": "mats/red.material" } } },
                  { "type": "Animator", "fields": { "Controller": { "asset": "anim/c.controller" } } } ] } ] } ] }
            """, "content.json");

        // An unknown path gives null from the lookup instead of throwing.
        SceneBuilder.Build(t.World, data, assets: p => assets.GetValueOrDefault(p));

        // The scene sets no explicit main camera, so finding one proves that IsMain was read.
        var camera = t.World.MainCamera!;
        Assert.Equal(40f, camera.FieldOfView);
        Assert.Equal(new ViewportRect(0.5f, 0f, 0.5f, 1f), camera.Rect);
        var content = t.World.Find("Content")!;
        Assert.NotNull(content.Transform.Find("Body/Arm"));
        Assert.Equal("Slide", content.GetComponent<Animator>()!.CurrentStateInfo.Name);
        Assert.Equal(new Vector3(2, 2, 2), content.GetComponent<BoxCollider>()!.Size);
        // Assets are passed by reference, not copied. Reading Material here would make a copy and
        // break the comparison.
        Assert.Same(assets["mats/red.material"], t.World.Find("Plate")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
