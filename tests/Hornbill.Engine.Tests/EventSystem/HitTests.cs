/*
 * Checks which UI element a ray cast at a screen point finds. The tests place images on one or two
 * canvases and ask Hit for the name of the element found, or null for none. They cover
 * front-to-back order, canvas groups, masks, inactive and disabled elements, rotation, and changes
 * made between two calls. Answers have to reflect the tree as it is at the call, since changes are
 * not followed by a Step.
 */
using System.Numerics;
using Hornbill.Engine.Tests.UI;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.EventSystem;

public sealed class HitTests : IDisposable
{
    private readonly TestWorld _tw = new();

    [Fact]
    public void Later_sibling_is_in_front_and_is_hit_first()
    {
        var canvas = _tw.Canvas();
        _tw.Image(canvas, "Back", new Vector2(300, 300), new Vector2(200, 200));
        var front = _tw.Image(canvas, "Front", new Vector2(350, 300), new Vector2(200, 200));

        // Back spans x from 200 to 400 and Front from 250 to 450, so 360 lies in both and 210 only
        // in Back.
        Assert.Equal("Front", Hit(new Vector2(360, 300)));
        Assert.Equal("Back", Hit(new Vector2(210, 300)));
        front.RaycastTarget = false;
        Assert.Equal("Back", Hit(new Vector2(360, 300)));
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_hit_before_a_lower_one_made_later()
    {
        var top = _tw.Canvas("Top", sortingOrder: 5);
        var bottom = _tw.Canvas("Bottom", sortingOrder: 0);
        _tw.Image(top, "OnTop", new Vector2(300, 300), new Vector2(100, 100));
        _tw.Image(bottom, "Below", new Vector2(300, 300), new Vector2(100, 100));

        Assert.Equal("OnTop", Hit(new Vector2(300, 300)));
        // Canvases are listed from back to front by sorting order, so the one made first comes
        // last here.
        Assert.Equal(["Bottom", "Top"], _tw.World.UI.Canvases.Select(c => c.Canvas.Name));
    }

    /// <summary>
    /// Only an enabled group with blocking off lets the pointer through. In the last row the group
    /// is disabled, so its setting has no effect and Cover is hit again.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Cover")]
    [InlineData(false, true, "Back")]
    [InlineData(false, false, "Cover")]
    public void Canvas_group_that_stops_ray_casts_lets_the_pointer_through(bool groupBlocks, bool groupEnabled, string expected)
    {
        var canvas = _tw.Canvas();
        _tw.Image(canvas, "Back", new Vector2(300, 300), new Vector2(200, 200));
        var panel = _tw.Image(canvas, "Panel", new Vector2(300, 300), new Vector2(10, 10));
        // The panel is there to carry the group; as no target itself, it can't be the answer.
        panel.RaycastTarget = false;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = groupBlocks;
        group.Enabled = groupEnabled;
        _tw.Image(panel, "Cover", new Vector2(300, 300), new Vector2(200, 200));

        Assert.Equal(expected, Hit(new Vector2(300, 300)));
    }

    [Fact]
    public void Inactive_disabled_and_masked_out_elements_are_not_hit()
    {
        var canvas = _tw.Canvas();
        var viewport = _tw.Image(canvas, "Viewport", new Vector2(300, 300), new Vector2(100, 100));
        viewport.SceneObject.AddComponent<Mask>();
        _tw.Image(viewport, "Wide", new Vector2(300, 300), new Vector2(400, 50));
        var hidden = _tw.Image(canvas, "Hidden", new Vector2(700, 300), new Vector2(100, 100));
        var off = _tw.Image(canvas, "Off", new Vector2(900, 300), new Vector2(100, 100));
        hidden.SceneObject.SetActive(false);
        off.Enabled = false;

        // Wide spans x from 100 to 500, but the mask cuts it to the viewport's 250 to 350, so 340
        // hits and 420 does not.
        Assert.Equal("Wide", Hit(new Vector2(340, 300)));
        Assert.Null(Hit(new Vector2(420, 300)));
        Assert.Null(Hit(new Vector2(700, 300)));
        Assert.Null(Hit(new Vector2(900, 300)));
    }

    [Fact]
    public void Rotated_element_is_hit_by_its_turned_shape()
    {
        var canvas = _tw.Canvas();
        var diamond = _tw.Image(canvas, "Diamond", new Vector2(300, 300), new Vector2(100, 100));
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // Turned by 45 degrees, the square's corners lie about 70.7 from its centre. A point 68
        // straight up is inside, though the unturned square ends at 50.
        Assert.Equal("Diamond", Hit(new Vector2(300, 368)));
        // An offset of 45 on both axes is inside the unturned square, but the sum of 90 exceeds
        // 70.7, so it is outside the diamond.
        Assert.Null(Hit(new Vector2(345, 345)));
    }

    [Fact]
    public void Changes_made_between_hit_tests_are_seen_at_once()
    {
        var canvas = _tw.Canvas();
        var panel = _tw.Image(canvas, "Panel", new Vector2(300, 300), new Vector2(100, 100));
        var item = _tw.Image(panel, "Item", new Vector2(300, 300), new Vector2(50, 50));
        // A frame runs and a first hit is made before the changes, so any state kept from them
        // would show up as a stale answer below.
        _tw.Step();
        Assert.Equal("Item", Hit(new Vector2(300, 300)));

        panel.Transform.Position = new Vector3(600, 300, 0);
        // Only the panel was moved; its child has to be found at the new place too.
        Assert.Equal("Item", Hit(new Vector2(600, 300)));
        Assert.Null(Hit(new Vector2(300, 300)));

        item.SceneObject.SetActive(false);
        Assert.Equal("Panel", Hit(new Vector2(600, 300)));

        ((RectTransform)panel.Transform).SizeDelta = new Vector2(400, 100);
        // The panel is now 400 wide around x 600 and reaches 800; at its former width of 100 it
        // ended at 650.
        Assert.Equal("Panel", Hit(new Vector2(780, 300)));

        // Made last on the canvas, so it lies in front of the panel and is hit without a Step in
        // between.
        var cover = _tw.Image(canvas, "Cover", new Vector2(600, 300), new Vector2(10, 10));
        Assert.Equal("Cover", Hit(new Vector2(600, 300)));
        cover.Enabled = false;
        Assert.Equal("Panel", Hit(new Vector2(600, 300)));
    }

    private string? Hit(Vector2 at) =>
        _tw.World.UI.Raycast(at, out var hit) ? hit.SceneObject.Name : null;

    public void Dispose() => _tw.Dispose();
}
