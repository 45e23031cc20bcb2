/*
 * Decides whether two collider shapes touch or overlap. Sphere and Box build the world-space
 * value, and Overlap picks the test from the two kinds, swapping arguments so that SphereBox
 * receives the sphere first. Boxes are held as a centre, three unit axes and half-sizes with the
 * scale already folded in, which both box tests depend on. A sphere leaves its axes and half-size
 * at zero, so IsSphere must be checked before they are read.
 */
using System.Numerics;

namespace Hornbill.Engine.Physics;

/// <summary>A collider's shape in world space for overlap tests: a sphere or an oriented box.</summary>
internal readonly struct OverlapShape
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    public readonly float Radius;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    private OverlapShape(bool sphere, Vector3 center, float radius, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        IsSphere = sphere; Center = center; Radius = radius; AxisX = ax; AxisY = ay; AxisZ = az; Half = half;
    }

    public static OverlapShape Sphere(Vector3 center, float radius) => new(true, center, radius, default, default, default, default);

    /// <summary>A local box (centre, half-size) placed by a local-to-world matrix; skew from rotated, scaled parents is ignored.</summary>
    public static OverlapShape Box(Vector3 localCenter, Vector3 localHalf, Matrix4x4 toWorld)
    {
        var center = Vector3.Transform(localCenter, toWorld);
        // With row vectors, the first three matrix rows are the images of the local axes, and
        // their lengths are the scale: a half-size of 0.5 under a scale of 2 becomes 1.
        var x = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var y = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var z = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        // An axis scaled to zero has no direction, so a unit axis replaces it to avoid dividing by
        // zero; its half-size is still 0.
        return new OverlapShape(false, center, 0f,
            sx > 0 ? x / sx : Vector3.UnitX, sy > 0 ? y / sy : Vector3.UnitY, sz > 0 ? z / sz : Vector3.UnitZ,
            Vector3.Abs(localHalf) * new Vector3(sx, sy, sz));
    }

    public static bool Overlap(in OverlapShape a, in OverlapShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in OverlapShape s, in OverlapShape box)
    {
        var d = s.Center - box.Center;
        // Clamping the centre's offset along each box axis gives the nearest point of the box; a
        // centre inside is its own nearest point, at distance 0.
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(closest, s.Center) <= s.Radius * s.Radius;
    }

    // separating axis test over the 3 + 3 face axes and the 9 edge cross products
    private static bool BoxBox(in OverlapShape a, in OverlapShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                // Parallel edges give a cross product near zero, which cannot be normalised
                // reliably; the face axes already separate such boxes, so it is skipped.
                if (c.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(c);
            }
        var t = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float distance = MathF.Abs(Vector3.Dot(t, axis));
            // One axis with a gap proves the boxes apart; the small slack keeps touching boxes
            // overlapping despite rounding.
            if (distance > a.ProjectedRadius(axis) + b.ProjectedRadius(axis) + 1e-6f) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the box's extent along a unit axis: half-sizes of 1 turned 45 degrees about Z reach
    /// 0.707 + 0.707 = 1.414 along X.
    /// </summary>
    private float ProjectedRadius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));
}
