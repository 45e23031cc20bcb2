using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.UI;

namespace Hornbill.App.Lessons;

/// <summary>
/// An answer card the student drags with a finger. While it is dragged it follows the pointer and lets the pointer
/// through, so the slot under it receives the drop; the event system delivers that drop before the end of the drag,
/// so a card that no slot took goes back to where its drag began. Each card class keeps its own "card being dragged
/// now", and each slot class reads the one of its own card class only.
/// </summary>
public abstract class AnswerCard : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The card's home anchor: <see cref="resetPos"/> puts the card where it is, beside it.</summary>
    public Transform? pos;

    private Vector3 startPosition;
    private Transform? startParent;
    // whether the drag in progress still moves this card: a reset or a hidden sheet lets go of it
    private bool held;

    /// <summary>Whether a finger is dragging this card now.</summary>
    public bool IsHeld => held;

    /// <summary>The card of this class being dragged now (the class's static).</summary>
    protected abstract SceneObject? Dragged { get; set; }

    /// <summary>Event system, frame step 5: the pointer pressed on the card moved beyond the drag threshold.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        Dragged = SceneObject;
        startPosition = Transform.Position;
        startParent = Transform.Parent;
        held = true;
        LetPointerThrough(true);
    }

    /// <summary>Event system, frame step 5, each frame the dragging pointer moved: the card stays under it.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (held) Transform.Position = new Vector3(eventData.Position, 0f);
    }

    /// <summary>Event system, frame step 5, after the drop reached the slot under the pointer (if any).</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!held) return;
        Release();
        if (ReferenceEquals(Transform.Parent, startParent)) Transform.Position = startPosition;
    }

    /// <summary>
    /// Sends the card home: to its anchor's position, as a child of the anchor's parent (out of any slot). A card
    /// sent home in the middle of its drag stays home: the finger lets go of it.
    /// </summary>
    public void resetPos()
    {
        if (held) Release();
        if (!pos.IsPresent()) return;
        Transform.Position = pos.Position;
        Transform.SetParent(pos.Parent, keepWorldPose: true);
    }

    /// <summary>
    /// When disabled or hidden in the middle of a drag (the page's content went away): the end of the drag will
    /// not reach the card, so it goes back to where the drag began now, and no slot may take it any more.
    /// </summary>
    public override void OnDisable()
    {
        if (!held) return;
        Release();
        if (ReferenceEquals(Transform.Parent, startParent)) Transform.Position = startPosition;
    }

    private void Release()
    {
        held = false;
        if (ReferenceEquals(Dragged, SceneObject)) Dragged = null;
        LetPointerThrough(false);
    }

    private void LetPointerThrough(bool through)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = !through;
    }
}

/// <summary>The answer card of the multi-slot sheets and of the place-the-object activities.</summary>
public class ScriptDragHandle : AnswerCard
{
    /// <summary>The card being dragged now; empty when no drag is in progress.</summary>
    public static SceneObject? itemBeingDragged;

    protected override SceneObject? Dragged { get => itemBeingDragged; set => itemBeingDragged = value; }
}

/// <summary>The answer card of the single-answer questions and of lesson 324's sheet.</summary>
public class ScriptDragHandle3 : AnswerCard
{
    /// <summary>The card being dragged now; empty when no drag is in progress.</summary>
    public static SceneObject? itemBeingDragged3;

    protected override SceneObject? Dragged { get => itemBeingDragged3; set => itemBeingDragged3 = value; }
}
