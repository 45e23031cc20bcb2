using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Rendering;

namespace Hornbill.App.AR;

/// <summary>
/// Drags its object (it needs a collider) with the pointer through the camera that draws it: the main camera on the
/// page, the lock camera while its content is locked on the screen. The object slides in the plane parallel to the
/// screen at the depth it had when pressed, keeping the offset from the pointer.
/// </summary>
public class DragObject : Behaviour, IPointerDownHandler, IDragHandler, IContentGesture
{
    /// <summary>From the pointer's world point to the object's position at the press.</summary>
    public Vector3 mOffset;
    /// <summary>The object's screen depth at the press.</summary>
    public float mZCoord;

    /// <summary>Frame step 5, when the pointer is pressed on the object.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (ViewCamera() is not { } camera) return;
        mZCoord = camera.WorldToScreenPoint(Transform.Position).Z;
        mOffset = Transform.Position - PointerWorldPoint(camera, eventData.Position);
    }

    /// <summary>Frame step 5, while the pointer drags the object.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (ViewCamera() is not { } camera) return;
        Transform.Position = PointerWorldPoint(camera, eventData.Position) + mOffset;
    }

    // the main camera does not draw a locked content: through it the object would jump off the screen
    private Camera? ViewCamera() => Lessons.ContentCameraRaycaster.CameraFor(World, SceneObject);

    private Vector3 PointerWorldPoint(Camera camera, Vector2 pointer) =>
        camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, mZCoord));
}
