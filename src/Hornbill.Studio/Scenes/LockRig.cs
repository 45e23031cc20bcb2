using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// Lock mode's stage, away from the AR view: the lock camera, and in front of it the turntable that the gestures
/// turn, slide, tilt and zoom, with the lock anchor on it. The anchor sits so that a content's model (which stands
/// <see cref="ModelHeight"/> over its page) has its middle on the turntable's pivot: a content turns and grows about
/// itself. The turntable is the lock controller's reset object, so Reset undoes every gesture.
/// </summary>
public sealed record LockRig(Camera Camera, SceneObject Anchor, SceneObject Turntable)
{
    /// <summary>The turntable's rest pose under the rig (the lock controller's reset puts it back there, tipped 10 degrees).</summary>
    public static readonly Vector3 TurntableRest = new(0, 1.5f, 0);
    public const float RestTilt = 10f;
    /// <summary>How far the lock camera stands from the turntable.</summary>
    public const float Distance = 0.32f;
    /// <summary>Where the middle of a content's model is over its page (see the content models).</summary>
    public const float ModelHeight = 0.065f;
    /// <summary>Zoom limit of a pinch.</summary>
    public const float MaxZoom = 3f;

    public static LockRig Build(World world)
    {
        // the lock camera draws only the lock layer, over the AR view
        var lockCamera = new SceneObject(world, "LockCamera");
        lockCamera.Transform.Position = new Vector3(0, 0, -10);
        var camera = lockCamera.AddComponent<Camera>();
        camera.Depth = 1;
        camera.CullingMask = 1 << SystemLock.LockLayer;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 5f;
        // taps reach the parts of a locked content, which only this camera draws
        lockCamera.AddComponent<Engine.EventSystem.PhysicsRaycaster>();

        var rig = new SceneObject(world, "LockRig");
        rig.Transform.Position = lockCamera.Transform.Position + new Vector3(0, -TurntableRest.Y - 0.01f, Distance);
        var turntable = new SceneObject(world, "LockTurntable", rig.Transform);
        turntable.Transform.LocalPosition = TurntableRest;
        turntable.Transform.LocalEulerAngles = new Vector3(RestTilt, 0, 0);

        // content stands on its page with +Y out of the page: turn that side to the camera, tipped a little, and
        // lower it by the model's height along that side so the model's middle is on the pivot
        var anchor = new SceneObject(world, "LockAnchor", turntable.Transform);
        var turn = Euler.ToQuaternion(290, 0, 0);
        anchor.Transform.LocalRotation = turn;
        anchor.Transform.LocalPosition = -ModelHeight * Vector3.Transform(Vector3.UnitY, turn);
        return new LockRig(camera, anchor, turntable);
    }

    /// <summary>
    /// The gestures of lock mode, on <paramref name="shownWhileLocked"/> (an object lock mode shows exactly while a
    /// content sits at the anchor, so touches on the AR view move nothing otherwise): one finger turns the content,
    /// two fingers moving together slide it sideways and tilt it, a pinch zooms it; all of them stay off for a content
    /// with gestures of its own.
    /// </summary>
    public void AddGestures(World world, SceneObject shownWhileLocked)
    {
        var gestures = new SceneObject(world, "LockGestures", shownWhileLocked.Transform);
        var drag = gestures.AddComponent<RotateWithDrag>();
        drag.content = Turntable;
        drag.contentModel = Turntable;
        drag.contentCam = Turntable;
        drag.isDragWithTwoFinger = true;
        drag.speedOneFingerDragX = 0.3f;
        // about the finger's own speed at the turntable's distance (a pixel is half a millimetre there)
        drag.speedTwoFingerDragX = 0.0005f;
        var pinch = gestures.AddComponent<PinchZoom>();
        pinch.content = Turntable;
        pinch.isModel = true;
        pinch.scaleMax = MaxZoom;
        // a content with gestures of its own keeps the fingers while it is locked
        gestures.AddComponent<TurntableGestures>();
    }
}
