/*
 * Lays out English and Thai text with the fonts found on the machine and checks wrapping, line
 * feeds and the reuse of a finished layout. The layouters borrow the one shaper of the test
 * instance, which Dispose closes after the test.
 */
using System.Globalization;
using Hornbill.Desktop.Text;

namespace Hornbill.Desktop.Tests.Text;

public sealed class TextLayouterTests : IDisposable
{
    private readonly TextShaper _shaper = TextShaper.Open(FontLocator.FindFonts());

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog near the river bank", 150)]
    [InlineData("ระบบสุริยะประกอบด้วยดวงอาทิตย์และดาวเคราะห์ที่โคจรรอบดวงอาทิตย์", 120)]
    public void WrappedLinesFitTheWidthAndKeepEveryCharacter(string text, int width)
    {
        var layout = new TextLayouter(_shaper).Layout(text, 20, width);

        Assert.True(layout.Lines.Length > 1);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.5f, $"'{line.Text}' is {line.Width} wide"));
        // no line starts with a mark torn off its base letter
        Assert.All(layout.Lines, line => Assert.NotEqual(UnicodeCategory.NonSpacingMark, CharUnicodeInfo.GetUnicodeCategory(line.Text[0])));
        // Wrapping may drop the space at a break, so spaces are taken out of both sides before
        // comparing.
        Assert.Equal(text.Replace(" ", ""), string.Concat(layout.Lines.Select(l => l.Text)).Replace(" ", ""));
    }

    [Fact]
    public void LineFeedsBreakLinesAndNoWidthMeansNoWrapping()
    {
        var layouter = new TextLayouter(_shaper);

        var layout = layouter.Layout("first line that is long\r\nsecond", 16, 0);

        Assert.Equal(["first line that is long", "second"], layout.Lines.Select(l => l.Text));
        // The \r\n pair counts as one break, which gives two lines and not three.
        Assert.Equal(2 * layout.LineHeight, layout.Height);
        Assert.Same(layout, layouter.Layout("first line that is long\r\nsecond", 16, 0));
    }

    public void Dispose() => _shaper.Dispose();
}
