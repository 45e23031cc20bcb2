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
/// Draws the laid-out canvases back to front: overlay canvases in screen pixels on top of the cameras' images;
/// camera and world-space canvases in 3D through their camera, behind nearer 3D objects. Images (sprite or
/// colour, filled horizontally or vertically), raw images and shaped texts.
/// </summary>
public sealed class CanvasPass(GpuTextures textures, TextRenderer text)
{
    public void Draw(UiSystem ui, int screenWidth, int screenHeight)
    {
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c];
            if (list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay) DrawOverlay(list, screenHeight);
            else if (list.Canvas.ViewCamera is { } camera && camera.IsPresent()) DrawThrough(camera, list, screenWidth, screenHeight);
        }
    }

    private void DrawOverlay(CanvasDrawList list, int screenHeight)
    {
        var elements = list.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (!e.Visible || e.Color.A <= 0f) continue;
            bool clip = e.Clipped;
            if (clip)
            {
                var r = e.ClipRect;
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
        Rlgl.DisableBackfaceCulling();
        var elements = list.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (!e.Visible || e.Color.A <= 0f) continue;
            DrawElement(e, UiFrame.InWorld(e), Vector2.Distance(e.Screen1, e.Screen2));
        }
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
                Quad(gpu, frame, new Vector4(0, 0, frame.Width, frame.Height), uv.X, uv.Y, uv.XMax, uv.YMax, e.Color);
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
            bool fromEnd = image.FillOrigin == 1;
            if (image.FillMethod == FillMethod.Vertical)
            {
                // origin 0 fills from the bottom
                float cut = h * (1 - f), vCut = (v1 - v0) * f;
                if (fromEnd) { h -= cut; v0 = v1 - vCut; }
                else { y += cut; h -= cut; v1 = v0 + vCut; }
            }
            else
            {
                float cut = w * (1 - f), uCut = (u1 - u0) * f;
                if (fromEnd) { x += cut; w -= cut; u0 = u1 - uCut; }
                else { w -= cut; u1 = u0 + uCut; }
            }
        }
        Quad(gpu, frame, new Vector4(x, y, w, h), u0, v0, u1, v1, e.Color);
    }

    private void DrawLabel(EngineText label, in UiElement e, in UiFrame frame, float screenWidth)
    {
        if (string.IsNullOrEmpty(label.Value) || label.FontSize <= 0) return;
        float scale = frame.PixelScale(screenWidth);
        int pixelSize = Math.Clamp((int)MathF.Round(label.FontSize * scale), 1, 512);
        float perUnit = pixelSize / (float)label.FontSize;
        var (horizontal, vertical) = Align(label.Alignment);
        var rect = new Rectangle(0, 0, frame.Width * perUnit, frame.Height * perUnit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Handedness.ToRaylib(frame.TextMatrix(perUnit)));
        text.DrawText(label.Value, pixelSize, rect, MeshDrawer.ToRaylib(e.Color), horizontal, vertical,
            wrap: label.HorizontalOverflow == HorizontalWrapMode.Wrap, lineSpacing: label.LineSpacing);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private static (HorizontalAlign, VerticalAlign) Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (HorizontalAlign.Left, VerticalAlign.Top),
        TextAnchor.UpperCenter => (HorizontalAlign.Center, VerticalAlign.Top),
        TextAnchor.UpperRight => (HorizontalAlign.Right, VerticalAlign.Top),
        TextAnchor.MiddleLeft => (HorizontalAlign.Left, VerticalAlign.Middle),
        TextAnchor.MiddleCenter => (HorizontalAlign.Center, VerticalAlign.Middle),
        TextAnchor.MiddleRight => (HorizontalAlign.Right, VerticalAlign.Middle),
        TextAnchor.LowerLeft => (HorizontalAlign.Left, VerticalAlign.Bottom),
        TextAnchor.LowerCenter => (HorizontalAlign.Center, VerticalAlign.Bottom),
        _ => (HorizontalAlign.Right, VerticalAlign.Bottom),
    };

    /// <summary>
    /// A textured quad over part of the frame (x, y, width, height in local units from the top left), with texture
    /// coordinates u0..u1 and v0..v1 counted from the image's bottom.
    /// </summary>
    private static void Quad(GpuTexture gpu, in UiFrame frame, Vector4 area, float u0, float v0, float u1, float v1, EngineColor color)
    {
        var tl = frame.At(area.X, area.Y);
        var bl = frame.At(area.X, area.Y + area.W);
        var br = frame.At(area.X + area.Z, area.Y + area.W);
        var tr = frame.At(area.X + area.Z, area.Y);
        // images keep their top row first, render targets their bottom row
        float tTop = gpu.BottomUp ? v1 : 1 - v1, tBottom = gpu.BottomUp ? v0 : 1 - v0;
        var c = MeshDrawer.ToRaylib(color);
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, tTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, tBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, tBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, tTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
