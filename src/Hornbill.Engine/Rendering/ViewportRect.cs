namespace Hornbill.Engine.Rendering;

/// <summary>
/// A rectangle in viewport units (0..1 of the screen or target texture), origin at the bottom left.
/// A camera draws into this part of its target.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
