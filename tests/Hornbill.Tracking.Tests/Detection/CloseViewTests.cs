using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

/// <summary>
/// Sixteen small generated pages and sixteen small text pages, each set loaded as one dataset: pages of one style
/// crowd each other's print in the index, as a book's pages do.
/// </summary>
public sealed class CrowdedPages : IDisposable
{
    public const int Count = 16;

    public CrowdedPages()
    {
        Generated = [.. Enumerable.Range(0, Count).Select(i => PageArt.Generate(40 + i, 240, 320))];
        Text = [.. Enumerable.Range(0, Count + 2).Select(i => PageStyles.TextHeavy(200 + i, 240, 320))];
        GeneratedModels = Train(Generated);
        TextModels = Train(Text.Take(Count));
    }

    public List<Mat> Generated { get; }
    public List<TargetModel> GeneratedModels { get; }
    /// <summary>The text pages: the first <see cref="Count"/> are loaded (<see cref="TextModels"/>), the last two are not.</summary>
    public List<Mat> Text { get; }
    public List<TargetModel> TextModels { get; }

    private static List<TargetModel> Train(IEnumerable<Mat> pages) =>
        [.. pages.AsParallel().AsOrdered().Select((m, i) => SmallPages.Trainer.Train("page" + i, 0.21, m))];

    public void Dispose()
    {
        foreach (var m in GeneratedModels.Concat(TextModels)) m.Dispose();
        foreach (var m in Generated.Concat(Text)) m.Dispose();
    }
}

public sealed class CloseViewTests(CrowdedPages pages) : IClassFixture<CrowdedPages>
{
    // a page held close and steep: larger than the view, its near side magnified past any simulated view
    public static TheoryData<int, double, double, double, double> CloseViews => new()
    {
        // page, tilt, tilt direction, roll, scale
        { 1, 58, 70, 0, 1.8 },
        { 1, 50, 300, 30, 1.9 },
        { 2, 56, 190, -90, 1.6 },
    };

    private static Mat View(Mat page, int? truth, int seed, double tilt, double direction, double roll, double scale, out SyntheticView view)
    {
        var setup = new ViewSetup
        {
            TiltDegrees = tilt, TiltDirectionDegrees = direction, RollDegrees = roll, Scale = scale, DeskSeed = seed * 7 + 1,
            Effects = new ViewEffects { BlurSigma = 0.6, Noise = 3, Gain = 0.9, Gradient = 20, Seed = seed },
        };
        view = SyntheticView.Render(page, truth, setup, SmallPages.Camera);
        return SmallPages.Gray(view.Image);
    }

    [Theory]
    [MemberData(nameof(CloseViews))]
    public void A_page_held_close_and_steep_is_found_by_the_votes_of_the_whole_view(int page, double tilt, double direction, double roll, double scale)
    {
        using var withoutVotes = new Detector(pages.GeneratedModels, new DetectorOptions { VoteOverView = false });
        using var detector = new Detector(pages.GeneratedModels);
        using var gray = View(pages.Generated[page], page, page, tilt, direction, roll, scale, out var view);
        using var _ = view;

        Assert.Empty(withoutVotes.Detect(gray));
        var hit = Assert.Single(detector.Detect(gray));
        Assert.Equal(page, hit.Target);
        Assert.True(hit.ConfirmedShare >= 0.9, $"lined up {hit.Confirmed}/{hit.Checked}");
        Assert.True(SmallPages.CornerError(hit.Corners, view.Corners!) < 4, $"corner error {SmallPages.CornerError(hit.Corners, view.Corners!):F2} px");
    }

    [Theory]
    [MemberData(nameof(CloseViews))]
    public void The_votes_over_a_close_view_of_a_page_not_loaded_find_nothing(int page, double tilt, double direction, double roll, double scale)
    {
        // the same views, the page in them left out of the dataset: the votes go to the other pages and are verified
        using var detector = new Detector([.. pages.GeneratedModels.Where((_, i) => i != page)], new DetectorOptions { RecordRefusals = true });
        using var gray = View(pages.Generated[page], null, page, tilt, direction, roll, scale, out var view);
        using var _ = view;

        Assert.Empty(detector.Detect(gray));
        Assert.Contains(detector.LastRefusals, r => r.Check.StartsWith("vote over the view", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(22, 350, -150, 1.0)]
    [InlineData(50, 200, -90, 1.0)]
    public void A_find_of_the_votes_must_line_up_nearly_all_of_its_page_and_look_clearly_like_it(double tilt, double direction, double roll, double scale)
    {
        // a text page that is not loaded: among votes without a ratio test, rows of its text fit over rows of a loaded
        // page's text well enough for the checks of the first look
        using var unguarded = new Detector(pages.TextModels, new DetectorOptions { VoteFindShare = 0, VoteFindSimilarity = 0 });
        using var detector = new Detector(pages.TextModels);
        int stranger = CrowdedPages.Count + 1;
        using var gray = View(pages.Text[stranger], null, stranger, tilt, direction, roll, scale, out var view);
        using var _ = view;

        Assert.NotEmpty(unguarded.Detect(gray));
        Assert.Empty(detector.Detect(gray));
    }
}
