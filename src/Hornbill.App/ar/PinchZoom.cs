using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.AR;

/// <summary>
/// Scales its content with two fingers: spreading them grows it, bringing them together shrinks it, each axis
/// of the local scale clamped on its own. On a scroll view (<see cref="isModel"/> off) the scroll view of the
/// same object is switched off while two fingers are down, so the pinch does not also scroll it.
/// </summary>
public class PinchZoom : Behaviour
{
    public SceneObject? content;
    /// <summary>Scale per pixel of change in the fingers' distance.</summary>
    public float zoomSpeed = 0.01f;
    public float scaleMin = 1f;
    public float scaleMax = 2f;
    /// <summary>On a model, not on a scroll view.</summary>
    public bool isModel;

    /// <summary>Frame step 7: reads this frame's touches (step 2) and scales.</summary>
    public override void Update()
    {
        var input = World.Input;
        var scroll = isModel ? null : GetComponent<ScrollRect>();
        if (input.TouchCount != 2)
        {
            if (scroll is { Enabled: false }) scroll.Enabled = true;
            return;
        }
        if (scroll is not null) scroll.Enabled = false;
        Touch(input.GetTouch(0), input.GetTouch(1));
    }

    private void Touch(Engine.Input.Touch t0, Engine.Input.Touch t1)
    {
        if (!content.IsPresent()) return;
        float before = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
        float now = Vector2.Distance(t0.Position, t1.Position);
        float change = (before - now) * zoomSpeed;
        var s = content.Transform.LocalScale;
        content.Transform.LocalScale = new Vector3(
            Math.Clamp(s.X - change, scaleMin, scaleMax),
            Math.Clamp(s.Y - change, scaleMin, scaleMax),
            Math.Clamp(s.Z - change, scaleMin, scaleMax));
    }
}
