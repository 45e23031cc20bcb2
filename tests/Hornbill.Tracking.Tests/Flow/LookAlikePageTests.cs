using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Flow;

/// <summary>Pages that share their layout: a page is followed and found only where that page itself is.</summary>
public sealed class LookAlikePageTests(LookAlikePages pages) : IClassFixture<LookAlikePages>
{
    private static readonly ViewSetup Setup = new() { Scale = 0.8, TiltDegrees = 15, DeskSeed = 3 };

    private Mat View(int page, int frame) =>
        SyntheticView.Render(pages.Images[page], page, Setup with { Effects = new ViewEffects { Noise = 2, Seed = frame } }, SmallPages.Camera).Image;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_followed_page_lets_go_when_the_view_turns_to_a_look_alike_page_which_is_then_found(int first, int second)
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        string firstName = pages.Models[first].Name, secondName = pages.Models[second].Name;
        var statuses = new List<(TrackingStatus First, TrackingStatus Second)>();
        // the camera jumps from one page to the other lying in the same place: header, text and footer stay put
        for (int i = 0; i < 12; i++)
        {
            using var image = View(i < 6 ? first : second, i);
            using var gray = SmallPages.Gray(image);
            var seen = tracker.Process(gray, i / 30.0, SmallPages.Camera);
            TrackingStatus Of(string name) => seen.FirstOrDefault(o => o.Name == name) is { Name: not null } o ? o.Status : TrackingStatus.NoPose;
            statuses.Add((Of(firstName), Of(secondName)));
        }

        Assert.All(statuses.Take(6).Skip(1), s => Assert.Equal((TrackingStatus.Tracked, TrackingStatus.NoPose), s));
        // let go on the first frame of the other page, neither kept in place nor followed on
        Assert.All(statuses.Skip(6), s => Assert.Equal(TrackingStatus.NoPose, s.First));
        Assert.Contains(statuses[6].Second, new[] { TrackingStatus.Detected, TrackingStatus.NoPose });
        Assert.All(statuses.Skip(8), s => Assert.Equal(TrackingStatus.Tracked, s.Second));
        Assert.True(tracker.TryGetCorners(secondName, out var corners));
        Assert.InRange(SmallPages.CornerError(corners, SyntheticView.CornersFor(pages.Images[second].Size(), Setup, SmallPages.Camera)), 0, 3);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void A_page_is_found_only_where_that_page_is(int shown, int wanted, bool found)
    {
        using var detector = new Detector(pages.Models);
        using var image = View(shown, 0);
        using var gray = SmallPages.Gray(image);

        var finds = detector.Detect(gray, i => i == wanted);

        if (found) Assert.Equal(wanted, Assert.Single(finds).Target);
        else Assert.Empty(finds);
    }
}
