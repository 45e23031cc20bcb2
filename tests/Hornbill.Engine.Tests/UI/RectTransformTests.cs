/*
 * Pins down the layout arithmetic of RectTransform: how anchors, pivot, size and offsets combine
 * into a world position. Most tests build a small hierarchy with Rect, set its properties and
 * compare positions flattened to two dimensions. Plain rectangle changes are read back at once,
 * while tests that involve a CanvasScaler or a moved canvas parent step the world first.
 * Screen-based numbers assume the test world's 1280 × 720 screen.
 */
using System.Numerics;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestWorld _tw = new();

    /// <summary>
    /// Without a parent the rectangle is a root at the origin, which lets tests check layout
    /// without any canvas.
    /// </summary>
    private RectTransform Rect(string name, RectTransform? parent = null) =>
        _tw.Create(name, parent?.SceneObject).AddComponent<RectTransform>();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Overlay_canvas_fills_the_screen_so_world_positions_are_screen_pixels()
    {
        // The anchor is the screen's upper right corner, (1280, 720). Adding (−10, −20) puts the
        // pivot at (1270, 700), and since the pivot is that same corner of a 100 × 50 rectangle,
        // the lower left is (1170, 650).
        var canvas = _tw.Canvas();
        var corner = Rect("TopRight", canvas.RectTransform);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 50);
        corner.AnchoredPosition = new Vector2(-10, -20);

        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.Size);
        Assert.Equal(new Vector2(1270, 700), Flat(corner.Position));
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector2(1170, 650), Flat(corners[0]));
        Assert.Equal(new Vector2(1270, 700), Flat(corners[2]));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 50f, 50f)]          // point anchor at the lower left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 250f, 150f)] // centre
    [InlineData(1f, 1f, 1f, 1f, 450f, 250f)]        // upper right
    public void Anchored_position_is_measured_from_the_anchor_point(float minX, float minY, float maxX, float maxY, float worldX, float worldY)
    {
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        // With its pivot at the lower left, the parent covers (0, 0) to (400, 200). A centre
        // anchor is then at (200, 100), and the offset of 50 on both axes gives (250, 150).
        parent.Pivot = Vector2.Zero;
        var child = Rect("Child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.AnchoredPosition = new Vector2(50, 50);

        Assert.Equal(new Vector2(worldX, worldY), Flat(child.Position));
        Assert.Equal(new Vector2(50, 50), child.AnchoredPosition);
    }

    [Fact]
    public void Stretched_child_follows_its_parents_size_and_offsets()
    {
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Offsets are measured from the matching anchor corners, so a positive minimum and a
        // negative maximum both shrink the child: 400 − 10 − 30 = 360 and 200 − 20 − 40 = 140.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(360, 140), child.Size);
        // The margins stay fixed while the parent grows, so the child gains the full 200 × 100.
        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(560, 240), child.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Resizing_keeps_corner_anchored_grandchildren_at_their_corner()
    {
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var panel = Rect("Panel", parent);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // A zero size delta on stretched anchors makes the panel exactly as large as its parent,
        // so the badge's corner moves when the parent is resized.
        panel.SizeDelta = Vector2.Zero;
        var badge = Rect("Badge", panel);
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        badge.AnchoredPosition = new Vector2(-5, -5);

        parent.SizeDelta = new Vector2(800, 400);

        // The parent's pivot is its centre, so its upper right corner is now (400, 200), less 5 on
        // each axis.
        Assert.Equal(new Vector2(395, 195), Flat(badge.Position));
    }

    [Fact]
    public void Moving_in_world_space_moves_the_anchored_position_and_pivot_changes_keep_it()
    {
        var canvas = _tw.Canvas();
        var card = Rect("Card", canvas.RectTransform);
        card.AnchorMin = card.AnchorMax = Vector2.Zero;

        card.Position = new Vector3(300, 200, 0);
        Assert.Equal(new Vector2(300, 200), card.AnchoredPosition);

        // A new pivot is placed where the old one was, so both positions keep their values and the
        // rectangle itself shifts around that point.
        card.Pivot = Vector2.Zero;
        Assert.Equal(new Vector2(300, 200), card.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), Flat(card.Position));
    }

    [Fact]
    public void Canvas_scaler_scales_to_the_reference_resolution_and_follows_screen_changes()
    {
        var canvas = _tw.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Half the screen on both axes, so width and height agree on a factor of 2. The canvas
        // measures 640 × 360 units, and the button at (620, 340) units appears at pixel (1240,
        // 680).
        scaler.ReferenceResolution = new Vector2(640, 360);
        var button = Rect("Button", canvas.RectTransform);
        button.AnchorMin = button.AnchorMax = Vector2.One;
        button.AnchoredPosition = new Vector2(-20, -20);
        _tw.Step();

        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(640, 360), canvas.RectTransform.Size);
        Assert.Equal(new Vector2(1240, 680), Flat(button.Position));

        // The screen now equals the reference resolution, so the factor must drop to 1 on the next
        // step.
        _tw.Input().ScreenSize(640, 360);
        _tw.Step();

        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(620, 340), Flat(button.Position));
    }

    [Fact]
    public void Overlay_canvas_inside_a_moving_3D_object_stays_on_the_screen()
    {
        var anchor = _tw.Create("Page Anchor");
        var canvas = _tw.Add<Canvas>("Sheet Canvas", anchor);
        var card = Rect("Card", canvas.RectTransform);
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.AnchoredPosition = new Vector2(100, 100);

        // Position, rotation and scale are all changed, because any of them leaking into the
        // overlay canvas would move the card away from (100, 100, 0).
        anchor.Transform.Position = new Vector3(3, 1, 20);
        anchor.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f);
        anchor.Transform.LocalScale = new Vector3(0.1f);
        _tw.Step();

        Assert.Equal(100f, card.Position.X, 0.01f);
        Assert.Equal(100f, card.Position.Y, 0.01f);
        Assert.Equal(0f, card.Position.Z, 0.01f);
    }

    [Fact]
    public void First_start_hooks_see_a_scaled_canvas_built_like_a_scene_file()
    {
        Measurer measurer;
        // Everything is assembled inside one build scope and stepped only after it closes, so
        // Start runs on a complete hierarchy.
        using (_tw.World.BeginBuild())
        {
            var root = _tw.Create("Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(640, 360);
            var view = Rect("View", (RectTransform)root.Transform);
            view.AnchorMin = Vector2.Zero;
            view.AnchorMax = Vector2.One;
            view.SizeDelta = Vector2.Zero;
            measurer = view.SceneObject.AddComponent<Measurer>();
        }

        _tw.Step();

        // The scaled canvas is 1280 / 2 = 640 wide. A Start that ran before the scaler had been
        // applied would not have measured this width.
        Assert.Equal(640f, measurer.WidthAtStart);
    }

    private sealed class Measurer : Hornbill.Engine.Core.Behaviour
    {
        public float WidthAtStart;

        /// <summary>
        /// Stores the width during Start itself, since reading it after the step would hide a late
        /// layout.
        /// </summary>
        public override void Start() => WidthAtStart = ((RectTransform)Transform).Rect.Width;
    }

    [Fact]
    public void Instantiated_copy_keeps_its_layout_under_a_new_parent()
    {
        var canvas = _tw.Canvas();
        var small = Rect("Small", canvas.RectTransform);
        small.SizeDelta = new Vector2(200, 200);
        var item = Rect("Item", small);
        item.AnchorMin = item.AnchorMax = Vector2.One;
        item.Pivot = Vector2.One;
        item.SizeDelta = new Vector2(40, 30);
        item.AnchoredPosition = new Vector2(-4, -4);
        var large = Rect("Large", canvas.RectTransform);
        // The new parent differs in size from the old one, so the copy can land correctly only if
        // its anchors and offset were kept, not its world position.
        large.SizeDelta = new Vector2(600, 400);

        var copy = (RectTransform)_tw.World.Instantiate(item.SceneObject, large).Transform;

        Assert.Equal(item.AnchorMin, copy.AnchorMin);
        Assert.Equal(item.Pivot, copy.Pivot);
        Assert.Equal(new Vector2(40, 30), copy.Size);
        Assert.Equal(new Vector2(-4, -4), copy.AnchoredPosition);
        // Half of 600 × 400 is (300, 200) from the centre pivot to the corner; less 4 on each
        // axis, that is (296, 196).
        Assert.Equal(Flat(large.Position) + new Vector2(296, 196), Flat(copy.Position));
    }

    [Fact]
    public void Image_native_size_and_preserve_aspect_follow_the_sprite()
    {
        var texture = new Hornbill.Engine.Assets.Texture2D(64, 32);
        var image = _tw.Add<Image>("Picture");
        image.Sprite = new Hornbill.Engine.Rendering.Sprite(texture);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Size);

        image.RectTransform.SizeDelta = new Vector2(100, 100);
        image.PreserveAspect = true;
        // The sprite is twice as wide as it is high, so in a 100 × 100 rectangle it fills the
        // width, takes a height of 50 and is centred vertically from −25 to 25.
        var drawn = image.DrawRect(image.RectTransform.Rect);

        Assert.Equal(new Hornbill.Engine.Mathematics.Rect(-50, -25, 100, 50), drawn);
    }

    public void Dispose() => _tw.Dispose();
}
