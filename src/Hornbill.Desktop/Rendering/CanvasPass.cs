/*
 * Draws the UI in two rounds: scene canvases through their camera with depth testing, then
 * overlays in screen pixels. Both rounds turn each visible element into a UiFrame and pass it to
 * DrawElement, which picks the image, raw image or text path, so the drawing code is shared and
 * only the frame differs. Quads use areas measured down from the frame's top-left corner, while v1
 * belongs to the top edge and v0 to the bottom. Two fields carry overlay state down to DrawLabel
 * and matter only during the second round.
 */
using System.Numerics;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Raylib_cs;
using EngineColor = Hornbill.Engine.Mathematics.Color;
using EngineImage = Hornbill.Engine.UI.Image;
using EngineText = Hornbill.Engine.UI.Text;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Draws the laid-out canvases back to front: camera and world-space canvases in 3D through their camera, behind
/// nearer 3D objects; then overlay canvases in screen pixels on top of everything. Images (sprite or
/// colour, filled along an axis or radially), raw images and shaped texts.
/// </summary>
public sealed class CanvasPass(GpuTextures textures, FontLibrary fonts)
{
    // set while the overlays are drawn: their text keeps to the UI system's smallest size on screen
    private UiSystem? _ui;
    /// <summary>
    /// Written by DrawOverlay and read by DrawLabel only while _ui is set, so a value left from an
    /// earlier frame is not used for scene canvases.
    /// </summary>
    private int _screenHeight;

    /// <summary>
    /// Nothing is sorted here: each round keeps the order of ui.Canvases, so that list must already
    /// run back to front.
    /// </summary>
    public void Draw(UiSystem ui, int screenWidth, int screenHeight)
    {
        var canvases = ui.Canvases;
        // canvases in the scene first, then the overlays, which lie over everything whatever their sorting order
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c];
            // A non-overlay canvas whose camera is null or no longer present is skipped in both
            // rounds.
            if (list.Canvas.RenderMode != RenderMode.ScreenSpaceOverlay && list.Canvas.ViewCamera is { } camera && camera.IsPresent())
                DrawThrough(camera, list, screenWidth, screenHeight);
        }
        _ui = ui;
        for (int c = 0; c < canvases.Count; c++)
            if (canvases[c].Canvas.RenderMode == RenderMode.ScreenSpaceOverlay) DrawOverlay(canvases[c], screenHeight);
        // Reset so that the next call's scene canvases, drawn first, keep their labels' own font
        // sizes.
        _ui = null;
    }

    private void DrawOverlay(CanvasDrawList list, int screenHeight)
    {
        _screenHeight = screenHeight;
        var elements = list.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (!e.Visible || e.Color.A <= 0f) continue;
            bool clip = e.Clipped;
            if (clip)
            {
                var r = e.ClipRect;
                // The clip rectangle is measured from the bottom and the scissor from the top: on
                // a 720 high screen, a YMax of 700 gives a top of 20.
                Raylib.BeginScissorMode((int)r.X, (int)(screenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            var frame = UiFrame.Overlay(e, screenHeight);
            DrawElement(e, frame, e.ScreenBounds.Width);
            if (clip) Raylib.EndScissorMode();
        }
    }

    private void DrawThrough(Camera camera, CanvasDrawList list, int screenWidth, int screenHeight)
    {
        CameraPass.BeginCamera(camera);
        // elements of one canvas share a plane: they hide behind nearer objects but never behind each other
        Rlgl.DisableDepthMask();
        // Lets a canvas show from either side, whichever way its quads wind.
        Rlgl.DisableBackfaceCulling();
        var elements = list.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (!e.Visible || e.Color.A <= 0f) continue;
            // The projected distance between two corners stands for the element's width on screen,
            // which text needs for its pixel scale.
            DrawElement(e, UiFrame.InWorld(e), Vector2.Distance(e.Screen1, e.Screen2));
        }
        // Batched quads take the render state in force when they are flushed, so flush before
        // culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        CameraPass.EndCamera(screenWidth, screenHeight);
    }

    private void DrawElement(in UiElement e, in UiFrame frame, float screenWidth)
    {
        switch (e.Graphic)
        {
            case EngineImage image:
                DrawImage(image, e, frame);
                break;
            case RawImage raw:
                var uv = raw.UvRect;
                var gpu = textures.Get(raw.Texture);
                UiDrawing.Quad(gpu, frame, new Vector4(0, 0, frame.Width, frame.Height), uv.X, uv.Y, uv.XMax, uv.YMax, e.Color);
                break;
            case EngineText label:
                DrawLabel(label, e, frame, screenWidth);
                break;
        }
    }

    private void DrawImage(EngineImage image, in UiElement e, in UiFrame frame)
    {
        var local = e.LocalRect;
        var drawn = image.DrawRect(local);
        // the element's area from its top-left corner, in local units (y down)
        float x = drawn.X - local.X, y = local.YMax - drawn.YMax, w = drawn.Width, h = drawn.Height;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        var gpu = textures.Get(image.Sprite?.Texture);
        if (image.Sprite is { } sprite)
        {
            var (scale, offset) = MeshDrawer.SpriteUv(sprite, false, false);
            (u0, v0, u1, v1) = (offset.X, offset.Y, offset.X + scale.X, offset.Y + scale.Y);
        }
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            float f = image.FillAmount;
            if (f <= 0f) return;
            if (image.FillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
            {
                // Radial fills get the whole, uncut rectangle and read the amount from the image
                // themselves.
                RadialFill.Draw(gpu, frame, new Vector4(x, y, w, h), new Vector4(u0, v0, u1, v1), image, e.Color);
                return;
            }
            bool fromEnd = image.FillOrigin == 1;
            if (image.FillMethod == FillMethod.Vertical)
            {
                // origin 0 fills from the bottom
                float cut = h * (1 - f), vCut = (v1 - v0) * f;
                // Area and texture shrink together, so the picture is revealed rather than
                // squashed. With h 100, f 0.25 and v from 0 to 1, cut is 75 and vCut 0.25: from
                // the top, v runs 0.75 to 1; from the bottom, y moves down 75 and v runs 0 to
                // 0.25.
                if (fromEnd) { h -= cut; v0 = v1 - vCut; }
                else { y += cut; h -= cut; v1 = v0 + vCut; }
            }
            else
            {
                float cut = w * (1 - f), uCut = (u1 - u0) * f;
                // Origin 1 keeps the right-hand part, any other origin the left.
                if (fromEnd) { x += cut; w -= cut; u0 = u1 - uCut; }
                else { w -= cut; u1 = u0 + uCut; }
            }
        }
        UiDrawing.Quad(gpu, frame, new Vector4(x, y, w, h), u0, v0, u1, v1, e.Color);
    }

    private void DrawLabel(EngineText label, in UiElement e, in UiFrame frame, float screenWidth)
    {
        if (string.IsNullOrEmpty(label.Value) || label.FontSize <= 0) return;
        float pixelScale = frame.PixelScale(screenWidth);
        // Only boldness reaches the font lookup; plain italic gets the same face as normal.
        var face = fonts.For(label.Font, label.FontName, label.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
        bool wrap = label.HorizontalOverflow == HorizontalWrapMode.Wrap;
        int size = label.FontSize;
        // Overlay text only: a label of size 10 with a floor of 14 is refitted to its frame, while
        // one of size 20 stays as it is.
        if (_ui is { } ui && ui.ShownFontSize(size, pixelScale, _screenHeight) is var floor && floor > size)
            size = RoomTextFit.Size(face, label.Value, size, floor, pixelScale, frame.Width, frame.Height, wrap, label.LineSpacing);
        UiDrawing.Text(face, label.Value, size, label.Alignment, wrap, label.LineSpacing, frame, pixelScale, e.Color);
    }

}
