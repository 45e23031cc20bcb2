using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>
/// One canvas laid out: its graphics in draw order (later in front) with screen corners, colours and clipping.
/// The geometry is rebuilt only when a pose, the hierarchy, an active or enabled flag or a rect transform changed
/// in the canvas's hierarchy (<see cref="Transform.HierarchyVersion"/>); canvas-group flags, ray-cast flags and colours are read fresh each time they
/// are needed. The arrays are reused from frame to frame.
/// </summary>
public sealed class CanvasDrawList
{
    private UiElement[] _items = new UiElement[16];
    // the screen bounds again, packed together: a hit test walks these and looks at an element only when inside
    private Rect[] _bounds = new Rect[16];
    private GroupNode[] _groups = new GroupNode[4];
    private int _groupCount;
    private long _builtVersion = -1;
    private Transform? _builtRoot;

    internal CanvasDrawList(Canvas canvas) => Canvas = canvas;

    /// <summary>The canvas laid out.</summary>
    public Canvas Canvas { get; }
    /// <summary>How many elements <see cref="Elements"/> holds.</summary>
    public int Count { get; private set; }

    /// <summary>The canvas's elements, back to front.</summary>
    public ReadOnlySpan<UiElement> Elements => _items.AsSpan(0, Count);

    /// <summary>A canvas group met in the layout, with the one enclosing it and the flags in effect below it.</summary>
    private struct GroupNode
    {
        public CanvasGroup Group;
        public int Parent;
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
    }

    /// <summary>Rebuilds the geometry when the canvas's hierarchy changed since the last build (or always, when forced).</summary>
    internal bool EnsureBuilt(bool force)
    {
        var root = Canvas.Transform.Root;
        long version = root.HierarchyVersion;
        if (!force && version == _builtVersion && ReferenceEquals(root, _builtRoot)) return false;
        Rebuild();
        _builtVersion = version;
        _builtRoot = root;
        return true;
    }

    private void Rebuild()
    {
        int previous = Count;
        Count = 0;
        _groupCount = 0;
        var root = Canvas.RectTransform;
        var world = root.LocalToWorldMatrix;
        Visit(root, world, root.Size, -1, false, default);
        // drop references to graphics that are no longer drawn, so they can be collected
        if (previous > Count) Array.Clear(_items, Count, previous - Count);
    }

    private void Visit(Transform t, in Matrix4x4 world, Vector2 size, int group, bool clipped, Rect clip)
    {
        if (t is RectTransform rt)
        {
            if (rt.Group is { Enabled: true, IsDestroyed: false } g) group = AddGroup(g, group);
            var mask = rt.Mask is { Enabled: true, IsDestroyed: false } m ? m : null;
            if (rt.Graphic is { Enabled: true, IsDestroyed: false } graphic)
                Add(graphic, rt, world, size, group, clipped, clip, mask);
            if (mask is not null)
            {
                var bounds = ScreenBoundsOf(rt, world, size);
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
            }
        }
        int childCount = t.ChildCount;
        for (int i = 0; i < childCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.Owner;
            if (obj is null || !obj.ActiveSelf || obj.IsDestroyed) continue;
            if (child is RectTransform { Canvas: { } nested } && !nested.Enabled) continue;
            var childWorld = UiMath.Compose(child, world);
            var childSize = child is RectTransform c ? (c.AnchorMax - c.AnchorMin) * size + c.SizeDelta : Vector2.Zero;
            Visit(child, childWorld, childSize, group, clipped, clip);
        }
    }

    private int AddGroup(CanvasGroup group, int parent)
    {
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount] = new GroupNode { Group = group, Parent = parent };
        return _groupCount++;
    }

    /// <summary>Works out the flags each group passes down, parents first (they were met first).</summary>
    internal void RefreshGroups()
    {
        for (int i = 0; i < _groupCount; i++)
        {
            ref var node = ref _groups[i];
            var g = node.Group;
            bool fresh = g.IgnoreParentGroups || node.Parent < 0;
            float alpha = fresh ? 1f : _groups[node.Parent].Alpha;
            bool blocks = fresh || _groups[node.Parent].Blocks;
            bool interactable = fresh || _groups[node.Parent].Interactable;
            node.Alpha = alpha * Math.Clamp(g.Alpha, 0f, 1f);
            node.Blocks = blocks && g.BlocksRaycasts;
            node.Interactable = interactable && g.Interactable;
        }
    }

    /// <summary>Whether the pointer can hit element <paramref name="index"/> now (call <see cref="RefreshGroups"/> first).</summary>
    internal bool IsRaycastable(int index)
    {
        ref readonly var e = ref _items[index];
        return e.Graphic.RaycastTarget && (e.GroupIndex < 0 || _groups[e.GroupIndex].Blocks);
    }

    /// <summary>Fills in each element's colour, alpha and flags as they are now, for drawing.</summary>
    internal void RefreshAttributes()
    {
        RefreshGroups();
        for (int i = 0; i < Count; i++)
        {
            ref var e = ref _items[i];
            var graphic = e.Graphic;
            float alpha = 1f;
            bool interactable = true, blocks = true;
            if (e.GroupIndex >= 0)
            {
                ref readonly var g = ref _groups[e.GroupIndex];
                alpha = g.Alpha;
                interactable = g.Interactable;
                blocks = g.Blocks;
            }
            var tint = graphic.TransitionTint;
            var c = graphic.Color;
            e.GroupAlpha = alpha;
            e.Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * alpha);
            e.Visible = e.OwnMask is null || e.OwnMask.ShowMaskGraphic;
            e.Raycastable = graphic.RaycastTarget && blocks;
            e.GroupsInteractable = interactable;
        }
    }

    private void Add(Graphic graphic, RectTransform rt, in Matrix4x4 world, Vector2 size, int group, bool clipped, Rect clip, Mask? ownMask)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _bounds, _items.Length);
        }
        int index = Count++;
        ref var e = ref _items[index];
        var pivot = rt.Pivot;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        e.Graphic = graphic;
        e.GroupIndex = group;
        e.OwnMask = ownMask;
        e.LocalRect = new Rect(x0, y0, size.X, size.Y);
        e.Clipped = clipped;
        e.ClipRect = clip;
        bool aligned = UiMath.IsAxisAligned(world);
        e.AxisAligned = aligned;
        if (aligned)
        {
            // no rotation: the corners follow from two points
            float ax = world.M41 + x0 * world.M11, bx = world.M41 + x1 * world.M11;
            float ay = world.M42 + y0 * world.M22, by = world.M42 + y1 * world.M22;
            float z = world.M43;
            e.World0 = new Vector3(ax, ay, z);
            e.World1 = new Vector3(ax, by, z);
            e.World2 = new Vector3(bx, by, z);
            e.World3 = new Vector3(bx, ay, z);
            e.Screen0 = new Vector2(ax, ay);
            e.Screen1 = new Vector2(ax, by);
            e.Screen2 = new Vector2(bx, by);
            e.Screen3 = new Vector2(bx, ay);
            e.ScreenBounds = Rect.MinMax(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
        }
        else
        {
            e.World0 = UiMath.Apply(world, x0, y0);
            e.World1 = UiMath.Apply(world, x0, y1);
            e.World2 = UiMath.Apply(world, x1, y1);
            e.World3 = UiMath.Apply(world, x1, y0);
            // overlay canvases live in screen pixels; the others are projected by their camera in the UI system
            e.Screen0 = new Vector2(e.World0.X, e.World0.Y);
            e.Screen1 = new Vector2(e.World1.X, e.World1.Y);
            e.Screen2 = new Vector2(e.World2.X, e.World2.Y);
            e.Screen3 = new Vector2(e.World3.X, e.World3.Y);
            e.ScreenBounds = UiMath.Bounds(e.Screen0, e.Screen1, e.Screen2, e.Screen3);
        }
        _bounds[index] = e.ScreenBounds;
    }

    /// <summary>The front-most element that the pointer can hit at <paramref name="p"/>, or -1 (call <see cref="RefreshGroups"/> first).</summary>
    internal int HitTest(Vector2 p)
    {
        var bounds = _bounds;
        for (int i = Count - 1; i >= 0; i--)
        {
            ref readonly var b = ref bounds[i];
            if (p.X < b.X || p.Y < b.Y || p.X > b.X + b.Width || p.Y > b.Y + b.Height) continue;
            if (_items[i].Contains(p) && IsRaycastable(i)) return i;
        }
        return -1;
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
            _bounds[i] = e.ScreenBounds;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
