using System.Numerics;
using Raylib_cs;

namespace Hornbill.Desktop.Text;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Draws shaped text with Raylib from glyph atlases, one per pixel size, built lazily. Coordinates are those of
/// the current Raylib transform: pixels, origin top left, y down. Main thread, between a frame's begin and end.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    public TextRenderer(TextShaper shaper)
    {
        Shaper = shaper;
        Layouter = new TextLayouter(shaper);
    }

    public TextShaper Shaper { get; }
    public TextLayouter Layouter { get; }

    /// <summary>Atlases kept at most; text that zooms through many sizes would otherwise keep one texture per size.</summary>
    public const int MaxAtlases = 24;

    private readonly Dictionary<int, long> _lastUsed = [];
    private long _tick;

    public int AtlasCount => _atlases.Count;

    public GlyphAtlas AtlasFor(int pixelSize)
    {
        _lastUsed[pixelSize] = ++_tick;
        if (_atlases.TryGetValue(pixelSize, out var atlas)) return atlas;
        if (_atlases.Count >= MaxAtlases) EvictLeastRecentlyUsed();
        atlas = new GlyphAtlas(Shaper.Faces, pixelSize);
        _atlases[pixelSize] = atlas;
        return atlas;
    }

    private void EvictLeastRecentlyUsed()
    {
        int oldest = -1;
        long oldestTick = long.MaxValue;
        foreach (var size in _atlases.Keys)
            if (_lastUsed[size] < oldestTick) { oldestTick = _lastUsed[size]; oldest = size; }
        _atlases[oldest].Dispose();
        _atlases.Remove(oldest);
        _lastUsed.Remove(oldest);
    }

    /// <summary>Draws one shaped line with its pen starting at <paramref name="baselineOrigin"/>.</summary>
    public void DrawLine(ShapedLine line, Vector2 baselineOrigin, Color color)
    {
        var atlas = AtlasFor(line.PixelSize);
        // whole pixels keep glyph images crisp on screen
        float ox = MathF.Round(baselineOrigin.X), oy = MathF.Round(baselineOrigin.Y);
        foreach (var glyph in line.Glyphs)
        {
            var image = atlas.Get(glyph.Face, glyph.GlyphId);
            if (image.IsEmpty) continue;
            var at = new Vector2(MathF.Round(ox + glyph.X + image.Left), MathF.Round(oy + glyph.Y + image.Top));
            Raylib.DrawTextureRec(atlas.Pages[image.Page], image.Source, at, color);
        }
    }

    /// <summary>Draws <paramref name="text"/> inside a rectangle, wrapped to its width when asked, aligned both ways.</summary>
    public void DrawText(string text, int pixelSize, Rectangle rect, Color color,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top, bool wrap = true, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        var layout = Layouter.Layout(text, pixelSize, wrap ? rect.Width : 0);
        float lineHeight = layout.LineHeight * lineSpacing;
        float height = layout.Lines.Length * lineHeight;
        float top = vertical switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - height) / 2,
            VerticalAlign.Bottom => rect.Y + rect.Height - height,
            _ => rect.Y,
        };
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            float left = horizontal switch
            {
                HorizontalAlign.Center => rect.X + (rect.Width - line.Width) / 2,
                HorizontalAlign.Right => rect.X + rect.Width - line.Width,
                _ => rect.X,
            };
            // the line's box is centred on its share of the spacing, the baseline sits at its ascent
            float baseline = top + i * lineHeight + (lineHeight - layout.LineHeight) / 2 + line.Ascent;
            DrawLine(line, new Vector2(left, baseline), color);
        }
    }

    /// <summary>The size <paramref name="text"/> takes, unwrapped or wrapped to <paramref name="maxWidth"/>.</summary>
    public Vector2 Measure(string text, int pixelSize, float maxWidth = 0)
    {
        var layout = Layouter.Layout(text, pixelSize, maxWidth);
        return new Vector2(layout.Width, layout.Height);
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        Shaper.Dispose();
    }
}
