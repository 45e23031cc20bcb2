using System.Numerics;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.EventSystem;

/// <summary>
/// The event system's own 3D hit test: a ray from the main camera through the pointer against the colliders
/// (triggers included) on the layers the camera sees, up to its far plane.
/// </summary>
internal sealed class MainCameraRaycaster(World world) : IPointerRaycaster
{
    public bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        hit = default;
        // neither physics nor cameras are created just to find out that nothing is there
        if (world.GetService<PhysicsWorld>() is not { } physics || physics.Colliders.Count == 0) return false;
        if (world.GetService<RenderRegistry>()?.MainCamera is not { } camera) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!physics.Raycast(ray, out var h, camera.FarClipPlane, camera.CullingMask)) return false;
        hit = new RaycastResult
        {
            SceneObject = h.SceneObject,
            Collider = h.Collider,
            ScreenPosition = screenPoint,
            WorldPosition = h.Point,
            Distance = Vector3.Distance(camera.Transform.Position, h.Point),
        };
        return true;
    }
}
