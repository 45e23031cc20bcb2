using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Sprite"/> in the object's XY plane, facing −Z (towards a camera that looks along +Z).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Drawing order among sprites: higher draws later (on top).</summary>
    public int SortingOrder;

    public override Color EffectiveColor => ColorOverride ?? Color;

    public override Bounds WorldBounds => Sprite is { } s
        ? s.LocalBounds.Transformed(Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, default);
}
