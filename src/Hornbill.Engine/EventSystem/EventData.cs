using System.Numerics;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.EventSystem;

/// <summary>What every event carries: the event system and whether a handler used the event.</summary>
public class BaseEventData
{
    internal BaseEventData(PointerEventSystem eventSystem) => EventSystem = eventSystem;

    /// <summary>The event system that sent the event.</summary>
    public PointerEventSystem EventSystem { get; }

    /// <summary>The object that typed text and selection events go to.</summary>
    public SceneObject? SelectedObject => EventSystem.SelectedObject;

    /// <summary>Whether a handler marked the event as handled (<see cref="Use"/>).</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>Which pointer button an event is about.</summary>
public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of one pointer (a finger or the mouse) as the event system tracks it, passed to every pointer, drag
/// and drop handler. Positions are screen pixels, origin at the bottom left, y up.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(PointerEventSystem eventSystem, int pointerId) : base(eventSystem) => PointerId = pointerId;

    /// <summary>The finger id of a touch, or -1 for the mouse.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The button pressed: always <see cref="PointerButton.Left"/> for touches.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it was pressed.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The front-most thing under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the last that got an enter).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its pointer-down or click handler), until release or a drag starts.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that took the previous press.</summary>
    public SceneObject? LastPress { get; internal set; }

    /// <summary>The object being dragged (the nearest drag handler up from the object pressed).</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The objects the pointer is over, from the one hit up through its parents.</summary>
    public List<SceneObject> Hovered { get; } = [];

    /// <summary>Whether releasing now would be a click (no drag started since the press).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Presses in quick succession on the same object (2 for a double tap).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Whether a drag is in progress.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether the drag waits for the threshold; a potential-drag handler may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether the pointer moved since the previous frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} delta {Delta} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} over {PointerCurrentRaycast.SceneObject?.Name ?? "-"}";
}
