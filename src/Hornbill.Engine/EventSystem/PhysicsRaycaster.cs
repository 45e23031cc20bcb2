using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.EventSystem;

/// <summary>
/// On a camera other than the main one (an overlay camera that draws its own layers): while enabled, the event
/// system also hits the 3D colliders that this camera shows, on the layers it sees, up to its far plane, so objects
/// drawn only by this camera can be tapped. The nearest hit of all cameras wins.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    /// <summary>When enabled: the event system asks this camera for hits from now on.</summary>
    public override void OnEnable() => World.EventSystem.AddRaycaster(this);

    /// <summary>When disabled: no longer asked.</summary>
    public override void OnDisable() => World.EventSystem.RemoveRaycaster(this);

    public bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        hit = default;
        if (!IsActiveAndEnabled || GetComponent<Camera>() is not { } camera || !camera.IsActiveAndEnabled) return false;
        if (World.GetService<PhysicsWorld>() is not { } physics || physics.Colliders.Count == 0) return false;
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
