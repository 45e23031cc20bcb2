using System.Globalization;
using System.Text;
using Hornbill.Desktop.Text;

namespace Hornbill.Desktop.Tests.Text;

public sealed class TextShaperTests : IDisposable
{
    private readonly TextShaper _shaper = TextShaper.Open(FontLocator.FindFonts());

    [Fact]
    public void TheFontsFoundCoverThaiAndLatin()
    {
        Assert.True(_shaper.Faces[0].HasGlyph('ก'), $"{_shaper.Faces[0].Path} has no Thai");
        Assert.Contains(_shaper.Faces, f => f.HasGlyph('A'));
    }

    [Theory]
    [InlineData("ที่นี่")]   // upper vowel with a tone mark above it
    [InlineData("ปี่")]      // tall consonant: the marks move left or change glyph
    [InlineData("ญู")]       // lower vowel under a consonant with a descender
    public void ThaiMarksGetTheFontsPlacementNotTheNominalOne(string word)
    {
        var line = _shaper.Shape(word, 32);

        var nominal = NominalLayout(word, 32);
        Assert.NotEqual(nominal, line.Glyphs.Select(g => (g.GlyphId, MathF.Round(g.X), MathF.Round(g.Y))).ToList());
        // marks add no width of their own: the line is as wide as its base letters
        float baseWidth = _shaper.Shape(string.Concat(word.Where(c => !IsMark(c))), 32).Width;
        Assert.Equal(baseWidth, line.Width, 0.5f);
    }

    [Fact]
    public void ACharacterTheFirstFontLacksComesFromTheNext()
    {
        Assert.True(_shaper.Faces.Count >= 2, "fontconfig found one font only");
        char missing = "ЖΩ→∑✓".First(c => !_shaper.Faces[0].HasGlyph(c) && _shaper.Faces[1].HasGlyph(c));

        var line = _shaper.Shape("ก" + missing, 20);

        Assert.Equal([0, 1], line.Glyphs.Select(g => g.Face));
        Assert.True(line.Glyphs[1].X > 0);
    }

    [Fact]
    public void ShapedLinesAreCachedPerTextAndSize()
    {
        var first = _shaper.Shape("Hello", 18);

        Assert.Same(first, _shaper.Shape("Hello", 18));
        Assert.NotSame(first, _shaper.Shape("Hello", 19));
        Assert.True(_shaper.Shape("Hello", 36).Width > first.Width * 1.8f);
    }

    /// <summary>Each code point's own glyph at its own advance, as a code-point font loader would draw it.</summary>
    private List<(ushort, float, float)> NominalLayout(string text, int size)
    {
        var face = _shaper.Faces[0];
        float scale = size / (float)face.UnitsPerEm, pen = 0;
        var glyphs = new List<(ushort, float, float)>();
        foreach (var rune in text.EnumerateRunes())
        {
            face.Shaping.TryGetGlyph(rune.Value, out uint glyph);
            glyphs.Add(((ushort)glyph, MathF.Round(pen), 0));
            pen += face.Shaping.GetHorizontalGlyphAdvance(glyph) * scale;
        }
        return glyphs;
    }

    private static bool IsMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    public void Dispose() => _shaper.Dispose();
}
