using System.Numerics;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>Conversions between screen points and rect transforms, on any kind of canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in its local space: directly on
    /// an overlay canvas, through the canvas's camera otherwise. False when the plane is not in view.
    /// </summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        var canvas = UiObjects.RootCanvasOf(rect);
        if (canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            var local = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
            localPoint = new Vector2(local.X, local.Y);
            return true;
        }
        if (canvas.ViewCamera is not { } camera) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = rect.Forward;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        float distance = Vector3.Dot(rect.Position - ray.Origin, normal) / facing;
        if (distance < 0) return false;
        var hit = rect.InverseTransformPoint(ray.GetPoint(distance));
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Whether <paramref name="screenPoint"/> lies inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The rectangle of <paramref name="child"/>'s corners seen in <paramref name="space"/>'s local space.</summary>
    public static Rect RelativeBounds(RectTransform space, RectTransform child)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        var toLocal = space.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toLocal);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
