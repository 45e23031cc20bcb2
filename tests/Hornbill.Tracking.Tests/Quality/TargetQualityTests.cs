/*
 * Compares star ratings of generated and deliberately poor pages. A rich page is the yardstick;
 * blank, tiled and bunched pages each lack one thing a target needs: features, distinct features,
 * or features spread over the page.
 */
using Hornbill.Tracking.Quality;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Quality;

public sealed class TargetQualityTests
{
    [Fact]
    public void A_rich_page_rates_well_and_a_blank_one_gets_no_stars()
    {
        using var rich = PageArt.Generate(7);
        using var blank = new Mat(640, 480, MatType.CV_8UC3, Scalar.All(240));

        var good = TargetQuality.Rate(rich);
        var none = TargetQuality.Rate(blank);

        Assert.InRange(good.Stars, 3, 5);
        Assert.Equal(0, none.Stars);
        Assert.Contains(none.Advice, a => a.StartsWith("Few features"));
    }

    [Fact]
    public void Repeated_tiles_and_a_single_busy_corner_are_marked_down()
    {
        using var rich = PageArt.Generate(7);
        using var tile = new Mat(rich, new Rect(40, 200, 80, 80));
        using var tiled = new Mat(640, 480, MatType.CV_8UC3);
        // The 80 px tile fills the 640 by 480 page exactly, 8 rows of 6, so each detail occurs 48
        // times and cannot tell one place from another.
        for (int y = 0; y < 640; y += 80)
            for (int x = 0; x < 480; x += 80)
            {
                using var cell = new Mat(tiled, new Rect(x, y, 80, 80));
                tile.CopyTo(cell);
            }
        using var corner = new Mat(640, 480, MatType.CV_8UC3, Scalar.All(240));
        // The whole rich page shrinks into a sixteenth of the area, 120 by 160, leaving the rest
        // blank: detail is plentiful but badly spread.
        using (var small = new Mat()) { Cv2.Resize(rich, small, new Size(120, 160)); using var roi = new Mat(corner, new Rect(0, 0, 120, 160)); small.CopyTo(roi); }

        var good = TargetQuality.Rate(rich);
        var repeated = TargetQuality.Rate(tiled);
        var bunched = TargetQuality.Rate(corner);

        Assert.True(repeated.Distinctiveness < good.Distinctiveness - 0.2, $"{repeated.Distinctiveness} vs {good.Distinctiveness}");
        Assert.True(repeated.Stars < good.Stars);
        Assert.True(bunched.Spread < 0.25 && bunched.Stars <= 2, $"spread {bunched.Spread}, {bunched.Stars} stars");
    }
}
