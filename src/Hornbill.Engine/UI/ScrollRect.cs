using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past the edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging anywhere on it (on children that do not take drags themselves) moves
/// <see cref="Content"/> inside <see cref="Viewport"/> along the allowed axes. After release the content keeps
/// gliding with its <see cref="Velocity"/> (slowed by <see cref="DecelerationRate"/> per second) when
/// <see cref="Inertia"/> is on, and springs back inside the edges over about <see cref="Elasticity"/> seconds when
/// elastic. Gliding, springing and the value-changed event run after each frame's updates, on unscaled time.
/// Positions are in the viewport's local units; normalised positions are 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed partial class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The moving child, usually a child of <see cref="Viewport"/>.</summary>
    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport;

    /// <summary>Whether drags move the content sideways.</summary>
    public bool Horizontal = true;
    /// <summary>Whether drags move the content up and down.</summary>
    public bool Vertical = true;

    /// <summary>What happens at the content's edges.</summary>
    public MovementType MovementType = MovementType.Elastic;

    /// <summary>About how many seconds an elastic content takes to spring back.</summary>
    public float Elasticity = 0.1f;

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia = true;

    /// <summary>The fraction of its speed the content keeps per second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Content units per unit of wheel movement.</summary>
    public float ScrollSensitivity = 1f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> after a frame in which the content or the bounds moved.</summary>
    public BindableEvent<Vector2> OnValueChanged = new();

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private bool _dragging;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private bool _hasPrev;

    /// <summary>The content's speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Whether a drag of the content is in progress.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The viewport in use: <see cref="Viewport"/>, else the scroll view's own rectangle.</summary>
    public RectTransform ViewRect => Viewport is { IsDestroyed: false } v ? v : (RectTransform)Transform;

    /// <summary>Where the view is over the content: (0, 0) shows its lower-left end, (1, 1) its upper-right end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end; setting it moves the content and stops a glide sideways.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top; setting it moves the content and stops a glide up and down.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Frame step 5, at a press that may become a drag: a glide stops.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    /// <summary>Frame step 5, when a drag begins: the content starts following the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    /// <summary>Frame step 5, each move of the drag: the content follows (less past an elastic edge).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || eventData.Button != PointerButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // pulled past an edge: the further out, the less it follows
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Frame step 5, when the drag ends: the content glides on with its velocity (after the frame's updates).</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    /// <summary>Frame step 5, when the wheel turns over the view: the content moves by the wheel.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        UpdateBounds();
        // the wheel turned away from the user shows what is above: the content moves down
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }
}
