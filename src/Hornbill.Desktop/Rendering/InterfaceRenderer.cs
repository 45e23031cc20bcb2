using Hornbill.Desktop.Text;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Frame step 12, second half (after the GUI hooks ran): the canvases, laid out by the UI system during the
/// render step, then the immediate-mode GUI on top. The frame is then complete for screen reads at step 13.
/// </summary>
public sealed class InterfaceRenderer(GpuTextures textures, TextRenderer text) : IFrameSystem
{
    private readonly CanvasPass _canvases = new(textures, text);

    public void RunFrame(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (world.GetService<UiSystem>() is { } ui) _canvases.Draw(ui, width, height);
        Rlgl.DrawRenderBatchActive();
    }
}
