using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

/// <summary>Builds small UI trees on a 1280 × 720 screen for the UI and event tests.</summary>
internal static class UiScene
{
    public static Canvas Canvas(this TestWorld tw, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = tw.Add<Canvas>(name);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image centred at <paramref name="centre"/> (screen pixels on an unscaled overlay canvas) of <paramref name="size"/>.</summary>
    public static Image Image(this TestWorld tw, SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var image = tw.Add<Image>(name, parent);
        var rect = image.RectTransform;
        rect.SizeDelta = size;
        rect.Position = new Vector3(centre, 0);
        return image;
    }

    public static Image Image(this TestWorld tw, Component parent, string name, Vector2 centre, Vector2 size) =>
        tw.Image(parent.SceneObject, name, centre, size);

    public static Vector2 Centre(this Component c)
    {
        var p = c.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
