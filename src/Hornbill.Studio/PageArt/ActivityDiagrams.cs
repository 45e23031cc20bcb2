/*
 * Paints eight illustrations with SkiaSharp, one method each, reached by name through the Diagrams
 * table and handed a DiagramContext. A method places its shapes from the context's box and centre,
 * paints from back to front because later shapes cover earlier ones, and calls Label with fixed
 * indexes that match the page's label order. The methods share no state of their own. States and
 * Craters take numbers from the context's Random, so there the order and count of draws decide the
 * picture for a given seed. Most offsets are fixed pixels, so the layout suits a box of roughly
 * 1000 units wide; the shapes do not scale with it.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>The diagrams of the pages whose contents are labelled, staged, swapped or zoomed: each its own shapes, so pages stay apart.</summary>
internal static class ActivityDiagrams
{
    /// <summary>
    /// The blossom and leaves hang from the head, 32% down the box, while soil and roots hang from
    /// the bottom edge, so a taller box only lengthens the stem. At a height of 700 the head is at
    /// 224 and the stem ends at 580. The lower leaf sits 260 below the head, so a box under about
    /// 560 high would push it into the soil.
    /// </summary>
    public static void Flower(DiagramContext d)
    {
        var c = d.Canvas;
        var head = new SKPoint(d.Cx + 40, d.Box.Top + d.Box.Height * 0.32f);
        using var soil = d.Fill(new SKColor(121, 85, 72));
        c.DrawRect(d.Box.Left, d.Box.Bottom - 120, d.Box.Width, 120, soil);
        using var root = d.Stroke(new SKColor(215, 204, 200), 6);
        // Seven roots fan out from the stem's foot, their tips 40 apart from -120 to +120. The i %
        // 3 term ends them 20, 40 and 60 above the box's bottom in turn, so the tips do not form a
        // straight line.
        for (int i = 0; i < 7; i++)
            c.DrawLine(head.X, d.Box.Bottom - 120, head.X - 120 + i * 40, d.Box.Bottom - 20 - (i % 3) * 20, root);
        using var stem = d.Stroke(new SKColor(56, 142, 60), 16);
        // Drawn before the petals and centre, which then hide the stem's upper end.
        c.DrawLine(head.X, head.Y, head.X, d.Box.Bottom - 120, stem);
        using var leaf = d.Fill(new SKColor(102, 187, 106));
        c.DrawOval(head.X - 110, head.Y + 260, 100, 34, leaf);
        c.DrawOval(head.X + 110, head.Y + 200, 100, 34, leaf);
        using var petal = d.Fill(new SKColor(236, 64, 122));
        // Eight petals stand 45 degrees apart on a radius of 80. Neighbouring centres are about 61
        // apart and each petal has a radius of 56, so they overlap into a ring. The hole left in
        // the middle has a radius of 24, which the centre of radius 58 covers.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            c.DrawCircle(head.X + 80 * MathF.Cos(a), head.Y + 80 * MathF.Sin(a), 56, petal);
        }
        using var centre = d.Fill(new SKColor(255, 202, 40));
        c.DrawCircle(head, 58, centre);
        using var stamen = d.Fill(new SKColor(93, 64, 55));
        // The step of 0.52 is a rounded twelfth of a full turn (0.5236), so twelve dots close the
        // circle with a last gap only slightly wider than the others.
        for (int i = 0; i < 12; i++) c.DrawCircle(head.X + 38 * MathF.Cos(i * 0.52f), head.Y + 38 * MathF.Sin(i * 0.52f), 7, stamen);
        // The leader points repeat the offsets of the shapes as literals, so a shape that is moved
        // needs its label point moved too.
        d.Label(0, new(head.X + 120, head.Y - 40), new(d.Box.Right - 220, d.Box.Top + 50));
        d.Label(1, head, new(d.Box.Left + 260, d.Box.Top + 60));
        d.Label(2, new(head.X - 130, head.Y + 277), new(d.Box.Left + 200, head.Y + 330));
        d.Label(3, new(head.X, head.Y + 360), new(d.Box.Right - 200, head.Y + 400));
        d.Label(4, new(head.X - 60, d.Box.Bottom - 50), new(d.Box.Left + 220, d.Box.Bottom - 40));
    }

    public static void Seed(DiagramContext d)
    {
        var c = d.Canvas;
        using var soil = d.Fill(new SKColor(141, 110, 99));
        c.DrawRect(d.Box.Left, d.Cy, d.Box.Width, d.Box.Height / 2, soil);
        // Each stage keeps what the one before it had, because the tests use >= and not ==: 0 is
        // the bare seed, 1 adds a root, 2 a shoot, 3 the leaves. The stages are 250 apart, which
        // puts the last at Left + 890.
        for (int stage = 0; stage < 4; stage++)
        {
            float x = d.Box.Left + 140 + stage * 250, y = d.Cy + 60;
            using var coat = d.Fill(new SKColor(188, 170, 164));
            c.DrawOval(x, y, 60, 42, coat);
            using var line = d.Stroke(new SKColor(93, 64, 55), 4);
            c.DrawOval(x, y, 60, 42, line);
            if (stage >= 1)
            {
                using var root = d.Stroke(new SKColor(255, 241, 118), 8);
                // The root deepens with the stage: its tip is 120 below the seed's centre at stage
                // 1 and 200 below at stage 3.
                c.DrawLine(x, y + 30, x - 10, y + 80 + stage * 40, root);
            }
            if (stage >= 2)
            {
                using var shoot = d.Stroke(new SKColor(67, 160, 71), 10);
                // The seed lies 60 under the soil line, so a tip 170 above the seed at stage 2
                // shows 110 above ground, and 150 at stage 3.
                c.DrawLine(x, y - 30, x + 5, y - 90 - stage * 40, shoot);
            }
            if (stage >= 3)
            {
                using var leaf = d.Fill(new SKColor(102, 187, 106));
                c.DrawOval(x - 40, y - 240, 46, 20, leaf);
                c.DrawOval(x + 50, y - 250, 46, 20, leaf);
            }
            using var font = new SKFont(PageFonts.Bold, 40);
            TextBlock.DrawCentred(c, (stage + 1).ToString(), x, d.Box.Top + 60, font, d.Accent);
        }
        d.Label(0, new(d.Box.Left + 140, d.Cy + 60), new(d.Box.Left + 160, d.Box.Bottom - 40));
        // Labels 1 to 3 point at the fourth stage around Left + 890, so they depend on the stage
        // spacing used in the loop.
        d.Label(1, new(d.Box.Left + 880, d.Cy + 200), new(d.Box.Right - 180, d.Box.Bottom - 40));
        d.Label(2, new(d.Box.Left + 895, d.Cy - 180), new(d.Box.Right - 160, d.Box.Top + 130));
        d.Label(3, new(d.Box.Left + 840, d.Cy - 180), new(d.Box.Left + 560, d.Box.Top + 130));
    }

    public static void States(DiagramContext d)
    {
        var c = d.Canvas;
        string[] names = ["solid", "liquid", "gas"];
        for (int k = 0; k < 3; k++)
        {
            // Boxes are 300 wide with gaps of 40, so the third ends at Left + 1010.
            var box = new SKRect(d.Box.Left + 30 + k * 340, d.Box.Top + 90, d.Box.Left + 330 + k * 340, d.Box.Bottom - 60);
            using var glass = d.Stroke(new SKColor(84, 110, 122), 6);
            c.DrawRoundRect(box, 16, 16, glass);
            using var particle = d.Fill(k switch { 0 => new SKColor(30, 136, 229), 1 => new SKColor(0, 172, 193), _ => new SKColor(255, 112, 67) });
            for (int i = 0; i < 25; i++)
            {
                // The solid is a fixed lattice of five by five, 50 apart, and takes nothing from
                // Random. Particle 7 lands in column 2, row 1, at Left + 150 and Bottom - 100. The
                // other two states take x first and then y, and x stays 30 from the walls so a
                // particle of radius 20 does not touch them.
                float x = k == 0 ? box.Left + 50 + i % 5 * 50 : box.Left + 30 + (float)d.Random.NextDouble() * (box.Width - 60);
                // Liquid fills only a band reaching 45% of the box's height up from near its
                // floor; gas spreads over the full height, less 30 at either end.
                float y = k == 0 ? box.Bottom - 50 - i / 5 * 50 : k == 1 ? box.Bottom - 30 - (float)d.Random.NextDouble() * box.Height * 0.45f : box.Top + 30 + (float)d.Random.NextDouble() * (box.Height - 60);
                c.DrawCircle(x, y, 20, particle);
            }
            using var font = new SKFont(PageFonts.Bold, 38);
            TextBlock.DrawCentred(c, names[k], box.MidX, d.Box.Top + 60, font, d.Accent);
        }
    }

    public static void Flames(DiagramContext d)
    {
        var c = d.Canvas;
        SKColor[] colours = [new(255, 87, 34), new(76, 175, 80), new(156, 39, 176)];
        for (int k = 0; k < 3; k++)
        {
            float x = d.Box.Left + 180 + k * 340, bottom = d.Box.Bottom - 80;
            using var burner = d.Fill(new SKColor(96, 125, 139));
            // Starts at the flame's foot and is 100 high, which brings it exactly to the box's
            // bottom edge.
            c.DrawRect(x - 30, bottom - 20, 60, 100, burner);
            var flame = new SKPath();
            flame.MoveTo(x - 60, bottom - 20);
            // Two mirrored curves meet in a point at the tip. The k * 30 term lowers it, so the
            // flames stand 380, 350 and 320 above bottom.
            flame.QuadTo(x - 70, bottom - 200, x, bottom - 380 + k * 30);
            flame.QuadTo(x + 70, bottom - 200, x + 60, bottom - 20);
            flame.Close();
            using var fill = d.Fill(colours[k]);
            c.DrawPath(flame, fill);
            using var core = d.Fill(new SKColor(255, 241, 118));
            c.DrawOval(x, bottom - 80, 22, 60, core);
            // Text spots step down by 50 per flame to keep neighbouring labels apart, and the last
            // one shifts left, away from the box's right edge.
            d.Label(k, new(x, bottom - 250), new(x + (k == 2 ? -80 : 80), d.Box.Top + 40 + k * 50));
        }
    }

    public static void Earth(DiagramContext d)
    {
        var c = d.Canvas;
        using var sky = d.Fill(new SKColor(10, 20, 50));
        c.DrawRoundRect(d.Box, 24, 24, sky);
        using var sun = d.Fill(new SKColor(255, 213, 79));
        c.DrawCircle(d.Box.Left + 40, d.Cy, 150, sun);
        var earth = new SKPoint(d.Cx + 160, d.Cy);
        using var ocean = d.Fill(new SKColor(33, 150, 243));
        c.DrawCircle(earth, 170, ocean);
        using var land = d.Fill(new SKColor(76, 175, 80));
        c.DrawOval(earth.X - 40, earth.Y - 50, 70, 50, land);
        c.DrawOval(earth.X + 60, earth.Y + 60, 40, 60, land);
        using var night = d.Fill(new SKColor(0, 0, 0, 120));
        // Starting at the top and sweeping 180 degrees clockwise covers the right half, the side
        // away from the sun. The paint is translucent, so sea and land show through, and it
        // precedes the axis so that line is not dimmed.
        c.DrawArc(new SKRect(earth.X - 170, earth.Y - 170, earth.X + 170, earth.Y + 170), -90, 180, true, night);
        using var axis = d.Stroke(new SKColor(255, 255, 255), 5);
        // The ends are offset by 60 and 230 from the centre, a tilt of about 15 degrees, and reach
        // some 68 beyond the globe's radius of 170.
        c.DrawLine(earth.X - 60, earth.Y - 230, earth.X + 60, earth.Y + 230, axis);
        using var moon = d.Fill(new SKColor(224, 224, 224));
        c.DrawCircle(d.Box.Right - 70, d.Box.Top + 90, 40, moon);
        d.Label(0, new(d.Box.Left + 120, d.Cy), new(d.Box.Left + 260, d.Box.Bottom - 40));
        d.Label(1, new(earth.X + 60, earth.Y + 230), new(earth.X + 200, d.Box.Bottom - 30));
        d.Label(2, new(d.Box.Right - 70, d.Box.Top + 90), new(d.Box.Right - 220, d.Box.Top + 180));
    }

    public static void Craters(DiagramContext d)
    {
        var c = d.Canvas;
        using var ground = d.Fill(new SKColor(158, 158, 158));
        c.DrawRoundRect(d.Box, 24, 24, ground);
        for (int i = 0; i < 40; i++)
        {
            // Each crater takes three numbers in the order x, y, radius, so adding or moving a
            // draw changes the craters that follow for the same seed.
            float x = d.Box.Left + (float)d.Random.NextDouble() * d.Box.Width, y = d.Box.Top + (float)d.Random.NextDouble() * d.Box.Height;
            float r = 10 + (float)d.Random.NextDouble() * 70;
            using var rim = d.Fill(new SKColor(189, 189, 189));
            using var pit = d.Fill(new SKColor(97, 97, 97));
            c.DrawCircle(x, y, r, rim);
            // The pit is shifted towards the lower right and shrunk to 75%, so its farthest point
            // lies at about 0.92 of the rim's radius and a sliver of rim remains all round. With r
            // = 50 the shift is 6 and the pit's radius 37.5.
            c.DrawCircle(x + r * 0.12f, y + r * 0.12f, r * 0.75f, pit);
        }
        using var lens = d.Stroke(new SKColor(33, 33, 33), 10);
        c.DrawCircle(d.Cx + 200, d.Cy - 60, 120, lens);
        // The handle starts 85 right of and 85 below the lens centre, a distance of about 120, so
        // it meets the rim at 45 degrees.
        c.DrawLine(d.Cx + 285, d.Cy + 25, d.Cx + 400, d.Cy + 140, lens);
        d.Label(0, new(d.Cx + 200, d.Cy - 60), new(d.Box.Right - 180, d.Box.Top + 40));
        d.Label(1, new(d.Cx - 250, d.Cy + 80), new(d.Box.Left + 200, d.Box.Bottom - 40));
    }

    public static void Pulley(DiagramContext d)
    {
        var c = d.Canvas;
        using var beam = d.Fill(new SKColor(121, 85, 72));
        c.DrawRect(d.Box.Left + 60, d.Box.Top + 40, d.Box.Width - 120, 40, beam);
        using var rope = d.Stroke(new SKColor(255, 193, 7), 6);
        using var wheel = d.Fill(new SKColor(96, 125, 139));
        using var rim = d.Stroke(new SKColor(38, 50, 56), 6);
        for (int k = 0; k < 2; k++)
        {
            float x = d.Box.Left + 260 + k * 480;
            var top = new SKPoint(x, d.Box.Top + 160);
            c.DrawLine(x, d.Box.Top + 80, x, top.Y, rope);
            c.DrawCircle(top, 70, wheel);
            c.DrawCircle(top, 70, rim);
            // Both ropes leave the wheel of radius 70 at its sides. This one ends at the top of
            // the load, which is 120 wide and centred on the same x - 70.
            c.DrawLine(x - 70, top.Y, x - 70, d.Box.Bottom - 170, rope);
            c.DrawLine(x + 70, top.Y, x + 70, d.Box.Bottom - 60 - k * 120, rope);
            using var load = d.Fill(new SKColor(229, 57, 53));
            c.DrawRect(x - 130, d.Box.Bottom - 170, 120, 110, load);
            // Only the second arrangement gets another wheel, set on the load's rope; its free end
            // also stops 120 higher.
            if (k == 1)
            {
                c.DrawCircle(x - 70, d.Cy + 40, 50, wheel);
                c.DrawCircle(x - 70, d.Cy + 40, 50, rim);
            }
            d.Label(k, top, new(x + 150, top.Y + 40));
        }
        d.Label(2, new(d.Box.Left + 190, d.Box.Bottom - 110), new(d.Box.Left + 160, d.Box.Bottom - 20));
    }

    public static void Prism(DiagramContext d)
    {
        var c = d.Canvas;
        using var dark = d.Fill(new SKColor(33, 33, 33));
        c.DrawRoundRect(d.Box, 24, 24, dark);
        var tip = new SKPoint(d.Cx, d.Box.Top + 120);
        var left = new SKPoint(d.Cx - 200, d.Box.Bottom - 120);
        var right = new SKPoint(d.Cx + 200, d.Box.Bottom - 120);
        using var white = d.Stroke(SKColors.White, 12);
        // The left face passes through Cx - 100 at mid-height, so the beam ends just outside the
        // glass.
        var hit = new SKPoint(d.Cx - 110, d.Cy);
        c.DrawLine(d.Box.Left + 20, d.Cy + 90, hit.X, hit.Y, white);
        SKColor[] rainbow = [new(244, 67, 54), new(255, 152, 0), new(255, 235, 59), new(76, 175, 80), new(33, 150, 243), new(103, 58, 183)];
        for (int i = 0; i < rainbow.Length; i++)
        {
            using var ray = d.Stroke(rainbow[i], 12);
            // The rays start 6 apart near the middle of the right face and end 55 apart at the
            // box's edge, which makes the fan. They begin before the glass is painted, so its
            // translucent fill tints any part it overlaps.
            c.DrawLine(d.Cx + 100, d.Cy - 10 + i * 6, d.Box.Right - 20, d.Cy - 120 + i * 55, ray);
        }
        var glass = new SKPath();
        glass.MoveTo(tip);
        glass.LineTo(left);
        glass.LineTo(right);
        glass.Close();
        using var fill = d.Fill(new SKColor(178, 235, 242, 170));
        using var edge = d.Stroke(new SKColor(224, 247, 250), 5);
        c.DrawPath(glass, fill);
        c.DrawPath(glass, edge);
        d.Label(0, new(d.Box.Left + 150, d.Cy + 70), new(d.Box.Left + 220, d.Box.Top + 60));
        d.Label(1, tip, new(d.Cx + 60, d.Box.Top + 60));
        d.Label(2, new(d.Box.Right - 80, d.Cy - 100), new(d.Box.Right - 200, d.Box.Bottom - 40));
    }
}
