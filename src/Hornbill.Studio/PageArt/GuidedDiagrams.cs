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
        for (int i = 0; i < 140; i++)
        {
            float x = d.Box.Left + (float)d.Random.NextDouble() * d.Box.Width, y = d.Box.Top + (float)d.Random.NextDouble() * d.Box.Height;
            c.DrawLine(x, y, x + d.Random.Next(-6, 7), y - 10 - d.Random.Next(8), tuft);
        }
        var pond = SKRect.Inflate(d.Box, -90, -70);
        using var bank = d.Fill(new SKColor(141, 110, 99));
        c.DrawOval(SKRect.Inflate(pond, 18, 18), bank);
        using var water = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(pond.MidX, pond.MidY), pond.Width / 2,
                [new SKColor(129, 212, 250), new SKColor(2, 136, 209)], SKShaderTileMode.Clamp),
        };
        c.DrawOval(pond, water);
        using var ripple = d.Stroke(new SKColor(225, 245, 254, 160), 3);
        for (int i = 0; i < 9; i++)
        {
            float x = pond.Left + 60 + (float)d.Random.NextDouble() * (pond.Width - 120), y = pond.Top + 50 + (float)d.Random.NextDouble() * (pond.Height - 100);
            c.DrawOval(x, y, 30 + i * 3, 10 + i, ripple);
        }
        using var pad = d.Fill(new SKColor(56, 142, 60));
        using var flower = d.Fill(new SKColor(244, 143, 177));
        foreach (var (px, py) in new[] { (0.12f, 0.25f), (0.85f, 0.7f), (0.2f, 0.8f), (0.75f, 0.18f) })
        {
            var at = new SKPoint(pond.Left + px * pond.Width, pond.Top + py * pond.Height);
            c.DrawArc(new SKRect(at.X - 38, at.Y - 30, at.X + 38, at.Y + 30), 20, 320, true, pad);
            c.DrawCircle(at.X + 8, at.Y - 4, 9, flower);
        }
        SKColor[] colours = [new(255, 112, 67), new(255, 202, 40), new(66, 165, 245), new(236, 64, 122), new(102, 187, 106),
            new(171, 71, 188), new(255, 138, 101), new(38, 198, 218), new(255, 167, 38), new(141, 110, 99)];
        using var number = new SKFont(PageFonts.Bold, 30);
        for (int i = 0; i < 10; i++)
        {
            float a = i * 0.63f + 0.3f, rr = 0.28f + 0.12f * (i % 3);
            var at = new SKPoint(pond.MidX + rr * pond.Width * MathF.Cos(a), pond.MidY + rr * pond.Height * MathF.Sin(a));
            Fish(c, at, (i * 47) % 360, colours[i], i + 1, number);
        }
        d.Label(0, new(pond.Left + 40, pond.MidY), new(d.Box.Left + 60, d.Box.Top + 40));
        d.Label(1, new(pond.Right - 30, pond.MidY + 40), new(d.Box.Right - 90, d.Box.Bottom - 30));
    }

    private static void Fish(SKCanvas c, SKPoint at, float angle, SKColor colour, int n, SKFont font)
    {
        c.Save();
        c.Translate(at);
        c.RotateDegrees(angle);
        using var body = new SKPaint { Color = colour, IsAntialias = true };
        using var eye = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        c.DrawOval(0, 0, 42, 20, body);
        using var tail = new SKPath();
        tail.MoveTo(-36, 0); tail.LineTo(-62, -20); tail.LineTo(-62, 20); tail.Close();
        c.DrawPath(tail, body);
        c.DrawCircle(22, -6, 4, eye);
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
        c.DrawRect(fx + 120, fy - 20, 36, 60, chimney);
        using (var gable = new SKPath())
        {
            gable.MoveTo(fx - 10, fy + 90); gable.LineTo(fx + 140, fy - 20); gable.LineTo(fx + 290, fy + 90); gable.Close();
            c.DrawPath(gable, roof); c.DrawPath(gable, ink);
        }
        c.DrawRect(fx, fy + 90, 280, 200, walls); c.DrawRect(fx, fy + 90, 280, 200, ink);
        c.DrawRect(fx + 115, fy + 200, 50, 90, door);
        TextBlock.DrawCentred(c, "front", fx + 140, fy + 340, font, new SKColor(38, 50, 56));

        // top view
        float tx = d.Box.Right - 420, ty = d.Box.Top + 80;
        c.DrawRect(tx, ty, 340, 240, roof); c.DrawRect(tx, ty, 340, 240, ink);
        c.DrawLine(tx, ty + 120, tx + 340, ty + 120, ink);
        c.DrawCircle(tx + 230, ty + 90, 26, chimney); c.DrawCircle(tx + 230, ty + 90, 26, ink);
        TextBlock.DrawCentred(c, "from above", tx + 170, ty + 290, font, new SKColor(38, 50, 56));

        // the solid itself, drawn in perspective at the bottom
        float sx = d.Cx - 150, sy = d.Box.Bottom - 230;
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
        c.DrawLine(sx - 60, sy + 130, sx - 10, sy + 130, arrow);
        c.DrawLine(sx + 140, sy - 150, sx + 140, sy - 100, arrow);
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
            float cx = d.Box.Left + d.Box.Width * (0.18f + 0.32f * i), bottom = d.Box.Bottom - 170;
            c.DrawRect(cx - 70, bottom + 40, 140, 30, stand);
            if (i > 0)
            {
                c.DrawOval(cx, bottom + 20, 26, 36, flame);
                c.DrawOval(cx, bottom + 28, 12, 20, core);
            }
            var beaker = new SKRect(cx - 95, bottom - 260, cx + 95, bottom);
            float level = i == 0 ? 30 : i == 1 ? 150 : 130;
            c.DrawRect(beaker.Left + 4, beaker.Bottom - level, beaker.Width - 8, level - 4, water);
            if (i == 0)
            {
                var cube = new SKRect(cx - 50, bottom - 120, cx + 50, bottom - 20);
                c.Save(); c.RotateDegrees(12, cx, bottom - 70);
                c.DrawRoundRect(cube, 10, 10, ice); c.DrawRoundRect(cube, 10, 10, iceEdge);
                c.Restore();
            }
            if (i == 2)
            {
                for (int k = 0; k < 7; k++) c.DrawCircle(cx - 60 + k * 20, bottom - 20 - (k * 37 % 100), 8, bubble);
                for (int k = 0; k < 4; k++) c.DrawOval(cx - 45 + k * 30, beaker.Top - 40 - k * 25, 34, 22, steam);
            }
            c.DrawLine(beaker.Left, beaker.Top, beaker.Left, beaker.Bottom, glass);
            c.DrawLine(beaker.Right, beaker.Top, beaker.Right, beaker.Bottom, glass);
            c.DrawLine(beaker.Left, beaker.Bottom, beaker.Right, beaker.Bottom, glass);
            TextBlock.DrawCentred(c, names[i], cx, bottom + 115, font, new SKColor(38, 50, 56));
            if (i < 2)
            {
                float ax = cx + 115;
                c.DrawLine(ax, bottom - 130, ax + 90, bottom - 130, arrow);
                c.DrawLine(ax + 90, bottom - 130, ax + 70, bottom - 148, arrow);
                c.DrawLine(ax + 90, bottom - 130, ax + 70, bottom - 112, arrow);
            }
        }
        d.Label(0, new(d.Box.Left + d.Box.Width * 0.18f, d.Box.Bottom - 250), new(d.Box.Left + 60, d.Box.Top + 40));
        d.Label(1, new(d.Box.Left + d.Box.Width * 0.82f, d.Box.Top + 200), new(d.Box.Right - 80, d.Box.Top + 40));
    }
}
