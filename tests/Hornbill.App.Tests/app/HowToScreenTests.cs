/*
 * Tests the paged how-to view, its finish button and page icons, the slideshow and two linked
 * tables on one canvas. Rect makes centred rectangles, and Pager uses it to build a scroll view
 * with a ScrollSnapRect that has already run one frame. Tests then call the paging methods or send
 * pointer input, let time pass, and compare the container's position with PagePositions. Icons,
 * Marks and Dot supply and read the page indicator. Settings must be passed through Pager's set
 * callback to be there before that first frame.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.App;

public sealed class HowToScreenTests : AppTest
{
    /// <summary>
    /// Screen point of the canvas centre: a rectangle placed at x = 150 is touched at 640 + 150.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly Canvas _canvas;

    public HowToScreenTests() => _canvas = T.Add<Canvas>("Canvas");

    private SceneObject Rect(string name, SceneObject parent, Vector2 size, Vector2 at = default)
    {
        var obj = T.Create(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // With both anchors on one point SizeDelta is the real size, and with a centred pivot
        // AnchoredPosition is the offset between the two centres.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return obj;
    }

    /// <summary>A paged view of <paramref name="pages"/> pages the size of the view, in the middle of the screen.</summary>
    private ScrollSnapRect Pager(int pages, Vector2 size, bool horizontal = true, bool vertical = false, Action<ScrollSnapRect>? set = null)
    {
        var view = Rect("HowTo", _canvas.SceneObject, size);
        // The content starts with no size; the snap component gives it the width of all pages
        // together.
        var content = Rect("Pages", view, Vector2.Zero);
        for (int i = 0; i < pages; i++) Rect("Page" + i, content, size).AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        // Without inertia the scroll view adds no motion of its own after a release, so what moves
        // the container then is the glide.
        scroll.Inertia = false;
        var snap = view.AddComponent<ScrollSnapRect>();
        // Runs before the first step, so that the component's first frame already sees these
        // fields.
        set?.Invoke(snap);
        T.Input();
        T.Step();
        return snap;
    }

    private static RectTransform Container(ScrollSnapRect snap) => snap.GetComponent<ScrollRect>()!.Content!;

    private static float[] PageXs(ScrollSnapRect snap) =>
        Container(snap).Children.Select(c => ((RectTransform)c).AnchoredPosition.X).ToArray();

    /// <summary>
    /// The second row shows the rounding: 401.7 is cut to 401, so the pages lie at -401, 0 and 401
    /// and the container is 3 × 401 = 1203 wide.
    /// </summary>
    [Theory]
    [InlineData(400f, new[] { -400f, 0f, 400f }, 1200f)]
    [InlineData(401.7f, new[] { -401f, 0f, 401f }, 1203f)]
    public void Pages_are_laid_one_view_apart_in_whole_units(float width, float[] pages, float containerWidth)
    {
        var snap = Pager(3, new Vector2(width, 300));

        Assert.Equal(pages, PageXs(snap));
        Assert.Equal(containerWidth, Container(snap).SizeDelta.X);
        // The container moves against the page it shows: to bring the page at -400 into view it
        // must stand at +400.
        Assert.Equal(pages.Select(p => -p), snap.PagePositions.Select(p => p.X));
        // a view of a fractional width leaves its scroll view a fraction of play at the ends
        Assert.Equal(snap.PagePositions[0].X, Container(snap).AnchoredPosition.X, 0);
    }

    [Fact]
    public void Vertical_pages_go_downwards_and_both_directions_fall_back_to_horizontal_with_a_warning()
    {
        var vertical = Pager(3, new Vector2(400, 300), horizontal: false, vertical: true);
        // The first page is the highest, at +300, and later ones lie 300 lower each.
        Assert.Equal(new[] { 300f, 0f, -300f }, Container(vertical).Children.Select(c => ((RectTransform)c).AnchoredPosition.Y));
        // Must come before the second pager, whose warning would land in the same log.
        Assert.DoesNotContain(T.LogLines(LogLevel.Warning), l => l.StartsWith("Confusing", StringComparison.Ordinal));

        var both = Pager(2, new Vector2(400, 300), horizontal: true, vertical: true);
        Assert.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal.", T.LogLines(LogLevel.Warning));
        // Two pages centre on the container as well: (0 - 0.5) × 400 = -200 and (1 - 0.5) × 400 =
        // 200.
        Assert.Equal(new[] { -200f, 200f }, PageXs(both));
    }

    [Theory]
    // a fast short flick turns one page; the same drag made slowly settles on the nearest page (still the first);
    // a flick longer than a page is never a fast swipe and settles on the nearest (the last)
    [InlineData(180f, 0.03f, 1)]
    [InlineData(180f, 0.07f, 0)]
    [InlineData(930f, 0.03f, 2)]
    public void Release_glides_to_the_next_page_after_a_fast_flick_else_to_the_nearest(float left, float frameSeconds, int page)
    {
        var snap = Pager(3, new Vector2(400, 300));

        // Six moves take about 0.18 s at 0.03 s a frame and 0.42 s at 0.07. 180 is less than half
        // of a 400 wide page, so the nearest page is still the first. 930 from the start at +400
        // points beyond the last page's -400; as a flick it would have turned only one page.
        T.Drag(Centre, Centre - new Vector2(left, 0), moves: 6, frameSeconds: frameSeconds);
        // The target page is current as soon as the pointer is released, while the container is
        // still on its way.
        Assert.Equal(page, snap.CurrentPage);
        Assert.True(snap.IsGliding);
        T.Advance(1f);

        Assert.False(snap.IsGliding);
        Assert.Equal(snap.PagePositions[page], Container(snap).AnchoredPosition);
        Assert.Equal(Vector2.Zero, snap.GetComponent<ScrollRect>()!.Velocity);
    }

    [Fact]
    public void A_new_drag_stops_a_glide_where_it_is()
    {
        var snap = Pager(3, new Vector2(400, 300));
        // The glide runs from +400 to 0, the position of the second page, so a stop in between
        // lies within 1 to 399.
        snap.NextScreen();
        T.Step();

        T.Input().Press(Centre);
        T.Step();
        // The move is vertical on a horizontal pager: it starts a drag without itself shifting the
        // container.
        T.Input().Move(Centre + new Vector2(0, 30));
        T.Step();
        var midway = Container(snap).AnchoredPosition;

        Assert.False(snap.IsGliding);
        Assert.InRange(midway.X, 1f, 399f);
        // The pointer is still held, so no release can start a new glide during this time.
        T.Advance(0.5f);
        Assert.Equal(midway, Container(snap).AnchoredPosition);
    }

    [Fact]
    public void The_buttons_step_through_the_pages_the_last_page_stays_and_shows_the_finish_button()
    {
        // Lies outside the 400 by 300 view, whose edges are 200 and 150 from the centre, so taps
        // reach the button and not the pages.
        var next = Rect("Next", _canvas.SceneObject, new Vector2(80, 60), new Vector2(300, -250));
        next.AddComponent<Image>();
        next.AddComponent<Button>();
        var finish = T.Create("Go", _canvas.SceneObject);
        var snap = Pager(3, new Vector2(400, 300), set: s => s.nextButton = next);
        var done = T.Add<HowToFinish>("Finish");
        done.scrollSnap = snap;
        done.goBtn = finish;
        T.Step();
        Assert.False(finish.ActiveSelf);

        var button = T.ScreenPoint(next.GetComponent<Image>()!);
        // Four taps on three pages: two reach the last page and two more must change nothing.
        for (int i = 0; i < 4; i++)
        {
            T.Tap(button);
            T.Advance(0.2f);
        }

        Assert.Equal(2, snap.CurrentPage);
        Assert.True(done.isOn);
        Assert.True(finish.ActiveSelf);
        // The current page is known at once, but the container needs this time to arrive.
        T.Advance(1f);
        Assert.Equal(snap.PagePositions[2], Container(snap).AnchoredPosition);

        snap.PreviousScreen();
        // The finish button follows the current page on a frame, not inside PreviousScreen, so a
        // step is needed.
        T.Step();
        Assert.False(finish.ActiveSelf);
    }

    /// <summary>
    /// "on" is 24 wide and other dots 12, so an icon's size also tells which sprite it took.
    /// </summary>
    private static Sprite Dot(string name) => new(new Texture2D(name == "on" ? 24 : 12, 12) { Name = name });

    private SceneObject Icons(int count, bool withImages = true)
    {
        var icons = T.Create("Icons", _canvas.SceneObject);
        icons.AddComponent<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            var icon = Rect("Icon" + i, icons, new Vector2(5, 5));
            // Without images only icon 1 goes bare; the others keep theirs, so the indicator has a
            // gap in the middle.
            if (withImages || i != 1) icon.AddComponent<Image>();
        }
        return icons;
    }

    /// <summary>
    /// Null stands both for an image without a sprite and for an icon without an image.
    /// </summary>
    private static Sprite?[] Marks(SceneObject icons) =>
        icons.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()?.Sprite).ToArray();

    [Fact]
    public void The_indicator_marks_the_page_nearest_the_view_as_it_glides()
    {
        Sprite on = Dot("on"), off = Dot("off");
        var icons = Icons(3);
        var snap = Pager(3, new Vector2(400, 300), set: s => { s.selectedPage = on; s.unselectedPage = off; s.pageSelectionIcons = icons.Transform; });
        // At the start only the first icon is written; the others keep no sprite until a mark has
        // passed over them.
        Assert.Equal(new Sprite?[] { on, null, null }, Marks(icons));
        // The icon was made 5 by 5 and took the size of its sprite.
        Assert.Equal(new Vector2(24, 12), ((RectTransform)icons.Transform.GetChild(0)).SizeDelta);

        snap.LerpToPage(2);
        T.Advance(1f);

        // Icon 1 was never the target, yet it is off and not null: the glide from page 0 to page 2
        // passed it, which marked it and then cleared it.
        Assert.Equal(new Sprite?[] { off, off, on }, Marks(icons));
        Assert.Equal(new Vector2(12, 12), ((RectTransform)icons.Transform.GetChild(0)).SizeDelta);
    }

    [Fact]
    public void Without_both_sprites_no_icon_changes_and_nothing_is_logged()
    {
        var icons = Icons(3);
        // Only the selected sprite is set, which leaves the indicator off without a warning.
        var snap = Pager(3, new Vector2(400, 300), set: s => { s.selectedPage = Dot("on"); s.pageSelectionIcons = icons.Transform; });
        snap.LerpToPage(1);
        T.Advance(1f);

        Assert.Equal(new Sprite?[] { null, null, null }, Marks(icons));
        Assert.Empty(T.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Icons_that_do_not_match_the_pages_switch_the_indicator_off_and_an_icon_without_an_image_is_named()
    {
        var few = Icons(2);
        // Two icons for three pages: the mismatch is logged once the pager runs and neither icon
        // is touched.
        Pager(3, new Vector2(400, 300), set: s => { s.selectedPage = Dot("on"); s.unselectedPage = Dot("off"); s.pageSelectionIcons = few.Transform; });
        Assert.Contains("Different count of pages and selection icons - will not show page selection", T.LogLines(LogLevel.Warning));
        Assert.Equal(new Sprite?[] { null, null }, Marks(few));

        var gap = Icons(3, withImages: false);
        var on = Dot("on");
        var snap = Pager(3, new Vector2(400, 300), set: s => { s.selectedPage = on; s.unselectedPage = Dot("off"); s.pageSelectionIcons = gap.Transform; });
        Assert.Contains("Page selection icon at position 1 is missing Image component", T.LogLines(LogLevel.Warning));
        // Goes by way of the page whose icon has no image, to show that the gap does not stop
        // later icons from being marked.
        snap.LerpToPage(1);
        T.Advance(1f);
        snap.LerpToPage(2);
        T.Advance(1f);
        Assert.Same(on, gap.Transform.GetChild(2).SceneObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_slideshow_steps_with_its_buttons_and_its_caption_stops_at_the_ends()
    {
        var holder = T.Create("Slideshow", _canvas.SceneObject);
        // Kept inactive while the fields are filled, so that the slideshow starts up only when
        // they are all there.
        holder.SetActive(false);
        var slide = holder.AddComponent<HowToSlide>();
        slide.sprites = [Dot("a"), Dot("b"), Dot("c")];
        slide.image = Rect("Image", holder, new Vector2(10, 10)).AddComponent<Image>();
        slide.next = Rect("Next", holder, new Vector2(10, 10)).AddComponent<Button>();
        slide.prev = Rect("Prev", holder, new Vector2(10, 10)).AddComponent<Button>();
        slide.text_path = Rect("Caption", holder, new Vector2(10, 10)).AddComponent<Text>();
        slide.text_path.Value = "Step 1";
        holder.SetActive(true);

        Assert.Same(slide.sprites[0], slide.image.Sprite);
        // Starting up sets the image and the buttons but leaves the authored caption alone.
        Assert.Equal("Step 1", slide.text_path.Value);
        Assert.False(slide.prev.SceneObject.ActiveSelf);
        Assert.True(slide.next.SceneObject.ActiveSelf);

        slide.Next();
        slide.Next();
        // The caption is the index plus one over the sprite count: index 2 of 3 gives 3/3.
        Assert.Equal("3/3", slide.text_path.Value);
        Assert.False(slide.next.SceneObject.ActiveSelf);
        // A marker text shows whether a call writes the caption: Next on the last slide leaves it
        // as it is.
        slide.text_path.Value = "last";
        slide.Next();
        Assert.Equal((2, "last"), (slide.index, slide.text_path.Value));

        slide.Prev();
        slide.Prev();
        // Prev behaves differently at its end: the index stays 0, but the caption is written
        // again, so the marker gives way to 1/3.
        slide.text_path.Value = "first";
        slide.Prev();
        Assert.Equal((0, "1/3"), (slide.index, slide.text_path.Value));
        Assert.Same(slide.sprites[0], slide.image.Sprite);
    }

    [Fact]
    public void Scrolling_either_table_moves_the_other_to_the_same_height()
    {
        // Builds a vertical table with 800 units of rows in a 200 unit view, so it can scroll by
        // 600.
        ScrollRect Table(string name, float x)
        {
            var view = Rect(name, _canvas.SceneObject, new Vector2(200, 200), new Vector2(x, 0));
            var content = Rect("Rows", view, new Vector2(200, 800));
            content.AddComponent<Image>();
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = (RectTransform)content.Transform;
            scroll.Horizontal = false;
            return scroll;
        }
        var ton = Table("Ton", -150);
        var bi = Table("Bi", 150);
        var table = T.Add<ScrollTable>("Table");
        table.scrollRectTon = ton;
        table.scrollRectBi = bi;
        // Adds the callbacks by method name, with the event's own value as argument; each table
        // reports to the method that moves the other.
        ton.OnValueChanged.Persistent.Add(new PersistentCall(table, nameof(ScrollTable.scrollRectTonCallBack), null, useEventValue: true));
        bi.OnValueChanged.Persistent.Add(new PersistentCall(table, nameof(ScrollTable.scrollRectBiCallBack), null, useEventValue: true));
        T.Input();
        T.Steps(2);

        // Moves the first table from code; the second must follow through the event alone.
        ton.VerticalNormalizedPosition = 0.25f;
        T.Steps(2);
        Assert.Equal(0.25f, bi.VerticalNormalizedPosition, 3);

        // The tables cover x from -250 to -50 and from 50 to 250, so this drag touches only the
        // second. 140 of 600 units is about 0.23, enough to leave 0.25 clearly.
        T.Drag(new Vector2(640 + 150, 360), new Vector2(640 + 150, 500), moves: 4);
        T.Steps(2);
        Assert.NotEqual(0.25f, bi.VerticalNormalizedPosition, 2);
        Assert.Equal(bi.VerticalNormalizedPosition, ton.VerticalNormalizedPosition, 3);
    }
}
