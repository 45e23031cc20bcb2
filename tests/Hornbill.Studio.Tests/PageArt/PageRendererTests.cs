/*
 * Renders sample pages to PNG at a reduced scale and decodes them with SkiaSharp to judge the
 * pixels. One test wants identical bytes from two renders and a diagram with many colours; the
 * other wants two pages of a volume to differ in over a tenth of their pixels.
 */
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;
using SkiaSharp;

namespace Hornbill.Studio.Tests.PageArt;

public class PageRendererTests
{
    [Fact]
    public void A_page_is_drawn_the_same_every_time_and_its_diagram_is_not_blank()
    {
        var volume = VolumeSource.LoadAll(RepositoryPaths.Content).First(v => v.Id == "biology");

        byte[] first = PageRenderer.RenderPng(volume, volume.Pages[0], 1, scale: 0.25f);
        byte[] second = PageRenderer.RenderPng(volume, volume.Pages[0], 1, scale: 0.25f);

        Assert.Equal(first, second);
        using var bitmap = SKBitmap.Decode(first);
        Assert.Equal((310, 438), (bitmap.Width, bitmap.Height));
        // the diagram box spans y 350..1050 of the full page; a blank box would be one colour
        var colours = new HashSet<SKColor>();
        // At scale 0.25 the box spans y 87.5 to 262.5, so 95 to 254 stays inside it. Steps of 3
        // sample 54 rows of 87 pixels.
        for (int y = 95; y < 255; y += 3)
            for (int x = 25; x < 285; x += 3)
                colours.Add(bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the diagram");
    }

    [Fact]
    public void Different_pages_look_different()
    {
        var volume = VolumeSource.LoadAll(RepositoryPaths.Content).First(v => v.Id == "chemistry");
        using var a = SKBitmap.Decode(PageRenderer.RenderPng(volume, volume.Pages[0], 1, 0.1f));
        using var b = SKBitmap.Decode(PageRenderer.RenderPng(volume, volume.Pages[1], 2, 0.1f));
        int differing = 0;
        // The bounds of the first bitmap serve both, which relies on pages having one size.
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) differing++;
        Assert.True(differing > a.Width * a.Height / 10, $"{differing} pixels differ");
    }
}
