using System.Numerics;
using Hornbill.Desktop.Text;
using Hornbill.Engine.UI;
using Raylib_cs;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Rendering;

/// <summary>Drawing in a <see cref="UiFrame"/>: textured quads and shaped text, shared by canvases and the GUI pass.</summary>
public static class UiDrawing
{
    /// <summary>
    /// A textured quad over part of the frame (x, y, width, height in local units from the top left), with texture
    /// coordinates u0..u1 and v0..v1 counted from the image's bottom.
    /// </summary>
    public static void Quad(GpuTexture gpu, in UiFrame frame, Vector4 area, float u0, float v0, float u1, float v1, EngineColor color)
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

    /// <summary>
    /// Text in the whole frame, shaped at the pixel size it shows at on screen (<paramref name="pixelScale"/> screen
    /// pixels per frame unit) so it stays crisp however the frame is scaled.
    /// </summary>
    public static void Text(TextRenderer text, string value, int fontSize, TextAnchor anchor, bool wrap, float lineSpacing,
        in UiFrame frame, float pixelScale, EngineColor color)
    {
        if (string.IsNullOrEmpty(value) || fontSize <= 0) return;
        var (horizontal, vertical) = Align(anchor);
        int exact = Math.Clamp((int)MathF.Round(fontSize * pixelScale), 1, 256);
        if (IsScreenAligned(frame, exact / (float)fontSize))
        {
            // on screen, upright and at its own pixel size: the glyphs go straight to their pixels, no matrix and
            // no extra batch flush
            float k = exact / (float)fontSize;
            var onScreen = new Rectangle(frame.TopLeft.X, frame.TopLeft.Y, frame.Width * k, frame.Height * k);
            text.DrawText(value, exact, onScreen, MeshDrawer.ToRaylib(color), horizontal, vertical, wrap, lineSpacing);
            return;
        }
        int pixelSize = TextPixelSize(fontSize * pixelScale);
        float perUnit = pixelSize / (float)fontSize;
        var rect = new Rectangle(0, 0, frame.Width * perUnit, frame.Height * perUnit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Handedness.ToRaylib(frame.TextMatrix(perUnit)));
        text.DrawText(value, pixelSize, rect, MeshDrawer.ToRaylib(color), horizontal, vertical, wrap, lineSpacing);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The size to shape and rasterise at for text showing <paramref name="pixels"/> tall: exact for small text,
    /// in steps for large text, so text that zooms does not make a new glyph atlas for every pixel it grows.
    /// </summary>
    public static int TextPixelSize(float pixels)
    {
        int size = Math.Clamp((int)MathF.Round(pixels), 1, 256);
        return size <= 32 ? size : size <= 96 ? (size + 2) / 4 * 4 : (size + 4) / 8 * 8;
    }

    /// <summary>A frame in screen pixels, not turned, whose units are text pixels to within the rounding of the font size.</summary>
    private static bool IsScreenAligned(in UiFrame frame, float perUnit)
    {
        const float Tolerance = 0.03f;
        return frame.TopLeft.Z == 0 && frame.Right.Y == 0 && frame.Right.Z == 0 && frame.Down.X == 0 && frame.Down.Z == 0
            && MathF.Abs(frame.Right.X / perUnit - 1) < Tolerance && MathF.Abs(frame.Down.Y / perUnit - 1) < Tolerance;
    }

    public static (HorizontalAlign, VerticalAlign) Align(TextAnchor anchor) => anchor switch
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
}
