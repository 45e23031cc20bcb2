using System.Numerics;

namespace Hornbill.Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Core.SceneObject SceneObject => Collider.SceneObject;
    public Core.Transform Transform => Collider.Transform;
}
