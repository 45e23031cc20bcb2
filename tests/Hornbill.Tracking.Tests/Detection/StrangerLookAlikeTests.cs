using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Tracking.Tests.Detection;

/// <summary>A page that is not loaded but shares a loaded page's header and footer (another title, photograph and text between) must find nothing.</summary>
public sealed class StrangerLookAlikeTests(SmallPages pages) : IClassFixture<SmallPages>
{
    [Theory]
    [InlineData(0, 0, 0.8)]
    [InlineData(1, 30, 0.9)]
    [InlineData(2, 50, 0.6)]
    [InlineData(0, 65, 1.0)]
    public void A_look_alike_of_a_loaded_page_is_not_reported_as_that_page(int page, double tilt, double scale)
    {
        using var detector = new Detector(pages.Models);
        using var stranger = PageStyles.LookAlikeOf(pages.Images[page], 900 + page);
        var setup = new ViewSetup { TiltDegrees = tilt, TiltDirectionDegrees = 40, Scale = scale, DeskSeed = 2, Effects = new ViewEffects { Noise = 2, Seed = page } };

        using var strangerView = SyntheticView.Render(stranger, null, setup, SmallPages.Camera);
        using var strangerGray = SmallPages.Gray(strangerView.Image);
        Assert.Empty(detector.Detect(strangerGray));

        // the page itself, seen alike, is found: the refusal is of the look-alike, not of the view
        using var view = SyntheticView.Render(pages.Images[page], page, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);
        if (tilt <= 50) Assert.Contains(detector.Detect(gray), d => d.Target == page);
    }
}
