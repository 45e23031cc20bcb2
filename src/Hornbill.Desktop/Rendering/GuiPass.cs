/*
 * Replays the commands an ImmediateGui has recorded, in list order, so later ones paint over
 * earlier ones. Draw turns each command's transformed corners into a UiFrame, which lets the rest
 * of the code work in the command's own untransformed units. Textures go through DrawTexture,
 * while boxes and buttons get a tinted background quad and then share Label with plain labels. The
 * quads and text themselves are emitted by UiDrawing. Draw stores the UI system and screen height
 * in fields before the loop because Label reads them to raise small text.
 */
using System.Numerics;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Draws the immediate-mode GUI's recorded commands in call order, over the canvases: textures, labels, boxes
/// and buttons in their state, each through its matrix. GUI pixels have their origin at the top left, like the window's.
/// </summary>
public sealed class GuiPass(GpuTextures textures, FontLibrary fonts)
{
    private UiSystem? _ui;
    private int _screenHeight;

    /// <param name="ui">Its smallest text size on screen applies to the GUI's text as well (none: no floor).</param>
    public void Draw(ImmediateGui gui, UiSystem? ui = null, int screenHeight = 0)
    {
        _ui = ui;
        _screenHeight = screenHeight;
        var commands = gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // The third corner is not needed: an origin and two edge vectors already define the
            // frame.
            var (topLeft, topRight, _, bottomLeft) = command.Corners;
            var r = command.Rect;
            // Each axis is the screen step for one GUI unit: a rectangle 100 wide whose top
            // corners lie 200 pixels apart gets a Right of length 2. An empty side gets a zero
            // axis instead of a division by zero.
            var frame = new UiFrame(new Vector3(topLeft, 0),
                r.Width > 0 ? new Vector3((topRight - topLeft) / r.Width, 0) : Vector3.Zero,
                r.Height > 0 ? new Vector3((bottomLeft - topLeft) / r.Height, 0) : Vector3.Zero,
                r.Width, r.Height);
            float pixelScale = r.Width > 0 ? Vector2.Distance(topLeft, topRight) / r.Width : 1f;
            switch (command.Kind)
            {
                // A texture command without a texture matches no case and draws nothing.
                case GuiCommandKind.Texture when command.Texture is { } texture:
                    DrawTexture(command, texture, frame);
                    break;
                case GuiCommandKind.Box or GuiCommandKind.Button:
                    var background = command.Kind == GuiCommandKind.Button ? command.ButtonState switch
                    {
                        GuiButtonState.Hover => command.Style.HoverBackground,
                        GuiButtonState.Active => command.Style.ActiveBackground,
                        _ => command.Style.Background,
                    } : command.Style.Background;
                    UiDrawing.Quad(textures.Get(null), frame, new Vector4(0, 0, r.Width, r.Height), 0, 0, 1, 1, Tint(background, command.Color));
                    Label(command, frame, pixelScale);
                    break;
                case GuiCommandKind.Label:
                    Label(command, frame, pixelScale);
                    break;
            }
        }
    }

    private void Label(in GuiCommand command, in UiFrame frame, float pixelScale)
    {
        if (string.IsNullOrEmpty(command.Text)) return;
        var face = fonts.For(command.Font, null, bold: false);
        int size = command.FontSize;
        // The floor only ever enlarges text. With size 12 and floor 18, RoomTextFit tries 18
        // downwards and returns 12 if nothing larger fits the box.
        if (_ui is { } ui && ui.ShownFontSize(size, pixelScale, _screenHeight) is var floor && floor > size)
            size = RoomTextFit.Size(face, command.Text, size, floor, pixelScale, frame.Width, frame.Height, command.Style.WordWrap, 1f);
        UiDrawing.Text(face, command.Text, size, command.Style.Alignment, command.Style.WordWrap, 1f,
            frame, pixelScale, Tint(command.Style.TextColor, command.Color));
    }

    private void DrawTexture(in GuiCommand command, Hornbill.Engine.Assets.Texture2D texture, in UiFrame frame)
    {
        var r = command.Rect;
        // The height is kept above zero so that a flat rectangle does not divide by zero.
        float textureAspect = texture.Width / (float)texture.Height, rectAspect = r.Width / MathF.Max(r.Height, 1e-3f);
        var area = new Vector4(0, 0, r.Width, r.Height);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // For a 200x100 texture in a 100x100 rectangle the aspects are 2 and 1. Fitting gives h =
        // 50 and an area starting at y = 25; cropping gives keep = 0.5 and u from 0.25 to 0.75.
        // Any other mode stretches the whole texture over the rectangle.
        if (command.ScaleMode == GuiScaleMode.ScaleToFit)
        {
            // the whole texture, letterboxed in the middle
            if (textureAspect > rectAspect) { float h = r.Width / textureAspect; area = new Vector4(0, (r.Height - h) / 2, r.Width, h); }
            else { float w = r.Height * textureAspect; area = new Vector4((r.Width - w) / 2, 0, w, r.Height); }
        }
        else if (command.ScaleMode == GuiScaleMode.ScaleAndCrop)
        {
            // the rectangle filled, the texture's middle shown
            if (textureAspect > rectAspect) { float keep = rectAspect / textureAspect; u0 = (1 - keep) / 2; u1 = 1 - u0; }
            else { float keep = textureAspect / rectAspect; v0 = (1 - keep) / 2; v1 = 1 - v0; }
        }
        UiDrawing.Quad(textures.Get(texture), frame, area, u0, v0, u1, v1, command.Color);
    }

    private static EngineColor Tint(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
