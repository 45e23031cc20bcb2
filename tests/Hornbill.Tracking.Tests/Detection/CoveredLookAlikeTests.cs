using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

/// <summary>
/// A page of generated text and a picture among eight pages of its layout, seen close and clearly with a hand over
/// its header and the top of its picture: at the identity check's coarse size its rows of text look like every other
/// page's, and one look-alike's distinctive content scores higher than its own. Trained once per test class.
/// </summary>
public sealed class CoveredLookAlikeTests : IDisposable
{
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480);
    // the page, then its look-alikes, the most alike first; the fourth scores above the page under the hand
    private static readonly int[] Seeds = [1, 1020, 1039, 1014, 1036, 1007, 1013, 1006, 1015];
    private const int Rival = 4;

    private static readonly ViewSetup Close = new()
    {
        TiltDegrees = 9.1, TiltDirectionDegrees = 245, RollDegrees = -171.3, Scale = 1.24, OffsetX = -0.038, OffsetY = -0.046, DeskSeed = 702879240,
        Effects = new ViewEffects { BlurSigma = 0.26, Noise = 1.4, Gain = 1.17, Offset = 7.9, Gradient = 26.5, Occlusion = 0.18, Seed = 1964001711 },
    };

    private readonly List<Mat> _images;
    private readonly List<TargetModel> _models;

    public CoveredLookAlikeTests()
    {
        _images = [.. Seeds.Select(s => PageArt.Generate(s))];
        var trainer = new TargetTrainer();
        _models = [.. _images.Select((m, i) => trainer.Train("page" + i, 0.21, m))];
    }

    [Fact]
    public void A_clear_find_under_a_hand_is_its_own_page_though_a_look_alike_outscores_it_coarsely()
    {
        using var detector = new Detector(_models);
        using var view = SyntheticView.Render(_images[0], 0, Close, Camera);
        using var gray = SmallPages.Gray(view.Image);

        var found = detector.Detect(gray);

        var page = Assert.Single(found);
        Assert.Equal(0, page.Target);
        Assert.True(SmallPages.CornerError(page.Corners, view.Corners!) < 3, "corners off");
        // the case the side-by-side comparison decides: the coarse verdict alone takes the look-alike
        var coarse = detector.Identity.Check(0, gray, page.Homography);
        Assert.False(coarse.ShowsItself(new DetectorOptions().OwnContentShare), $"own {coarse.Score:F3}, rival {coarse.Rival:F3}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_look_alike_seen_so_is_never_taken_for_the_page(bool lookAlikeLoaded)
    {
        var loaded = lookAlikeLoaded ? _models : _models.Where((_, i) => i != Rival).ToList();
        using var detector = new Detector(loaded);
        using var view = SyntheticView.Render(_images[Rival], Rival, Close, Camera);
        using var gray = SmallPages.Gray(view.Image);

        var found = detector.Detect(gray);

        if (lookAlikeLoaded) Assert.All(found, d => Assert.Equal(Rival, d.Target));
        else Assert.Empty(found);
    }

    public void Dispose()
    {
        foreach (var m in _models) m.Dispose();
        foreach (var m in _images) m.Dispose();
    }
}
