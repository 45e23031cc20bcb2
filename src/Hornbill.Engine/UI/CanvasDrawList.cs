using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>
/// One canvas laid out: its graphics in draw order (later in front) with screen corners, colours and clipping.
/// Rebuilt by the UI system before the event system runs and again before rendering; the arrays are reused
/// from frame to frame.
/// </summary>
public sealed class CanvasDrawList
{
    private UiElement[] _items = new UiElement[16];

    internal CanvasDrawList(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }
    public int Count { get; private set; }

    /// <summary>The canvas's elements, back to front.</summary>
    public ReadOnlySpan<UiElement> Elements => _items.AsSpan(0, Count);

    internal ref UiElement this[int index] => ref _items[index];

    internal void Rebuild()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        var root = Canvas.RectTransform;
        var world = root.LocalToWorldMatrix;
        var state = new State(1f, true, true, false, default);
        Visit(root, world, root.Size, state);
    }

    private readonly record struct State(float Alpha, bool Blocks, bool Interactable, bool Clipped, Rect Clip);

    private void Visit(Transform t, in Matrix4x4 world, Vector2 size, State state)
    {
        if (t is RectTransform rt)
        {
            if (rt.Group is { Enabled: true, IsDestroyed: false } g)
            {
                bool fresh = g.IgnoreParentGroups;
                state = state with
                {
                    Alpha = (fresh ? 1f : state.Alpha) * Math.Clamp(g.Alpha, 0f, 1f),
                    Blocks = (fresh || state.Blocks) && g.BlocksRaycasts,
                    Interactable = (fresh || state.Interactable) && g.Interactable,
                };
            }
            var mask = rt.Mask is { Enabled: true, IsDestroyed: false } m ? m : null;
            if (rt.Graphic is { Enabled: true, IsDestroyed: false } graphic)
                Add(graphic, rt, world, size, state, visible: mask is null || mask.ShowMaskGraphic);
            if (mask is not null)
            {
                var bounds = ScreenBoundsOf(rt, world, size);
                state = state with { Clipped = true, Clip = state.Clipped ? state.Clip.Intersect(bounds) : bounds };
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            if (child is RectTransform { Canvas: { } nested } && !nested.Enabled) continue;
            var childWorld = UiMath.Compose(child, world);
            var childSize = child is RectTransform c ? (c.AnchorMax - c.AnchorMin) * size + c.SizeDelta : Vector2.Zero;
            Visit(child, childWorld, childSize, state);
        }
    }

    private void Add(Graphic graphic, RectTransform rt, in Matrix4x4 world, Vector2 size, in State state, bool visible)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var e = ref _items[Count++];
        var pivot = rt.Pivot;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        e.Graphic = graphic;
        e.LocalRect = new Rect(x0, y0, size.X, size.Y);
        e.World0 = UiMath.Apply(world, x0, y0);
        e.World1 = UiMath.Apply(world, x0, y1);
        e.World2 = UiMath.Apply(world, x1, y1);
        e.World3 = UiMath.Apply(world, x1, y0);
        // overlay canvases live in screen pixels; the others are projected by their camera in the UI system
        e.Screen0 = new Vector2(e.World0.X, e.World0.Y);
        e.Screen1 = new Vector2(e.World1.X, e.World1.Y);
        e.Screen2 = new Vector2(e.World2.X, e.World2.Y);
        e.Screen3 = new Vector2(e.World3.X, e.World3.Y);
        e.AxisAligned = UiMath.IsAxisAligned(world);
        e.ScreenBounds = UiMath.Bounds(e.Screen0, e.Screen1, e.Screen2, e.Screen3);
        var tint = graphic.TransitionTint;
        var c = graphic.Color;
        e.GroupAlpha = state.Alpha;
        e.Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * state.Alpha);
        e.Clipped = state.Clipped;
        e.ClipRect = state.Clip;
        e.Visible = visible;
        e.Raycastable = graphic.RaycastTarget && state.Blocks;
        e.GroupsInteractable = state.Interactable;
    }

    private static Rect ScreenBoundsOf(RectTransform rt, in Matrix4x4 world, Vector2 size)
    {
        var pivot = rt.Pivot;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        var a = UiMath.Apply(world, x0, y0);
        var b = UiMath.Apply(world, x0, y1);
        var c = UiMath.Apply(world, x1, y1);
        var d = UiMath.Apply(world, x1, y0);
        return UiMath.Bounds(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y), new Vector2(d.X, d.Y));
    }

    /// <summary>Replaces the screen corners by the camera's projection (camera and world-space canvases).</summary>
    internal void Project(Camera camera)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var e = ref _items[i];
            e.Screen0 = Flat(camera.WorldToScreenPoint(e.World0));
            e.Screen1 = Flat(camera.WorldToScreenPoint(e.World1));
            e.Screen2 = Flat(camera.WorldToScreenPoint(e.World2));
            e.Screen3 = Flat(camera.WorldToScreenPoint(e.World3));
            e.ScreenBounds = UiMath.Bounds(e.Screen0, e.Screen1, e.Screen2, e.Screen3);
            e.AxisAligned = false;
            e.Clipped = false;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
