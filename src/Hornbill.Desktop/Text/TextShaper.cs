using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Hornbill.Desktop.Text;

/// <summary>
/// Shapes text with HarfBuzz over a list of fonts: each character goes to the first font that has it (marks
/// stay with their base), so Thai vowels and tone marks get the positions the font's own rules give them.
/// Results are cached per text and pixel size. Main thread only.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private const int CacheLimit = 4096;

    // one table per size, keyed by text, so a span can be looked up without making a string
    private readonly Dictionary<int, Dictionary<string, ShapedLine>> _cache = [];
    private int _cached;
    private readonly Buffer _buffer = new();
    private readonly List<ShapedGlyph> _scratch = [];

    public TextShaper(IReadOnlyList<FontFace> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        if (faces.Count == 0) throw new ArgumentException("Give at least one font", nameof(faces));
        Faces = faces;
    }

    /// <summary>Opens the given font files, most preferred first.</summary>
    public static TextShaper Open(IReadOnlyList<string> files) =>
        new([.. files.Select((file, i) => new FontFace(file, i))]);

    public IReadOnlyList<FontFace> Faces { get; }

    /// <summary>The shaped line of <paramref name="text"/> (one line; line breaks are the layout's work) at a pixel size.</summary>
    public ShapedLine Shape(string text, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Font size must be at least 1 pixel");
        var table = TableFor(pixelSize);
        if (table.TryGetValue(text, out var line)) return line;
        return Add(table, text, pixelSize);
    }

    /// <summary>As <see cref="Shape(string, int)"/>; makes a string only when the text is not cached yet.</summary>
    public ShapedLine Shape(ReadOnlySpan<char> text, int pixelSize)
    {
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Font size must be at least 1 pixel");
        var table = TableFor(pixelSize);
        if (table.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var line)) return line;
        return Add(table, text.ToString(), pixelSize);
    }

    private Dictionary<string, ShapedLine> TableFor(int pixelSize)
    {
        if (_cache.TryGetValue(pixelSize, out var table)) return table;
        table = new Dictionary<string, ShapedLine>(StringComparer.Ordinal);
        _cache[pixelSize] = table;
        return table;
    }

    private ShapedLine Add(Dictionary<string, ShapedLine> table, string text, int pixelSize)
    {
        // texts that change every frame (a counter) would grow the cache without end
        if (_cached >= CacheLimit)
        {
            foreach (var t in _cache.Values) t.Clear();
            _cached = 0;
        }
        var line = ShapeNow(text, pixelSize);
        table[text] = line;
        _cached++;
        return line;
    }

    private ShapedLine ShapeNow(string text, int pixelSize)
    {
        _scratch.Clear();
        float pen = 0;
        int runStart = 0;
        int runFace = -1;
        for (int i = 0; i < text.Length;)
        {
            var rune = Rune.GetRuneAt(text, i);
            int face = FaceFor(rune, runFace);
            if (face != runFace && runFace >= 0)
            {
                pen = ShapeRun(text, runStart, i - runStart, runFace, pixelSize, pen);
                runStart = i;
            }
            runFace = face;
            i += rune.Utf16SequenceLength;
        }
        if (text.Length > 0) pen = ShapeRun(text, runStart, text.Length - runStart, Math.Max(runFace, 0), pixelSize, pen);

        var primary = Faces[0];
        return new ShapedLine(text, pixelSize, [.. _scratch], pen,
            primary.Ascender * pixelSize, primary.Descender * pixelSize, primary.LineGap * pixelSize);
    }

    private int FaceFor(Rune rune, int current)
    {
        // marks, joiners and spaces belong to the run they are in, so a base and its marks shape together
        if (current >= 0 && (IsMark(rune) || Rune.IsWhiteSpace(rune) || rune.Value is 0x200C or 0x200D)) return current;
        for (int f = 0; f < Faces.Count; f++)
            if (Faces[f].HasGlyph(rune.Value)) return f;
        return current >= 0 ? current : 0;
    }

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private float ShapeRun(string text, int start, int length, int faceIndex, int pixelSize, float pen)
    {
        var face = Faces[faceIndex];
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.GuessSegmentProperties();
        face.Shaping.Shape(_buffer);
        float scale = pixelSize / (float)face.UnitsPerEm;
        var infos = _buffer.GlyphInfos;
        var positions = _buffer.GlyphPositions;
        for (int g = 0; g < infos.Length; g++)
        {
            var p = positions[g];
            // HarfBuzz offsets point up; screen y points down
            _scratch.Add(new ShapedGlyph(faceIndex, (ushort)infos[g].Codepoint,
                pen + p.XOffset * scale, -p.YOffset * scale, (int)infos[g].Cluster, p.XAdvance * scale));
            pen += p.XAdvance * scale;
        }
        return pen;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        foreach (var face in Faces) face.Dispose();
    }
}
