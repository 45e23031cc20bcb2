/*
 * Checks pointer hits on canvases that are seen through a camera, where a screen position has to
 * be projected before it can meet a UI rectangle. The constructor adds a main camera, which keeps
 * its default pose and looks along +Z from the origin. The tests then place a canvas in front of
 * it, add a centred button through ButtonOn, step once and tap at computed pixels.
 */
using System.Numerics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class CameraCanvasTests : IDisposable
{
    private static readonly Vector2 ScreenCentre = new(640, 360);
    private readonly TestWorld _tw = new();
    private readonly Camera _camera;

    public CameraCanvasTests()
    {
        _camera = _tw.Add<Camera>("Camera");
        _camera.IsMain = true;
        _tw.Input();
    }

    /// <summary>
    /// Sizes the image in canvas units and leaves it at its anchor, the canvas centre, so the same
    /// helper serves world-space and camera canvases.
    /// </summary>
    private Button ButtonOn(Canvas canvas, Vector2 size)
    {
        var image = _tw.Add<Image>("Button", canvas.SceneObject);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        return image.SceneObject.AddComponent<Button>();
    }

    [Fact]
    public void World_space_canvas_is_hit_through_the_camera()
    {
        var canvas = _tw.Canvas("Sign");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(400, 400);
        // At this scale the 200-unit button is 2 world units wide, so its right edge lies at x =
        // 1, the point projected below.
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        int clicks = 0;
        ButtonOn(canvas, new Vector2(200, 200)).OnClick.AddListener(() => clicks++);
        _tw.Step();
        float edge = _camera.WorldToScreenPoint(new Vector3(1, 0, 10)).X;

        _tw.Tap(ScreenCentre);
        // Five pixels inside and then five outside the projected edge: with the centre tap, that
        // makes two clicks.
        _tw.Tap(new Vector2(edge - 5, 360));
        _tw.Tap(new Vector2(edge + 5, 360));
        var hit = _tw.World.EventSystem.Raycast(ScreenCentre);

        Assert.Equal(2, clicks);
        Assert.Equal("Button", hit.SceneObject?.Name);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), hit.WorldPosition) < 1e-3f, $"hit at {hit.WorldPosition}");
        Assert.Equal(10f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Screen_camera_canvas_fills_the_view_at_its_plane_distance()
    {
        var canvas = _tw.Canvas("Hud");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _camera;
        canvas.PlaneDistance = 5;
        int clicks = 0;
        var button = ButtonOn(canvas, new Vector2(100, 100));
        button.OnClick.AddListener(() => clicks++);
        _tw.Step();

        // The button reaches 50 pixels from the centre, so an offset of 45 hits and 55 misses.
        _tw.Tap(ScreenCentre + new Vector2(45, 45));
        _tw.Tap(ScreenCentre + new Vector2(55, 0));

        Assert.Equal(1, clicks);
        Assert.Equal(5f, button.Transform.Position.Z, 1e-3f);
        Assert.True(_tw.World.UI.TryGetElement(button.GetComponent<Image>()!, out var element));
        Assert.Equal(590f, element.ScreenBounds.XMin, 0.05f);
        Assert.Equal(690f, element.ScreenBounds.XMax, 0.05f);
    }

    [Fact]
    public void Screen_point_maps_onto_a_world_space_rectangle()
    {
        var canvas = _tw.Canvas("Sign");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(0, 0, 10);
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        // Undoing the 0.01 scale turns the world offset (0.5, 0.25) into the local point (50, 25).
        var onScreen = _camera.WorldToScreenPoint(new Vector3(0.5f, 0.25f, 10));

        Assert.True(RectTransformUtility.ScreenPointToLocalPoint(canvas.RectTransform, new Vector2(onScreen.X, onScreen.Y), out var local));
        Assert.Equal(50f, local.X, 0.01f);
        Assert.Equal(25f, local.Y, 0.01f);
    }

    public void Dispose() => _tw.Dispose();
}
