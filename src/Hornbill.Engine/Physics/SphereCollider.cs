/*
 * Answers ray casts, closest-point queries and overlap tests for a sphere directly in world space.
 * They work from WorldCenter and WorldRadius, which are computed from the transform on each read,
 * so moving or rescaling the object needs no refresh here.
 */
using System.Numerics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Physics;

/// <summary>A sphere around a local centre; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds WorldBounds => new(WorldCenter, new Vector3(WorldRadius));

    internal override OverlapShape Shape => OverlapShape.Sphere(WorldCenter, WorldRadius);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        // Negative when the ray starts inside. The quadratic has no direction-length term, so the
        // direction must be unit length.
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f) return false; // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // Takes the nearer root: 5 units from the centre, radius 1, aimed at it, b = -5 and cc =
        // 24 give t = 4. From inside that root is negative, so the hit is at the origin.
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        var point = ray.GetPoint(t);
        var normal = point - c;
        // A ray starting exactly at the centre has no outward direction, so the normal faces back
        // along the ray.
        hit = new RaycastHit(point, normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -ray.Direction, t, this);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var d = point - c;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? point : c + Vector3.Normalize(d) * r;
    }
}
