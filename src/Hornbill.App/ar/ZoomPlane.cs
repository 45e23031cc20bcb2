using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Rendering;

namespace Hornbill.App.AR;

/// <summary>
/// A part of a content that pops up <see cref="plane"/> where it is tapped: a press on it released over it casts a
/// ray from the lock controller's current camera through the pointer; at the point hit the plane appears, facing
/// that camera, when the first thing hit is this part, and hides otherwise (still moved to that point).
/// </summary>
public class ZoomPlane : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far the tap's ray reaches, in world units.</summary>
    public const float RayLength = 100000f;

    public SceneObject? plane;

    /// <summary>Event system, frame step 5: the press that a release over this object completes.</summary>
    public void OnPointerDown(PointerEventData eventData) { }

    /// <summary>Event system, frame step 5: the press on this object ended; it counts when it ends over this object.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!ContentTaps.ReleasedOver(eventData, SceneObject)) return;
        if (Camera() is not { } camera) return;
        if (!World.Physics.Raycast(camera.ScreenPointToRay(eventData.Position), out var hit, RayLength)) return;
        ShowContent(hit.Point, hit.SceneObject == SceneObject);
    }

    /// <summary>Shows (or hides) the plane at <paramref name="pos"/>, turned to face the current camera.</summary>
    public void ShowContent(Vector3 pos, bool isOn)
    {
        if (!plane.IsPresent()) return;
        plane.SetActive(isOn);
        plane.Transform.Position = pos;
        if (Camera() is { } camera) plane.Transform.Rotation = Facing(camera.Transform.Position - pos, camera.Transform.Up);
    }

    private static Camera? Camera() => SystemLock.systemLock is { } controls && controls.mainCam.IsPresent() ? controls.mainCam : null;

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/>, keeping <paramref name="up"/> up.</summary>
    private static Quaternion Facing(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.UnitX;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // rows are the images of the object's own axes (row-vector convention)
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
