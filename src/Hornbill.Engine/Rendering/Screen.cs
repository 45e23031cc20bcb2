using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels. The desktop program sets it when the window opens and
/// whenever it is resized; tests set it directly. Cameras without a target texture map to this size.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Sets the drawing area's size; both sides must be at least one pixel.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}x{height} must be positive");
        Width = width;
        Height = height;
    }
}
