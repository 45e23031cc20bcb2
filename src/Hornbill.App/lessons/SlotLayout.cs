using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

/// <summary>
/// The layout of a slot that centres what it holds: after each frame's updates the slot's first child is moved to
/// the slot's middle, unless a finger is dragging it. The slot logic itself leaves a card where it was released;
/// this is how a slot's own layout tidies it.
/// </summary>
public class SlotLayout : Behaviour
{
    public override void LateUpdate()
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0);
        if (child.SceneObject.GetComponent<AnswerCard>() is { IsHeld: true }) return;
        if (child.Position != Transform.Position) child.Position = Transform.Position;
    }
}
