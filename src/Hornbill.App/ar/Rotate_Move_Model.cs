using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Mathematics;

namespace Hornbill.App.AR;

/// <summary>
/// Turns its object about the world's vertical axis with one finger (<see cref="Rotate"/>) and slides it in its
/// own plane with two (<see cref="Move"/>, following the first finger while the second moves);
/// <see cref="resetPos"/> puts it back.
/// </summary>
public class Rotate_Move_Model : Behaviour, IContentGesture
{
    /// <summary>Where <see cref="resetPos"/> puts the object back.</summary>
    public SceneObject? Center;
    public bool Rotate;
    public bool Move;

    private Touch _touch;
    private Quaternion _turn = Quaternion.Identity;

    /// <summary>Frame step 7: reads this frame's touches (step 2), moves, then turns.</summary>
    public override void Update()
    {
        var input = World.Input;
        if (Move && input.TouchCount == 2 && input.GetTouch(1).Phase == TouchPhase.Moved)
        {
            _touch = input.GetTouch(0);
            Transform.Translate(new Vector3(_touch.DeltaPosition.X * 0.001f, _touch.DeltaPosition.Y * 0.001f, 0), Space.Self);
        }
        if (Rotate && input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            _touch = input.GetTouch(0);
            _turn = Euler.ToQuaternion(0, _touch.DeltaPosition.X * -0.2f, 0);
            Transform.Rotation = _turn * Transform.Rotation;
        }
    }

    /// <summary>Reset button: back to the centre (when moving), to scale 1 and no turn (when turning).</summary>
    public void resetPos()
    {
        if (Move && Center.IsPresent()) Transform.Position = Center.Transform.Position;
        if (!Rotate) return;
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = Quaternion.Identity;
    }
}
