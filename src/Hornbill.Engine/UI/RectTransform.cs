using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>The two axes of a rectangle.</summary>
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by anchors (fractions of
/// the parent rectangle), a pivot (fraction of its own rectangle), a size delta and an anchored position (the
/// pivot's offset from the anchor point). The local position is the stored truth; the anchored position is
/// read from it, so moving the element in world space moves its anchored position too. Changing anchors, pivot
/// or size keeps the anchored position of the element and of its children, as a layout does. On a screen
/// overlay canvas world positions are screen pixels (origin bottom left, y up).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // the UI components on this object, so the per-frame layout pass finds them without searching
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Mask? Mask;
    internal Canvas? Canvas;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => ChangeLayout(ref _anchorMin, value); }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => ChangeLayout(ref _anchorMax, value); }

    /// <summary>The point the element is placed and turned by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot { get => _pivot; set => ChangeLayout(ref _pivot, value); }

    /// <summary>The size beyond the anchor span: with both anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => ChangeLayout(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor point (the point between the anchors chosen by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference();
            LocalPosition = new Vector3(value.X + r.X, value.Y + r.Y, LocalPosition.Z);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, LocalPosition.Z); }
        set
        {
            var r = AnchorReference();
            LocalPosition = new Vector3(value.X + r.X, value.Y + r.Y, value.Z);
        }
    }

    /// <summary>The size of the rectangle in local units.</summary>
    public Vector2 Size => (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;

    /// <summary>The rectangle in local space: its minimum corner is the pivot's distance below and left of the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along <paramref name="axis"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Writes the four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Pass room for four corners", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Writes the four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Pass room for four corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Whether a world point (on an overlay canvas: a screen point) lies inside the rectangle, seen along local z.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(new Vector3(worldPoint, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    internal Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var parentSize = p.Size;
        var parentMin = -p._pivot * parentSize;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + anchor * parentSize;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        // the size follows from the two offsets, then the pivot is placed between them
        var size = offsetMax - offsetMin;
        var anchored = offsetMin + size * _pivot;
        SizeDelta = size;
        AnchoredPosition = anchored;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Rect transform values must be finite numbers");
        var own = AnchoredPosition;
        List<(RectTransform Child, Vector2 Anchored)>? children = null;
        if (ChildCount > 0) CaptureChildren(children = []);
        field = value;
        AnchoredPosition = own;
        // children were placed against the old rectangle; keep where their anchors put them
        if (children is not null)
            foreach (var (child, anchored) in children) child.AnchoredPosition = anchored;
    }

    private void CaptureChildren(List<(RectTransform, Vector2)> into)
    {
        foreach (var child in Children)
        {
            if (child is not RectTransform rt) continue;
            into.Add((rt, rt.AnchoredPosition));
            // a child that stretches with this rectangle changes size too, so its own children move
            if (rt._anchorMin != rt._anchorMax) rt.CaptureChildren(into);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not RectTransform s) return;
        var anchored = s.AnchoredPosition;
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _sizeDelta = s._sizeDelta;
        // the copy keeps its place relative to its own parent's rectangle
        AnchoredPosition = anchored;
    }
}
