/*
 * Checks that the virtual desk draws its pages where PageCorners says they lie, and that drags,
 * zooms and keys move its camera as expected. Recognition tests read a rendered frame, convert it
 * to grey and compare the detector's corners with the desk's own. Key tests go through a
 * TestWorld, whose input DeskKeys turns into desk movements. The last test covers how
 * CameraSources chooses between the desk and other cameras.
 */
using Hornbill.Engine.Input;
using Hornbill.Testing;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Sources;

public sealed class VirtualDeskTests(SmallPages pages) : IClassFixture<SmallPages>
{
    [Fact]
    public void The_page_under_the_desk_camera_is_recognised_where_the_desk_says_it_is()
    {
        using var desk = new VirtualDesk(pages.Images, 320, 240, framesPerSecond: 0);
        using var detector = new Detector(pages.Models);
        desk.ShowPage(1, tiltDegrees: 25);
        using var frame = new Mat();

        Assert.True(desk.Read(frame));
        using var gray = SmallPages.Gray(frame);
        var found = detector.Detect(gray);

        // the neighbouring pages of the spread may show at the edges of the view; any found must be where the desk has it
        Assert.Single(found, f => f.Target == 1);
        // Compares each detection with the desk's corners for that same page, allowing less than 3
        // pixels at the worst corner.
        Assert.All(found, f => Assert.True(SmallPages.CornerError(f.Corners, desk.PageCorners(f.Target)!) < 3, $"page {f.Target} found away from where it lies"));
    }

    [Fact]
    public void Dragging_moves_the_desk_with_the_pointer_and_zooming_in_makes_the_page_larger()
    {
        using var desk = new VirtualDesk(pages.Images, 320, 240, framesPerSecond: 0);
        var before = desk.PageCorners(0)!;

        desk.Apply(DeskInput.Drag(40, 0));
        var dragged = desk.PageCorners(0)!;
        desk.Apply(new DeskInput(Zoom: 2));
        var zoomed = desk.PageCorners(0)!;

        // A 40 pixel drag must carry each corner about 40 pixels along, give or take one.
        Assert.All(Enumerable.Range(0, 4), i => Assert.InRange(dragged[i].X - before[i].X, 39, 41));
        // Compares the distance between the first two corners before and after the zoom, so a mere
        // shift of the page would not pass.
        Assert.True(zoomed[1].X - zoomed[0].X > (dragged[1].X - dragged[0].X) * 1.2);
    }

    [Fact]
    public void Page_keys_step_through_every_page_and_stop_at_the_first_and_the_last()
    {
        using var desk = new VirtualDesk(pages.Images, 320, 240, framesPerSecond: 0);
        using var t = new TestWorld();
        // The step must come between the tap and DeskKeys.Apply, so that the world's input has
        // taken in the key when the desk reads it.
        int Press(KeyCode key)
        {
            t.Input().Tap(key);
            t.Step();
            DeskKeys.Apply(t.World.Input, desk, TestWorld.FrameSeconds);
            return desk.CurrentPage;
        }

        // One press more than there are pages: from page 0 of three, the visits are 1, 2, 2, 2.
        // ToList carries out the presses here, once, before the later keys are tried.
        var visited = Enumerable.Range(0, desk.PageCount + 1).Select(_ => Press(KeyCode.N)).ToList();
        Assert.Equal(Enumerable.Range(1, desk.PageCount - 1).Append(desk.PageCount - 1).Append(desk.PageCount - 1), visited);
        Assert.Equal(desk.PageCount - 2, Press(KeyCode.P));
        Assert.Equal(0, Press(KeyCode.Alpha1));
        // Already on the first page, so stepping back must stay there rather than wrap to the
        // last.
        Assert.Equal(0, Press(KeyCode.P));
        // the camera stands over the page it names: that page fills the middle of the view
        Press(KeyCode.N);
        var corners = desk.PageCorners(1)!;
        // The view is 320×240, so the page's centre must lie within 10 pixels of (160, 120).
        Assert.InRange(corners.Average(c => c.X), 150, 170);
        Assert.InRange(corners.Average(c => c.Y), 110, 130);
    }

    [Fact]
    public void The_spread_key_shows_both_facing_pages_whole_and_each_is_recognised_where_it_lies()
    {
        using var desk = new VirtualDesk(pages.Images, 320, 240, framesPerSecond: 0);
        using var detector = new Detector(pages.Models);
        using var t = new TestWorld();
        // Page 2 has index 1; choosing it first makes pages 0 and 1 the facing pair that the
        // spread key shows.
        foreach (var key in new[] { KeyCode.Alpha2, KeyCode.V })
        {
            t.Input().Tap(key);
            t.Step();
            DeskKeys.Apply(t.World.Input, desk, TestWorld.FrameSeconds);
        }

        Assert.Equal(1, desk.CurrentPage);
        var left = desk.PageCorners(0)!;
        var right = desk.PageCorners(1)!;
        foreach (var c in left.Concat(right))
        {
            Assert.InRange(c.X, 0, 320);
            Assert.InRange(c.Y, 0, 240);
        }
        Assert.True(left.Max(c => c.X) < right.Min(c => c.X), "the left page lies left of the right one");
        // That is more than 224 of 320 pixels across, while the next check keeps the height under
        // 180 of 240.
        Assert.True(right.Max(c => c.X) - left.Min(c => c.X) > 0.7 * 320, "the spread fills most of the view's width");
        Assert.True(left.Concat(right).Max(c => c.Y) - left.Concat(right).Min(c => c.Y) < 0.75 * 240, "the spread stays whole in a wide window's middle three quarters");

        using var frame = new Mat();
        Assert.True(desk.Read(frame));
        using var gray = SmallPages.Gray(frame);
        var found = detector.Detect(gray);
        // Sorted because the order of detections does not matter; a missing page or an extra one
        // fails.
        Assert.Equal([0, 1], found.Select(f => f.Target).Order());
        Assert.All(found, f => Assert.True(SmallPages.CornerError(f.Corners, desk.PageCorners(f.Target)!) < 3, $"page {f.Target} found away from where it lies"));
    }

    [Fact]
    public void The_default_source_falls_back_to_the_virtual_desk_without_a_webcam_and_bad_settings_are_named()
    {
        var e = Assert.Throws<ArgumentException>(() => CameraSources.Open("telescope", () => pages.Images));
        Assert.Contains("desk", e.Message);
        using var desk = CameraSources.Open("desk", () => pages.Images);
        Assert.IsType<VirtualDesk>(desk);
        // A null setting depends on the machine, so the fallback is checked only where this device
        // file is absent.
        if (File.Exists("/dev/video0")) return; // a machine with a webcam opens it instead
        using var source = CameraSources.Open(null, () => pages.Images);
        Assert.IsType<VirtualDesk>(source);
    }
}
