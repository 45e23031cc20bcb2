/*
 * Checks that pointer input reaches behaviours on objects with a collider, and how this fares
 * against UI in front, camera layers and a raycaster that throws. The constructor places a box
 * ahead of the main camera, sets an input source and steps once; the tests then press, move or tap
 * at screen points and read the event names Grabbable recorded. Grabbable also moves itself when
 * dragged, using the depth and offset it stored on the press, so OnPointerDown has to come before
 * OnDrag.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Tests.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.EventSystem;

public sealed class ColliderPointerTests : IDisposable
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, where a box straight ahead of the camera appears.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);
    private readonly TestWorld _tw = new();
    private readonly Camera _camera;
    private readonly Grabbable _box;

    public ColliderPointerTests()
    {
        _camera = _tw.Add<Camera>("Camera");
        // Grabbable reads World.MainCamera without a null check, so a main camera must exist
        // before the first press.
        _camera.IsMain = true;
        var box = _tw.Create("Box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>();
        _box = box.AddComponent<Grabbable>();
        // the desktop only sets an input source; nothing here asks for the event system or a canvas
        _tw.World.Input.Source = new Hornbill.Engine.Input.ScriptedInput();
        _tw.Step();
    }

    [Fact]
    public void Press_drag_and_release_on_a_collider_move_the_object_in_the_screen_plane()
    {
        _tw.Press(ScreenCentre);
        Assert.Equal(["down"], _box.Events);

        _tw.MoveTo(ScreenCentre + new Vector2(100, 0));
        _tw.MoveTo(ScreenCentre + new Vector2(200, 50));
        _tw.Release();

        // The camera was never moved and the box started 10 units ahead, so its depth is 10. The
        // press hit the box's centre, which makes the grab offset practically zero and the final
        // pointer position the expected one.
        var expected = _camera.ScreenToWorldPoint(new Vector3(ScreenCentre + new Vector2(200, 50), 10));
        // released over the object it was pressed on: that is also a click, drag or not
        Assert.Equal(["down", "drag", "drag", "up", "click"], _box.Events);
        Assert.True(Vector3.Distance(expected, _box.Transform.Position) < 1e-3f, $"box at {_box.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void Tap_on_a_collider_clicks_and_a_tap_beside_it_does_nothing()
    {
        // The miss comes first; had it reached the box, its events would stand before the three
        // expected ones.
        _tw.Tap(ScreenCentre + new Vector2(400, 0));
        _tw.Tap(ScreenCentre);

        Assert.Equal(["down", "up", "click"], _box.Events);
    }

    [Fact]
    public void UI_in_front_takes_the_press_before_the_collider()
    {
        var canvas = _tw.Canvas();
        _tw.Image(canvas, "Panel", ScreenCentre, new Vector2(100, 100));

        _tw.Tap(ScreenCentre);

        Assert.Empty(_box.Events);
    }

    [Fact]
    public void Collider_on_a_layer_the_camera_does_not_see_is_not_hit()
    {
        _box.SceneObject.Layer = 8;
        // Every bit but bit 8 is set, so the camera sees all layers except the one the box was
        // just moved to.
        _camera.CullingMask = ~(1 << 8);

        _tw.Tap(ScreenCentre);

        Assert.Empty(_box.Events);
    }

    [Fact]
    public void Raycaster_that_throws_is_logged_and_the_collider_is_still_pressed()
    {
        // The exception must stay confined to this one raycaster: it is logged, and the remaining
        // ones are still asked.
        _tw.World.EventSystem.AddRaycaster(new Broken());

        _tw.Tap(ScreenCentre);

        Assert.Equal(["down", "up", "click"], _box.Events);
        Assert.Contains(_tw.LogLines(Hornbill.Engine.Logging.LogLevel.Error), l => l.Contains("no ray today"));
    }

    private sealed class Broken : IPointerRaycaster
    {
        public bool Raycast(Vector2 screenPoint, out RaycastResult hit) => throw new InvalidOperationException("no ray today");
    }

    private sealed class Grabbable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IDragHandler
    {
        public readonly List<string> Events = [];
        private float _depth;
        private Vector3 _offset;

        private Camera Camera => World.MainCamera!;

        public void OnPointerDown(PointerEventData eventData)
        {
            Events.Add("down");
            // The depth is fixed at the press, so later drags keep the object in a plane parallel
            // to the screen.
            _depth = Camera.WorldToScreenPoint(Transform.Position).Z;
            // Distance from the grabbed point to the object's position. Without it, an object held
            // near its edge would jump until its centre sat under the pointer.
            _offset = Transform.Position - Camera.ScreenToWorldPoint(new Vector3(eventData.Position, _depth));
        }

        /// <summary>
        /// With the threshold off, the first move already counts as a drag, which is why two moves
        /// give two "drag" entries.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            Transform.Position = Camera.ScreenToWorldPoint(new Vector3(eventData.Position, _depth)) + _offset;
        }

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    public void Dispose() => _tw.Dispose();
}
