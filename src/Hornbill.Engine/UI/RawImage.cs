using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>A texture drawn over the element's rectangle (a video frame, a camera image, a render texture).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture drawn; a plain <see cref="Graphic.Color"/> rectangle without one.</summary>
    public Texture2D? Texture;

    /// <summary>The part of the texture shown, in texture coordinates 0..1 (origin bottom left).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (Texture is null) return;
        var rect = RectTransform;
        var anchors = rect.AnchorMax - rect.AnchorMin;
        var size = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
        rect.SizeDelta = size - anchors * rect.ParentSize();
    }
}
