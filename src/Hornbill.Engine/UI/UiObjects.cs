using Hornbill.Engine.Core;

namespace Hornbill.Engine.UI;

/// <summary>Small helpers shared by UI components.</summary>
internal static class UiObjects
{
    /// <summary>The object's rect transform, swapping its plain transform for one when needed.</summary>
    public static RectTransform EnsureRectTransform(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>The outermost enabled canvas above (or on) <paramref name="t"/>.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
            if (x is RectTransform { Canvas: { IsDestroyed: false } c }) found = c;
        return found;
    }
}
