/*
 * Assembles the map scene from parts the template makes under one root, then wires three separate
 * behaviours to it. The map gets a ZoomPlane that holds the lens, the flag gets a collider and a
 * click component, and the flag's cloth gets a looping wave that the controller keeps as its
 * animator.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using static Hornbill.Studio.Packs.Activities.AnimationSketch;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// A map of the Moon's surface: a tap on the map pops up a magnifying lens where it was tapped, facing the camera;
/// a tap on the flag or the rim hides it. The flag also logs its taps.
/// </summary>
internal static class ZoomTemplate
{
    public static SceneObject Build(Template t)
    {
        var controller = t.Root<InteractiveModel>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        var map = t.Solid(root.Transform, "Map", PrimitiveType.Cube, "#9E9E9E", new(0, 0.003f, 0), new(0.14f, 0.006f, 0.1f));
        t.Solid(root.Transform, "Rim", PrimitiveType.Cube, "#424242", new(0, 0.005f, -0.055f), new(0.15f, 0.01f, 0.01f));
        // The fixed seed repeats the same craters at each build. Each pass draws size, x, then z,
        // so adding or reordering a draw moves the craters after it.
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // r is the full width, 0.006 to 0.02. Centres stay within 0.06 by 0.04 of the middle,
            // so the widest crater just reaches the edge of the 0.14 by 0.1 map.
            float r = 0.006f + (float)random.NextDouble() * 0.014f;
            var at = new Vector3(-0.06f + (float)random.NextDouble() * 0.12f, 0.0062f, -0.04f + (float)random.NextDouble() * 0.08f);
            t.Part(root.Transform, "Crater" + i, PrimitiveType.Sphere, "#616161", at, new(r, 0.001f, r));
        }

        var flagGroup = t.Group("Landing", root.Transform, new Vector3(0.045f, 0.006f, 0.02f));
        var flag = t.Group("Flag", flagGroup.Transform, Vector3.Zero);
        t.Part(flag.Transform, "Pole", PrimitiveType.Cylinder, "#ECEFF1", new(0, 0.02f, 0), new(0.002f, 0.02f, 0.002f));
        t.Part(flag.Transform, "Cloth", PrimitiveType.Cube, "#E53935", new(0.01f, 0.034f, 0), new(0.02f, 0.012f, 0.001f));
        // One box on the group takes taps for pole and cloth together: x runs from -0.004 to 0.02,
        // where the cloth ends.
        var grip = flag.AddComponent<BoxCollider>();
        grip.Center = new Vector3(0.008f, 0.025f, 0);
        grip.Size = new Vector3(0.024f, 0.05f, 0.01f);
        flag.AddComponent<ClickAsButton>();

        var lens = t.Group("Lens", root.Transform, Vector3.Zero);
        t.Part(lens.Transform, "Ring", PrimitiveType.Cylinder, "#212121", new(0, 0, 0.012f), new(0.046f, 0.002f, 0.046f), new(90, 0, 0));
        t.Part(lens.Transform, "Glass", PrimitiveType.Cylinder, "#CFD8DC", new(0, 0, 0.0135f), new(0.04f, 0.001f, 0.04f), new(90, 0, 0), ShaderKind.Unlit);
        t.Part(lens.Transform, "CloseCrater", PrimitiveType.Cylinder, "#757575", new(0.004f, 0.002f, 0.0145f), new(0.02f, 0.001f, 0.02f), new(90, 0, 0));
        t.Part(lens.Transform, "Shadow", PrimitiveType.Cylinder, "#424242", new(0.006f, 0.0035f, 0.015f), new(0.012f, 0.001f, 0.012f), new(90, 0, 0));
        lens.SetActive(false);
        map.AddComponent<ZoomPlane>().plane = lens;

        // "Cloth" is a path below the flag. The first and last keys repeat the cloth's built size,
        // so the loop closes without a jump; resize both together.
        controller._anim = t.Animate(flag, new AnimationSketch("Wave").State("Wave", 2, loop: true,
            [Curve("Cloth", "localScale", (0, V(0.02f, 0.012f, 0.001f)), (1, V(0.017f, 0.012f, 0.001f)), (2, V(0.02f, 0.012f, 0.001f)))]), controller);
        return root;
    }
}
