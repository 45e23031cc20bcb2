/*
 * Paints four biology pictures straight onto the canvas of the DiagramContext passed in. The four
 * methods are independent and the class keeps no state; shapes are sized from d.Size or placed
 * from the edges of d.Box. Paint order is the layering, so a shape drawn later covers an earlier
 * one. Label calls pass a label number, the point on the picture it refers to and the place for
 * its text, so moving a shape means moving its label point too. Cell and Plant also draw from
 * d.Random, so adding, removing or reordering those calls changes the picture a seed gives.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

internal static class LifeDiagrams
{
    public static void Cell(DiagramContext d)
    {
        var c = d.Canvas;
        float r = d.Size * 0.36f;
        using var membrane = d.Fill(new SKColor(255, 224, 178));
        using var edge = d.Stroke(new SKColor(230, 120, 40), 10);
        var body = new SKPath();
        // The outline is a ring of straight segments 10 degrees apart. Its wobble of up to 6%
        // either way comes from a sine of the index, not from d.Random, so the shape is the same
        // at a given size.
        for (int i = 0; i <= 36; i++)
        {
            double a = i * Math.PI * 2 / 36;
            float rr = r * (1f + 0.06f * MathF.Sin(i * 1.7f));
            var p = new SKPoint(d.Cx + rr * 1.25f * (float)Math.Cos(a), d.Cy + rr * (float)Math.Sin(a));
            if (i == 0) body.MoveTo(p); else body.LineTo(p);
        }
        body.Close();
        c.DrawPath(body, membrane);
        c.DrawPath(body, edge);
        using var nucleus = d.Fill(new SKColor(123, 31, 162));
        using var nucleolus = d.Fill(new SKColor(74, 20, 140));
        c.DrawOval(d.Cx - r * 0.15f, d.Cy - r * 0.05f, r * 0.32f, r * 0.26f, nucleus);
        c.DrawCircle(d.Cx - r * 0.1f, d.Cy - r * 0.02f, r * 0.09f, nucleolus);
        using var mito = d.Fill(new SKColor(229, 57, 53));
        using var cristae = d.Stroke(new SKColor(255, 205, 210), 3);
        // Offsets from the centre in units of r, then a tilt in degrees. Label 2 repeats the
        // second pair (0.62, 0.4) by hand.
        var mitoSpots = new[] { (0.55f, -0.35f, 20f), (0.62f, 0.4f, -30f), (-0.7f, 0.35f, 60f) };
        foreach (var (mx, my, angle) in mitoSpots)
        {
            // Moving the origin lets the oval and its lines be drawn around 0,0 and tilt together.
            // Without the Restore, the next spot would be placed relative to this one.
            c.Save();
            c.Translate(d.Cx + mx * r, d.Cy + my * r);
            c.RotateDegrees(angle);
            c.DrawOval(0, 0, r * 0.2f, r * 0.08f, mito);
            for (int k = -2; k <= 2; k++) c.DrawLine(k * r * 0.06f, -r * 0.06f, k * r * 0.06f + 8, r * 0.06f, cristae);
            c.Restore();
        }
        using var dots = d.Fill(new SKColor(120, 144, 156));
        for (int i = 0; i < 60; i++)
        {
            // The square root spreads the dots evenly over the area; a plain random radius would
            // crowd the middle. A draw of 0.25 gives half the radius, so a quarter of the dots
            // fall in the inner quarter of the area. The 0.85 keeps them inside the outline, whose
            // narrowest radius is 0.94 r.
            double a = d.Random.NextDouble() * Math.PI * 2, rr = Math.Sqrt(d.Random.NextDouble()) * r * 0.85;
            c.DrawCircle(d.Cx + (float)(rr * 1.2 * Math.Cos(a)), d.Cy + (float)(rr * Math.Sin(a)), 3 + d.Random.Next(4), dots);
        }
        d.Label(0, new(d.Cx - r * 0.15f, d.Cy - r * 0.2f), new(d.Box.Left + 80, d.Box.Top + 50));
        // At angle 0 the wobble is zero, so the outline reaches 1.25 r there and 1.24 r lands on
        // its edge.
        d.Label(1, new(d.Cx + r * 1.24f, d.Cy), new(d.Box.Right - 120, d.Box.Top + 60));
        d.Label(2, new(d.Cx + 0.62f * r, d.Cy + 0.4f * r), new(d.Box.Right - 140, d.Box.Bottom - 40));
        d.Label(3, new(d.Cx - 0.5f * r, d.Cy - 0.5f * r), new(d.Box.Left + 90, d.Box.Bottom - 60));
    }

    public static void Plant(DiagramContext d)
    {
        var c = d.Canvas;
        // The soil line sits 70% down the box; stem, leaves, roots and drops are measured from it.
        float ground = d.Box.Top + d.Box.Height * 0.7f;
        using var soil = d.Fill(new SKColor(141, 110, 99));
        c.DrawRect(d.Box.Left, ground, d.Box.Width, d.Box.Bottom - ground, soil);
        using var sun = d.Fill(new SKColor(255, 202, 40));
        using var ray = d.Stroke(new SKColor(255, 160, 0), 6);
        var sunAt = new SKPoint(d.Box.Left + 110, d.Box.Top + 100);
        c.DrawCircle(sunAt, 60, sun);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, starting 15 outside the disc of radius 60.
            double a = i * Math.PI / 6;
            c.DrawLine(sunAt.X + 75 * (float)Math.Cos(a), sunAt.Y + 75 * (float)Math.Sin(a), sunAt.X + 105 * (float)Math.Cos(a), sunAt.Y + 105 * (float)Math.Sin(a), ray);
        }
        using var stem = d.Stroke(new SKColor(56, 142, 60), 16);
        c.DrawLine(d.Cx, ground, d.Cx, d.Box.Top + 90, stem);
        using var leaf = d.Fill(new SKColor(102, 187, 106));
        using var vein = d.Stroke(new SKColor(27, 94, 32), 3);
        for (int i = 0; i < 5; i++)
        {
            // Leaves climb in fixed steps of 55, the top one joining at ground - 280, while the
            // stem ends 90 below the box top. They meet only if the box is at least about 529
            // high.
            float y = ground - 60 - i * 55;
            float dir = i % 2 == 0 ? 1 : -1;
            c.Save();
            c.Translate(d.Cx, y);
            // The mirror has to come before the rotation in code, so that the tilt is mirrored too
            // and leaves on both sides rise. Swapped, the left-hand leaves would droop.
            c.Scale(dir, 1);
            c.RotateDegrees(-25);
            // Centre 70 with half-width 70 puts the base of the leaf exactly on the stem.
            c.DrawOval(70, 0, 70, 24, leaf);
            c.DrawLine(0, 0, 135, 0, vein);
            c.Restore();
        }
        using var root = d.Stroke(new SKColor(215, 204, 200), 5);
        for (int i = 0; i < 9; i++)
        {
            // Nine roots fan out from -112 to +112 around the stem, with random depths of 60 to
            // 119.
            float dx = (i - 4) * 28;
            c.DrawLine(d.Cx, ground, d.Cx + dx, ground + 60 + d.Random.Next(60), root);
        }
        using var drop = d.Fill(new SKColor(66, 165, 245));
        for (int i = 0; i < 8; i++) c.DrawCircle(d.Box.Right - 150 + d.Random.Next(100), ground + 30 + d.Random.Next(80), 9, drop);
        d.Label(0, sunAt + new SKPoint(60, 40), new(d.Box.Left + 260, d.Box.Top + 200));
        d.Label(1, new(d.Cx + 120, ground - 140), new(d.Box.Right - 150, d.Box.Top + 90));
        d.Label(2, new(d.Cx, ground - 30), new(d.Box.Left + 260, ground - 60));
        d.Label(3, new(d.Cx - 50, ground + 70), new(d.Box.Left + 200, d.Box.Bottom - 30));
        // This point lies inside the patch where the drops scatter: 51 to 150 from the right edge
        // and 30 to 109 below the ground.
        d.Label(4, new(d.Box.Right - 110, ground + 70), new(d.Box.Right - 160, d.Box.Bottom - 20));
    }

    public static void LifeCycle(DiagramContext d)
    {
        var c = d.Canvas;
        float r = d.Size * 0.32f;
        using var arrow = d.Stroke(d.Accent, 8);
        // The ring goes down first so that the stages cover it where they sit.
        c.DrawOval(d.Cx, d.Cy, r * 1.3f, r, arrow);
        var stages = new SKColor[] { new(255, 241, 118), new(124, 179, 66), new(161, 136, 127), new(239, 108, 0) };
        for (int i = 0; i < 4; i++)
        {
            // Starts at the top, and since y grows downwards the quarter turns run clockwise: top,
            // right, bottom, left. The position uses the ring's own radii, so each stage is
            // centred on the line.
            double a = -Math.PI / 2 + i * Math.PI / 2;
            var at = new SKPoint(d.Cx + r * 1.3f * (float)Math.Cos(a), d.Cy + r * (float)Math.Sin(a));
            using var fill = d.Fill(stages[i]);
            using var edge = d.Stroke(new SKColor(60, 60, 60), 3);
            switch (i)
            {
                // Circles of radius 14 sit 20 apart and overlap. Filling and outlining them one at
                // a time lets each new one cover part of the last; filling all first would show
                // the outlines crossing.
                case 0: for (int k = 0; k < 5; k++) { c.DrawCircle(at.X - 40 + k * 20, at.Y, 14, fill); c.DrawCircle(at.X - 40 + k * 20, at.Y, 14, edge); } break;
                case 1: for (int k = 0; k < 7; k++) { c.DrawCircle(at.X - 60 + k * 20, at.Y + (k % 2) * 8, 16, fill); c.DrawCircle(at.X - 60 + k * 20, at.Y + (k % 2) * 8, 16, edge); } break;
                case 2: c.DrawOval(at.X, at.Y, 30, 70, fill); c.DrawOval(at.X, at.Y, 30, 70, edge); break;
                default:
                    // The factor s mirrors the wings left and right. The upper pair meet at the
                    // centre and the lower pair stop 8 short of it, which is the half-width of the
                    // body painted over the join.
                    foreach (float s in new[] { -1f, 1f })
                    {
                        c.DrawOval(at.X + s * 50, at.Y - 20, 50, 40, fill); c.DrawOval(at.X + s * 50, at.Y - 20, 50, 40, edge);
                        c.DrawOval(at.X + s * 40, at.Y + 35, 32, 26, fill); c.DrawOval(at.X + s * 40, at.Y + 35, 32, 26, edge);
                    }
                    using (var body = d.Fill(new SKColor(62, 39, 35))) c.DrawOval(at.X, at.Y, 8, 50, body);
                    break;
            }
            // The cosine at top and bottom comes out as a tiny positive number, so stages 0 to 2
            // put their text on the right and only stage 3 on the left. Top text is also raised by
            // 40 and bottom text lowered by 60.
            var textAt = new SKPoint(at.X + (Math.Cos(a) >= 0 ? 90 : -90), at.Y + (i == 0 ? -40 : i == 2 ? 60 : 0));
            d.Label(i, at, textAt);
        }
    }

    public static void Heart(DiagramContext d)
    {
        var c = d.Canvas;
        float s = d.Size * 0.32f;
        var heart = new SKPath();
        // Two mirrored curves run from the bottom tip to the notch and back. The second ends where
        // the first began, so the path needs no Close.
        heart.MoveTo(d.Cx, d.Cy + s * 1.1f);
        heart.CubicTo(d.Cx - s * 1.6f, d.Cy + s * 0.1f, d.Cx - s * 1.1f, d.Cy - s * 1.1f, d.Cx, d.Cy - s * 0.45f);
        heart.CubicTo(d.Cx + s * 1.1f, d.Cy - s * 1.1f, d.Cx + s * 1.6f, d.Cy + s * 0.1f, d.Cx, d.Cy + s * 1.1f);
        using var muscle = d.Fill(new SKColor(198, 40, 40));
        using var edge = d.Stroke(new SKColor(120, 20, 20), 6);
        c.DrawPath(heart, muscle);
        c.DrawPath(heart, edge);
        using var artery = d.Stroke(new SKColor(211, 47, 47), 34);
        using var vein = d.Stroke(new SKColor(30, 136, 229), 30);
        // Vessels are painted after the muscle so their lower ends lie on top of it. Their widths
        // are fixed while their positions scale with s.
        c.DrawLine(d.Cx + s * 0.2f, d.Cy - s * 0.5f, d.Cx + s * 0.35f, d.Cy - s * 1.3f, artery);
        c.DrawLine(d.Cx - s * 0.35f, d.Cy - s * 0.55f, d.Cx - s * 0.6f, d.Cy - s * 1.25f, vein);
        using var wall = d.Stroke(new SKColor(255, 205, 210), 5);
        // The two lines cross to divide the heart into four, and stop short of the outline.
        c.DrawLine(d.Cx, d.Cy - s * 0.4f, d.Cx, d.Cy + s * 0.9f, wall);
        c.DrawLine(d.Cx - s * 0.8f, d.Cy - s * 0.05f, d.Cx + s * 0.8f, d.Cy - s * 0.05f, wall);
        d.Label(0, new(d.Cx + s * 0.5f, d.Cy - s * 0.35f), new(d.Box.Right - 170, d.Box.Top + 70));
        d.Label(1, new(d.Cx - s * 0.5f, d.Cy - s * 0.35f), new(d.Box.Left + 170, d.Box.Top + 70));
        d.Label(2, new(d.Cx, d.Cy + s * 0.5f), new(d.Box.Left + 180, d.Box.Bottom - 40));
        // On the artery's centre line: at 1.2 s above the centre it has moved from 0.2 s to about
        // 0.33 s across. The text sits 100 below label 0's, which shares the right side.
        d.Label(3, new(d.Cx + s * 0.33f, d.Cy - s * 1.2f), new(d.Box.Right - 160, d.Box.Top + 20 + 150));
    }
}
