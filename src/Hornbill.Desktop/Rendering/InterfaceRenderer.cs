using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// The canvases, laid out by the UI system during the render step, then the immediate-mode GUI and the plug-ins'
/// notice on top; drawn by <see cref="FrameRenderer"/> after the cameras. The frame is then complete for screen
/// reads at step 13.
/// </summary>
public sealed class InterfaceRenderer(GpuTextures textures, FontLibrary fonts)
{
    private const int NoticeTextSize = 22;
    private readonly CanvasPass _canvases = new(textures, fonts);
    private readonly GuiPass _gui = new(textures, fonts);

    /// <summary>Messages for the user from the desktop's plug-ins, drawn over everything.</summary>
    public ScreenNotice Notice { get; } = new();

    public void Draw(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var ui = world.GetService<UiSystem>();
        if (ui is not null) _canvases.Draw(ui, width, height);
        if (world.GetService<ImmediateGui>() is { } gui) _gui.Draw(gui, ui, height);
        if (Notice.Current(world.Time.UnscaledTime) is { } message)
        {
            var band = new Rectangle(0, 0, width, NoticeTextSize * 2.2f);
            Raylib.DrawRectangleRec(band, ScreenNotice.Background);
            fonts.Default.DrawText(message, NoticeTextSize, band, Color.White, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
