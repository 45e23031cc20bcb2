/*
 * Tests horizontal scrolling of wide content behind a masked view: inertia, edge behaviour, clicks
 * against drags, and positions set from code. The constructor lines up the left edges of content
 * and view, so _content.AnchoredPosition.X is the scroll offset itself. It runs from 0 at the
 * start to 400 − 1200 = −800 at the far end. Drags simulate the finger, time is advanced for
 * gliding or springing back, and _changes collects what OnValueChanged reports.
 */
using System.Numerics;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = [];

    /// <summary>A 400 × 300 view at the screen centre over a 1200-wide content whose left edge starts at the view's.</summary>
    public ScrollRectTests()
    {
        var canvas = _tw.Canvas();
        var view = _tw.Image(canvas, "Scroll View", new Vector2(640, 360), new Vector2(400, 300));
        view.SceneObject.AddComponent<Mask>();
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _content = _tw.Create("Content", view.SceneObject).AddComponent<RectTransform>();
        // Anchor and pivot both sit at the middle of the left edge, which makes an anchored X of 0
        // mean "scrolled to the start".
        _content.AnchorMin = _content.AnchorMax = new Vector2(0, 0.5f);
        _content.Pivot = new Vector2(0, 0.5f);
        _content.SizeDelta = new Vector2(1200, 300);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll.Content = _content;
        _scroll.Vertical = false;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        _tw.Step();
    }

    [Fact]
    public void Flick_keeps_the_content_gliding_after_release_until_it_slows_to_a_stop()
    {
        // Spread over several moves, the drag gives the scroll a speed to measure. Moving left
        // makes the velocity negative.
        _tw.Drag(new Vector2(700, 360), new Vector2(500, 360), moves: 4);
        float atRelease = _content.AnchoredPosition.X;
        Assert.True(_scroll.Velocity.X < -500, $"velocity {_scroll.Velocity}");

        _tw.Steps(10);
        float glided = _content.AnchoredPosition.X;
        // Five seconds is long enough for the glide to end, and the velocity must then be exactly
        // zero rather than merely small.
        _tw.Advance(5f);

        Assert.True(glided < atRelease - 50, $"released at {atRelease}, then at {glided}");
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.X, -800f, glided);
        Assert.NotEmpty(_changes);
    }

    /// <summary>
    /// The rates cover a negative number, not-a-number and a value above 1. None may yield a
    /// non-finite position or carry the content beyond its range; the half unit allows for settling
    /// at the edge.
    /// </summary>
    [Theory]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(5f)]
    public void Deceleration_rate_out_of_range_never_speeds_the_content_up(float rate)
    {
        _scroll.DecelerationRate = rate;

        _tw.Drag(new Vector2(700, 360), new Vector2(500, 360), moves: 4);
        _tw.Advance(3f);

        Assert.True(float.IsFinite(_content.AnchoredPosition.X));
        Assert.InRange(_content.AnchoredPosition.X, -800.5f, 0f);
    }

    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    public void Content_pulled_past_its_edge_ends_inside_the_view(MovementType movement)
    {
        _scroll.MovementType = movement;
        // With inertia off, only the edge handling can bring the content back after the pull of
        // 250 to the right.
        _scroll.Inertia = false;

        _tw.Drag(new Vector2(500, 360), new Vector2(750, 360), moves: 5);
        _tw.Advance(2f);

        Assert.Equal(0f, _content.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void Elastic_content_follows_less_than_the_finger_past_the_edge()
    {
        _scroll.Inertia = false;
        _tw.Press(new Vector2(500, 360));
        _tw.MoveTo(new Vector2(600, 360));
        // The finger is still down and has travelled 200 in all, so resistance must keep the
        // content short of that while still letting it move.
        _tw.MoveTo(new Vector2(700, 360));

        Assert.InRange(_content.AnchoredPosition.X, 1f, 199f);
    }

    [Fact]
    public void Button_in_the_content_clicks_on_a_tap_and_a_drag_over_it_scrolls_instead()
    {
        int clicks = 0;
        var buttonImage = _tw.Image(_content, "Item", new Vector2(600, 360), new Vector2(100, 100));
        buttonImage.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _tw.Step();

        _tw.Tap(new Vector2(600, 360));
        // The button travels with the content, so the release may still be over it; the drag
        // itself is what must suppress the click.
        _tw.Drag(new Vector2(600, 360), new Vector2(450, 360));

        Assert.Equal(1, clicks);
        Assert.True(_content.AnchoredPosition.X < -100, $"content at {_content.AnchoredPosition}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -400f)]
    [InlineData(1f, -800f)]
    public void Normalised_position_maps_to_the_content_offset_and_back(float normalised, float contentX)
    {
        // The offset is −800 times the normalised value, so 0.5 gives −400.
        _scroll.HorizontalNormalizedPosition = normalised;

        Assert.Equal(contentX, _content.AnchoredPosition.X, 0.01f);
        Assert.Equal(normalised, _scroll.HorizontalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void Position_set_from_code_is_reported_once_after_the_frame()
    {
        _scroll.HorizontalNormalizedPosition = 0.25f;
        _tw.Step();
        // The second step shows that an unchanged position is not reported again. A single entry
        // also means that the constructor's setup reported nothing.
        _tw.Step();

        var change = Assert.Single(_changes);
        Assert.Equal(0.25f, change.X, 1e-4f);
    }

    public void Dispose() => _tw.Dispose();
}
