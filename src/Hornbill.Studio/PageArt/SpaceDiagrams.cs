/*
 * Draws the solar system, the phases of the moon and a rocket, each on a night sky. Each public
 * method calls Stars first, because it fills the whole box and would hide anything painted before
 * it. The methods then work from back to front with paints from the DiagramContext. Label indexes
 * are fixed in the code, so the page's labels have to come in the same order.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

internal static class SpaceDiagrams
{
    private static void Stars(DiagramContext d, int count)
    {
        using var sky = d.Fill(new SKColor(13, 27, 62));
        d.Canvas.DrawRoundRect(d.Box, 24, 24, sky);
        using var star = d.Fill(new SKColor(255, 255, 255));
        // Each star takes x, then y, then a radius of 1 to 3 from the context's generator. A
        // different count or order of these calls gives another sky.
        for (int i = 0; i < count; i++)
            d.Canvas.DrawCircle(d.Box.Left + (float)d.Random.NextDouble() * d.Box.Width, d.Box.Top + (float)d.Random.NextDouble() * d.Box.Height, 1 + d.Random.Next(3), star);
    }

    public static void SolarSystem(DiagramContext d)
    {
        Stars(d, 160);
        var c = d.Canvas;
        var sun = new SKPoint(d.Box.Left + 90, d.Cy);
        using var glow = d.Fill(new SKColor(255, 193, 7));
        c.DrawCircle(sun, 110, glow);
        // Distance from the sun, radius and colour, from the innermost outwards. The position in
        // the table also decides the angle, the label and which planet gets the ring.
        var planets = new (float Dist, float R, SKColor Col)[]
        {
            (170, 12, new(176, 190, 197)), (250, 20, new(255, 204, 128)), (340, 22, new(66, 165, 245)),
            (420, 16, new(239, 83, 80)), (560, 52, new(255, 183, 77)), (720, 42, new(255, 224, 130)),
        };
        using var orbit = d.Stroke(new SKColor(255, 255, 255, 70), 2);
        for (int i = 0; i < planets.Length; i++)
        {
            var (dist, r, col) = planets[i];
            c.DrawCircle(sun, dist, orbit);
            // The planets fan out from -0.35 to 0.35 radians, from above the sun's level to below
            // it, so they do not stand in one line.
            double a = -0.35 + 0.14 * i;
            var at = new SKPoint(sun.X + dist * (float)Math.Cos(a), sun.Y + dist * (float)Math.Sin(a));
            // Keeps a planet inside a narrow box by moving it off its orbit. The last one lies 766
            // from the left: with a width of 1040 it stays, with 800 it moves to 800 - 42 - 20 =
            // 738.
            if (at.X + r > d.Box.Right - 10) at = new SKPoint(d.Box.Right - r - 20, at.Y);
            using var fill = d.Fill(col);
            c.DrawCircle(at, r, fill);
            if (i == 5) { using var ring = d.Stroke(new SKColor(255, 236, 179), 5); c.DrawOval(at, new SKSize(r * 1.8f, r * 0.5f), ring); }
            // Captions go above and below in turn to keep neighbours apart. Index 0 belongs to the
            // sun, so planets start at 1.
            d.Label(i + 1, at, new(at.X + (i % 2 == 0 ? 10 : -10), at.Y + (i % 2 == 0 ? -60 : 70)));
        }
        // The point is about 85 from the sun's centre, still on its disc of radius 110.
        d.Label(0, sun + new SKPoint(60, 60), new(d.Box.Left + 150, d.Box.Bottom - 30));
    }

    public static void MoonPhases(DiagramContext d)
    {
        Stars(d, 120);
        var c = d.Canvas;
        var earth = new SKPoint(d.Cx, d.Cy);
        using var ocean = d.Fill(new SKColor(30, 136, 229));
        using var land = d.Fill(new SKColor(67, 160, 71));
        c.DrawCircle(earth, 60, ocean);
        c.DrawOval(earth.X - 15, earth.Y - 10, 25, 35, land);
        c.DrawOval(earth.X + 25, earth.Y + 20, 15, 18, land);
        float r = d.Size * 0.36f;
        using var orbit = d.Stroke(new SKColor(255, 255, 255, 90), 2);
        c.DrawCircle(earth, r, orbit);
        using var lit = d.Fill(new SKColor(250, 250, 240));
        using var dark = d.Fill(new SKColor(55, 71, 79));
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            var at = new SKPoint(earth.X + r * 1.3f * (float)Math.Cos(a), earth.Y + r * (float)Math.Sin(a));
            c.DrawCircle(at, 34, dark);
            float phase = (float)Math.Cos(a);
            // Each moon needs its own save and restore. Clips can only shrink, so without the
            // restore the next moon would be cut by this one's rectangle and vanish.
            c.Save();
            c.ClipRect(new SKRect(at.X - 34, at.Y - 34, at.X + 34 * phase, at.Y + 34));
            c.DrawCircle(at, 34, lit);
            c.Restore();
            // Four of the eight moons are labelled: i = 0, 2, 4 and 6 become 0 to 3. The signs of
            // cosine and sine choose the side for the caption.
            if (i % 2 == 0) d.Label(i / 2, at, new(at.X + (Math.Cos(a) >= 0 ? 60 : -60), at.Y + (Math.Sin(a) >= 0 ? 70 : -60)));
        }
        using var sunlight = d.Stroke(new SKColor(255, 213, 79), 6);
        for (int k = 0; k < 4; k++) c.DrawLine(d.Box.Right - 30, d.Box.Top + 60 + k * 50, d.Box.Right - 120, d.Box.Top + 60 + k * 50, sunlight);
    }

    public static void Rocket(DiagramContext d)
    {
        Stars(d, 90);
        var c = d.Canvas;
        // The rocket's parts are fractions of h, so it keeps its shape in other boxes. In a box
        // 660 high, h is 495 and w 108.9, and the flame tip at 40 + 1.22 * 495 = 643.9 still fits.
        float h = d.Box.Height * 0.75f, w = h * 0.22f, x = d.Cx - w / 2, top = d.Box.Top + 40;
        using var body = d.Fill(new SKColor(236, 239, 241));
        using var edge = d.Stroke(new SKColor(69, 90, 100), 5);
        using var nose = d.Fill(new SKColor(229, 57, 53));
        using var window = d.Fill(new SKColor(79, 195, 247));
        var cone = new SKPath();
        cone.MoveTo(d.Cx, top); cone.LineTo(x + w, top + h * 0.22f); cone.LineTo(x, top + h * 0.22f); cone.Close();
        c.DrawPath(cone, nose); c.DrawPath(cone, edge);
        // The hull starts at 0.22 of the height, exactly where the cone ends, and stops at 0.85,
        // where the flame begins.
        var hull = new SKRect(x, top + h * 0.22f, x + w, top + h * 0.85f);
        c.DrawRect(hull, body); c.DrawRect(hull, edge);
        c.DrawCircle(d.Cx, top + h * 0.34f, w * 0.22f, window); c.DrawCircle(d.Cx, top + h * 0.34f, w * 0.22f, edge);
        using var tank = d.Stroke(new SKColor(144, 164, 174), 3);
        for (int k = 0; k < 5; k++) c.DrawLine(x, top + h * (0.48f + k * 0.07f), x + w, top + h * (0.48f + k * 0.07f), tank);
        // The sign mirrors one fin shape: -1 takes the left side of the hull and points left, 1
        // does the same on the right.
        foreach (float s in new[] { -1f, 1f })
        {
            var fin = new SKPath();
            float fx = s < 0 ? x : x + w;
            fin.MoveTo(fx, top + h * 0.68f); fin.LineTo(fx + s * w * 0.6f, top + h * 0.92f); fin.LineTo(fx, top + h * 0.85f); fin.Close();
            c.DrawPath(fin, nose); c.DrawPath(fin, edge);
        }
        using var flame = d.Fill(new SKColor(255, 143, 0));
        using var core = d.Fill(new SKColor(255, 235, 59));
        var fire = new SKPath();
        fire.MoveTo(x + w * 0.15f, top + h * 0.85f); fire.LineTo(d.Cx, top + h * 1.22f); fire.LineTo(x + w * 0.85f, top + h * 0.85f); fire.Close();
        c.DrawPath(fire, flame);
        c.DrawOval(d.Cx, top + h * 0.95f, w * 0.2f, h * 0.08f, core);
        // In order: nose, tank section, left fin, flame.
        d.Label(0, new(d.Cx, top + h * 0.1f), new(d.Box.Right - 200, top + 40));
        d.Label(1, new(x + w, top + h * 0.55f), new(d.Box.Right - 200, top + h * 0.5f));
        d.Label(2, new(x, top + h * 0.82f), new(d.Box.Left + 220, top + h * 0.75f));
        d.Label(3, new(d.Cx, top + h * 1.1f), new(d.Box.Left + 220, d.Box.Bottom - 20));
    }
}
