/*
 * Paints a page in fixed 1240 by 1754 coordinates, either straight onto a canvas through Draw or
 * through RenderPng, which scales a new surface, calls Draw and encodes the result. Draw works
 * from the background upwards, so later steps lie over earlier ones. The private helpers share no
 * state beyond the canvas and the values passed to them. The volume gives the accent colour and
 * the page name gives the seed for the random parts. Blocks start at fixed places, except that
 * column paragraphs and the Thai text start where the text above them ended.
 */
using Hornbill.Studio.Volumes;
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>
/// Draws one printed textbook page: header band, titles in English and Thai, the page's diagram with labels,
/// two columns of text, a fact box and a scan badge. The art is rich in corners and texture on purpose:
/// the tracker recognises pages by it.
/// </summary>
public static class PageRenderer
{
    /// <summary>A4 at 150 dots per inch.</summary>
    public const int Width = 1240, Height = 1754;

    public static void Draw(SKCanvas canvas, VolumeSource volume, PageSource page, int pageNumber)
    {
        var accent = SKColor.Parse(volume.Colour);
        // The seed comes from the name, not the page number, so moving a page within its volume
        // keeps its random art.
        int seed = StableSeed(page.Name);
        canvas.Clear(new SKColor(255, 253, 247));
        DrawHeader(canvas, volume, accent, pageNumber);

        using var titleFont = new SKFont(PageFonts.Bold, 64);
        using var thaiTitleFont = new SKFont(PageFonts.Bold, 46);
        // The y given is the top of the block, so this 64-point title has its first baseline at
        // 170 + 70.4 = 240.4. Its width ends at x = 1000, left of the scan badge, which starts
        // near 1049.
        TextBlock.Draw(canvas, page.Title, 80, 170, Width - 320, titleFont, new SKColor(33, 33, 33), 1.1f);
        TextBlock.Draw(canvas, page.TitleThai, 80, 255, Width - 160, thaiTitleFont, accent, 1.2f);

        var diagramBox = new SKRect(80, 350, Width - 80, 1050);
        using (var frame = new SKPaint { Color = DiagramContext.Tint(accent, 0.9f), IsAntialias = true })
            canvas.DrawRoundRect(diagramBox, 28, 28, frame);
        if (page.Diagram.Length > 0)
        {
            // The clip keeps a diagram inside the rounded frame even where it draws past its box.
            // Save and Restore must stay paired, or the clip would also cut off the badge, the
            // columns and the footer.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(diagramBox, 28), antialias: true);
            Diagrams.Draw(page.Diagram, new DiagramContext(canvas, SKRect.Inflate(diagramBox, -20, -20), accent, seed, page.Labels));
            canvas.Restore();
        }
        // Drawn after the diagram and outside the clip, so the full width of the stroke shows and
        // covers the cut edge of the art.
        using (var edge = new SKPaint { Color = accent, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 })
            canvas.DrawRoundRect(diagramBox, 28, 28, edge);
        DrawScanBadge(canvas, accent, new SKPoint(Width - 140, 250));

        DrawColumns(canvas, page, accent);
        DrawFactBox(canvas, page, accent);
        DrawFooter(canvas, volume, accent, seed, pageNumber);
    }

    /// <summary>The page as PNG bytes at <paramref name="scale"/> of full size.</summary>
    public static byte[] RenderPng(VolumeSource volume, PageSource page, int pageNumber, float scale = 1f)
    {
        // The casts cut off fractions: a scale of 0.5 gives 620 by 877, and 0.33 gives 409 by 578.
        // A scale small enough to bring a side to zero leaves no surface to draw on.
        int w = (int)(Width * scale), h = (int)(Height * scale);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Could not create a drawing surface");
        // Scaling the canvas lets Draw keep its full-size coordinates, so this has to come before
        // the call.
        surface.Canvas.Scale(scale);
        Draw(surface.Canvas, volume, page, pageNumber);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // ToArray copies the bytes into managed memory, so the result outlives the image data
        // disposed here.
        return data.ToArray();
    }

    private static void DrawHeader(SKCanvas canvas, VolumeSource volume, SKColor accent, int pageNumber)
    {
        using var band = new SKPaint { Color = accent, IsAntialias = true };
        canvas.DrawRect(0, 0, Width, 120, band);
        using var stripe = new SKPaint { Color = DiagramContext.Tint(accent, 0.35f), IsAntialias = true };
        // Fourteen blocks, 90 apart, fill the width: the last runs from 1190 to 1235 on the
        // 1240-wide page.
        for (int i = 0; i < 14; i++) canvas.DrawRect(i * 90 + 20, 120, 45, 14, stripe);
        using var headFont = new SKFont(PageFonts.Bold, 36);
        using var thaiFont = new SKFont(PageFonts.Regular, 28);
        TextBlock.Draw(canvas, volume.Title, 60, 8, Width - 300, headFont, SKColors.White, 1.2f);
        TextBlock.Draw(canvas, volume.TitleThai, 60, 58, Width - 300, thaiFont, DiagramContext.Tint(accent, 0.8f), 1.2f);
        using var circle = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawCircle(Width - 90, 60, 42, circle);
        using var numberFont = new SKFont(PageFonts.Bold, 40);
        // The baseline is 15 below the circle's centre at 60, because the text is placed by its
        // baseline and the digits rise above it.
        TextBlock.DrawCentred(canvas, pageNumber.ToString(), Width - 90, 75, numberFont, accent);
    }

    private static void DrawColumns(SKCanvas canvas, PageSource page, SKColor accent)
    {
        using var body = new SKFont(PageFonts.Regular, 30);
        using var thai = new SKFont(PageFonts.Regular, 30);
        // Margins of 80 and a gutter of 40 leave (1240 - 200) / 2 = 520 for each column, so the
        // columns start at 80 and 640 and the right one ends at 1160.
        float columnWidth = (Width - 200) / 2f;
        float y = 1080;
        float[] x = [80, 120 + columnWidth];
        // Holds the y at which the next paragraph of each column starts; an empty page leaves both
        // at 1080.
        float[] bottoms = [y, y];
        for (int i = 0; i < page.Paragraphs.Count; i++)
        {
            int col = i % 2;
            // Even paragraphs go left and odd ones right, whatever their length. The y returned by
            // TextBlock.Draw already includes a small gap, so paragraphs stack without further
            // spacing.
            bottoms[col] = TextBlock.Draw(canvas, page.Paragraphs[i], x[col], bottoms[col], columnWidth, body, new SKColor(48, 48, 48));
        }
        // The Thai text spans both columns, so it has to start below the longer one.
        float below = Math.Max(bottoms[0], bottoms[1]) + 10;
        if (page.Thai.Length > 0)
        {
            using var bar = new SKPaint { Color = accent, IsAntialias = true };
            canvas.DrawRect(80, below + 14, 10, 80, bar);
            TextBlock.Draw(canvas, page.Thai, 110, below, Width - 200, thai, new SKColor(60, 60, 60));
        }
    }

    private static void DrawFactBox(SKCanvas canvas, PageSource page, SKColor accent)
    {
        if (page.Fact.Length == 0) return;
        // The box has a fixed place and height and does not follow the columns above it.
        var box = new SKRect(80, 1470, Width - 80, 1610);
        using var fill = new SKPaint { Color = new SKColor(255, 243, 224), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(255, 167, 38), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, PathEffect = SKPathEffect.CreateDash([18, 10], 0) };
        canvas.DrawRoundRect(box, 22, 22, fill);
        canvas.DrawRoundRect(box, 22, 22, edge);
        using var bulb = new SKPaint { Color = new SKColor(255, 193, 7), IsAntialias = true };
        canvas.DrawCircle(box.Left + 70, box.MidY, 38, bulb);
        using var mark = new SKFont(PageFonts.Bold, 48);
        TextBlock.DrawCentred(canvas, "!", box.Left + 70, box.MidY + 17, mark, SKColors.White);
        using var label = new SKFont(PageFonts.Bold, 30);
        using var text = new SKFont(PageFonts.Regular, 30);
        TextBlock.Draw(canvas, "Did you know?", box.Left + 130, box.Top + 6, box.Width - 160, label, accent);
        // The fact starts 50 below the box top, under the label. At 40.5 a line, two lines have
        // baselines at 1560.5 and 1601, within the box bottom of 1610.
        TextBlock.Draw(canvas, page.Fact, box.Left + 130, box.Top + 50, box.Width - 160, text, new SKColor(60, 60, 60));
    }

    private static void DrawScanBadge(SKCanvas canvas, SKColor accent, SKPoint at)
    {
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var edge = new SKPaint { Color = accent, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        canvas.DrawCircle(at, 48, fill);
        canvas.DrawCircle(at, 48, edge);
        using var font = new SKFont(PageFonts.Bold, 34);
        TextBlock.DrawCentred(canvas, "AR", at.X, at.Y + 12, font, accent);
    }

    private static void DrawFooter(SKCanvas canvas, VolumeSource volume, SKColor accent, int seed, int pageNumber)
    {
        // The shapes depend on the order and number of calls to this generator. Adding, removing
        // or swapping one changes the footer of pages already printed or used for tracking.
        var random = new Random(seed);
        using var shape = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 26; i++)
        {
            shape.Color = DiagramContext.Tint(accent, (float)random.NextDouble() * 0.6f);
            // Shapes sit 45 apart with up to 9 of jitter, so x runs from 40 to at most 40 + 1125 +
            // 9 = 1174. The three kinds take turns by i % 3.
            float x = 40 + i * 45 + random.Next(10), y = 1650 + random.Next(40);
            if (i % 3 == 0) canvas.DrawCircle(x, y, 10 + random.Next(8), shape);
            else if (i % 3 == 1) canvas.DrawRect(x - 10, y - 10, 20 + random.Next(10), 20, shape);
            else
            {
                using var tri = new SKPath();
                tri.MoveTo(x, y - 14); tri.LineTo(x + 14, y + 12); tri.LineTo(x - 14, y + 12); tri.Close();
                canvas.DrawPath(tri, shape);
            }
        }
        using var font = new SKFont(PageFonts.Regular, 24);
        TextBlock.DrawCentred(canvas, $"{volume.Title} · page {pageNumber} · scan the page with Hornbill", Width / 2f, Height - 20, font, new SKColor(120, 120, 120));
    }

    /// <summary>A seed that depends only on the text, so the same page is drawn the same on every machine.</summary>
    private static int StableSeed(string text)
    {
        // Computed by hand because string.GetHashCode differs between runs. Overflow is meant to
        // wrap, and the mask clears the sign bit so the seed is not negative: "A" gives 17 * 31 +
        // 65 = 592, and an empty name gives 17.
        unchecked
        {
            int h = 17;
            foreach (char ch in text) h = h * 31 + ch;
            return h & 0x7fffffff;
        }
    }
}
