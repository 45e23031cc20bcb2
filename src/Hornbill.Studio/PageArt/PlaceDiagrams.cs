/*
 * Draws two lesson diagrams and a hand, using plain shapes placed by the edges and centre of the
 * context's box. Waft and Conductors take their paints from the DiagramContext, paint from back to
 * front and finish with the labels, so captions come over the art. Waft calls DrawHand, which
 * needs just a canvas and colours and works in its own moved and turned coordinates. Sizes are
 * largely fixed numbers, so a much smaller box would make the parts overlap.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>Diagrams of the place-the-object and play-pause lesson pages; each busy with corners so the tracker tells the pages apart.</summary>
internal static class PlaceDiagrams
{
    /// <summary>A lab bench: a beaker giving off vapour, a flame under a tripod and a hand wafting the smell.</summary>
    public static void Waft(DiagramContext d)
    {
        // The bench is painted first because the tripod, flame and beaker all stand on its top
        // edge, 90 above the bottom of the box.
        var c = d.Canvas;
        var b = d.Box;
        using var bench = d.Fill(new SKColor(141, 110, 99));
        c.DrawRect(b.Left, b.Bottom - 90, b.Width, 90, bench);
        using var grain = d.Stroke(new SKColor(109, 76, 65), 3);
        // The slanted grain lines step by a fixed 62, not by the box width. In a box 1040 wide the
        // last one starts at 1054, beyond the right edge, and relies on the caller's clip to be
        // cut off.
        for (int i = 0; i < 18; i++) c.DrawLine(b.Left + i * 62, b.Bottom - 90, b.Left + i * 62 + 40, b.Bottom, grain);

        // tripod and flame on the left
        float tx = b.Left + b.Width * 0.22f, top = b.Bottom - 260;
        using var metal = d.Stroke(new SKColor(84, 110, 122), 10);
        // The legs lean inwards, from 90 either side of tx at the bench to 60 at the top bar,
        // which sits 170 above the bench.
        c.DrawLine(tx - 90, b.Bottom - 90, tx - 60, top, metal);
        c.DrawLine(tx + 90, b.Bottom - 90, tx + 60, top, metal);
        c.DrawLine(tx - 80, top, tx + 80, top, metal);
        using var flame = d.Fill(new SKColor(255, 143, 0));
        using var core = d.Fill(new SKColor(255, 235, 59));
        using var path = new SKPath();
        // Two mirrored curves go down the right side and back up the left to the starting point,
        // so the outline closes itself. It reaches from 30 under the tripod top to 10 above the
        // bench.
        path.MoveTo(tx, top + 30); path.CubicTo(tx + 50, top + 90, tx + 40, b.Bottom - 110, tx, b.Bottom - 100);
        path.CubicTo(tx - 40, b.Bottom - 110, tx - 50, top + 90, tx, top + 30);
        c.DrawPath(path, flame);
        c.DrawOval(tx, b.Bottom - 140, 16, 30, core);

        // the beaker with coloured liquid in the middle
        float bx = b.MidX + 40, bw = 170, bh = 230, by = b.Bottom - 90 - bh;
        using var liquid = d.Fill(new SKColor(129, 212, 250));
        // The liquid starts 45% down the beaker and stops 8 short of the walls and base: 103.5 +
        // 118.5 = 222 of the 230 height. The glass strokes come afterwards and stay visible around
        // it.
        c.DrawRect(bx - bw / 2 + 8, by + bh * 0.45f, bw - 16, bh * 0.55f - 8, liquid);
        using var glass = d.Stroke(new SKColor(55, 71, 79), 7);
        c.DrawLine(bx - bw / 2, by, bx - bw / 2, by + bh, glass);
        c.DrawLine(bx + bw / 2, by, bx + bw / 2, by + bh, glass);
        c.DrawLine(bx - bw / 2, by + bh, bx + bw / 2, by + bh, glass);
        using var tick = d.Stroke(new SKColor(55, 71, 79), 3);
        // Marks stand at one to five sixths of the height, leaving out the rim and the base.
        for (int i = 1; i < 6; i++) c.DrawLine(bx - bw / 2, by + i * bh / 6, bx - bw / 2 + 28, by + i * bh / 6, tick);
        // vapour curls
        using var vapour = d.Stroke(new SKColor(144, 164, 174), 6);
        for (int i = 0; i < 4; i++)
        {
            using var curl = new SKPath();
            // Curls start 34 apart from 50 left to 52 right of the centre, inside the beaker's
            // half width of 85. Control points on opposite sides bend each into an S, and each
            // rises 12 higher than the last.
            float x = bx - 50 + i * 34;
            curl.MoveTo(x, by - 10);
            curl.CubicTo(x - 30, by - 60, x + 30, by - 100, x, by - 150 - i * 12);
            c.DrawPath(curl, vapour);
        }
        // a hand above and beside the beaker, wafting
        DrawHand(c, new SKPoint(bx + 210, by - 110), 1.0f, -25, d.Accent);
        using var arrow = d.Stroke(d.Accent, 6);
        // Angles run clockwise from the right-hand side, so 200 plus a sweep of 80 goes from just
        // above the left end over the top to 280.
        c.DrawArc(new SKRect(bx + 60, by - 240, bx + 330, by + 20), 200, 80, false, arrow);
        // the safety sign at the right
        var sign = new SKPoint(b.Right - 120, b.Top + 120);
        using var yellow = d.Fill(new SKColor(255, 214, 0));
        using var rim = d.Stroke(new SKColor(33, 33, 33), 8);
        using var tri = new SKPath();
        tri.MoveTo(sign.X, sign.Y - 80); tri.LineTo(sign.X + 90, sign.Y + 70); tri.LineTo(sign.X - 90, sign.Y + 70); tri.Close();
        c.DrawPath(tri, yellow);
        c.DrawPath(tri, rim);
        using var mark = new SKFont(PageFonts.Bold, 90);
        TextBlock.DrawCentred(c, "!", sign.X, sign.Y + 55, mark, new SKColor(33, 33, 33));
        // The index picks the page's label: 0 for the liquid, 1 for the hand and 2 for the flame.
        // The first point lies on the part and the second is away from it, so moving a part means
        // moving its first point too.
        d.Label(0, new(bx, by + bh * 0.6f), new(b.Left + 160, b.Top + 60));
        d.Label(1, new(bx + 200, by - 110), new(b.Right - 200, by - 40));
        d.Label(2, new(tx, top + 60), new(b.Left + 120, top - 60));
    }

    /// <summary>A simple circuit with a gap and four materials to test in it: a spoon, a coin, a pencil and an eraser.</summary>
    public static void Conductors(DiagramContext d)
    {
        var c = d.Canvas;
        var b = d.Box;
        using var wire = d.Stroke(new SKColor(198, 40, 40), 8);
        // These four edges frame the circuit; the battery hangs on the left side, the bulb on the
        // right, and the gap is in the bottom.
        float left = b.Left + 120, right = b.Right - 120, topY = b.Top + 90, bottomY = b.MidY + 20;
        c.DrawLine(left, topY, right, topY, wire);
        c.DrawLine(left, topY, left, bottomY, wire);
        c.DrawLine(right, topY, right, bottomY, wire);
        // The bottom wire stops 90 short of the middle on both sides, which leaves the gap open.
        c.DrawLine(left, bottomY, b.MidX - 90, bottomY, wire);
        c.DrawLine(b.MidX + 90, bottomY, right, bottomY, wire);
        // the gap the material closes
        using var clip = d.Fill(new SKColor(66, 66, 66));
        // The clips reach from 100 to 78 either side of the middle, so they cover the wire ends
        // and leave 156 between them for the 140-wide dashed outline.
        c.DrawRect(b.MidX - 100, bottomY - 16, 22, 32, clip);
        c.DrawRect(b.MidX + 78, bottomY - 16, 22, 32, clip);
        using var dash = d.Stroke(d.Accent, 4);
        dash.PathEffect = SKPathEffect.CreateDash([14, 10], 0);
        c.DrawRoundRect(new SKRect(b.MidX - 70, bottomY - 40, b.MidX + 70, bottomY + 40), 12, 12, dash);
        // battery
        using var cell = d.Fill(new SKColor(38, 50, 56));
        using var cap = d.Fill(new SKColor(255, 179, 0));
        // The battery and the bulb are painted over the wire that runs behind them, so the circuit
        // looks as if it passes through each.
        c.DrawRect(left - 40, topY + 60, 80, 150, cell);
        c.DrawRect(left - 16, topY + 44, 32, 18, cap);
        using var plus = new SKFont(PageFonts.Bold, 40);
        TextBlock.DrawCentred(c, "+", left, topY + 110, plus, SKColors.White);
        // bulb
        using var bulb = d.Fill(new SKColor(255, 241, 118));
        using var edge = d.Stroke(new SKColor(97, 97, 97), 5);
        c.DrawCircle(right, topY + 120, 55, bulb);
        c.DrawCircle(right, topY + 120, 55, edge);
        c.DrawRect(right - 24, topY + 170, 48, 34, clip);
        using var ray = d.Stroke(new SKColor(255, 193, 7), 5);
        for (int i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart, run from radius 70 to 95, leaving a gap of 15 around
            // the bulb of radius 55.
            float a = i * MathF.Tau / 8;
            c.DrawLine(right + 70 * MathF.Cos(a), topY + 120 + 70 * MathF.Sin(a), right + 95 * MathF.Cos(a), topY + 120 + 95 * MathF.Sin(a), ray);
        }
        // the four materials on a tray
        float y = b.Bottom - 120;
        // The columns are 24% of the width apart and symmetrical: 145.6, 395.2, 644.8 and 894.4
        // from the left in a box 1040 wide. Their order, spoon, coin, pencil, eraser, is also the
        // label order below.
        float[] xs = [b.Left + b.Width * 0.14f, b.Left + b.Width * 0.38f, b.Left + b.Width * 0.62f, b.Left + b.Width * 0.86f];
        using var steel = d.Fill(new SKColor(176, 190, 197));
        // The bowl ends 6 below y and the handle starts at y, so the two join without a seam.
        c.DrawOval(xs[0], y - 40, 34, 46, steel);
        c.DrawRect(xs[0] - 8, y, 16, 90, steel);
        using var copper = d.Fill(new SKColor(216, 140, 72));
        using var copperEdge = d.Stroke(new SKColor(141, 85, 36), 5);
        c.DrawCircle(xs[1], y + 10, 58, copper);
        c.DrawCircle(xs[1], y + 10, 42, copperEdge);
        using var wood = d.Fill(new SKColor(255, 202, 40));
        using var pencil = new SKPath();
        pencil.MoveTo(xs[2] - 90, y - 14); pencil.LineTo(xs[2] + 60, y - 14); pencil.LineTo(xs[2] + 95, y); pencil.LineTo(xs[2] + 60, y + 14); pencil.LineTo(xs[2] - 90, y + 14); pencil.Close();
        c.DrawPath(pencil, wood);
        using var lead = d.Fill(new SKColor(55, 71, 79));
        c.DrawCircle(xs[2] + 90, y, 6, lead);
        using var rubber = d.Fill(new SKColor(240, 98, 146));
        c.DrawRoundRect(new SKRect(xs[3] - 60, y - 30, xs[3] + 60, y + 30), 14, 14, rubber);
        using var stripe = d.Fill(new SKColor(33, 150, 243));
        c.DrawRect(xs[3] - 10, y - 30, 30, 60, stripe);
        // One index picks both the column and the label, so reordering the materials would put
        // captions on the wrong ones.
        for (int i = 0; i < 4; i++) d.Label(i, new(xs[i], y - 50), new(xs[i], y - 110));
    }

    /// <summary>An open hand seen from above, palm toward the viewer, turned by <paramref name="degrees"/>.</summary>
    public static void DrawHand(SKCanvas c, SKPoint at, float scale, float degrees, SKColor cuff)
    {
        c.Save();
        // Points drawn below are scaled first, then turned, then moved, so the hand's local origin
        // lands on the given point at whatever size or angle. Changing the order would shift the
        // hand as well.
        c.Translate(at.X, at.Y);
        c.RotateDegrees(degrees);
        c.Scale(scale);
        using var skin = new SKPaint { Color = new SKColor(255, 204, 160), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(191, 128, 86), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawRoundRect(new SKRect(-55, -40, 55, 70), 30, 30, skin);
        // The two arrays go together by index: a finger's centre and how far it reaches above the
        // palm.
        float[] xs = [-42, -15, 12, 38];
        float[] lengths = [70, 88, 84, 64];
        for (int i = 0; i < 4; i++)
        {
            // Each finger reaches down to -20, 20 inside the palm that starts at -40, which hides
            // its rounded lower end.
            var finger = new SKRect(xs[i] - 12, -40 - lengths[i], xs[i] + 12, -20);
            c.DrawRoundRect(finger, 12, 12, skin);
            c.DrawLine(xs[i] - 8, -40 - lengths[i] * 0.45f, xs[i] + 8, -40 - lengths[i] * 0.45f, line);
        }
        // The inner save keeps the thumb's own turn of 40 degrees anticlockwise from reaching the
        // sleeve.
        c.Save();
        c.RotateDegrees(-40);
        c.DrawRoundRect(new SKRect(-80, -5, -56, 60), 12, 12, skin);
        c.Restore();
        using var sleeve = new SKPaint { Color = cuff, IsAntialias = true };
        // Painted last and starting at 66, just above the palm's end at 70, so it covers the
        // wrist.
        c.DrawRect(-58, 66, 116, 50, sleeve);
        c.Restore();
    }
}
