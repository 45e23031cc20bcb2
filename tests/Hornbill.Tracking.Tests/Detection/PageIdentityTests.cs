using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

/// <summary>
/// Pages of one layout told apart by their own content, where that content is faint on one page and bold on the
/// others: a pale picture (a pond drawn green on green) among pages of dark panels and bright stars.
/// </summary>
public sealed class PageIdentityTests : IDisposable
{
    private readonly List<Mat> _images = [];
    private readonly List<TargetModel> _models = [];

    public PageIdentityTests()
    {
        using var layout = PageArt.Generate(70, 240, 320);
        // bold pages: the shared header and footer, a photograph and text between
        for (int i = 0; i < 5; i++) _images.Add(PageStyles.LookAlikeOf(layout, 700 + i));
        // the faint page: the same header and footer, and between them shapes a few grey levels off their ground
        var faint = layout.Clone();
        var ground = new Scalar(150, 185, 160);
        Cv2.Rectangle(faint, new Rect(0, 38, 240, 250), ground, -1);
        var rng = new Random(3);
        for (int i = 0; i < 14; i++)
            Cv2.Ellipse(faint, new Point(20 + rng.Next(200), 50 + rng.Next(220)), new Size(6 + rng.Next(22), 5 + rng.Next(14)), rng.Next(180), 0, 360,
                new Scalar(ground[0] + 14 - rng.Next(28), ground[1] + 14 - rng.Next(28), ground[2] + 14 - rng.Next(28)), -1, LineTypes.AntiAlias);
        _images.Add(faint);
        _models.AddRange(_images.Select((m, i) => SmallPages.Trainer.Train("page" + i, 0.21, m)));
    }

    private int Faint => _images.Count - 1;

    [Fact]
    public void A_faint_page_seen_straight_shows_itself_and_not_a_bold_look_alike()
    {
        using var identity = new PageIdentity(_models);
        Assert.True(identity.LookAlikesOf(Faint) > 0);

        var verdict = identity.Check(Faint, _models[Faint].Image, Homography.Identity);

        Assert.True(verdict.Score > verdict.Rival, $"own {verdict.Score:F3}, rival {verdict.Rival:F3}");
        Assert.True(verdict.ShowsItself(new DetectorOptions().OwnContentShare), $"own {verdict.Score:F3} of likeness {verdict.Likeness:F3}");
        // and a bold page shown in its place is not taken for it
        var other = identity.Check(Faint, _models[0].Image, Homography.Identity);
        Assert.False(other.ShowsItself(new DetectorOptions().OwnContentShare), $"bold page as the faint one: own {other.Score:F3}, rival {other.Rival:F3}");
    }

    [Theory]
    [InlineData(0, 0.8)]
    [InlineData(30, 0.9)]
    public void A_faint_page_is_found_among_bold_look_alikes_at_a_readers_view(double tilt, double scale)
    {
        using var detector = new Detector(_models);
        var setup = new ViewSetup { TiltDegrees = tilt, TiltDirectionDegrees = 60, Scale = scale, DeskSeed = 5, Effects = new ViewEffects { BlurSigma = 0.5, Noise = 2, Seed = 1 } };
        using var view = SyntheticView.Render(_images[Faint], Faint, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);

        var found = detector.Detect(gray);

        Assert.Equal(Faint, Assert.Single(found).Target);
    }

    public void Dispose()
    {
        foreach (var m in _models) m.Dispose();
        foreach (var m in _images) m.Dispose();
    }
}
