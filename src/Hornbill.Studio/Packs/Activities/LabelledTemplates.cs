/*
 * Builds two labelled contents from primitives on a Template. Each public method gets a controller
 * from t.Root, hangs named solids under a group, adds labels and an animation, and returns the
 * controller's object. Curves find their targets by child name, so a solid's name and its curve
 * path must change together. In the flower, labels and highlight groups are tied by list position.
 * In the seedling, one helper builds the same plant twice, small for the animation and full size
 * for the labels, and the controller holds both.
 */
using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using static Hornbill.Studio.Packs.Activities.AnimationSketch;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>Labelled models: a flower whose labels highlight groups of its parts, and a seed that grows into its labelled twin.</summary>
internal static class LabelledTemplates
{
    private const string Highlight = "#FFEB3B";

    /// <summary>
    /// A flower lying on its page, each part labelled. A label's click highlights its group and returns the others
    /// to normal; the soil's label uncovers the roots, whose own label shows only while they are not under the soil.
    /// </summary>
    public static SceneObject Flower(Template t)
    {
        var controller = t.Root<InteractiveModel>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        var model = t.Group("Model", root.Transform, new Vector3(0, 0.01f, 0.005f));
        var groups = root.AddComponent<LabelContentManager>();

        var head = new Vector3(0, 0.012f, 0.035f);
        var petals = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            // Petals stand an eighth of a turn apart round head. For i = 2 the angle is a quarter
            // turn, so Petal2 sits at about (0, 0.010, 0.057).
            float a = i * MathF.Tau / 8;
            petals.Add(t.Solid(model.Transform, "Petal" + i, PrimitiveType.Sphere, "#EC407A", head + new Vector3(0.022f * MathF.Cos(a), -0.002f, 0.022f * MathF.Sin(a)), new(0.024f, 0.008f, 0.024f)));
        }
        var centre = t.Solid(model.Transform, "Centre", PrimitiveType.Sphere, "#FFCA28", head + new Vector3(-0.002f, 0.002f, 0), new(0.02f, 0.01f, 0.02f));
        var stem = t.Solid(model.Transform, "Stem", PrimitiveType.Cylinder, "#388E3C", new(-0.0015f, 0.004f, -0.005f), new(0.005f, 0.025f, 0.005f), new(90, 0, 0));
        var leafLeft = t.Solid(model.Transform, "LeafLeft", PrimitiveType.Sphere, "#66BB6A", new(-0.018f, 0.004f, -0.005f), new(0.03f, 0.004f, 0.012f), new(0, 30, 0));
        var leafRight = t.Solid(model.Transform, "LeafRight", PrimitiveType.Sphere, "#66BB6A", new(0.018f, 0.004f, -0.015f), new(0.03f, 0.004f, 0.012f), new(0, -30, 0));
        var roots = t.Solid(model.Transform, "Roots", PrimitiveType.Cube, "#D7CCC8", new(0.002f, 0.0f, -0.045f), new(0.03f, 0.003f, 0.02f));
        var soil = t.Solid(model.Transform, "Soil", PrimitiveType.Cube, "#795548", new(0, 0.006f, -0.046f), new(0.07f, 0.006f, 0.03f));

        // Pairs each part's renderer with its present material and the bright one, so a group must
        // be built after its parts have their final material. A part without a MeshRenderer would
        // fail on reading SharedMaterial. The cover is stored with each entry; null means the
        // group has none.
        LabelContent Group(string name, SceneObject? cover, params SceneObject[] parts)
        {
            var group = t.Group("Highlight" + name, root.Transform, Vector3.Zero).AddComponent<LabelContent>();
            var bright = t.Assets.Colour(Highlight, ShaderKind.Unlit);
            group.labelContent = [.. parts.Select(p =>
            {
                var renderer = p.GetComponent<MeshRenderer>()!;
                return new ContentMaterial { openObject = cover, content = renderer, normalMat = renderer.SharedMaterial, highlightMat = bright };
            })];
            return group;
        }
        // The order is a contract with the label calls below, which pass an index into this list:
        // 0 petals, 1 centre, 2 stem and leaves, 3 roots. A group inserted in the middle would
        // make later labels highlight the wrong parts.
        groups.contents =
        [
            Group("Petals", null, [.. petals]),
            Group("Centre", null, centre),
            Group("StemAndLeaves", null, stem, leafLeft, leafRight),
            Group("Roots", soil, roots),
        ];

        // One label can stand for many parts: only Petal0 is labelled, yet index 0 holds all eight
        // petals.
        t.Label(petals[0], "petal · กลีบดอก", new(170, 40), groups, 0);
        t.Label(centre, "stamen · เกสร", new(190, 90), groups, 1);
        t.Label(stem, "stem · ลำต้น", new(190, 0), groups, 2);
        t.Label(leafRight, "leaf · ใบ", new(170, 20), groups, 2);
        t.Label(soil, "soil: see the roots", new(0, 60), groups, 3);
        t.Label(roots, "roots · ราก", new(200, 90), groups, 3, onlyWhenSeen: true);

        // Paths are relative to model, the animated object. The keys at 0 and 6 seconds repeat the
        // sizes Petal0 and Centre were built with, so the sway starts and loops without a jump;
        // change both places together.
        var animator = t.Animate(model, new AnimationSketch("Sway").State("Sway", 6, loop: true,
        [
            Curve("Petal0", "localScale", (0, V(0.024f, 0.008f, 0.024f)), (3, V(0.028f, 0.008f, 0.028f)), (6, V(0.024f, 0.008f, 0.024f))),
            Curve("Centre", "localScale", (0, V(0.02f, 0.01f, 0.02f)), (3, V(0.023f, 0.012f, 0.023f)), (6, V(0.02f, 0.01f, 0.02f))),
        ]), controller);
        controller._anim = animator;
        return root;
    }

    /// <summary>A bean that grows (root, shoot, leaves) and, when its growth ends, becomes its labelled twin.</summary>
    public static SceneObject Seedling(Template t)
    {
        var controller = t.Root<InteractiveWithLabel>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;

        var growing = t.Group("Growing", root.Transform, new Vector3(0, 0.01f, 0));
        var grown = Plant(t, growing.Transform, young: true);
        // The first keys repeat the young sizes in Plant and the last ones its grown sizes, so the
        // swap to the labelled twin shows no jump. Growth runs in turn: root from 0, shoot from 2,
        // leaves from 4.5 to 6 seconds, when the end event fires.
        controller._anim = t.Animate(growing, new AnimationSketch("Grow").State("Grow", 6, loop: false,
        [
            Curve("Root", "localScale", (0, V(0.004f, 0.0001f, 0.004f)), (2, V(0.004f, 0.02f, 0.004f)), (6, V(0.004f, 0.025f, 0.004f))),
            Curve("Shoot", "localScale", (0, V(0.005f, 0.0001f, 0.005f)), (2, V(0.005f, 0.0001f, 0.005f)), (4.5f, V(0.005f, 0.03f, 0.005f))),
            Curve("LeafLeft", "localScale", (0, V(0, 0, 0)), (4.5f, V(0, 0, 0)), (6, V(0.024f, 0.004f, 0.012f))),
            Curve("LeafRight", "localScale", (0, V(0, 0, 0)), (4.5f, V(0, 0, 0)), (6, V(0.024f, 0.004f, 0.012f))),
        ], endEvent: nameof(MultimediaManager.EndAnimation)), controller);
        _ = grown;

        // Same offset as the growing group, so the twin takes its exact place.
        var labelled = t.Group("Labelled", root.Transform, new Vector3(0, 0.01f, 0));
        var parts = Plant(t, labelled.Transform, young: false);
        t.Label(parts.Seed, "seed coat · เปลือกเมล็ด", new(190, 0));
        t.Label(parts.Root, "root · ราก", new(150, 60));
        t.Label(parts.Shoot, "shoot · ยอด", new(170, 40));
        t.Label(parts.Leaf, "first leaves · ใบแรก", new(170, 10));
        // Hidden at the start, or both plants would be drawn in the same spot.
        labelled.SetActive(false);

        controller.mainModel = growing;
        controller.labelModel = labelled;
        return root;
    }

    /// <summary>
    /// Names and positions are the same for both ages and only sizes differ; the Grow curves rely
    /// on those names. Leaf in the result is the right one alone, since one label serves both
    /// leaves.
    /// </summary>
    private static (SceneObject Seed, SceneObject Root, SceneObject Shoot, SceneObject Leaf) Plant(Template t, Transform parent, bool young)
    {
        var seed = t.Solid(parent, "Seed", PrimitiveType.Sphere, "#BCAAA4", new(-0.002f, 0.006f, 0), new(0.03f, 0.012f, 0.02f));
        var rootPart = t.Solid(parent, "Root", PrimitiveType.Cylinder, "#FFF176", new(0.003f, 0.004f, -0.03f), young ? new(0.004f, 0.0001f, 0.004f) : new(0.004f, 0.025f, 0.004f), new(90, 0, 0));
        var shoot = t.Solid(parent, "Shoot", PrimitiveType.Cylinder, "#43A047", new(-0.003f, 0.004f, 0.035f), young ? new(0.005f, 0.0001f, 0.005f) : new(0.005f, 0.03f, 0.005f), new(90, 0, 0));
        var leafSize = young ? Vector3.Zero : new Vector3(0.024f, 0.004f, 0.012f);
        t.Solid(parent, "LeafLeft", PrimitiveType.Sphere, "#66BB6A", new(-0.014f, 0.005f, 0.062f), leafSize, new(0, 35, 0));
        var leaf = t.Solid(parent, "LeafRight", PrimitiveType.Sphere, "#66BB6A", new(0.014f, 0.005f, 0.062f), leafSize, new(0, -35, 0));
        return (seed, rootPart, shoot, leaf);
    }
}
