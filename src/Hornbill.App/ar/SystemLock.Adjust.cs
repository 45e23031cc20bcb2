using System.Numerics;
using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

// The adjustment panel: one step per press. The buttons act on the registry's content; while nothing has set
// it they act on the content at the lock anchor (tempLock), the one object on screen while they are shown.
public partial class SystemLock
{
    public void MoveUp() => Move(new Vector3(0f, 1f, 0f));
    public void MoveDown() => Move(new Vector3(0f, -1f, 0f));
    public void MoveRight() => Move(new Vector3(1f, 0f, 0f));

    /// <summary>Moves in world axes, unlike the other three moves.</summary>
    public void MoveLeft()
    {
        if (Target() is { } target) target.Transform.Position += new Vector3(-1f, 0f, 0f) * moveFactor;
    }

    public void RotateUp() => Turn(new Vector3(rotateFactor, 0f, 0f));
    public void RotateDown() => Turn(new Vector3(-rotateFactor, 0f, 0f));
    public void RotateRight() => Turn(new Vector3(0f, rotateFactor, 0f));
    public void RotateLeft() => Turn(new Vector3(0f, -rotateFactor, 0f));

    /// <summary>Grows each axis of the local scale by one step.</summary>
    public void ScaleUp() => Scale(scaleFactor);

    /// <summary>Shrinks each axis by one step, with no lower bound (the scale may pass zero).</summary>
    public void ScaleDown() => Scale(-scaleFactor);

    private void Move(Vector3 direction)
    {
        if (Target() is { } target) target.Transform.LocalPosition += direction * moveFactor;
    }

    private static void Turn(Vector3 euler)
    {
        if (Target() is { } target) target.Transform.Rotate(euler, Space.Self);
    }

    private static void Scale(float step)
    {
        if (Target() is { } target) target.Transform.LocalScale += Vector3.One * step;
    }

    private static SceneObject? Target() =>
        content.IsPresent() ? content : tempLock.IsPresent() ? tempLock : null;
}
