/*
 * Builds a small model for a subject by picking a case by kind and placing coloured primitives
 * through the nested Parts helper, which takes its meshes and materials from the bundle's shared
 * assets. Pieces that move by themselves hang under named groups; the rest sit directly under
 * "Model". PageTemplate.ControllerJson writes its animation curves against these object names and
 * positions, so a renamed group or a moved model must be changed there too.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Studio.Packs;

/// <summary>
/// Procedural 3D models of the sample contents, built from primitive meshes under a "Model" object whose
/// children the content's animation turns. Sizes are in metres: a model spans about 12 cm over a printed page.
/// </summary>
public static class ContentModels
{
    /// <summary>
    /// The names from "plant" on have no case of their own in Build and come out as the globe.
    /// </summary>
    public static readonly IReadOnlyCollection<string> Kinds = ["cell", "atom", "molecule", "solar", "gears", "butterfly", "rocket", "bridge", "plant", "heart", "moon", "beaker", "circuit"];

    /// <summary>
    /// Returns the new "Model" object, already placed under the given parent. A kind that matches
    /// no case does not throw; it gets the globe.
    /// </summary>
    public static SceneObject Build(World world, BundleAssets assets, string kind, Transform parent)
    {
        var model = new SceneObject(world, "Model", parent);
        // The rocket and drag curves in PageTemplate.ControllerJson set this local position
        // outright, starting and ending at the same 0.05, so a new height here has to be carried
        // over to them.
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var b = new Parts(world, assets, model.Transform);
        switch (kind)
        {
            case "cell":
                // Drawn transparent so that the nucleus and mitochondria within it show through.
                b.Part("Membrane", PrimitiveType.Sphere, "#FFCC80A0", new(0, 0, 0), new(0.13f, 0.06f, 0.1f), shader: ShaderKind.Transparent);
                b.Part("Nucleus", PrimitiveType.Sphere, "#7B1FA2", new(0, 0.02f, 0), new(0.04f, 0.035f, 0.04f));
                b.Part("Mitochondrion1", PrimitiveType.Capsule, "#E53935", new(0.035f, 0.015f, 0.02f), new(0.012f, 0.02f, 0.012f), new(0, 0, 80));
                b.Part("Mitochondrion2", PrimitiveType.Capsule, "#E53935", new(-0.04f, 0.015f, -0.015f), new(0.012f, 0.02f, 0.012f), new(0, 40, 80));
                break;
            case "atom":
                b.Part("Nucleus", PrimitiveType.Sphere, "#E53935", new(0, 0.02f, 0), new(0.03f, 0.03f, 0.03f));
                // The shell shares the nucleus's centre, so turning the group carries the
                // electrons round it while the nucleus stays still. The electrons stand 60 degrees
                // apart: number 1 is at about (0.03, 0, 0.052).
                var shell = b.Group("Shell", new(0, 0.02f, 0));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    b.Part("Electron" + i, PrimitiveType.Sphere, "#1E88E5", new(0.06f * MathF.Cos(a), 0, 0.06f * MathF.Sin(a)), new(0.012f, 0.012f, 0.012f), parent: shell);
                }
                break;
            case "molecule":
                b.Part("Oxygen", PrimitiveType.Sphere, "#E53935", new(0, 0.03f, 0), new(0.05f, 0.05f, 0.05f));
                b.Part("Hydrogen1", PrimitiveType.Sphere, "#ECEFF1", new(-0.045f, 0.0f, 0), new(0.03f, 0.03f, 0.03f));
                b.Part("Hydrogen2", PrimitiveType.Sphere, "#ECEFF1", new(0.045f, 0.0f, 0), new(0.03f, 0.03f, 0.03f));
                break;
            case "solar":
                b.Part("Sun", PrimitiveType.Sphere, "#FFC107", new(0, 0.02f, 0), new(0.04f, 0.04f, 0.04f), shader: ShaderKind.Unlit);
                var orbits = b.Group("Orbits", new(0, 0.02f, 0));
                string[] colours = ["#B0BEC5", "#FFCC80", "#42A5F5", "#EF5350", "#FFB74D"];
                for (int i = 0; i < colours.Length; i++)
                {
                    // Radii grow from 0.035 to 0.087 in steps of 0.013, the first clear of the
                    // sun's 0.02 radius. Steps of 1.3 radians, about 74 degrees, keep the planets
                    // out of a single line, and the last one is twice as wide. All hang on one
                    // group, so they go round together.
                    float r = 0.035f + i * 0.013f, a = i * 1.3f, s = i == 4 ? 0.016f : 0.008f;
                    b.Part("Planet" + i, PrimitiveType.Sphere, colours[i], new(r * MathF.Cos(a), 0, r * MathF.Sin(a)), new(s, s, s), parent: orbits);
                }
                break;
            case "gears":
                // The tooth counts fix the animated speeds: 12 teeth drive 8, so while this wheel
                // turns 360 degrees the other turns -540 (360 × 12 / 8). Changing a count means
                // changing the curves as well.
                var driver = b.Group("Driver", new(-0.03f, 0.01f, 0));
                b.Part("Wheel", PrimitiveType.Cylinder, "#FFA726", Vector3.Zero, new(0.07f, 0.008f, 0.07f), parent: driver);
                // Rim steps from +X towards +Z, while a positive turn about Y goes the other way,
                // hence the minus sign. Tooth 3 sits at +Z and is turned -90 degrees, so its long
                // side points outwards. The 30 is 360 / 12 and must follow the count.
                for (int i = 0; i < 12; i++) b.Part("Tooth" + i, PrimitiveType.Cube, "#FB8C00", Rim(0.038f, i, 12), new(0.01f, 0.008f, 0.008f), new(0, -i * 30, 0), driver);
                var driven = b.Group("Driven", new(0.035f, 0.01f, 0));
                b.Part("Wheel", PrimitiveType.Cylinder, "#42A5F5", Vector3.Zero, new(0.045f, 0.008f, 0.045f), parent: driven);
                for (int i = 0; i < 8; i++) b.Part("Tooth" + i, PrimitiveType.Cube, "#1E88E5", Rim(0.026f, i, 8), new(0.009f, 0.008f, 0.007f), new(0, -i * 45, 0), driven);
                break;
            case "butterfly":
                b.Part("Body", PrimitiveType.Capsule, "#3E2723", new(0, 0.02f, 0), new(0.012f, 0.04f, 0.012f), new(90, 0, 0));
                // The group is the hinge at the body's side. The wing is 0.06 wide and centred
                // 0.03 out, so its inner edge lies on the hinge and stays there when the group
                // turns about Z.
                var left = b.Group("LeftWing", new(-0.006f, 0.02f, 0));
                b.Part("Wing", PrimitiveType.Sphere, "#EF6C00", new(-0.03f, 0, 0.01f), new(0.06f, 0.004f, 0.05f), parent: left);
                var right = b.Group("RightWing", new(0.006f, 0.02f, 0));
                b.Part("Wing", PrimitiveType.Sphere, "#EF6C00", new(0.03f, 0, 0.01f), new(0.06f, 0.004f, 0.05f), parent: right);
                break;
            case "rocket":
                // No groups are needed here: the rocket's curve lifts the whole model, flame
                // included.
                b.Part("Hull", PrimitiveType.Cylinder, "#ECEFF1", new(0, 0.05f, 0), new(0.025f, 0.035f, 0.025f));
                b.Part("Nose", PrimitiveType.Sphere, "#E53935", new(0, 0.088f, 0), new(0.025f, 0.03f, 0.025f));
                b.Part("Flame", PrimitiveType.Sphere, "#FF8F00", new(0, 0.008f, 0), new(0.018f, 0.03f, 0.018f), shader: ShaderKind.Unlit);
                break;
            case "bridge":
                b.Part("Deck", PrimitiveType.Cube, "#607D8B", new(0, 0.02f, 0), new(0.14f, 0.006f, 0.03f));
                // Piers stand at -0.06, 0 and 0.06. Their tops reach 0.018, a millimetre into the
                // deck's underside at 0.017, which leaves no gap.
                for (int i = 0; i < 3; i++) b.Part("Pier" + i, PrimitiveType.Cube, "#795548", new(-0.06f + i * 0.06f, 0.008f, 0), new(0.01f, 0.02f, 0.03f));
                // Leaning even bars by 35 degrees and odd ones by -35 gives the zigzag.
                for (int i = 0; i < 6; i++) b.Part("Truss" + i, PrimitiveType.Cube, "#D84315", new(-0.058f + i * 0.023f, 0.035f, 0), new(0.003f, 0.035f, 0.003f), new(0, 0, i % 2 == 0 ? 35 : -35));
                break;
            default:
                // every other subject gets a labelled globe: a sphere on a stand
                b.Part("Stand", PrimitiveType.Cylinder, "#90A4AE", new(0, 0.01f, 0), new(0.03f, 0.01f, 0.03f));
                b.Part("Globe", PrimitiveType.Sphere, "#26A69A", new(0, 0.045f, 0), new(0.06f, 0.06f, 0.06f));
                break;
        }
        return model;
    }

    /// <summary>
    /// Point i of count evenly spaced points on a flat circle round the group's origin, starting at
    /// +X. With count 12, i = 3 gives a quarter turn, (0, 0, radius). The count must be above zero.
    /// </summary>
    private static Vector3 Rim(float radius, int i, int count)
    {
        float a = i * MathF.Tau / count;
        return new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
    }

    /// <summary>Builds the parts of a model under its root: groups to animate, and primitive shapes of one colour.</summary>
    internal sealed class Parts(World world, BundleAssets assets, Transform root)
    {
        /// <summary>
        /// Always made directly under the model root, and its scale is left alone, so parts inside
        /// it keep their sizes in metres.
        /// </summary>
        public Transform Group(string name, Vector3 at)
        {
            var obj = new SceneObject(world, name, root);
            obj.Transform.LocalPosition = at;
            return obj.Transform;
        }

        /// <summary>
        /// Position and turn are relative to the parent, or to the model root when none is given.
        /// The size becomes the object's own scale, which children would inherit, so pass a group
        /// as parent rather than another part. Mesh and material come from the bundle's caches: all
        /// teeth of one wheel share one of each, and changing a part's material would change the
        /// others too. A colour that can't be parsed throws.
        /// </summary>
        public SceneObject Part(string name, PrimitiveType shape, string colour, Vector3 at, Vector3 size, Vector3? euler = null, Transform? parent = null, ShaderKind shader = ShaderKind.Lit)
        {
            var obj = new SceneObject(world, name, parent ?? root);
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalScale = size;
            if (euler is { } e) obj.Transform.LocalEulerAngles = e;
            obj.AddComponent<MeshFilter>().Mesh = assets.Primitive(shape);
            obj.AddComponent<MeshRenderer>().SharedMaterial = assets.Colour(colour, shader);
            return obj;
        }
    }
}
