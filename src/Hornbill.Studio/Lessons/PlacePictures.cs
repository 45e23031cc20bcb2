/*
 * Turns drawing callbacks into textures for one page bundle. The picture methods each hand Texture
 * a name, a pixel size and a callback; Texture runs the callback on the first request for that
 * name, adds the PNG to the bundle and keeps the decoded texture, so later requests return the
 * same object. The name alone is the key, so a variant that looks different needs its own name, as
 * the poses and the lit circuit have. The memory belongs to the instance, so pictures for one
 * bundle should go through one instance.
 */
using Hornbill.Engine.Assets;
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Packs;
using SkiaSharp;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The pictures of the place-the-object and play-pause lessons, drawn as PNG and added to the page's bundle once
/// each: the hand in its three poses, the lab bench it is placed on, and the circuit with its gap, dark or lit.
/// </summary>
public sealed class PlacePictures(BundleAssets assets)
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>
    /// Size and callback are ignored when the name is already known: a second call with the same
    /// name and a different drawing still gets the first picture.
    /// </summary>
    public Texture2D Texture(string name, int width, int height, Action<SKCanvas> draw)
    {
        if (_textures.TryGetValue(name, out var texture)) return texture;
        byte[] png = LessonPictures.Draw(width, height, draw);
        texture = ImageCodec.Decode(png, name);
        // The bundle receives the same PNG bytes the texture was decoded from, and the entry is
        // remembered only after this call, so a drawing or adding step that throws leaves the name
        // free for another try.
        assets.Writer.AddAsset($"textures/{name}.png", png, "texture", texture);
        return _textures[name] = texture;
    }

    /// <summary>The hand on a light tile: open (0), cupped to waft (1) or with motion lines (2).</summary>
    public Texture2D Hand(int pose) => Texture("hand" + pose, 160, 160, c =>
    {
        // A pose other than 0 or 1 takes the third tile colour, but only pose 2 also gets the
        // motion lines below.
        using var tile = new SKPaint { Color = pose == 0 ? new SKColor(255, 248, 225) : pose == 1 ? new SKColor(232, 245, 233) : new SKColor(227, 242, 253), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(191, 128, 86), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        c.DrawRoundRect(new SKRect(4, 4, 156, 156), 26, 26, tile);
        c.DrawRoundRect(new SKRect(4, 4, 156, 156), 26, 26, edge);
        float tilt = pose == 1 ? -35 : 0;
        PlaceDiagrams.DrawHand(c, new SKPoint(86, 96), 0.72f, tilt, new SKColor(21, 101, 192));
        if (pose == 2)
        {
            using var motion = new SKPaint { Color = new SKColor(21, 101, 192), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
            // The arcs run from 120 to 240 degrees, centred on 180, so they bulge to the left of
            // the hand. Each step moves the box 10 to the right and shortens it by 16: heights are
            // 100, 84 and 68.
            for (int i = 0; i < 3; i++) c.DrawArc(new SKRect(8 + i * 10, 20 + i * 8, 60 + i * 10, 120 - i * 8), 120, 120, false, motion);
        }
    });

    /// <summary>The bench of the hand lesson: the flame on its tripod at the left, the beaker with vapour in the middle.</summary>
    public Texture2D Bench() => Texture("bench", 840, 400, c =>
    {
        using var wall = new SKPaint { Color = new SKColor(236, 239, 241), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, 840, 400), 24, 24, wall);
        using var tiles = new SKPaint { Color = new SKColor(207, 216, 220), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        for (int x = 0; x < 840; x += 60) c.DrawLine(x, 0, x, 300, tiles);
        for (int y = 0; y < 300; y += 60) c.DrawLine(0, y, 840, y, tiles);
        using var bench = new SKPaint { Color = new SKColor(141, 110, 99), IsAntialias = true };
        // Painted after the wall and tiles, so it covers the wall's rounded bottom corners; its
        // top edge at y = 300 is the line the tripod's feet and the beaker's base stand on.
        c.DrawRect(0, 300, 840, 100, bench);
        // tripod and flame
        using var metal = new SKPaint { Color = new SKColor(84, 110, 122), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9 };
        c.DrawLine(110, 300, 140, 200, metal); c.DrawLine(250, 300, 220, 200, metal); c.DrawLine(125, 200, 235, 200, metal);
        using var flame = new SKPaint { Color = new SKColor(255, 143, 0), IsAntialias = true };
        using var path = new SKPath();
        // Two mirrored curves start and end at the tip (180, 215), which closes the outline just
        // under the tripod's bar at y = 200.
        path.MoveTo(180, 215); path.CubicTo(215, 255, 210, 290, 180, 296); path.CubicTo(150, 290, 145, 255, 180, 215);
        c.DrawPath(path, flame);
        // beaker
        using var liquid = new SKPaint { Color = new SKColor(129, 212, 250), IsAntialias = true };
        // Drawn before the glass and 8 pixels inside its side lines, so the outline stays whole on
        // top.
        c.DrawRect(488, 205, 124, 90, liquid);
        using var glass = new SKPaint { Color = new SKColor(55, 71, 79), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        c.DrawLine(480, 130, 480, 300, glass); c.DrawLine(620, 130, 620, 300, glass); c.DrawLine(480, 300, 620, 300, glass);
        using var vapour = new SKPaint { Color = new SKColor(144, 164, 174), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        for (int i = 0; i < 3; i++)
        {
            using var curl = new SKPath();
            // The curls start at x = 515, 550 and 585, centred on the beaker's middle at 550, and
            // rise from just above its rim.
            float x = 515 + i * 35;
            curl.MoveTo(x, 125); curl.CubicTo(x - 25, 90, x + 25, 60, x, 25);
            c.DrawPath(curl, vapour);
        }
    });

    /// <summary>The circuit of the conductor lesson: battery, wires and a bulb, with a gap at the bottom.</summary>
    public Texture2D Circuit(bool lit) => Texture(lit ? "circuit-lit" : "circuit", 560, 300, c =>
    {
        using var back = new SKPaint { Color = new SKColor(255, 253, 231), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, 560, 300), 20, 20, back);
        using var wire = new SKPaint { Color = new SKColor(198, 40, 40), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        c.DrawLine(70, 60, 490, 60, wire); c.DrawLine(70, 60, 70, 250, wire); c.DrawLine(490, 60, 490, 250, wire);
        // The bottom wire stops at x = 190 and starts again at 370; the clips drawn next cover
        // both ends and leave 164 pixels open between them.
        c.DrawLine(70, 250, 190, 250, wire); c.DrawLine(370, 250, 490, 250, wire);
        using var clip = new SKPaint { Color = new SKColor(66, 66, 66), IsAntialias = true };
        c.DrawRect(180, 236, 18, 28, clip); c.DrawRect(362, 236, 18, 28, clip);
        using var cell = new SKPaint { Color = new SKColor(38, 50, 56), IsAntialias = true };
        c.DrawRect(40, 110, 60, 100, cell);
        using var bulb = new SKPaint { Color = lit ? new SKColor(255, 235, 59) : new SKColor(224, 224, 224), IsAntialias = true };
        c.DrawCircle(490, 120, 40, bulb);
        if (lit)
        {
            using var ray = new SKPaint { Color = new SKColor(255, 193, 7), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
            for (int i = 0; i < 8; i++)
            {
                // Eight rays stand 45 degrees apart and begin 12 pixels outside the bulb's radius
                // of 40. For i = 2 the angle is 90 degrees, so the ray runs down from (490, 172)
                // to (490, 194).
                float a = i * MathF.Tau / 8;
                c.DrawLine(490 + 52 * MathF.Cos(a), 120 + 52 * MathF.Sin(a), 490 + 74 * MathF.Cos(a), 120 + 74 * MathF.Sin(a), ray);
            }
        }
    });
}
