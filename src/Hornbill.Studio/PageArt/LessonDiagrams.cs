using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>
/// The art of a lesson page: a worksheet board with the lesson's words in tiles around a big activity badge, over
/// a seeded scatter of shapes. The seed and the words differ per page, so pages of one volume (which share their
/// layout) stay far apart for the tracker.
/// </summary>
internal static class LessonDiagrams
{
    public static void Worksheet(DiagramContext d)
    {
        var c = d.Canvas;
        var random = d.Random;
        // a scatter of shapes in the volume's tints, different on every page
        for (int i = 0; i < 70; i++)
        {
            using var paint = d.Fill(DiagramContext.Tint(Hue(d.Accent, random.Next(6)), 0.25f + (float)random.NextDouble() * 0.6f));
            float x = d.Box.Left + (float)random.NextDouble() * d.Box.Width, y = d.Box.Top + (float)random.NextDouble() * d.Box.Height;
            float s = 10 + random.Next(34);
            switch (random.Next(5))
            {
                case 0: c.DrawCircle(x, y, s, paint); break;
                case 1: c.Save(); c.RotateDegrees(random.Next(90), x, y); c.DrawRect(x - s, y - s * 0.6f, s * 2, s * 1.2f, paint); c.Restore(); break;
                case 2:
                {
                    using var tri = new SKPath();
                    tri.MoveTo(x, y - s); tri.LineTo(x + s, y + s * 0.8f); tri.LineTo(x - s, y + s * 0.8f); tri.Close();
                    c.DrawPath(tri, paint);
                    break;
                }
                case 3:
                {
                    using var zig = d.Stroke(paint.Color, 6);
                    using var path = new SKPath();
                    path.MoveTo(x - s, y);
                    for (int k = 1; k <= 4; k++) path.LineTo(x - s + k * s / 2, y + (k % 2 == 0 ? 0 : -s / 2));
                    c.DrawPath(path, zig);
                    break;
                }
                default: Star(c, x, y, s, paint); break;
            }
        }
        // the activity badge: a card being dragged into a dashed box
        float r = d.Size * 0.2f;
        using (var white = d.Fill(new SKColor(255, 255, 255, 235))) c.DrawCircle(d.Cx, d.Cy, r * 1.35f, white);
        using (var ring = d.Stroke(d.Accent, 10)) c.DrawCircle(d.Cx, d.Cy, r * 1.35f, ring);
        using (var dashed = new SKPaint { Color = d.Accent, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, PathEffect = SKPathEffect.CreateDash([16, 10], 0) })
            c.DrawRoundRect(new SKRect(d.Cx - r * 0.9f, d.Cy - r * 0.2f, d.Cx + r * 0.5f, d.Cy + r * 0.6f), 14, 14, dashed);
        using (var card = d.Fill(DiagramContext.Tint(d.Accent, 0.55f)))
        {
            c.Save();
            c.RotateDegrees(-12, d.Cx, d.Cy);
            c.DrawRoundRect(new SKRect(d.Cx - r * 0.2f, d.Cy - r * 0.95f, d.Cx + r * 1.0f, d.Cy - r * 0.3f), 12, 12, card);
            c.Restore();
        }
        using (var arrow = d.Stroke(new SKColor(40, 40, 40), 7))
        {
            c.DrawLine(d.Cx + r * 0.35f, d.Cy - r * 0.25f, d.Cx - r * 0.05f, d.Cy + r * 0.15f, arrow);
            c.DrawLine(d.Cx - r * 0.05f, d.Cy + r * 0.15f, d.Cx + r * 0.02f, d.Cy - r * 0.05f, arrow);
            c.DrawLine(d.Cx - r * 0.05f, d.Cy + r * 0.15f, d.Cx + r * 0.16f, d.Cy + r * 0.12f, arrow);
        }
        // the lesson's words in tiles around the badge, each at its own seeded angle
        using var font = new SKFont(PageFonts.Bold, 30);
        for (int i = 0; i < d.Labels.Count; i++)
        {
            double a = i * Math.PI * 2 / d.Labels.Count + random.NextDouble() * 0.4;
            float rx = d.Box.Width * 0.36f, ry = d.Box.Height * 0.36f;
            float x = d.Cx + rx * (float)Math.Cos(a), y = d.Cy + ry * (float)Math.Sin(a);
            float w = font.MeasureText(d.Labels[i]) + 36;
            using var tile = d.Fill(SKColors.White);
            using var edge = d.Stroke(Hue(d.Accent, i), 5);
            var rect = new SKRect(x - w / 2, y - 30, x + w / 2, y + 26);
            c.Save();
            c.RotateDegrees(random.Next(-10, 11), x, y);
            c.DrawRoundRect(rect, 12, 12, tile);
            c.DrawRoundRect(rect, 12, 12, edge);
            TextBlock.DrawCentred(c, d.Labels[i], x, y + 10, font, new SKColor(30, 30, 30));
            c.Restore();
        }
    }

    private static void Star(SKCanvas c, float x, float y, float s, SKPaint paint)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float rr = i % 2 == 0 ? s : s * 0.45f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    }

    /// <summary>The accent turned round the colour wheel by <paramref name="step"/> sixths.</summary>
    private static SKColor Hue(SKColor accent, int step)
    {
        accent.ToHsl(out float h, out float s, out float l);
        return SKColor.FromHsl((h + step * 60) % 360, Math.Max(s, 45), Math.Clamp(l, 35, 55));
    }
}
