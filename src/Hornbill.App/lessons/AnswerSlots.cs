using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;

namespace Hornbill.App.Lessons;

/// <summary>
/// An empty box an answer card is dropped into. The slot's first child is what it holds (<see cref="item"/>):
/// a drop on a slot that holds something is refused, and the dragged card goes back where its drag began. An
/// accepted card becomes the slot's child where the finger released it. A slot takes cards of one card class
/// only and ignores a drop when no card of that class is being dragged.
/// </summary>
public abstract class AnswerSlot : Behaviour, IDropHandler
{
    /// <summary>The cards that count as right here; a checker compares <see cref="item"/> with the first few.</summary>
    public SceneObject?[] Answer = [];

    /// <summary>The scene object of the slot's first child, or none when the slot is empty.</summary>
    public SceneObject? item => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    /// <summary>The card of this slot's card class being dragged now.</summary>
    protected abstract SceneObject? DraggedCard { get; }

    /// <summary>Event system, frame step 5: a dragged object was released over the slot, before its drag ends.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        var card = DraggedCard;
        if (!card.IsPresent()) return;
        if (item is not null)
        {
            Refused();
            return;
        }
        card.Transform.SetParent(Transform, keepWorldPose: true);
        Accepted();
    }

    /// <summary>After a card was taken.</summary>
    protected virtual void Accepted() { }

    /// <summary>After a drop on the occupied slot was refused.</summary>
    protected virtual void Refused() { }
}

/// <summary>A slot of <see cref="ScriptDragAndDrop"/>'s sheets.</summary>
public class ScriptSlot : AnswerSlot
{
    protected override SceneObject? DraggedCard => ScriptDragHandle.itemBeingDragged;
}

/// <summary>A slot of lesson 324's sheet and of the single-answer questions.</summary>
public class ScriptSlot3 : AnswerSlot
{
    protected override SceneObject? DraggedCard => ScriptDragHandle3.itemBeingDragged3;
}

/// <summary>A slot of <see cref="ScriptCheckDrag"/> and <see cref="ScriptCheckDrag353"/>, counting the cards it took.</summary>
public class Slot342 : AnswerSlot
{
    /// <summary>Drops accepted by every slot of this class since its checker last cleared the count.</summary>
    public static int o;
    /// <summary>The count as of this frame.</summary>
    public int a;

    protected override SceneObject? DraggedCard => ScriptDragHandle.itemBeingDragged;

    protected override void Accepted() => o++;

    public override void Update() => a = o;
}

/// <summary>The slot of <see cref="ScriptCheckDrag351"/>, counting the cards it took.</summary>
public class ScriptSlot351 : AnswerSlot
{
    /// <summary>Drops accepted by every slot of this class since its checker last cleared the count.</summary>
    public static int o;
    /// <summary>The count as of this frame.</summary>
    public int a;

    protected override SceneObject? DraggedCard => ScriptDragHandle.itemBeingDragged;

    protected override void Accepted() => o++;

    public override void Update() => a = o;
}

/// <summary>
/// The slot of lesson 334's first question, judged as soon as a card lands in it: <see cref="CheckItem"/> says a
/// card was just taken, and is cleared by a refused drop, by the checker's reset and by the quiz controller.
/// </summary>
public class Slot334 : AnswerSlot
{
    /// <summary>A card was taken and waits to be judged.</summary>
    public static bool CheckItem;

    protected override SceneObject? DraggedCard => ScriptDragHandle3.itemBeingDragged3;

    public override void Start() => CheckItem = false;

    protected override void Accepted() => CheckItem = true;

    protected override void Refused() => CheckItem = false;
}
