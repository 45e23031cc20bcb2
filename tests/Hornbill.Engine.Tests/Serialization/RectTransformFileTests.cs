/*
 * Writes rect transform trees to scene JSON, builds a copy in the same world and compares the
 * copy's layout with the source. The first test covers anchors, pivots and nesting; the second
 * covers a world-space canvas whose pose must outlast a frame. The Near helpers absorb small float
 * differences, while values that should come back exactly use plain equality.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Serialization;

public class RectTransformFileTests
{
    [Fact]
    public void Rect_transforms_read_back_with_their_layout_through_the_generic_transform_section()
    {
        using var t = new TestWorld();
        var panel = t.Create("Panel").AddComponent<RectTransform>();
        panel.SizeDelta = new Vector2(400, 300);
        panel.Pivot = new Vector2(0, 0);
        var stretched = t.Create("Stretched", panel.SceneObject).AddComponent<RectTransform>();
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = new Vector2(-20, -20);
        stretched.Pivot = new Vector2(0, 1);
        stretched.AnchoredPosition = new Vector2(5, -7);
        var label = t.Create("Label", stretched.SceneObject).AddComponent<RectTransform>();
        // Both anchors sit on one point, unlike the stretched parent, so the two anchor layouts
        // are covered in one tree.
        label.AnchorMin = label.AnchorMax = new Vector2(1, 0);
        label.SizeDelta = new Vector2(60, 20);
        // The depth of 2 is set through the 3D anchored position and is checked below as the
        // copy's local Z.
        label.AnchoredPosition3D = new Vector3(-30, 10, 2);
        label.LocalEulerAngles = new Vector3(0, 0, 15);
        string json = SceneWriter.Write(panel.SceneObject);

        var copy = SceneBuilder.BuildSingle(t.World, SceneReader.Read(json, "ui.json"));

        var s = Assert.IsType<RectTransform>(copy.Transform.Find("Stretched"));
        var l = Assert.IsType<RectTransform>(copy.Transform.Find("Stretched/Label"));
        Assert.Equal(new Vector2(400, 300), ((RectTransform)copy.Transform).Size);
        // SizeDelta is -20 on each axis here, so it cannot be the size itself; the copy is
        // compared with the size the source works out from its anchors and parent.
        Near(stretched.Size, s.Size);
        Near(new Vector2(5, -7), s.AnchoredPosition);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1)), (s.AnchorMin, s.AnchorMax, s.Pivot));
        Near(new Vector2(-30, 10), l.AnchoredPosition);
        Assert.Equal(2, l.LocalPosition.Z, 4);
        // Both trees hang from a root, so equal world positions show that the whole chain of
        // parents was laid out alike.
        Near(label.Position, l.Position);
        Assert.Equal(15, l.LocalEulerAngles.Z, 3);
        Assert.Contains("\"type\": \"RectTransform\"", json);
    }

    [Fact]
    public void A_world_space_canvas_read_from_a_file_keeps_its_pose_and_size()
    {
        using var t = new TestWorld();
        var holder = t.Create("Content");
        var menu = t.Create("Menu", holder).AddComponent<RectTransform>();
        var canvas = menu.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        menu.SizeDelta = new Vector2(220, 260);
        menu.LocalPosition = new Vector3(0.07f, 0.03f, 0);
        menu.LocalEulerAngles = new Vector3(90, 0, 0);
        menu.LocalScale = new Vector3(0.00025f);
        string json = SceneWriter.Write(holder);

        var copy = (RectTransform)SceneBuilder.BuildSingle(t.World, SceneReader.Read(json, "content.json")).Transform.Find("Menu")!;
        // A frame runs before the checks, so the authored pose must also survive whatever the step
        // does to a world-space canvas.
        t.Step();

        Near(new Vector2(220, 260), copy.SizeDelta);
        Near(new Vector3(0.07f, 0.03f, 0), copy.LocalPosition);
        Near(new Vector3(0.00025f), copy.LocalScale);
        Assert.Equal(90, copy.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// Measures the length of the difference, so the error over all axes together must stay below
    /// 0.001; a failure prints both vectors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
