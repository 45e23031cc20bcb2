/*
 * Renders generated pages into synthetic camera views whose true corner positions are known, and
 * holds what the detector reports against them. Each test builds its own Detector on trained
 * models, renders one view, turns it to grey and passes it to Detect. Most of the models and page
 * images come from the SmallPages fixture, created once for the class; the thread comparison makes
 * its own set of look-alikes. Tests that expect an empty result stand beside views where a page
 * must be found, so neither a blind detector nor an overeager one passes them all.
 */
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

public sealed class DetectorTests(SmallPages pages) : IClassFixture<SmallPages>
{
    public static TheoryData<int, double, double, double, double> Views => new()
    {
        // page, tilt, tilt direction, roll, scale
        { 0, 0, 0, 0, 0.8 },
        { 1, 40, 30, 0, 0.9 },
        { 2, 0, 0, 120, 0.7 },
        { 0, 55, 100, -30, 1.0 },
        { 1, 20, 200, 60, 1.4 },
        { 2, 45, 270, 10, 0.8 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_page_is_recognised_in_a_synthetic_view_with_accurate_corners(int page, double tilt, double direction, double roll, double scale)
    {
        using var detector = new Detector(pages.Models);
        // The desk seed gives pages 0, 1 and 2 the seeds 1, 8 and 15, so each lies on a
        // differently seeded desk, while a rerun gets the same seeds again.
        var setup = new ViewSetup
        {
            TiltDegrees = tilt, TiltDirectionDegrees = direction, RollDegrees = roll, Scale = scale, DeskSeed = page * 7 + 1,
            Effects = new ViewEffects { BlurSigma = 0.6, Noise = 3, Gain = 0.9, Gradient = 20, Seed = page },
        };
        using var view = SyntheticView.Render(pages.Images[page], page, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        var found = detector.Detect(gray);

        // Single fails on a miss and also on a second find, so the two loaded pages that are not
        // in the view must stay unreported.
        var hit = Assert.Single(found);
        Assert.Equal(page, hit.Target);
        // working image and page image have the same size here, so the corners compare directly
        Assert.True(SmallPages.CornerError(hit.Corners, view.Corners!) < 2.5, $"corner error {SmallPages.CornerError(hit.Corners, view.Corners!):F2} px");
    }

    [Theory]
    [InlineData(0, 55, 180)]
    [InlineData(1, 58, 0)]
    [InlineData(2, 55, 0)]
    public void A_page_held_close_and_steep_is_found_with_its_near_side_far_out_of_the_view(int page, double tilt, double direction)
    {
        using var detector = new Detector(pages.Models);
        // Scale 2 with a tilt of 55 degrees or more pushes the near edge past the border, so the
        // detector has to place the page from the part that is left.
        var setup = new ViewSetup
        {
            TiltDegrees = tilt, TiltDirectionDegrees = direction, RollDegrees = 20, Scale = 2, DeskSeed = page * 7 + 1,
            Effects = new ViewEffects { BlurSigma = 0.6, Noise = 3, Gain = 0.9, Gradient = 20, Seed = page },
        };
        using var view = SyntheticView.Render(pages.Images[page], page, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        var hit = Assert.Single(detector.Detect(gray));
        Assert.Equal(page, hit.Target);
        // the near corners lie hundreds of pixels out of the view; the far ones, in it, are exact
        var far = view.Corners!.Select((c, i) => (c, i)).Where(p => p.c.X is >= 0 and < 320 && p.c.Y is >= 0 and < 240).ToList();
        // Assert.All passes on an empty list, so without this line a view with no corner inside it
        // would prove nothing.
        Assert.NotEmpty(far);
        // The index kept with each true corner picks the same corner of the find, so a page
        // reported in the right place but turned round fails.
        Assert.All(far, p => Assert.True(hit.Corners[p.i].DistanceTo(p.c) < 3, $"corner {p.i} off by {hit.Corners[p.i].DistanceTo(p.c):F1} px"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(99)]
    public void Views_without_a_known_page_find_nothing(int? strangerSeed)
    {
        using var detector = new Detector(pages.Models);
        // A null seed leaves the page out and renders the bare desk; seed 99 draws a page that the
        // detector was not given. Disposing the null at the end does nothing.
        using var stranger = strangerSeed is int s ? PageArt.Generate(s, 240, 320) : null;
        using var view = SyntheticView.Render(stranger, null, new ViewSetup { TiltDegrees = 20, Scale = 0.8, DeskSeed = 5 }, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        Assert.Empty(detector.Detect(gray));
    }

    [Theory]
    [InlineData(1, 60, 270, 0.4)]
    [InlineData(2, 60, 270, 0.4)]
    [InlineData(1, 65, 90, 0.5)]
    public void A_second_look_finds_a_small_steep_page_the_first_search_misses(int page, double tilt, double direction, double scale)
    {
        // With both options off only the first search is left to this detector, while the other
        // one runs on the default options.
        using var firstOnly = new Detector(pages.Models, new DetectorOptions { SecondLook = false, VoteOverView = false });
        using var detector = new Detector(pages.Models);
        var setup = new ViewSetup
        {
            TiltDegrees = tilt, TiltDirectionDegrees = direction, Scale = scale, DeskSeed = page * 7 + 1,
            Effects = new ViewEffects { BlurSigma = 0.6, Noise = 3, Gain = 0.9, Gradient = 20, Seed = page },
        };
        using var view = SyntheticView.Render(pages.Images[page], page, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        // This shows that the view really is beyond the first search. If that search comes to find
        // the page, the test fails here and needs a harder view, since the find below would no
        // longer say anything about the second look.
        Assert.Empty(firstOnly.Detect(gray));
        var hit = Assert.Single(detector.Detect(gray));
        Assert.Equal(page, hit.Target);
        Assert.True(SmallPages.CornerError(hit.Corners, view.Corners!) < 4, $"corner error {SmallPages.CornerError(hit.Corners, view.Corners!):F2} px");
    }

    /// <summary>
    /// The counterpart of the test above: a search that tries harder must not begin to take
    /// strangers for loaded pages. The row 65, 90, 0.5 is the same pose in which page 1 has to be
    /// found there.
    /// </summary>
    [Theory]
    [InlineData(55, 180, 0.3)]
    [InlineData(65, 90, 0.5)]
    public void A_second_look_at_a_small_steep_page_that_is_not_loaded_finds_nothing(double tilt, double direction, double scale)
    {
        using var detector = new Detector(pages.Models);
        using var stranger = PageArt.Generate(99, 240, 320);
        using var view = SyntheticView.Render(stranger, null, new ViewSetup { TiltDegrees = tilt, TiltDirectionDegrees = direction, Scale = scale, DeskSeed = 5 }, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        Assert.Empty(detector.Detect(gray));
    }

    [Fact]
    public void Only_the_unmasked_part_of_the_image_is_searched()
    {
        using var detector = new Detector(pages.Models);
        using var view = SyntheticView.Render(pages.Images[2], 2, new ViewSetup { Scale = 0.7, OffsetX = -0.2, DeskSeed = 9 }, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);
        // The true corners serve as the mask's outline; the casts drop the fraction, which moves a
        // corner by less than one pixel.
        var outline = view.Corners!.Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        using var overPage = new Mat(gray.Size(), MatType.CV_8U, Scalar.All(255));
        Cv2.FillConvexPoly(overPage, outline, Scalar.All(0));
        using var aroundPage = new Mat(gray.Size(), MatType.CV_8U, Scalar.All(0));
        Cv2.FillConvexPoly(aroundPage, outline, Scalar.All(255));
        // A null kernel stands for a 3 by 3 square, so twelve passes widen the searched area by 12
        // pixels on each side. The page's edge then lies inside the mask instead of on its border.
        Cv2.Dilate(aroundPage, aroundPage, null, iterations: 12);

        // Zero in the mask shuts a pixel out of the search. Detector and view are the same in both
        // calls, so only the mask can account for the different results.
        Assert.Empty(detector.Detect(gray, mask: overPage));
        Assert.Equal(2, Assert.Single(detector.Detect(gray, mask: aroundPage)).Target);
    }

    [Fact]
    public void Unwanted_targets_are_not_reported()
    {
        using var detector = new Detector(pages.Models);
        using var view = SyntheticView.Render(pages.Images[1], 1, new ViewSetup { Scale = 0.8 }, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        // The predicate receives the target's index among the models. The second call finds the
        // page in the same image, which shows that the first came back empty because of the
        // filter.
        Assert.Empty(detector.Detect(gray, wanted: i => i != 1));
        Assert.Equal(1, Assert.Single(detector.Detect(gray, wanted: i => i == 1)).Target);
    }

    [Theory]
    [InlineData(0, 0.0, 0.8)]
    [InlineData(1, 45.0, 0.9)]
    [InlineData(null, 30.0, 0.9)]
    public void One_thread_and_eight_find_the_same_page_in_the_same_place(int? page, double tilt, double scale)
    {
        // pages of one layout: a find is also asked whether it shows its own page, which runs beside its likeness on
        // several threads and after it on one
        using var lookAlikes = new LookAlikePages();
        // Without a page number the view shows a look-alike that is not among the models, so both
        // detectors also have to agree on a refusal. The page index is read only when there is no
        // stranger, hence never when it is null.
        using var stranger = page is null ? PageStyles.LookAlikeOf(lookAlikes.Images[0], 931) : null;
        var setup = new ViewSetup { TiltDegrees = tilt, TiltDirectionDegrees = 70, Scale = scale, DeskSeed = 4, Effects = new ViewEffects { Noise = 2, Seed = 3 } };
        using var view = SyntheticView.Render(stranger ?? lookAlikes.Images[page!.Value], page, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        using var alone = new Detector(lookAlikes.Models, new DetectorOptions { Threads = 1 });
        using var together = new Detector(lookAlikes.Models, new DetectorOptions { Threads = 8 });
        var one = alone.Detect(gray);
        var eight = together.Detect(gray);

        // The sequences are compared in order and exactly, so the number of finds and their order
        // must match too. That also makes the Zip below complete, as it would otherwise stop at
        // the shorter list.
        Assert.Equal(one.Select(d => (d.Target, d.Inliers, d.Confirmed, d.Checked)), eight.Select(d => (d.Target, d.Inliers, d.Confirmed, d.Checked)));
        foreach (var (a, b) in one.Zip(eight))
        {
            // Measured values get a small tolerance, nine decimals for the similarity and a
            // thousandth of a pixel for the corners, where the fields above must be equal.
            Assert.Equal(a.Similarity, b.Similarity, 9);
            for (int c = 0; c < 4; c++) Assert.True(Point2f.Distance(a.Corners[c], b.Corners[c]) < 1e-3, $"corner {c}: {a.Corners[c]} and {b.Corners[c]}");
        }
        // Two detectors can agree and both be wrong, so the shared answer is checked against the
        // page that was rendered.
        if (page is { } p) Assert.Equal(p, Assert.Single(eight).Target);
        else Assert.Empty(eight);
    }
}
