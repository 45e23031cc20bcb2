/*
 * Checks two limits on text drawn at changing sizes: pixel sizes are rounded to steps and kept
 * within 1 to 256, and the renderer holds a bounded number of atlases.
 */
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Text;

namespace Hornbill.Desktop.Tests.Rendering;

public sealed class TextSizingTests
{
    /// <summary>
    /// Steps widen with size: 33 and 35 go to 32 and 36, while 101 goes to 104.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(14f, 14)]
    [InlineData(31.6f, 32)]
    [InlineData(33f, 32)]
    [InlineData(35f, 36)]
    [InlineData(95f, 96)]
    [InlineData(101f, 104)]
    [InlineData(5000f, 256)]
    public void ZoomedTextIsRasterisedInSteps(float pixels, int size) => Assert.Equal(size, UiDrawing.TextPixelSize(pixels));

    [Fact]
    public void TextThatGoesThroughManySizesKeepsOnlyTheRecentAtlases()
    {
        using var text = new TextRenderer(TextShaper.Open(FontLocator.FindFonts()));
        var first = text.AtlasFor(10);

        // Twice the limit of newer sizes pushes out size 10.
        for (int size = 11; size < 11 + 2 * TextRenderer.MaxAtlases; size++) text.AtlasFor(size);

        Assert.Equal(TextRenderer.MaxAtlases, text.AtlasCount);
        Assert.NotSame(first, text.AtlasFor(10));
        Assert.Same(text.AtlasFor(11 + 2 * TextRenderer.MaxAtlases - 1), text.AtlasFor(11 + 2 * TextRenderer.MaxAtlases - 1));
    }
}
