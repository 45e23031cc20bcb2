using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>The sprite repeated at its native size.</summary>
    Tiled,
    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (or, without one, a plain colour) drawn over the element's rectangle. A filled image shows only the
/// fraction <see cref="FillAmount"/> of itself; with <see cref="PreserveAspect"/> the sprite keeps its shape inside
/// the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture drawn; a plain <see cref="Graphic.Color"/> rectangle without one.</summary>
    public Sprite? Sprite;

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType Type = ImageType.Simple;

    /// <summary>For a filled image: which way it grows.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>For a filled image: where the fill starts (0: left, bottom or the first quadrant, by method).</summary>
    public int FillOrigin;

    /// <summary>For a filled image: clockwise radial fill.</summary>
    public bool FillClockwise = true;

    /// <summary>The fraction shown by a filled image, 0..1 (values outside are taken as the nearest end).</summary>
    public float FillAmount = 1f;

    /// <summary><see cref="FillAmount"/> kept in 0..1, as the renderer uses it.</summary>
    public float ClampedFillAmount => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);

    /// <summary>Keep the sprite's width-to-height ratio inside the rectangle (centred).</summary>
    public bool PreserveAspect;

    /// <summary>Sizes the rectangle to the sprite's size in pixels.</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null) return;
        var rect = RectTransform;
        var anchors = rect.AnchorMax - rect.AnchorMin;
        rect.SizeDelta = Sprite.Size - anchors * rect.ParentSize();
    }

    /// <summary>
    /// The part of <paramref name="rect"/> (local space) where the sprite is drawn: all of it, or with
    /// <see cref="PreserveAspect"/> the largest centred rectangle of the sprite's shape.
    /// </summary>
    public Mathematics.Rect DrawRect(Mathematics.Rect rect)
    {
        if (!PreserveAspect || Sprite is null || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = Sprite.Rect.Z / Sprite.Rect.W;
        float rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Mathematics.Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Mathematics.Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
    }
}
