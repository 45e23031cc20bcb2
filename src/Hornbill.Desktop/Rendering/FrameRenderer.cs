using Hornbill.Desktop.Text;
using Hornbill.Engine.Runtime;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Frame step 12, first half: clears the window, then draws the scene's cameras and canvases.
/// The loop has begun the window's frame before the engine's frame runs.
/// </summary>
public sealed class FrameRenderer(TextRenderer text) : IFrameSystem
{
    public static readonly Color Background = new(24, 28, 36, 255);

    public TextRenderer Text { get; } = text;

    public void RunFrame(World world)
    {
        Raylib.ClearBackground(Background);
    }
}
