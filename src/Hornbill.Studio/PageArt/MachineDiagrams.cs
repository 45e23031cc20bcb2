/*
 * Paints a pair of meshing gears, a circuit and a truss bridge onto the canvas of the
 * DiagramContext passed in. Gears calls the private Gear once per wheel; Circuit and Bridge stand
 * alone, and no state is kept between calls. Nothing here uses d.Random, so the same box, size and
 * accent give the same picture. Later shapes hide earlier ones, which several steps rely on, and
 * labels go on last with points worked out from the same measures as the shapes.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

internal static class MachineDiagrams
{
    /// <summary>
    /// Builds the rim from teeth * 2 equal steps, alternately at full radius and at 84% of it, so
    /// 12 teeth give 24 steps of 15 degrees. The turn is in radians and moves teeth and spokes
    /// together.
    /// </summary>
    private static void Gear(DiagramContext d, SKPoint at, float radius, int teeth, SKColor colour, float turn)
    {
        var c = d.Canvas;
        var path = new SKPath();
        for (int i = 0; i < teeth * 2; i++)
        {
            float a0 = turn + i * MathF.PI / teeth, a1 = turn + (i + 1) * MathF.PI / teeth;
            float r = i % 2 == 0 ? radius : radius * 0.84f;
            var p0 = new SKPoint(at.X + r * MathF.Cos(a0), at.Y + r * MathF.Sin(a0));
            var p1 = new SKPoint(at.X + r * MathF.Cos(a1), at.Y + r * MathF.Sin(a1));
            // This point has the same angle as the last one but the other radius, so the line to
            // it forms the side of a tooth.
            if (i == 0) path.MoveTo(p0); else path.LineTo(p0);
            path.LineTo(p1);
        }
        path.Close();
        using var fill = d.Fill(colour);
        using var edge = d.Stroke(new SKColor(55, 71, 79), 4);
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
        using var hub = d.Fill(new SKColor(236, 239, 241));
        c.DrawCircle(at, radius * 0.22f, hub);
        c.DrawCircle(at, radius * 0.22f, edge);
        using var spoke = d.Stroke(DiagramContext.Tint(colour, 0.4f), 8);
        for (int k = 0; k < 5; k++)
        {
            // Five spokes 72 degrees apart, from 0.3 to 0.7 of the radius, which clears both the
            // hub at 0.22 and the tooth roots at 0.84.
            float a = turn + k * MathF.Tau / 5;
            c.DrawLine(at.X + radius * 0.3f * MathF.Cos(a), at.Y + radius * 0.3f * MathF.Sin(a), at.X + radius * 0.7f * MathF.Cos(a), at.Y + radius * 0.7f * MathF.Sin(a), spoke);
        }
    }

    public static void Gears(DiagramContext d)
    {
        // Half the radius goes with half the teeth (24 and 12 below), which keeps the teeth of
        // both wheels the same size. Change one ratio and the other must follow.
        float big = d.Size * 0.36f, small = big * 0.5f;
        var a = new SKPoint(d.Cx - big * 0.55f, d.Cy + 10);
        // The centres end up about 1.41 big apart, less than the 1.5 big of the two outer radii
        // together, so the teeth overlap as if meshed. The 0.92 is halfway between tooth tip and
        // root.
        var b = new SKPoint(a.X + big * 0.92f + small * 0.92f, a.Y - small * 0.6f);
        Gear(d, a, big, 24, new SKColor(255, 167, 38), 0);
        // Drawn second, so it lies on top where the wheels overlap. The 0.13 radians is about half
        // of one 15 degree step.
        Gear(d, b, small, 12, new SKColor(66, 165, 245), 0.13f);
        using var arrow = d.Stroke(new SKColor(55, 71, 79), 5);
        // Angles are in degrees, clockwise from the right: this arc runs from -80 to -10, and the
        // one below from 190 to 260. Both keep 30 clear of the teeth.
        d.Canvas.DrawArc(new SKRect(b.X - small - 30, b.Y - small - 30, b.X + small + 30, b.Y + small + 30), -80, 70, false, arrow);
        d.Canvas.DrawArc(new SKRect(a.X - big - 30, a.Y - big - 30, a.X + big + 30, a.Y + big + 30), 190, 70, false, arrow);
        // Label 1 belongs to the big wheel and label 0 to the small one, the reverse of the
        // drawing order.
        d.Label(1, new(a.X - big * 0.5f, a.Y + big * 0.5f), new(d.Box.Left + 130, d.Box.Bottom - 20));
        d.Label(0, new(b.X + small * 0.5f, b.Y - small * 0.5f), new(d.Box.Right - 160, d.Box.Top + 30));
        // 0.98 across and 0.2 up is a distance of almost exactly big, so the point sits on the
        // tooth tips facing the small wheel.
        d.Label(2, new(a.X + big * 0.98f, a.Y - big * 0.2f), new(d.Box.Right - 200, d.Box.Bottom - 60));
        d.Label(3, a, new(d.Box.Left + 120, d.Box.Top + 40));
    }

    public static void Circuit(DiagramContext d)
    {
        var c = d.Canvas;
        // Negative amounts shrink the rectangle, leaving 68% of the width and 64% of the height
        // and keeping a margin for the labels.
        var box = SKRect.Inflate(d.Box, -d.Box.Width * 0.16f, -d.Box.Height * 0.18f);
        using var wire = d.Stroke(new SKColor(84, 110, 122), 9);
        // The loop is drawn whole, and the battery, bulb and switch are then painted over its
        // left, right and top sides.
        c.DrawRoundRect(box, 20, 20, wire);
        using var cell = d.Fill(new SKColor(38, 50, 56));
        using var plus = d.Fill(new SKColor(229, 57, 53));
        var battery = new SKRect(box.Left - 40, box.MidY - 70, box.Left + 40, box.MidY + 70);
        c.DrawRoundRect(battery, 10, 10, cell);
        c.DrawRect(battery.Left, battery.Top, battery.Width, 40, plus);
        var bulb = new SKPoint(box.Right, box.MidY);
        using var glowPaint = d.Fill(new SKColor(255, 235, 59, 110));
        using var glass = d.Fill(new SKColor(255, 241, 118));
        using var filament = d.Stroke(new SKColor(255, 111, 0), 4);
        // The glow is translucent, so the wire still shows through it; the solid glass goes on
        // afterwards.
        c.DrawCircle(bulb, 90, glowPaint);
        c.DrawCircle(bulb, 48, glass);
        c.DrawLine(bulb.X - 20, bulb.Y + 10, bulb.X - 7, bulb.Y - 15, filament);
        c.DrawLine(bulb.X - 7, bulb.Y - 15, bulb.X + 7, bulb.Y + 10, filament);
        c.DrawLine(bulb.X + 7, bulb.Y + 10, bulb.X + 20, bulb.Y - 15, filament);
        using var gap = d.Fill(SKColors.White);
        var sw = new SKPoint(box.MidX, box.Top);
        // The gap is white paint over the wire, not a break in the path. It must follow the wire
        // and come before the contacts and lever, or it would hide them.
        c.DrawRect(sw.X - 50, sw.Y - 12, 100, 24, gap);
        using var lever = d.Stroke(new SKColor(55, 71, 79), 8);
        c.DrawCircle(sw.X - 50, sw.Y, 10, cell);
        c.DrawCircle(sw.X + 50, sw.Y, 10, cell);
        c.DrawLine(sw.X - 50, sw.Y, sw.X + 45, sw.Y - 8, lever);
        using var flow = d.Stroke(d.Accent, 4);
        for (int k = 0; k < 6; k++)
        {
            // Six arrowheads pointing right, spread so the first and last tips are 80 from the
            // corners. A loop 660 wide puts them 100 apart.
            float x = box.Left + 80 + k * (box.Width - 160) / 5;
            c.DrawLine(x - 14, box.Bottom - 14, x, box.Bottom, flow);
            c.DrawLine(x - 14, box.Bottom + 14, x, box.Bottom, flow);
        }
        d.Label(0, new(battery.Left, battery.MidY), new(d.Box.Left + 100, d.Box.Top + 40));
        d.Label(1, sw, new(sw.X + 100, d.Box.Top + 30));
        d.Label(2, bulb + new SKPoint(30, -30), new(d.Box.Right - 120, d.Box.Top + 60));
        d.Label(3, new(box.MidX, box.Bottom), new(box.MidX - 80, d.Box.Bottom - 10));
    }

    public static void Bridge(DiagramContext d)
    {
        var c = d.Canvas;
        // Heights in the bridge are measured from this line, so moving it shifts water, piers,
        // truss and car together.
        float deckY = d.Box.Top + d.Box.Height * 0.55f;
        using var water = d.Fill(new SKColor(129, 212, 250));
        c.DrawRect(d.Box.Left, deckY + 70, d.Box.Width, d.Box.Bottom - deckY - 70, water);
        using var wave = d.Stroke(new SKColor(2, 136, 209), 3);
        for (int k = 0; k < 14; k++)
        {
            // The remainder puts the waves in three rows, 110, 135 and 160 below the deck line.
            float x = d.Box.Left + 30 + k * d.Box.Width / 14, y = deckY + 110 + (k % 3) * 25;
            c.DrawArc(new SKRect(x, y, x + 40, y + 20), 200, 140, false, wave);
        }
        using var pier = d.Fill(new SKColor(121, 85, 72));
        foreach (float f in new[] { 0.08f, 0.5f, 0.92f })
            c.DrawRect(d.Box.Left + d.Box.Width * f - 25, deckY, 50, d.Box.Bottom - deckY, pier);
        using var deck = d.Fill(new SKColor(96, 125, 139));
        c.DrawRect(d.Box.Left + 20, deckY - 20, d.Box.Width - 40, 30, deck);
        using var beam = d.Stroke(new SKColor(216, 67, 21), 8);
        // Eight equal panels between ends set in by 20.
        float topY = deckY - 180, span = (d.Box.Width - 40) / 8f;
        // The top beam runs only from joint 1 to joint 7; the end panels are closed by their
        // diagonals.
        c.DrawLine(d.Box.Left + 20 + span, topY, d.Box.Right - 20 - span, topY, beam);
        // Nine joints bound eight panels, hence the separate tests: uprights stand at joints 1 to
        // 7, and diagonals start at joints 0 to 7. The first four diagonals rise to the right and
        // the last four fall, which makes the truss symmetrical.
        for (int i = 0; i <= 8; i++)
        {
            float x = d.Box.Left + 20 + i * span;
            if (i > 0 && i < 8) c.DrawLine(x, deckY - 20, x, topY, beam);
            if (i < 8)
            {
                float nx = x + span;
                if (i < 4) c.DrawLine(x, deckY - 20, nx, topY, beam);
                else c.DrawLine(x, topY, nx, deckY - 20, beam);
            }
        }
        using var car = d.Fill(new SKColor(255, 202, 40));
        c.DrawRoundRect(new SKRect(d.Cx - 160, deckY - 70, d.Cx - 60, deckY - 22), 10, 10, car);
        d.Label(0, new(d.Box.Left + 60, deckY - 5), new(d.Box.Left + 140, deckY + 60));
        d.Label(1, new(d.Cx + span * 1.5f, topY), new(d.Box.Right - 220, d.Box.Top + 30));
        // Halfway along the third panel, where its diagonal is midway between deckY - 20 and deckY
        // - 180, so the point is on the beam.
        d.Label(2, new(d.Box.Left + 20 + span * 2.5f, deckY - 100), new(d.Box.Left + 150, d.Box.Top + 40));
        d.Label(3, new(d.Cx, deckY + 120), new(d.Cx + 120, d.Box.Bottom - 20));
    }
}
