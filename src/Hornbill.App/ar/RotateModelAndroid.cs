using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Mathematics;

namespace Hornbill.App.AR;

/// <summary>Turns its object with one finger: sideways about the world's vertical axis, up and down about the world's x axis.</summary>
public class RotateModelAndroid : Behaviour, IContentGesture
{
    private Touch _touch;
    private Quaternion _turnY = Quaternion.Identity, _turnX = Quaternion.Identity;

    /// <summary>Frame step 7: reads this frame's touches (step 2) and turns.</summary>
    public override void Update()
    {
        var input = World.Input;
        if (input.TouchCount != 1 || input.GetTouch(0).Phase != TouchPhase.Moved) return;
        _touch = input.GetTouch(0);
        _turnY = Euler.ToQuaternion(0, _touch.DeltaPosition.X * -0.2f, 0);
        Transform.Rotation = _turnY * Transform.Rotation;
        _turnX = Euler.ToQuaternion(_touch.DeltaPosition.Y * 0.2f, 0, 0);
        Transform.Rotation = _turnX * Transform.Rotation;
    }
}
