using System.Numerics;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat picture. <see cref="Rect"/> is in texture pixels with the origin at
/// the top left of the image (like <see cref="Texture2D"/>'s rows); <see cref="Pivot"/> is the picture's anchor
/// point in 0..1 from its bottom left; <see cref="PixelsPerUnit"/> sets its size in the world.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Vector4? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
        if (Rect.X < 0 || Rect.Y < 0 || Rect.Z <= 0 || Rect.W <= 0 || Rect.X + Rect.Z > texture.Width || Rect.Y + Rect.W > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {Rect} is outside the {texture.Width}x{texture.Height} texture");
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }
    /// <summary>x, y (top left), width, height in texture pixels.</summary>
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size => new(Rect.Z, Rect.W);

    /// <summary>The picture's box in its object's local space (z = 0), around the pivot.</summary>
    public Bounds LocalBounds
    {
        get
        {
            var size = Size / PixelsPerUnit;
            var min = -Pivot * size;
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(min + size, 0f));
        }
    }
}
