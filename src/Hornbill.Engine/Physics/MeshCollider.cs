using System.Numerics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Physics;

/// <summary>
/// The triangles of a mesh (its own <see cref="Mesh"/>, else the object's <see cref="MeshFilter"/> mesh) for ray
/// casts. Like a surface, it is hit from the front of its triangles only unless <see cref="HitBackFaces"/> is set.
/// Trigger contacts use the mesh's bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;
    public bool HitBackFaces;

    /// <summary>The mesh in use: <see cref="Mesh"/>, else the object's mesh filter's.</summary>
    public Mesh? SharedMesh => Mesh ?? SceneObject.GetComponent<MeshFilter>()?.Mesh;

    internal Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    public override Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    internal override OverlapShape Shape => OverlapShape.Box(LocalBounds.Center, LocalBounds.Extents, Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.TriangleCount == 0) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (d.LengthSquared() < 1e-20f) return false;
        var grown = new Bounds(mesh.Bounds.Center, mesh.Bounds.Extents + new Vector3(1e-4f));
        if (!grown.IntersectRay(new Ray(o, d), out _)) return false;

        // t is measured in units of the (unnormalised) local direction, so it is the world distance along the ray
        if (!TriangleTree.For(mesh).Raycast(o, d, HitBackFaces, maxDistance, out float best, out int triangle)) return false;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        int bestTri = triangle * 3;
        var localNormal = Vector3.Cross(p[idx[bestTri + 1]] - p[idx[bestTri]], p[idx[bestTri + 2]] - p[idx[bestTri]]);
        var normal = BoxCollider.WorldNormal(localNormal, toLocal);
        if (Vector3.Dot(normal, ray.Direction) > 0f) normal = -normal; // a back-face hit faces the ray
        hit = new RaycastHit(ray.GetPoint(best), normal, best, this);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Transform(point, Transform.WorldToLocalMatrix);
        var box = LocalBounds;
        return Vector3.Transform(Vector3.Clamp(local, box.Min, box.Max), Transform.LocalToWorldMatrix);
    }

    // Möller–Trumbore; the front is where (b − a) × (c − a) points, so a ray from the front sees det = −d·n > 0
    internal static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool twoSided, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (twoSided ? MathF.Abs(det) < 1e-12f : det < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }
}
