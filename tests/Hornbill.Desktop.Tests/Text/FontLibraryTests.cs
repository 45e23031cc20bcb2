/*
 * Checks which faces a FontLibrary picks for bold text, a named family, raw font bytes and a
 * missing font file, mostly by the path of the first face. xUnit builds a new instance of the
 * class for each test, so each test has its own library and cache folder and shares no loaded
 * faces with another.
 */
using Hornbill.Desktop.Tests.Support;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Logging;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Text;

public sealed class FontLibraryTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly TempFolder _cache = new();
    private readonly FontLibrary _fonts;

    public FontLibraryTests() => _fonts = new FontLibrary(null, _cache.Path, _test.World.Log);

    [Fact]
    public void BoldTextGetsABoldFaceAndKeepsThaiBehindIt()
    {
        var bold = _fonts.For(new TextStyle(null, null, 20, FontStyle.Bold));

        Assert.Contains("Bold", Path.GetFileName(bold.Shaper.Faces[0].Path), StringComparison.OrdinalIgnoreCase);
        Assert.Contains(bold.Shaper.Faces, f => f.HasGlyph('ก'));
        // The size of 20 in the style above plays no part in the choice: a lookup that names no
        // size returns the same object.
        Assert.Same(bold, _fonts.For(null, null, bold: true));
        Assert.Same(_fonts.Default, _fonts.For(null, null, bold: false));
    }

    [Fact]
    public void AFamilyByNameComesFirst()
    {
        var dejaVu = _fonts.For(null, "DejaVu Sans", bold: false);

        Assert.StartsWith("DejaVuSans", Path.GetFileName(dejaVu.Shaper.Faces[0].Path));
    }

    [Fact]
    public void AFontAssetsBytesAreUsedAndABrokenOneFallsBackToTheDefault()
    {
        string file = FontLocator.FindFonts()[0];
        var fromBytes = _fonts.For(new Font("Bundled", data: File.ReadAllBytes(file)), null, bold: false);
        var broken = _fonts.For(new Font("Broken", path: _cache.File("missing.ttf")), null, bold: false);

        // The font was given as bytes without a path, so a face path inside the cache folder shows
        // that they were written there.
        Assert.StartsWith(_cache.Path, fromBytes.Shaper.Faces[0].Path);
        Assert.Same(_fonts.Default, broken);
        Assert.Contains(_test.LogLines(LogLevel.Warning), l => l.Contains("the default face stands in"));
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _cache.Dispose();
        _test.Dispose();
    }
}
