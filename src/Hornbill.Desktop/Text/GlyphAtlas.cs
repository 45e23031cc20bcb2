/*
 * Turns font outlines into regions of GPU textures on demand. Get answers from a dictionary or
 * calls Rasterise, which draws the outline into a coverage bitmap, reserves a cell through Place
 * and copies the pixels there through Upload. Packing only moves forward: the cursor describes the
 * last page, and earlier pages are not revisited. Creating and filling pages goes through Raylib,
 * so its window must be open before the first visible glyph is requested.
 */
using Raylib_cs;
using SkiaSharp;

namespace Hornbill.Desktop.Text;

/// <summary>Where a glyph's image sits in an atlas page and where it goes relative to the glyph origin.</summary>
public readonly record struct AtlasGlyph(int Page, Rectangle Source, float Left, float Top)
{
    /// <summary>
    /// True for a default entry, which Rasterise returns for glyphs with nothing to draw or too
    /// large for a page.
    /// </summary>
    public bool IsEmpty => Source.Width <= 0;
}

/// <summary>
/// Glyph images of one pixel size, rasterised by Skia from the glyph outlines the first time a glyph is drawn
/// and packed in rows into texture pages. White with coverage in alpha, so any colour tints them.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int PageSize = 512;
    private const int Padding = 1;

    private readonly Dictionary<(int Face, ushort Glyph), AtlasGlyph> _glyphs = [];
    private readonly List<Texture2D> _pages = [];
    private readonly SKFont[] _fonts;
    /// <summary>
    /// Next free column, top of the current row and its tallest glyph so far, all on the last page.
    /// </summary>
    private int _x, _y, _rowHeight;

    public GlyphAtlas(IReadOnlyList<FontFace> faces, int pixelSize)
    {
        PixelSize = pixelSize;
        // Keeps the order of the faces, because the face number given to Get indexes this array.
        _fonts = [.. faces.Select(f => new SKFont(f.Typeface, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true })];
    }

    public int PixelSize { get; }
    public IReadOnlyList<Texture2D> Pages => _pages;

    public AtlasGlyph Get(int face, ushort glyph)
    {
        if (_glyphs.TryGetValue((face, glyph), out var entry)) return entry;
        entry = Rasterise(face, glyph);
        // Empty results are stored too, so a space is looked up in the font only once.
        _glyphs[(face, glyph)] = entry;
        return entry;
    }

    private AtlasGlyph Rasterise(int face, ushort glyph)
    {
        using var path = _fonts[face].GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return default;
        var bounds = path.Bounds;
        // Rounding outward and adding a pixel on each side keeps antialiased edges inside the
        // cell: bounds from 0.4 to 7.2 give left -1 and width 10.
        int left = (int)MathF.Floor(bounds.Left) - Padding;
        int top = (int)MathF.Floor(bounds.Top) - Padding;
        int width = (int)MathF.Ceiling(bounds.Right) + Padding - left;
        int height = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        if (width <= 0 || height <= 0 || width > PageSize || height > PageSize) return default;

        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            // Shifts the padded top-left corner to pixel (0, 0), since outlines usually reach
            // above the baseline into negative y.
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }
        var (page, x, y) = Place(width, height);
        Upload(page, x, y, width, height, coverage);
        return new AtlasGlyph(page, new Rectangle(x, y, width, height), left, top);
    }

    private (int Page, int X, int Y) Place(int width, int height)
    {
        if (_pages.Count == 0) AddPage();
        // With the cursor at 500, a glyph 20 wide would need 521 pixels, so it starts a new row
        // below the tallest glyph of this one.
        if (_x + width + Padding > PageSize) { _x = 0; _y += _rowHeight + Padding; _rowHeight = 0; }
        if (_y + height + Padding > PageSize) { AddPage(); }
        // Read only after the checks above, since a new row or page moves the cursor.
        int x = _x, y = _y;
        _x += width + Padding;
        _rowHeight = Math.Max(_rowHeight, height);
        return (_pages.Count - 1, x, y);
    }

    private void AddPage()
    {
        // Transparent white rather than black, so bilinear filtering at glyph edges does not
        // darken the colour.
        var image = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add(texture);
        _x = _y = _rowHeight = 0;
    }

    private unsafe void Upload(int page, int x, int y, int width, int height, SKBitmap coverage)
    {
        // white everywhere with the coverage as straight alpha, so tinting keeps the edges the right colour
        var rgba = new byte[width * height * 4];
        var alpha = new ReadOnlySpan<byte>((void*)coverage.GetPixels(), coverage.RowBytes * height);
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int o = (row * width + col) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                // Rows are stepped by RowBytes, which may exceed the width when the bitmap pads
                // its rows.
                rgba[o + 3] = alpha[row * coverage.RowBytes + col];
            }
        fixed (byte* pixels = rgba)
            Raylib.UpdateTextureRec(_pages[page], new Rectangle(x, y, width, height), pixels);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
        // Releases only the sized fonts; the typefaces belong to the FontFace objects.
        foreach (var font in _fonts) font.Dispose();
    }
}
