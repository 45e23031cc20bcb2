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
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)]
    public void A_followed_page_lets_go_when_the_view_turns_to_a_look_alike_page_which_is_then_found(int first, int second, bool secondSearched)
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        string firstName = pages.Models[first].Name, secondName = pages.Models[second].Name;
        // a page not searched for (its target disabled) is no rival the first could lose against: it must let go all the same
        string[] enabled = secondSearched ? [firstName, secondName] : [firstName];
        var statuses = new List<(TrackingStatus First, TrackingStatus Second)>();
        // the camera jumps from one page to the other lying in the same place: header, text and footer stay put
        for (int i = 0; i < 12; i++)
        {
            using var image = View(i < 6 ? first : second, i);
            using var gray = SmallPages.Gray(image);
            var seen = tracker.Process(gray, i / 30.0, SmallPages.Camera, enabled);
            TrackingStatus Of(string name) => seen.FirstOrDefault(o => o.Name == name) is { Name: not null } o ? o.Status : TrackingStatus.NoPose;
            statuses.Add((Of(firstName), Of(secondName)));
        }

        // the search beside the tracking reports its find on the frame after the one searched
        Assert.All(statuses.Take(6).Skip(2), s => Assert.Equal((TrackingStatus.Tracked, TrackingStatus.NoPose), s));
        // let go on the first frame of the other page, neither kept in place nor followed on
        Assert.All(statuses.Skip(6), s => Assert.Equal(TrackingStatus.NoPose, s.First));
        if (!secondSearched)
        {
            Assert.All(statuses, s => Assert.Equal(TrackingStatus.NoPose, s.Second));
            return;
        }
        Assert.Contains(statuses[6].Second, new[] { TrackingStatus.Detected, TrackingStatus.NoPose });
        Assert.All(statuses.Skip(8), s => Assert.Equal(TrackingStatus.Tracked, s.Second));
        Assert.True(tracker.TryGetCorners(secondName, out var corners));
        Assert.InRange(SmallPages.CornerError(corners, SyntheticView.CornersFor(pages.Images[second].Size(), Setup, SmallPages.Camera)), 0, 3);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.15)]
    public void A_page_found_where_another_is_followed_takes_its_place_even_when_the_check_of_its_content_cannot_tell(double shift)
    {
        // with the content check off, as when noise or blur leave it unable to tell the pages apart: the jump and
        // a move at once make the first page's shared header and frames follow onto the second, only weakly
        using var tracker = new FrameTracker(new Detector(pages.Models), new TrackerOptions { CheckIdentity = false });
        string[] enabled = [pages.Models[0].Name, pages.Models[1].Name];
        var moved = Setup with { OffsetX = shift };
        var together = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            using var image = SyntheticView.Render(pages.Images[i < 6 ? 0 : 1], 0, (i < 6 ? Setup : moved) with { Effects = new ViewEffects { Noise = 2, Seed = i } }, SmallPages.Camera).Image;
            using var gray = SmallPages.Gray(image);
            tracker.Process(gray, i / 30.0, SmallPages.Camera, enabled);
            if (tracker.TryGetCorners(enabled[0], out _) && tracker.TryGetCorners(enabled[1], out _)) together.Add(i);
        }

        Assert.Empty(together);
        Assert.False(tracker.TryGetCorners(enabled[0], out _));
        Assert.True(tracker.TryGetCorners(enabled[1], out var corners));
        Assert.InRange(SmallPages.CornerError(corners, SyntheticView.CornersFor(pages.Images[1].Size(), moved, SmallPages.Camera)), 0, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void On_the_virtual_desk_pages_are_followed_only_where_they_lie_when_the_camera_jumps_between_look_alikes(int pagesPerRow, bool otherSearched)
    {
        using var tracker = new FrameTracker(new Detector(pages.Models));
        using var desk = new Hornbill.Tracking.Sources.VirtualDesk(pages.Images, 320, 240, framesPerSecond: 0, pagesPerRow: pagesPerRow);
        string[] enabled = otherSearched ? [pages.Models[0].Name, pages.Models[1].Name] : [pages.Models[0].Name];
        using var frame = new Mat();
        var misplaced = new List<string>();
        bool secondFollowed = false;
        for (int i = 0; i < 40; i++)
        {
            // the camera jumps from over one page to over the other and back, as the desk's page keys do
            if (i % 10 == 0) desk.ShowPage(i / 10 % 2);
            desk.Read(frame);
            using var gray = SmallPages.Gray(frame);
            tracker.Process(gray, i / 30.0, desk.Intrinsics, enabled);
            for (int page = 0; page < 2; page++)
            {
                if (!tracker.TryGetCorners(pages.Models[page].Name, out var corners)) continue;
                if (page == 1 && i % 10 == 9) secondFollowed = true;
                // the frame of the jump itself may still show the old place
                if (i % 10 == 0) continue;
                double error = desk.PageCorners(page) is { } truth ? SmallPages.CornerError(corners, truth) : double.PositiveInfinity;
                if (error > 4) misplaced.Add($"frame {i}: page {page + 1} followed {error:F0} px from where it lies");
            }
        }

        Assert.Empty(misplaced);
        Assert.Equal(otherSearched, secondFollowed);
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
