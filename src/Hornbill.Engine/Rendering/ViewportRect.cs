namespace Hornbill.Engine.Rendering;

/// <summary>
/// A rectangle in viewport units (0..1 of the screen or target texture), origin at the bottom left.
/// A camera draws into this part of its target. Public fields, so scene files can author it.
/// </summary>
public record struct ViewportRect
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public ViewportRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
