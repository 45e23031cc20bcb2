namespace Hornbill.Desktop.Text;

/// <summary>
/// One glyph of a shaped line: which font, which glyph, and where its origin sits relative to the line's pen
/// start on the baseline, in pixels with y down. <see cref="Cluster"/> is the index of the first UTF-16 unit
/// of the text it came from; <see cref="Advance"/> moves the pen to the next glyph.
/// </summary>
public readonly record struct ShapedGlyph(int Face, ushort GlyphId, float X, float Y, int Cluster, float Advance);

/// <summary>A line of text after shaping: glyph indices at their positions, and the line's metrics in pixels.</summary>
public sealed class ShapedLine(string text, int pixelSize, ShapedGlyph[] glyphs, float width, float ascent, float descent, float lineGap)
{
    public string Text { get; } = text;
    public int PixelSize { get; } = pixelSize;
    public ShapedGlyph[] Glyphs { get; } = glyphs;
    /// <summary>Pen advance of the whole line.</summary>
    public float Width { get; } = width;
    /// <summary>Height above the baseline.</summary>
    public float Ascent { get; } = ascent;
    /// <summary>Depth below the baseline (positive).</summary>
    public float Descent { get; } = descent;
    /// <summary>Baseline-to-baseline distance for lines of this size.</summary>
    public float LineHeight { get; } = ascent + descent + lineGap;
}
