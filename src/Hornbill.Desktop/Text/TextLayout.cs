namespace Hornbill.Desktop.Text;

/// <summary>Text broken into shaped lines that fit a width.</summary>
public sealed class TextLayout(ShapedLine[] lines, float width, float lineHeight)
{
    public ShapedLine[] Lines { get; } = lines;
    /// <summary>The widest line.</summary>
    public float Width { get; } = width;
    public float LineHeight { get; } = lineHeight;
    public float Height => Lines.Length == 0 ? 0 : Lines.Length * LineHeight;
}

/// <summary>
/// Breaks text into lines: at line feeds, and when wrapping, at the last space that fits or else between
/// glyph clusters (Thai has no spaces between words). Layouts are cached per text, size and width.
/// </summary>
public sealed class TextLayouter(TextShaper shaper)
{
    private const int CacheLimit = 2048;

    private readonly Dictionary<(string Text, int Size, int Width), TextLayout> _cache = [];
    private readonly List<ShapedLine> _lines = [];

    public TextShaper Shaper { get; } = shaper;

    /// <summary>The layout of <paramref name="text"/>; <paramref name="maxWidth"/> &lt;= 0 or infinite means no wrapping.</summary>
    public TextLayout Layout(string text, int pixelSize, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        int widthKey = float.IsFinite(maxWidth) && maxWidth > 0 ? (int)MathF.Ceiling(maxWidth) : 0;
        if (_cache.TryGetValue((text, pixelSize, widthKey), out var layout)) return layout;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        layout = LayoutNow(text, pixelSize, widthKey);
        _cache[(text, pixelSize, widthKey)] = layout;
        return layout;
    }

    private TextLayout LayoutNow(string text, int pixelSize, int maxWidth)
    {
        _lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            string paragraph = end < 0 ? text[start..] : text[start..end];
            if (paragraph.EndsWith('\r')) paragraph = paragraph[..^1];
            if (maxWidth > 0) Wrap(paragraph, pixelSize, maxWidth);
            else _lines.Add(Shaper.Shape(paragraph, pixelSize));
            if (end < 0) break;
            start = end + 1;
        }
        float width = 0;
        foreach (var line in _lines) width = Math.Max(width, line.Width);
        float lineHeight = _lines.Count > 0 ? _lines[0].LineHeight : Shaper.Shape("", pixelSize).LineHeight;
        return new TextLayout([.. _lines], width, lineHeight);
    }

    private void Wrap(string paragraph, int pixelSize, int maxWidth)
    {
        while (true)
        {
            var whole = Shaper.Shape(paragraph, pixelSize);
            if (whole.Width <= maxWidth || paragraph.Length <= 1)
            {
                _lines.Add(whole);
                return;
            }
            int cut = BreakIndex(paragraph, whole, maxWidth);
            _lines.Add(Shaper.Shape(paragraph[..cut].TrimEnd(), pixelSize));
            paragraph = paragraph[cut..].TrimStart();
            if (paragraph.Length == 0) return;
        }
    }

    /// <summary>Where to end the first line: after the last space that fits, else at the last cluster that fits.</summary>
    private static int BreakIndex(string text, ShapedLine line, int maxWidth)
    {
        // the first glyph whose advance crosses the width begins the next line, with its whole cluster
        int overflow = text.Length;
        float pen = 0;
        foreach (var glyph in line.Glyphs)
        {
            pen += glyph.Advance;
            if (pen > maxWidth && glyph.Cluster > 0) { overflow = glyph.Cluster; break; }
        }
        int space = text.LastIndexOf(' ', Math.Min(overflow, text.Length - 1));
        if (space > 0) return space + 1;
        return Math.Clamp(overflow, 1, text.Length);
    }
}
