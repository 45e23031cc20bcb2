/*
 * Paints seven lesson illustrations with SkiaSharp, each from one DiagramContext passed in through
 * the Diagrams table. The methods lay down a background, build the scene over it from back to
 * front, and finish with labels 0 and 1 so the callouts lie on top. Pond and Orbits take numbers
 * from the context's Random, where the sequence of draws fixes the result for a seed; the others
 * are fully determined by the box, the accent colour and the labels. Fish is the one helper, used
 * by Pond. Paints shared by several shapes are created once before the loops and disposed when the
 * method ends.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>Diagrams of the guided animation lessons' pages.</summary>
internal static class GuidedDiagrams
{
    /// <summary>A pond seen from above with lily pads, reeds and ten numbered fish.</summary>
    public static void Pond(DiagramContext d)
    {
        var c = d.Canvas;
        using var grass = d.Fill(new SKColor(124, 179, 66));
        c.DrawRect(d.Box, grass);
        using var tuft = d.Stroke(new SKColor(85, 139, 47), 3);
        // Each tuft takes four numbers: x, y, a lean from -6 to 6 and an extra height from 0 to 7.
        // The ripples draw from the same sequence afterwards, so a different tuft count moves them
        // too.
        for (int i = 0; i < 140; i++)
        {
            float x = d.Box.Left + (float)d.Random.NextDouble() * d.Box.Width, y = d.Box.Top + (float)d.Random.NextDouble() * d.Box.Height;
            c.DrawLine(x, y, x + d.Random.Next(-6, 7), y - 10 - d.Random.Next(8), tuft);
        }
        // Negative amounts shrink the rectangle, here by 90 at the left and right and 70 at the
        // top and bottom. A box of 1000 by 700 gives a pond of 820 by 560, and the pads, ripples
        // and fish are placed relative to it.
        var pond = SKRect.Inflate(d.Box, -90, -70);
        using var bank = d.Fill(new SKColor(141, 110, 99));
        // Grown by 18 and painted before the water, so only a rim of it stays visible.
        c.DrawOval(SKRect.Inflate(pond, 18, 18), bank);
        // The gradient's radius is half the pond's width, so the darkest blue is reached at the
        // left and right ends, while the nearer top and bottom edges stay lighter in a wide pond.
        using var water = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(pond.MidX, pond.MidY), pond.Width / 2,
                [new SKColor(129, 212, 250), new SKColor(2, 136, 209)], SKShaderTileMode.Clamp),
        };
        c.DrawOval(pond, water);
        using var ripple = d.Stroke(new SKColor(225, 245, 254, 160), 3);
        // Ripples grow from 30 by 10 to 54 by 18 in radius; the margins of 60 and 50 keep even the
        // largest within the pond's bounding rectangle.
        for (int i = 0; i < 9; i++)
        {
            float x = pond.Left + 60 + (float)d.Random.NextDouble() * (pond.Width - 120), y = pond.Top + 50 + (float)d.Random.NextDouble() * (pond.Height - 100);
            c.DrawOval(x, y, 30 + i * 3, 10 + i, ripple);
        }
        using var pad = d.Fill(new SKColor(56, 142, 60));
        using var flower = d.Fill(new SKColor(244, 143, 177));
        // Positions are shares of the pond's rectangle and must also lie inside its oval, since
        // the rectangle's corners are on grass.
        foreach (var (px, py) in new[] { (0.12f, 0.25f), (0.85f, 0.7f), (0.2f, 0.8f), (0.75f, 0.18f) })
        {
            var at = new SKPoint(pond.Left + px * pond.Width, pond.Top + py * pond.Height);
            // Sweeping 320 degrees from 20 leaves a wedge of 40 degrees open on the right, the
            // notch of the leaf.
            c.DrawArc(new SKRect(at.X - 38, at.Y - 30, at.X + 38, at.Y + 30), 20, 320, true, pad);
            c.DrawCircle(at.X + 8, at.Y - 4, 9, flower);
        }
        SKColor[] colours = [new(255, 112, 67), new(255, 202, 40), new(66, 165, 245), new(236, 64, 122), new(102, 187, 106),
            new(171, 71, 188), new(255, 138, 101), new(38, 198, 218), new(255, 167, 38), new(141, 110, 99)];
        using var number = new SKFont(PageFonts.Bold, 30);
        for (int i = 0; i < 10; i++)
        {
            // A step of 0.63 is close to a tenth of a full turn, so the ten fish spread once
            // around the pond's middle.
            float a = i * 0.63f + 0.3f, rr = 0.28f + 0.12f * (i % 3);
            var at = new SKPoint(pond.MidX + rr * pond.Width * MathF.Cos(a), pond.MidY + rr * pond.Height * MathF.Sin(a));
            // The heading turns by 47 degrees per fish and wraps at 360, so fish 10 points at 423
            // - 360 = 63. The colour array needs an entry for each of the ten.
            Fish(c, at, (i * 47) % 360, colours[i], i + 1, number);
        }
        d.Label(0, new(pond.Left + 40, pond.MidY), new(d.Box.Left + 60, d.Box.Top + 40));
        d.Label(1, new(pond.Right - 30, pond.MidY + 40), new(d.Box.Right - 90, d.Box.Bottom - 30));
    }

    /// <summary>
    /// Paints one fish around its own origin, facing right, and lets the canvas move and turn it.
    /// The font belongs to the caller, which reuses it for the whole shoal.
    /// </summary>
    private static void Fish(SKCanvas c, SKPoint at, float angle, SKColor colour, int n, SKFont font)
    {
        c.Save();
        // Translating before rotating makes the fish turn about its own centre; the other way
        // round it would swing about the canvas origin.
        c.Translate(at);
        c.RotateDegrees(angle);
        using var body = new SKPaint { Color = colour, IsAntialias = true };
        using var eye = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        c.DrawOval(0, 0, 42, 20, body);
        using var tail = new SKPath();
        // The tail starts at -36, inside the body that reaches to -42, so no gap shows between
        // them.
        tail.MoveTo(-36, 0); tail.LineTo(-62, -20); tail.LineTo(-62, 20); tail.Close();
        c.DrawPath(tail, body);
        c.DrawCircle(22, -6, 4, eye);
        // Restored before the number is drawn, so the disc stays 40 above the fish and the digits
        // stay upright whatever the heading.
        c.Restore();
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawCircle(at.X, at.Y - 40, 18, ring);
        TextBlock.DrawCentred(c, n.ToString(), at.X, at.Y - 30, font, new SKColor(30, 30, 30));
    }

    /// <summary>A house drawn in three views: from the front, from the side, from above, on squared paper.</summary>
    public static void Views(DiagramContext d)
    {
        var c = d.Canvas;
        using var paper = d.Fill(new SKColor(250, 250, 245));
        c.DrawRect(d.Box, paper);
        using var grid = d.Stroke(new SKColor(144, 202, 249), 1.5f);
        // The squares are 30 wide and counted from the top left corner; the loops stop before the
        // right and bottom edges.
        for (float x = d.Box.Left; x < d.Box.Right; x += 30) c.DrawLine(x, d.Box.Top, x, d.Box.Bottom, grid);
        for (float y = d.Box.Top; y < d.Box.Bottom; y += 30) c.DrawLine(d.Box.Left, y, d.Box.Right, y, grid);
        using var ink = d.Stroke(new SKColor(38, 50, 56), 5);
        using var walls = d.Fill(new SKColor(255, 204, 128));
        using var roof = d.Fill(new SKColor(198, 40, 40));
        using var chimney = d.Fill(new SKColor(120, 144, 156));
        using var door = d.Fill(new SKColor(109, 76, 65));
        using var font = new SKFont(PageFonts.Bold, 34);

        // front view
        float fx = d.Box.Left + 90, fy = d.Box.Top + 140;
        // Comes before the gable, which then covers the chimney's lower part.
        c.DrawRect(fx + 120, fy - 20, 36, 60, chimney);
        using (var gable = new SKPath())
        {
            // The eaves stand 10 out from the 280 wide wall on both sides, and the ridge is above
            // its middle at 140.
            gable.MoveTo(fx - 10, fy + 90); gable.LineTo(fx + 140, fy - 20); gable.LineTo(fx + 290, fy + 90); gable.Close();
            c.DrawPath(gable, roof); c.DrawPath(gable, ink);
        }
        c.DrawRect(fx, fy + 90, 280, 200, walls); c.DrawRect(fx, fy + 90, 280, 200, ink);
        c.DrawRect(fx + 115, fy + 200, 50, 90, door);
        TextBlock.DrawCentred(c, "front", fx + 140, fy + 340, font, new SKColor(38, 50, 56));

        // top view
        float tx = d.Box.Right - 420, ty = d.Box.Top + 80;
        c.DrawRect(tx, ty, 340, 240, roof); c.DrawRect(tx, ty, 340, 240, ink);
        // The ridge, halfway down the 240 deep roof.
        c.DrawLine(tx, ty + 120, tx + 340, ty + 120, ink);
        c.DrawCircle(tx + 230, ty + 90, 26, chimney); c.DrawCircle(tx + 230, ty + 90, 26, ink);
        TextBlock.DrawCentred(c, "from above", tx + 170, ty + 290, font, new SKColor(38, 50, 56));

        // the solid itself, drawn in perspective at the bottom
        float sx = d.Cx - 150, sy = d.Box.Bottom - 230;
        // The side wall shares the edge at sx + 260 with the front wall. Walls come first and the
        // roof last, because the roof's right eave overlaps the slanting top of the side by a few
        // units and hides the join.
        using (var side = new SKPath())
        {
            side.MoveTo(sx + 260, sy + 60); side.LineTo(sx + 330, sy + 20); side.LineTo(sx + 330, sy + 160); side.LineTo(sx + 260, sy + 200); side.Close();
            using var shade = d.Fill(new SKColor(239, 170, 90));
            c.DrawPath(side, shade); c.DrawPath(side, ink);
        }
        c.DrawRect(sx, sy + 60, 260, 140, walls); c.DrawRect(sx, sy + 60, 260, 140, ink);
        using (var top = new SKPath())
        {
            top.MoveTo(sx - 10, sy + 60); top.LineTo(sx + 130, sy - 40); top.LineTo(sx + 200, sy - 80); top.LineTo(sx + 340, sy + 20); top.LineTo(sx + 270, sy + 60); top.Close();
            c.DrawPath(top, roof); c.DrawPath(top, ink);
        }
        using var arrow = d.Stroke(d.Accent, 6);
        // Two strokes in the accent colour mark directions of view: one stops 10 short of the
        // front wall's left edge, the other comes down from above and ends over the roof.
        c.DrawLine(sx - 60, sy + 130, sx - 10, sy + 130, arrow);
        c.DrawLine(sx + 140, sy - 150, sx + 140, sy - 100, arrow);
        // Points at the middle of the front wall, which starts 90 below fy and is 200 high.
        d.Label(0, new(fx + 140, fy + 190), new(d.Box.Left + 60, d.Box.Bottom - 40));
        d.Label(1, new(tx + 170, ty + 120), new(d.Box.Right - 80, d.Box.Bottom - 60));
    }

    /// <summary>Three beakers on burners: ice, water and boiling water with steam, joined by arrows.</summary>
    public static void Melting(DiagramContext d)
    {
        var c = d.Canvas;
        using var bench = d.Fill(new SKColor(215, 204, 200));
        c.DrawRect(d.Box, bench);
        using var tile = d.Stroke(new SKColor(188, 170, 164), 2);
        for (float x = d.Box.Left; x < d.Box.Right; x += 60) c.DrawLine(x, d.Box.Top, x, d.Box.Bottom, tile);
        using var glass = d.Stroke(new SKColor(69, 90, 100), 6);
        using var water = d.Fill(new SKColor(41, 182, 246));
        using var ice = d.Fill(new SKColor(225, 245, 254));
        using var iceEdge = d.Stroke(new SKColor(129, 212, 250), 4);
        using var flame = d.Fill(new SKColor(255, 111, 0));
        using var core = d.Fill(new SKColor(255, 235, 59));
        using var stand = d.Fill(new SKColor(84, 110, 122));
        using var steam = d.Fill(new SKColor(255, 255, 255, 200));
        using var bubble = d.Stroke(new SKColor(225, 245, 254), 3);
        using var arrow = d.Stroke(d.Accent, 8);
        using var font = new SKFont(PageFonts.Bold, 32);
        string[] names = ["ice", "water", "steam"];
        for (int i = 0; i < 3; i++)
        {
            // Centres lie at 18%, 50% and 82% of the width, which is 180, 500 and 820 in a box
            // 1000 wide. The two labels at the end repeat the outer shares, so they have to change
            // together.
            float cx = d.Box.Left + d.Box.Width * (0.18f + 0.32f * i), bottom = d.Box.Bottom - 170;
            c.DrawRect(cx - 70, bottom + 40, 140, 30, stand);
            // The ice stands on its burner without a flame; the smaller core goes on after the
            // flame so that it shows.
            if (i > 0)
            {
                c.DrawOval(cx, bottom + 20, 26, 36, flame);
                c.DrawOval(cx, bottom + 28, 12, 20, core);
            }
            var beaker = new SKRect(cx - 95, bottom - 260, cx + 95, bottom);
            // Water depth per beaker: a shallow 30 around the ice, 150 for water, 130 for the
            // boiling one.
            float level = i == 0 ? 30 : i == 1 ? 150 : 130;
            // Inset by 4 at the sides and bottom, just clear of the inner half of the 6 wide glass
            // lines.
            c.DrawRect(beaker.Left + 4, beaker.Bottom - level, beaker.Width - 8, level - 4, water);
            if (i == 0)
            {
                var cube = new SKRect(cx - 50, bottom - 120, cx + 50, bottom - 20);
                // Tilts the cube by 12 degrees about its own centre, 70 above the beaker's floor;
                // Restore keeps the tilt from reaching the glass and caption.
                c.Save(); c.RotateDegrees(12, cx, bottom - 70);
                c.DrawRoundRect(cube, 10, 10, ice); c.DrawRoundRect(cube, 10, 10, iceEdge);
                c.Restore();
            }
            if (i == 2)
            {
                // Multiplying by 37 and keeping the remainder of 100 scatters the heights without
                // Random: 0, 37, 74, 11, 48, 85, 22. The highest bubble tops out at 113, below the
                // water level of 130.
                for (int k = 0; k < 7; k++) c.DrawCircle(cx - 60 + k * 20, bottom - 20 - (k * 37 % 100), 8, bubble);
                for (int k = 0; k < 4; k++) c.DrawOval(cx - 45 + k * 30, beaker.Top - 40 - k * 25, 34, 22, steam);
            }
            // Three separate lines leave the beaker open at the top, and drawing them after the
            // contents keeps the glass in front.
            c.DrawLine(beaker.Left, beaker.Top, beaker.Left, beaker.Bottom, glass);
            c.DrawLine(beaker.Right, beaker.Top, beaker.Right, beaker.Bottom, glass);
            c.DrawLine(beaker.Left, beaker.Bottom, beaker.Right, beaker.Bottom, glass);
            TextBlock.DrawCentred(c, names[i], cx, bottom + 115, font, new SKColor(38, 50, 56));
            if (i < 2)
            {
                // Starts 20 to the right of the glass. In a box 1000 wide the arrow's tip then
                // ends 20 before the next beaker.
                float ax = cx + 115;
                c.DrawLine(ax, bottom - 130, ax + 90, bottom - 130, arrow);
                c.DrawLine(ax + 90, bottom - 130, ax + 70, bottom - 148, arrow);
                c.DrawLine(ax + 90, bottom - 130, ax + 70, bottom - 112, arrow);
            }
        }
        d.Label(0, new(d.Box.Left + d.Box.Width * 0.18f, d.Box.Bottom - 250), new(d.Box.Left + 60, d.Box.Top + 40));
        d.Label(1, new(d.Box.Left + d.Box.Width * 0.82f, d.Box.Top + 200), new(d.Box.Right - 80, d.Box.Top + 40));
    }

    /// <summary>Planets on their orbits with arrows whose length tells their speed, and a speed chart.</summary>
    public static void Orbits(DiagramContext d)
    {
        var c = d.Canvas;
        using var sky = d.Fill(new SKColor(26, 35, 126));
        c.DrawRoundRect(d.Box, 24, 24, sky);
        using var dot = d.Fill(new SKColor(255, 255, 255, 150));
        // Takes x before y for each of the 90 stars.
        for (int i = 0; i < 90; i++) c.DrawCircle(d.Box.Left + (float)d.Random.NextDouble() * d.Box.Width, d.Box.Top + (float)d.Random.NextDouble() * d.Box.Height, 2, dot);
        var sun = new SKPoint(d.Box.Left + d.Box.Width * 0.35f, d.Cy);
        using var glow = d.Fill(new SKColor(255, 179, 0));
        c.DrawCircle(sun, 70, glow);
        using var ring = d.Stroke(new SKColor(255, 255, 255, 110), 3);
        using var arrow = d.Stroke(new SKColor(255, 213, 79), 7);
        SKColor[] colours = [new(176, 190, 197), new(255, 204, 128), new(66, 165, 245), new(239, 83, 80)];
        for (int i = 0; i < 4; i++)
        {
            float r = 120 + i * 60;
            // Orbits are 120, 180, 240 and 300 wide in radius and flattened to 75% in height. The
            // planet's position uses the same two radii, which is what keeps it on its ring.
            c.DrawOval(sun, new SKSize(r, r * 0.75f), ring);
            // Angles run from 0.9 to 2.4 radians. As y grows downwards and their sines are
            // positive, the four planets stand below the sun's centre, spread from right to left.
            double a = 0.9 + i * 0.5;
            var at = new SKPoint(sun.X + r * (float)Math.Cos(a), sun.Y + r * 0.75f * (float)Math.Sin(a));
            using var fill = d.Fill(colours[i]);
            c.DrawCircle(at, 14 + i * 3, fill);
            float len = 90 - i * 18;
            // The offset follows the derivative of the ellipse, so the arrow lies along the orbit
            // at the planet. For the first planet, with len 90 and angle 0.9, it is about 70 left
            // and 42 down. Since len falls by 18 per orbit (90, 72, 54, 36), outer planets get
            // shorter arrows.
            c.DrawLine(at.X, at.Y, at.X - len * (float)Math.Sin(a), at.Y + len * 0.75f * (float)Math.Cos(a), arrow);
        }
        using var bar = d.Fill(new SKColor(255, 213, 79));
        using var font = new SKFont(PageFonts.Bold, 24);
        for (int i = 0; i < 4; i++)
        {
            // Bar heights 220, 175, 130 and 85 fall in the same order as the arrows but are set on
            // their own, so a change to one needs a matching change to the other.
            float x = d.Box.Right - 250 + i * 55, h = 220 - i * 45;
            c.DrawRect(x, d.Box.Bottom - 60 - h, 38, h, bar);
            TextBlock.DrawCentred(c, (i + 1).ToString(), x + 19, d.Box.Bottom - 25, font, SKColors.White);
        }
        d.Label(0, sun, new(d.Box.Left + 70, d.Box.Top + 50));
        d.Label(1, new(d.Box.Right - 150, d.Box.Bottom - 200), new(d.Box.Right - 120, d.Box.Top + 60));
    }

    /// <summary>A butterfly's flight path over flowers: the wing beats drawn as a strip of up and down strokes.</summary>
    public static void Flight(DiagramContext d)
    {
        var c = d.Canvas;
        using var meadow = d.Fill(new SKColor(232, 245, 233));
        c.DrawRect(d.Box, meadow);
        using var stem = d.Stroke(new SKColor(56, 142, 60), 6);
        using var petal = d.Fill(new SKColor(236, 64, 122));
        using var heart = d.Fill(new SKColor(255, 235, 59));
        for (int i = 0; i < 6; i++)
        {
            // Dividing by 5 places six flowers with the first and last 80 from the box's edges.
            // The blossoms stand 120, 160 and 200 above the bottom in turn.
            float x = d.Box.Left + 80 + i * (d.Box.Width - 160) / 5f, top = d.Box.Bottom - 120 - (i % 3) * 40;
            c.DrawLine(x, d.Box.Bottom, x, top, stem);
            // 1.256 is about a fifth of a full turn, so five petals close the ring.
            for (int k = 0; k < 5; k++) c.DrawCircle(x + 18 * MathF.Cos(k * 1.256f), top + 18 * MathF.Sin(k * 1.256f), 14, petal);
            c.DrawCircle(x, top, 10, heart);
        }
        using var path = d.Stroke(new SKColor(121, 85, 72), 4);
        // Dashes of 18 with breaks of 12; the round caps of the 4 wide stroke add 2 at both ends
        // of a dash, so the visible breaks are nearer 8.
        path.PathEffect = SKPathEffect.CreateDash([18, 12], 0);
        using var flight = new SKPath();
        flight.MoveTo(d.Box.Left + 60, d.Cy + 80);
        // Six curves, each 160 wide. Odd ones bend up through a control point 120 above the middle
        // and even ones down through one 80 below, which gives the bobbing. The joints climb by 15
        // each, from Cy + 25 to Cy - 50.
        for (int i = 1; i <= 6; i++) flight.QuadTo(d.Box.Left + 60 + (i - 0.5f) * 160, d.Cy + (i % 2 == 0 ? 80 : -120), d.Box.Left + 60 + i * 160, d.Cy + 40 - i * 15);
        c.DrawPath(flight, path);
        using var wing = d.Fill(new SKColor(239, 108, 0));
        using var body = d.Fill(new SKColor(62, 39, 35));
        var at = new SKPoint(d.Box.Right - 170, d.Box.Top + 150);
        // The upper wings are 45 wide in radius and centred 45 to either side, so they just meet
        // in the middle, where the body is painted over them last.
        c.DrawOval(at.X - 45, at.Y - 20, 45, 55, wing);
        c.DrawOval(at.X + 45, at.Y - 20, 45, 55, wing);
        c.DrawOval(at.X - 32, at.Y + 40, 30, 32, wing);
        c.DrawOval(at.X + 32, at.Y + 40, 30, 32, wing);
        c.DrawOval(at.X, at.Y + 10, 10, 60, body);
        using var beat = d.Stroke(new SKColor(239, 108, 0), 5);
        // Even strokes fall from Top + 60 to Top + 100 and odd ones rise back between the same
        // heights. Each is 20 wide and followed by a gap of 20, so the beats stay separate.
        for (int i = 0; i < 10; i++) c.DrawLine(d.Box.Left + 60 + i * 40, d.Box.Top + 60 + (i % 2) * 40, d.Box.Left + 80 + i * 40, d.Box.Top + 100 - (i % 2) * 40, beat);
        d.Label(0, new(at.X - 45, at.Y - 20), new(d.Box.Right - 160, d.Box.Top + 40));
        d.Label(1, new(d.Box.Left + 300, d.Cy), new(d.Box.Left + 60, d.Box.Bottom - 200));
    }

    /// <summary>A rocket on its pad with a countdown strip, the thrust arrow and the rising path.</summary>
    public static void Launch(DiagramContext d)
    {
        var c = d.Canvas;
        // Both gradient points share the same x, so the colour changes only with height. They are
        // canvas coordinates, which is why they use the box's top and bottom.
        using var sky = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, d.Box.Top), new SKPoint(0, d.Box.Bottom), [new SKColor(129, 212, 250), new SKColor(255, 224, 178)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(d.Box, sky);
        using var pad = d.Fill(new SKColor(96, 125, 139));
        c.DrawRect(d.Cx - 160, d.Box.Bottom - 60, 320, 60, pad);
        using var tower = d.Stroke(new SKColor(69, 90, 100), 8);
        // Each brace climbs 70 from the left rail to the right one, and the next starts at the
        // height where the last ended.
        for (int i = 0; i < 6; i++) c.DrawLine(d.Cx - 130, d.Box.Bottom - 60 - i * 70, d.Cx - 90, d.Box.Bottom - 130 - i * 70, tower);
        c.DrawLine(d.Cx - 130, d.Box.Bottom - 60, d.Cx - 130, d.Box.Top + 140, tower);
        c.DrawLine(d.Cx - 90, d.Box.Bottom - 60, d.Cx - 90, d.Box.Top + 140, tower);
        using var hull = d.Fill(new SKColor(236, 239, 241));
        using var nose = d.Fill(new SKColor(229, 57, 53));
        using var fire = d.Fill(new SKColor(255, 143, 0));
        // The rocket is measured from the top of the box and the pad from the bottom, so the space
        // between them grows with the box. The fire ends at Top + 550, level with the pad when the
        // box is 610 high.
        c.DrawRect(d.Cx - 35, d.Box.Top + 200, 70, 260, hull);
        using (var tip = new SKPath()) { tip.MoveTo(d.Cx - 35, d.Box.Top + 200); tip.LineTo(d.Cx, d.Box.Top + 110); tip.LineTo(d.Cx + 35, d.Box.Top + 200); tip.Close(); c.DrawPath(tip, nose); }
        // Reaches 10 up over the hull's lower end, so no gap shows between the two.
        c.DrawOval(d.Cx, d.Box.Top + 500, 30, 50, fire);
        using var arrow = d.Stroke(d.Accent, 10);
        c.DrawLine(d.Cx + 120, d.Box.Bottom - 120, d.Cx + 120, d.Box.Top + 160, arrow);
        // Two strokes back from the tip form the arrow's head.
        c.DrawLine(d.Cx + 120, d.Box.Top + 160, d.Cx + 95, d.Box.Top + 195, arrow);
        c.DrawLine(d.Cx + 120, d.Box.Top + 160, d.Cx + 145, d.Box.Top + 195, arrow);
        using var font = new SKFont(PageFonts.Bold, 40);
        for (int i = 0; i < 4; i++)
        {
            using var box = d.Fill(i == 3 ? new SKColor(46, 125, 50) : new SKColor(255, 255, 255));
            c.DrawRoundRect(d.Box.Right - 140, d.Box.Top + 40 + i * 90, 100, 70, 12, 12, box);
            // 3 - i counts 3, 2, 1 down the strip, and the fourth box shows "Go" in white on
            // green.
            TextBlock.DrawCentred(c, i == 3 ? "Go" : (3 - i).ToString(), d.Box.Right - 90, d.Box.Top + 88 + i * 90, font, i == 3 ? SKColors.White : new SKColor(38, 50, 56));
        }
        d.Label(0, new(d.Cx, d.Box.Top + 500), new(d.Box.Left + 70, d.Box.Bottom - 120));
        d.Label(1, new(d.Cx + 120, d.Box.Top + 300), new(d.Box.Left + 70, d.Box.Top + 60));
    }

    /// <summary>Sugar dissolving in a glass, and got back by heating the sweet water in a dish.</summary>
    public static void Dissolving(DiagramContext d)
    {
        var c = d.Canvas;
        using var table = d.Fill(new SKColor(255, 243, 224));
        c.DrawRect(d.Box, table);
        using var check = d.Fill(new SKColor(255, 224, 178));
        // A square is painted where column plus row is even: column 1, row 1 is filled, column 1,
        // row 0 is left plain. Both are counted from the box's corner, so the pattern moves with
        // it.
        for (float x = d.Box.Left; x < d.Box.Right; x += 80)
            for (float y = d.Box.Top; y < d.Box.Bottom; y += 80)
                if (((int)((x - d.Box.Left) / 80) + (int)((y - d.Box.Top) / 80)) % 2 == 0) c.DrawRect(x, y, 80, 80, check);
        using var glass = d.Stroke(new SKColor(69, 90, 100), 6);
        using var clear = d.Fill(new SKColor(187, 222, 251));
        using var sweet = d.Fill(new SKColor(255, 245, 157));
        using var sugar = d.Fill(SKColors.White);
        using var edge = d.Stroke(new SKColor(158, 158, 158), 3);
        using var arrow = d.Stroke(d.Accent, 8);
        using var flame = d.Fill(new SKColor(255, 111, 0));
        using var font = new SKFont(PageFonts.Bold, 30);
        float bottom = d.Box.Bottom - 150;
        for (int i = 0; i < 3; i++)
        {
            // Centres at 17%, 50% and 83% of the width; the labels at the end repeat the outer
            // two.
            float cx = d.Box.Left + d.Box.Width * (0.17f + 0.33f * i);
            if (i < 2)
            {
                var cup = new SKRect(cx - 80, bottom - 240, cx + 80, bottom);
                c.DrawRect(cup.Left, cup.Top + 70, cup.Width, cup.Height - 70, i == 0 ? clear : sweet);
                // The sides lean in by 10 towards the base, and with no line across the top the
                // cup stays open.
                c.DrawLine(cup.Left, cup.Top, cup.Left + 10, cup.Bottom, glass);
                c.DrawLine(cup.Right, cup.Top, cup.Right - 10, cup.Bottom, glass);
                c.DrawLine(cup.Left + 10, cup.Bottom, cup.Right - 10, cup.Bottom, glass);
                if (i == 0) { c.DrawRect(cx - 30, bottom - 70, 60, 60, sugar); c.DrawRect(cx - 30, bottom - 70, 60, 60, edge); }
            }
            else
            {
                using var dish = new SKPath();
                // The control point only pulls the curve, so the dish's lowest point is 25 above
                // bottom and not 10 below it. The path is left open to form a shallow bowl without
                // a lid.
                dish.MoveTo(cx - 110, bottom - 60); dish.QuadTo(cx, bottom + 10, cx + 110, bottom - 60);
                c.DrawPath(dish, glass);
                // Nine grains, 14 apart, are lowered by 0, 4 and 8 in turn so they look strewn and
                // not lined up.
                for (int k = 0; k < 9; k++) c.DrawRect(cx - 60 + k * 14, bottom - 40 + (k % 3) * 4, 10, 10, sugar);
                c.DrawOval(cx, bottom + 50, 28, 36, flame);
            }
            TextBlock.DrawCentred(c, i == 0 ? "sugar + water" : i == 1 ? "sugar water" : "heat: sugar again", cx, bottom + 115, font, new SKColor(62, 39, 35));
            if (i < 2)
            {
                // Starts 20 beyond the cup's rim. The last picture has no successor, so it gets no
                // arrow.
                float ax = cx + 100;
                c.DrawLine(ax, bottom - 120, ax + 110, bottom - 120, arrow);
                c.DrawLine(ax + 110, bottom - 120, ax + 88, bottom - 140, arrow);
                c.DrawLine(ax + 110, bottom - 120, ax + 88, bottom - 100, arrow);
            }
        }
        d.Label(0, new(d.Box.Left + d.Box.Width * 0.17f, bottom - 40), new(d.Box.Left + 60, d.Box.Top + 50));
        d.Label(1, new(d.Box.Left + d.Box.Width * 0.83f, bottom - 40), new(d.Box.Right - 80, d.Box.Top + 60));
    }
}
