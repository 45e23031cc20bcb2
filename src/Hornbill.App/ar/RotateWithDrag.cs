using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.App.AR;

/// <summary>
/// Turns a model with one finger and, in two-finger mode, slides its content sideways and tilts the camera pivot
/// with two fingers moving together. Reads the touches itself every frame; only moving touches count. Angles are
/// degrees, drags screen pixels. With <see cref="isLimitY"/> the pivot's tilt is held inside the limits after
/// each frame's updates (and its turn about y and z is cleared).
/// </summary>
public class RotateWithDrag : Behaviour
{
    public const string CameraPivotName = "CamPos";

    /// <summary>Slid sideways by two-finger drags.</summary>
    public SceneObject? content;
    /// <summary>Turned by one-finger drags.</summary>
    public SceneObject? contentModel;
    /// <summary>Camera pivot tilted by vertical drags; the object "CamPos" when left empty.</summary>
    public SceneObject? contentCam;
    public bool isDragWithTwoFinger;
    public bool isLimitY;
    /// <summary>One finger turns the model about both axes.</summary>
    public bool isTrackball;
    public bool invertX;
    public bool invertY;
    /// <summary>Lower tilt limit; not an author setting.</summary>
    private float limitY_min = 0f;
    public float limitY_max = 90f;
    /// <summary>This frame's vertical turn.</summary>
    public float h;
    /// <summary>This frame's horizontal turn (or slide).</summary>
    public float w;
    /// <summary>Degrees per pixel, one finger.</summary>
    public float speedOneFingerDragX = 0.1f;
    public float speedOneFingerDragY = 0.1f;
    /// <summary>World units per pixel sideways, two fingers.</summary>
    public float speedTwoFingerDragX = 0.01f;
    /// <summary>Degrees per pixel of tilt, two fingers.</summary>
    public float speedTwoFingerDragY = 0.2f;

    /// <summary>Frame step 4: an empty camera pivot becomes the object "CamPos".</summary>
    public override void Start()
    {
        if (!contentCam.IsPresent()) contentCam = World.Find(CameraPivotName);
    }

    /// <summary>Frame step 7: reads this frame's touches (step 2) and turns, slides or tilts.</summary>
    public override void Update()
    {
        var input = World.Input;
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved) OneFinger(input.GetTouch(0).DeltaPosition);
        else if (input.TouchCount == 2 && isDragWithTwoFinger
            && input.GetTouch(0).Phase == TouchPhase.Moved && input.GetTouch(1).Phase == TouchPhase.Moved)
            TwoFingers((input.GetTouch(0).DeltaPosition + input.GetTouch(1).DeltaPosition) / 2);
    }

    private void OneFinger(Vector2 d)
    {
        w = speedOneFingerDragX * d.X;
        float turnY = invertX ? w : -w;
        if (isDragWithTwoFinger)
        {
            Turn(contentModel, new Vector3(0, turnY, 0));
            return;
        }
        h = speedOneFingerDragY * d.Y;
        float tilt = invertY ? h : -h;
        if (isTrackball)
        {
            Turn(contentModel, new Vector3(tilt, turnY, 0));
            return;
        }
        Turn(contentModel, new Vector3(0, turnY, 0));
        Turn(contentCam, new Vector3(tilt, 0, 0));
    }

    private void TwoFingers(Vector2 a)
    {
        h = speedTwoFingerDragY * a.Y;
        w = a.X * speedTwoFingerDragX;
        if (content.IsPresent()) content.Transform.Translate(new Vector3(w, 0, 0), Space.World);
        if (!contentCam.IsPresent()) return;
        float x = contentCam.Transform.EulerAngles.X;
        // a pivot already outside the limits is left where it is
        if (x >= limitY_min && x <= limitY_max) Turn(contentCam, new Vector3(invertY ? h : -h, 0, 0));
    }

    /// <summary>Frame step 11, after every gesture of the frame: holds the pivot's tilt inside the limits.</summary>
    public override void LateUpdate()
    {
        if (!isLimitY || !contentCam.IsPresent()) return;
        var pivot = contentCam.Transform;
        // tilted below the lower limit (a negative angle with the default): back to the limit before the clamp,
        // which would otherwise read the angle as nearly 360
        if (pivot.Rotation.X < limitY_min) pivot.EulerAngles = new Vector3(limitY_min, 0, 0);
        pivot.EulerAngles = new Vector3(Math.Clamp(pivot.EulerAngles.X, limitY_min + 0.1f, limitY_max - 0.1f), 0, 0);
    }

    private static void Turn(SceneObject? obj, Vector3 euler)
    {
        if (obj.IsPresent()) obj.Transform.Rotate(euler, Space.World);
    }
}
