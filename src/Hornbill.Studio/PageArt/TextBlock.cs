/*
 * Shapes text with HarfBuzz and draws it either as a wrapped block, through Draw, or as one
 * centred line, through DrawCentred. Draw takes the top of the block and returns where the next
 * one can start, which lets callers stack blocks, while DrawCentred takes a baseline and does not
 * wrap. Wrap does the line breaking for Draw.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Hornbill.Studio.PageArt;

/// <summary>Draws shaped text (Thai marks placed by HarfBuzz), wrapping at spaces to a width.</summary>
public static class TextBlock
{
    /// <summary>Draws <paramref name="text"/> wrapped into <paramref name="width"/>; returns the y below the last line.</summary>
    public static float Draw(SKCanvas canvas, string text, float x, float y, float width, SKFont font, SKColor colour, float lineSpacing = 1.35f)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        using var shaper = new SKShaper(font.Typeface);
        float lineHeight = font.Size * lineSpacing;
        foreach (var line in Wrap(text, width, font))
        {
            // Moving down first turns the top into a baseline. At size 30 and spacing 1.35, y =
            // 1080 gives 1120.5, and one line returns 1132.5.
            y += lineHeight;
            canvas.DrawShapedText(shaper, line, x, y, SKTextAlign.Left, font, paint);
        }
        return y + font.Size * 0.4f;
    }

    public static void DrawCentred(SKCanvas canvas, string text, float cx, float baseline, SKFont font, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        using var shaper = new SKShaper(font.Typeface);
        canvas.DrawShapedText(shaper, text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    public static IEnumerable<string> Wrap(string text, float width, SKFont font)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // The length check keeps a first word that is too wide from producing an empty line.
            // Such a word, or Thai written without spaces, stays whole and runs past the width.
            if (line.Length > 0 && font.MeasureText(candidate) > width)
            {
                yield return line;
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) yield return line;
    }
}
