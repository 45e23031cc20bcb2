using System.Numerics;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>
/// One graphic of a canvas as laid out this frame: what a renderer draws and what the pointer hits. Corners go
/// bottom left, top left, top right, bottom right. On an overlay canvas world corners are screen pixels.
/// </summary>
public struct UiElement
{
    /// <summary>The graphic (an <see cref="Image"/>, <see cref="RawImage"/> or <see cref="Text"/>): its sprite, texture or text.</summary>
    public Graphic Graphic;

    /// <summary>Corners in world space (on an overlay canvas: screen pixels, z = 0).</summary>
    public Vector3 World0, World1, World2, World3;

    /// <summary>Corners on the screen in pixels, origin bottom left.</summary>
    public Vector2 Screen0, Screen1, Screen2, Screen3;

    /// <summary>The smallest screen rectangle around the corners.</summary>
    public Rect ScreenBounds;

    /// <summary>The element's rectangle in its own local space (size and pivot).</summary>
    public Rect LocalRect;

    /// <summary>Final colour (as of the last render step): the graphic's colour, its selectable tint and the alpha of the canvas groups above.</summary>
    public Color Color;

    /// <summary>The product of the alphas of the canvas groups above.</summary>
    public float GroupAlpha;

    /// <summary>Whether drawing is clipped to <see cref="ClipRect"/> (a mask above).</summary>
    public bool Clipped;

    /// <summary>The screen rectangle the element is clipped to when <see cref="Clipped"/>.</summary>
    public Rect ClipRect;

    /// <summary>False for a mask's own graphic that is set not to show: it is hit but not drawn (as of the last render step).</summary>
    public bool Visible;

    /// <summary>Whether the pointer can hit it (its ray-cast flag and every canvas group above; as of the last render step).</summary>
    public bool Raycastable;

    /// <summary>Whether the canvas groups above let selectables react.</summary>
    public bool GroupsInteractable;

    /// <summary>The corners form a screen rectangle (no rotation), so <see cref="ScreenBounds"/> is exact.</summary>
    public bool AxisAligned;

    /// <summary>The innermost canvas group above, as an index into the canvas's group table (-1: none).</summary>
    internal int GroupIndex;

    /// <summary>The mask on the graphic's own object, if any (it decides whether the graphic shows).</summary>
    internal Mask? OwnMask;

    /// <summary>Whether the screen point lies on the element, inside its clip rectangle (whatever its flags).</summary>
    public readonly bool Contains(Vector2 p)
    {
        if (!ScreenBounds.Contains(p)) return false;
        if (Clipped && !ClipRect.Contains(p)) return false;
        if (AxisAligned) return true;
        // a convex quad: the point is on the same side of all four edges
        float c0 = Cross(Screen0, Screen1, p), c1 = Cross(Screen1, Screen2, p), c2 = Cross(Screen2, Screen3, p), c3 = Cross(Screen3, Screen0, p);
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
