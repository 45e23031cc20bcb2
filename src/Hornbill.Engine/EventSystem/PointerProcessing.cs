/*
 * Turns one frame of touch or mouse state into an ordered run of pointer events. ProcessTouch and
 * ProcessMouse first fill the pointer's PointerEventData with position, movement and ray cast
 * result, because Press, Release, EnterExit and Drag read that object and not the input. The
 * object is kept between frames: Press chooses the press and drag targets, Drag and Release act on
 * them later, and Release clears them. EnterExit compares the object now under the pointer with
 * the last one entered.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.Engine.EventSystem;

public sealed partial class PointerEventSystem
{
    private void ProcessTouch(Touch touch)
    {
        var data = GetPointer(touch.FingerId);
        // The data object is reused each frame, so Used is cleared once here; a mark set by one
        // handler stays visible to the later events of this frame.
        data.Reset();
        data.Button = PointerButton.Left;
        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.IsFinished;
        data.Delta = pressed ? Vector2.Zero : touch.DeltaPosition;
        data.Position = touch.Position;
        data.ScrollDelta = Vector2.Zero;
        data.PointerCurrentRaycast = RaycastNow(touch.Position);
        // Two separate tests, so a touch that begins and ends within one frame gets both a press
        // and a release. Press sets Dragging to false, so such a tap never drags.
        if (pressed) Press(data);
        if (released)
        {
            bool cancelled = touch.Phase == TouchPhase.Canceled;
            // a last move in the frame of release still reaches the dragged object, so it ends where the finger left
            if (!cancelled && data.Dragging) Drag(data);
            Release(data, cancelled);
            // a lifted finger is over nothing
            EnterExit(data, null);
            // Must follow the exits above, which start from PointerEnter; this call clears it.
            ForgetPointer(touch.FingerId);
        }
        else
        {
            EnterExit(data, data.PointerCurrentRaycast.SceneObject);
            Drag(data);
        }
    }

    private void ProcessMouse(InputState input)
    {
        var data = GetPointer(MousePointerId);
        data.Reset();
        data.Button = PointerButton.Left;
        var position = input.PointerPosition;
        // Before the first reading the stored position is (0, 0), so a mouse first seen at (800,
        // 600) would otherwise report a jump of that size.
        data.Delta = _mouseSeen ? position - data.Position : Vector2.Zero;
        _mouseSeen = true;
        data.Position = position;
        data.ScrollDelta = input.ScrollDelta;
        data.PointerCurrentRaycast = RaycastNow(position);
        if (input.GetPointerButtonDown(0)) Press(data);
        if (input.GetPointerButtonUp(0)) Release(data, cancelled: false);
        // A released mouse is still over something, so hover follows the ray cast here instead of
        // ending as it does for a finger.
        EnterExit(data, data.PointerCurrentRaycast.SceneObject);
        if (input.GetPointerButton(0)) Drag(data);
        if (data.ScrollDelta != Vector2.Zero)
            _dispatch.ExecuteHierarchy(data.PointerCurrentRaycast.SceneObject, data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
    }

    private void ScrollAt(InputState input)
    {
        var data = GetPointer(MousePointerId);
        data.Reset();
        data.Position = input.PointerPosition;
        data.Delta = Vector2.Zero;
        data.ScrollDelta = input.ScrollDelta;
        data.PointerCurrentRaycast = RaycastNow(data.Position);
        _dispatch.ExecuteHierarchy(data.PointerCurrentRaycast.SceneObject, data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
    }

    private bool _mouseSeen;

    private void Press(PointerEventData data)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        data.EligibleForClick = true;
        // With zero movement the Drag call later in this frame returns at once, so a drag begins
        // in a later frame at the earliest.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // a press elsewhere ends editing of the selected field
        if (!ReferenceEquals(EventDispatch.FindHandler<ISelectHandler>(current), SelectedObject)) SetSelectedObject(null);

        EnterExit(data, current);
        // A pointer-down handler anywhere up the hierarchy is preferred to a nearer click handler.
        // These handlers run before the fields below are set, so they still see the previous
        // press's ClickCount.
        var pressTarget = _dispatch.ExecuteHierarchy(current, data, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d))
            ?? EventDispatch.FindHandler<IPointerClickHandler>(current);

        double now = _world.Time.UnscaledTime;
        // The gap is measured from the previous press, not the first: presses on one object at
        // 0.0, 0.2 and 0.4 s count 1, 2, 3, while a gap of 0.3 s or more starts again at 1.
        if (pressTarget is not null && ReferenceEquals(pressTarget, data.LastPress) && now - data.ClickTime < DoubleClickSeconds) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.LastPress = pressTarget;
        data.PointerPress = pressTarget;
        data.RawPointerPress = current;

        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            _dispatch.Execute(data.PointerDrag, data, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
    }

    /// <summary>
    /// A cancelled release still sends pointer up and end drag, but neither click nor drop.
    /// </summary>
    private void Release(PointerEventData data, bool cancelled)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        _dispatch.Execute(data.PointerPress, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
        if (!cancelled)
        {
            // Compares handlers, not the objects hit: pressing one child of a button and releasing
            // over another still clicks the button.
            var clickTarget = EventDispatch.FindHandler<IPointerClickHandler>(current);
            if (data.EligibleForClick && data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickTarget))
                _dispatch.Execute(data.PointerPress, data, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
            else if (data.PointerDrag is not null && data.Dragging)
                // the drop comes first, so the dragged object sees where it was dropped when its drag ends
                _dispatch.ExecuteHierarchy(current, data, static (IDropHandler h, PointerEventData d) => h.OnDrop(d));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            _dispatch.Execute(data.PointerDrag, data, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        // Cleared only after the end-drag handlers, so they can still read Dragging and
        // PointerDrag.
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving) return;
        // Squared lengths avoid a root: at the default threshold of 10, a move of (6, 8) gives 36
        // + 64 = 100 and begins the drag. OnDrag follows in the same frame.
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.DistanceSquared(data.PressPosition, data.Position) >= DragThreshold * DragThreshold))
        {
            _dispatch.Execute(data.PointerDrag, data, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // Skipped when one object handles both press and drag, which then keeps its press.
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // a drag that another object handles takes the press away from the object pressed: no click
            _dispatch.Execute(data.PointerPress, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        _dispatch.Execute(data.PointerDrag, data, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    /// <summary>Sends exit to what the pointer left and enter to what it came over, stopping at their common parent.</summary>
    private void EnterExit(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, target) && (target is null || !target.IsDestroyed)) return;
        // The common parent and everything above it get neither event: moving between two children
        // of a panel exits one and enters the other, and the panel hears nothing.
        var common = CommonParent(old, target);
        for (var t = old?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            _dispatch.Execute(t.SceneObject, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
            data.Hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = target;
        for (var t = target?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            _dispatch.Execute(t.SceneObject, data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
            if (!data.Hovered.Contains(t.SceneObject)) data.Hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonParent(SceneObject? a, SceneObject? b)
    {
        // Null lets both walks in EnterExit run up to the root.
        if (a is null || b is null || a.IsDestroyed || b.IsDestroyed) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x;
        return null;
    }
}
