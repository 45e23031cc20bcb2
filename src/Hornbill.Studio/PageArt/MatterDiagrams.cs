/*
 * Paints an atom, a three-atom molecule and a row of beakers above a numbered colour strip, onto
 * the canvas of the DiagramContext passed in. The methods share no state and can be called in any
 * order. Atom and Molecule scale mainly from d.Size around the centre, while Beakers is laid out
 * across d.Box and is the only one to use d.Random. Shapes are painted back to front, with labels
 * last.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

internal static class MatterDiagrams
{
    public static void Atom(DiagramContext d)
    {
        var c = d.Canvas;
        float r = d.Size * 0.4f;
        using var shell = d.Stroke(new SKColor(120, 144, 156), 4);
        c.DrawCircle(d.Cx, d.Cy, r * 0.55f, shell);
        c.DrawCircle(d.Cx, d.Cy, r, shell);
        using var proton = d.Fill(new SKColor(229, 57, 53));
        using var neutron = d.Fill(new SKColor(144, 164, 174));
        using var electron = d.Fill(new SKColor(30, 136, 229));
        using var plus = d.Stroke(SKColors.White, 3);
        for (int i = 0; i < 12; i++)
        {
            // A spiral: turning 2.4 radians (about 137.5 degrees) per step while the radius grows
            // with the square root packs the discs evenly without lining them up. The radius goes
            // from 10 to about 33.
            double a = i * 2.4, rr = 10 + 7 * Math.Sqrt(i);
            var p = new SKPoint(d.Cx + (float)(rr * Math.Cos(a)), d.Cy + (float)(rr * Math.Sin(a)));
            c.DrawCircle(p, 15, i % 2 == 0 ? proton : neutron);
            // The plus is drawn straight after its own disc, so a later disc can cover it along
            // with the disc.
            if (i % 2 == 0) { c.DrawLine(p.X - 6, p.Y, p.X + 6, p.Y, plus); c.DrawLine(p.X, p.Y - 6, p.X, p.Y + 6, plus); }
        }
        var inner = new[] { 0.3, 3.4 };
        // Angles in radians on the outer ring. Label 2 repeats the 0.9 by hand, so the two must
        // change together.
        var outer = new[] { 0.9, 1.95, 3.0, 4.05, 5.1, 6.0 };
        foreach (var a in inner) c.DrawCircle(d.Cx + r * 0.55f * (float)Math.Cos(a), d.Cy + r * 0.55f * (float)Math.Sin(a), 13, electron);
        foreach (var a in outer) c.DrawCircle(d.Cx + r * (float)Math.Cos(a), d.Cy + r * (float)Math.Sin(a), 13, electron);
        d.Label(0, new(d.Cx + 10, d.Cy - 14), new(d.Box.Right - 170, d.Box.Top + 50));
        d.Label(1, new(d.Cx - 14, d.Cy + 12), new(d.Box.Left + 170, d.Box.Bottom - 30));
        d.Label(2, new(d.Cx + r * (float)Math.Cos(0.9), d.Cy + r * (float)Math.Sin(0.9)), new(d.Box.Right - 110, d.Box.Bottom - 30));
        // 0.7 and 0.71 together give a distance of about r, which puts the point on the outer
        // ring.
        d.Label(3, new(d.Cx - r * 0.7f, d.Cy - r * 0.71f), new(d.Box.Left + 150, d.Box.Top + 40));
    }

    public static void Molecule(DiagramContext d)
    {
        var c = d.Canvas;
        // The unit for the molecule: positions, radii and letters are multiples of it, while line
        // widths and the angle text stay fixed.
        float s = d.Size * 0.22f;
        var o = new SKPoint(d.Cx, d.Cy - s * 0.3f);
        var h1 = new SKPoint(d.Cx - s * 1.5f, d.Cy + s * 0.9f);
        var h2 = new SKPoint(d.Cx + s * 1.5f, d.Cy + s * 0.9f);
        using var bond = d.Stroke(new SKColor(97, 97, 97), 22);
        // Bonds go first so the atoms hide their ends.
        c.DrawLine(o, h1, bond);
        c.DrawLine(o, h2, bond);
        using var oxygen = d.Fill(new SKColor(229, 57, 53));
        using var hydrogen = d.Fill(new SKColor(236, 239, 241));
        using var edge = d.Stroke(new SKColor(66, 66, 66), 4);
        using var shine = d.Fill(new SKColor(255, 255, 255, 120));
        c.DrawCircle(o, s * 0.9f, oxygen); c.DrawCircle(o, s * 0.9f, edge);
        c.DrawCircle(o.X - s * 0.3f, o.Y - s * 0.3f, s * 0.25f, shine);
        foreach (var h in new[] { h1, h2 })
        {
            c.DrawCircle(h, s * 0.55f, hydrogen); c.DrawCircle(h, s * 0.55f, edge);
        }
        using var font = new SKFont(PageFonts.Bold, s * 0.7f);
        TextBlock.DrawCentred(c, "O", o.X, o.Y + s * 0.25f, font, SKColors.White);
        TextBlock.DrawCentred(c, "H", h1.X, h1.Y + s * 0.25f, font, new SKColor(66, 66, 66));
        TextBlock.DrawCentred(c, "H", h2.X, h2.Y + s * 0.25f, font, new SKColor(66, 66, 66));
        using var arc = d.Stroke(d.Accent, 3);
        // From 35 to 145 degrees, centred on straight down, and slightly wider than the bonds,
        // which leave at about 39 and 141.
        c.DrawArc(new SKRect(o.X - s * 1.4f, o.Y - s * 1.4f, o.X + s * 1.4f, o.Y + s * 1.4f), 35, 110, false, arc);
        // The figure is fixed text, not worked out from the atoms, so moving them does not change
        // it.
        TextBlock.DrawCentred(c, "104.5°", o.X, o.Y + s * 1.75f, new SKFont(PageFonts.Regular, 30), d.Accent);
        d.Label(0, new(o.X + s * 0.6f, o.Y - s * 0.6f), new(d.Box.Right - 200, d.Box.Top + 50));
        d.Label(1, new(h1.X - s * 0.3f, h1.Y + s * 0.4f), new(d.Box.Left + 150, d.Box.Bottom - 20));
        // The middle of the bond is about 0.96 s from the oxygen's centre, just outside its 0.9 s
        // disc, so the point falls on visible bond.
        d.Label(2, new((o.X + h2.X) / 2, (o.Y + h2.Y) / 2), new(d.Box.Right - 160, d.Box.Bottom - 40));
    }

    public static void Beakers(DiagramContext d)
    {
        var c = d.Canvas;
        var liquids = new SKColor[] { new(236, 64, 122), new(171, 71, 188), new(92, 107, 192), new(102, 187, 106) };
        // With a margin of half a beaker and a pitch of 1.2, the fourth beaker ends at 5.1 widths,
        // inside the 5.2 that fill the box.
        float w = d.Box.Width / 5.2f;
        using var glass = d.Stroke(new SKColor(84, 110, 122), 6);
        using var marks = d.Stroke(new SKColor(120, 144, 156), 2);
        for (int i = 0; i < 4; i++)
        {
            float x = d.Box.Left + w * 0.5f + i * w * 1.2f, top = d.Box.Top + 70, bottom = d.Box.Bottom - 90;
            // The surface drops by a tenth of the height per beaker, so the first is 70% full and
            // the last 40%.
            float level = top + (bottom - top) * (0.3f + 0.1f * i);
            using var liquid = d.Fill(liquids[i]);
            c.DrawRect(x + 4, level, w - 8, bottom - level, liquid);
            using var bubbles = d.Fill(DiagramContext.Tint(liquids[i], 0.5f));
            // Random.Next throws on a negative limit, so the box must be at least 156 wide and
            // roughly 235 high; the last beaker, with the least liquid, sets the height. The 15
            // margin keeps bubbles, at most 9 in radius, inside the liquid.
            for (int k = 0; k < 6; k++) c.DrawCircle(x + 15 + d.Random.Next((int)w - 30), level + 15 + d.Random.Next((int)(bottom - level - 30)), 5 + d.Random.Next(5), bubbles);
            var beaker = new SKPath();
            // The path is left open so that no line is drawn across the top.
            beaker.MoveTo(x - 12, top); beaker.LineTo(x, top + 10); beaker.LineTo(x, bottom); beaker.LineTo(x + w, bottom); beaker.LineTo(x + w, top + 10); beaker.LineTo(x + w + 12, top);
            c.DrawPath(beaker, glass);
            for (int k = 1; k < 5; k++) c.DrawLine(x + w - 30, top + k * (bottom - top) / 5, x + w - 4, top + k * (bottom - top) / 5, marks);
        }
        using var scale = d.Fill(new SKColor(0, 0, 0));
        float barTop = d.Box.Bottom - 55;
        for (int p = 0; p <= 14; p++)
        {
            // Red falls from 230 to 62, blue rises from 40 to 208, and green climbs to 200 at 7
            // and then holds. These fit a byte; a longer strip would push blue past 255 at p = 18.
            var hue = new SKColor((byte)(230 - p * 12), (byte)(60 + Math.Min(p, 7) * 20), (byte)(40 + p * 12));
            using var cell = d.Fill(hue);
            float cw = d.Box.Width / 15f;
            c.DrawRect(d.Box.Left + p * cw, barTop, cw - 2, 40, cell);
            TextBlock.DrawCentred(c, p.ToString(), d.Box.Left + p * cw + cw / 2, barTop + 30, new SKFont(PageFonts.Bold, 22), SKColors.White);
        }
        for (int i = 0; i < 4; i++)
        {
            // Repeats the beaker position from the first loop plus half a width, so a layout
            // change must be made in both.
            float x = d.Box.Left + w * 0.5f + i * w * 1.2f + w / 2;
            d.Label(i, new(x, d.Box.Top + 70), new(x + (i < 2 ? -20 : 20), d.Box.Top + 30));
        }
    }
}
