using HarfBuzzSharp;
using SkiaSharp;

namespace Hornbill.Desktop.Text;

/// <summary>One font file, opened for shaping (HarfBuzz) and for drawing glyph outlines (Skia).</summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    public FontFace(string path, int index)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Index = index;
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, 0);
        UnitsPerEm = _face.UnitsPerEm > 0 ? _face.UnitsPerEm : 1000;
        Shaping = new Font(_face);
        Shaping.SetScale(UnitsPerEm, UnitsPerEm);
        Shaping.SetFunctionsOpenType();
        Typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Font file '{path}' cannot be read; pick another with the setting text:font");
        Shaping.TryGetHorizontalFontExtents(out var extents);
        Ascender = extents.Ascender / (float)UnitsPerEm;
        Descender = -extents.Descender / (float)UnitsPerEm;
        LineGap = extents.LineGap / (float)UnitsPerEm;
    }

    public string Path { get; }
    /// <summary>Position in the font list; 0 is the preferred font.</summary>
    public int Index { get; }
    public int UnitsPerEm { get; }
    public Font Shaping { get; }
    public SKTypeface Typeface { get; }
    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }
    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }
    public float LineGap { get; }

    public bool HasGlyph(int codepoint) => Shaping.TryGetGlyph(codepoint, out uint _);

    public void Dispose()
    {
        Typeface.Dispose();
        Shaping.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
