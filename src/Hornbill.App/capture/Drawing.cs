using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Mathematics;

namespace Hornbill.App.Capture;

/// <summary>
/// Straight lines in the immediate-mode GUI, for <c>OnGUI</c> hooks: each line is one textured quad, a tiny
/// texture stretched by a matrix so that its unit square covers the line's rectangle.
/// </summary>
public static class Drawing
{
    /// <summary>1 × 1 opaque white: plain lines.</summary>
    public static Texture2D? lineTex;
    /// <summary>1 × 3, transparent, opaque, transparent white: smoothed lines fade out across their width.</summary>
    public static Texture2D? aaLineTex;
    /// <summary>The unit square that is drawn.</summary>
    public static readonly Rect lineRect = new(0, 0, 1, 1);

    /// <summary>
    /// Draws a line from <paramref name="pointA"/> to <paramref name="pointB"/> (GUI pixels, origin top left) of
    /// <paramref name="width"/> pixels, centred on the segment. A smoothed line is drawn three times as wide and
    /// fades to transparent at both long edges. Call from an <c>OnGUI</c> hook; the GUI colour is left at
    /// <paramref name="color"/>. Points closer than 0.001 pixels draw nothing and change nothing.
    /// </summary>
    public static void DrawLine(ImmediateGui gui, Vector2 pointA, Vector2 pointB, Color color, float width, bool antiAlias)
    {
        ArgumentNullException.ThrowIfNull(gui);
        var d = pointB - pointA;
        float len = d.Length();
        if (!(len >= 0.001f)) return;
        MakeTextures();

        var texture = antiAlias ? aaLineTex! : lineTex!;
        float w = antiAlias ? width * 3f : width;
        // rows are the images of the quad's x axis, y axis and origin (the GUI's row-vector convention)
        var m = new Matrix4x4(
            d.X, d.Y, 0, 0,
            -d.Y * w / len, d.X * w / len, 0, 0,
            0, 0, 1, 0,
            pointA.X + d.Y * w / len * 0.5f, pointA.Y - d.X * w / len * 0.5f, 0, 1);

        gui.PushMatrix();
        gui.MultiplyMatrix(m);
        gui.Color = color;
        gui.DrawTexture(lineRect, texture);
        gui.PopMatrix();
    }

    private static void MakeTextures()
    {
        if (!lineTex.IsPresent())
        {
            lineTex = new Texture2D(1, 1, TextureFormat.RGBA32) { Name = "LineTexture" };
            lineTex.SetPixel(0, 0, Color.White);
        }
        if (!aaLineTex.IsPresent())
        {
            aaLineTex = new Texture2D(1, 3, TextureFormat.RGBA32) { Name = "SmoothLineTexture" };
            aaLineTex.SetPixel(0, 0, new Color(1, 1, 1, 0));
            aaLineTex.SetPixel(0, 1, Color.White);
            aaLineTex.SetPixel(0, 2, new Color(1, 1, 1, 0));
        }
    }
}
