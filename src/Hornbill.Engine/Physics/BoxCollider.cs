using System.Numerics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Physics;

/// <summary>A box in the object's local space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Bounds LocalBox => new(Center, Vector3.Abs(Size) * 0.5f);

    public override Bounds WorldBounds => LocalBox.Transformed(Transform.LocalToWorldMatrix);

    internal override OverlapShape Shape => OverlapShape.Box(Center, Size * 0.5f, Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var localOrigin = Vector3.Transform(ray.Origin, toLocal);
        var localDir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (localDir.LengthSquared() < 1e-20f) return false;
        var box = LocalBox;
        if (!box.IntersectRay(new Ray(localOrigin, localDir), out float localT)) return false;
        // the local ray was normalised, so convert its distance back through the local point
        var localPoint = localOrigin + Vector3.Normalize(localDir) * localT;
        var toWorld = Transform.LocalToWorldMatrix;
        var point = Vector3.Transform(localPoint, toWorld);
        float distance = Vector3.Dot(point - ray.Origin, ray.Direction);
        if (distance > maxDistance) return false;
        hit = new RaycastHit(point, WorldNormal(FaceNormal(localPoint, box), toLocal), MathF.Max(0f, distance), this);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Transform(point, Transform.WorldToLocalMatrix);
        var box = LocalBox;
        return Vector3.Transform(Vector3.Clamp(local, box.Min, box.Max), Transform.LocalToWorldMatrix);
    }

    internal static Vector3 FaceNormal(Vector3 p, Bounds box)
    {
        // the face whose plane the point is closest to, relative to the box's size
        var d = (p - box.Center) / Vector3.Max(box.Extents, new Vector3(1e-6f));
        var a = Vector3.Abs(d);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(d.X) == 0 ? 1 : MathF.Sign(d.X), 0, 0);
        if (a.Y >= a.Z) return new Vector3(0, MathF.Sign(d.Y) == 0 ? 1 : MathF.Sign(d.Y), 0);
        return new Vector3(0, 0, MathF.Sign(d.Z) == 0 ? 1 : MathF.Sign(d.Z));
    }

    // normals go through the inverse transpose, so scaled boxes keep perpendicular normals
    internal static Vector3 WorldNormal(Vector3 localNormal, Matrix4x4 worldToLocal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        return n.LengthSquared() > 0f ? Vector3.Normalize(n) : localNormal;
    }
}
