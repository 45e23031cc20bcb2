using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>
/// Generated meshes, each a new mesh: a unit cube, a sphere of diameter 1, a cylinder and a capsule of diameter 1
/// and height 2 along Y, a 10 × 10 plane facing +Y, and a unit quad facing −Z (towards a camera looking along +Z).
/// </summary>
public static class PrimitiveMeshes
{
    private const int Around = 24;
    private const int Rings = 16;

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive"),
    };

    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // right and up as seen by someone facing the face (left-handed: right = n × up)
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * MathF.Sign(n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            int a = b.Add((n - right - up) * 0.5f, n, new Vector2(0, 0));
            int c = b.Add((n - right + up) * 0.5f, n, new Vector2(0, 1));
            int d = b.Add((n + right + up) * 0.5f, n, new Vector2(1, 1));
            int e = b.Add((n + right - up) * 0.5f, n, new Vector2(1, 0));
            b.Quad(a, c, d, e);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere()
    {
        var b = new MeshBuilder();
        b.Grid(Around, Rings, (u, v) =>
        {
            var n = OnSphere(u, v);
            return (n * 0.5f, n);
        });
        return b.Build("Sphere");
    }

    public static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        b.Grid(Around, 1, (u, v) =>
        {
            var ring = Ring(u);
            return (ring * 0.5f + new Vector3(0, v * 2f - 1f, 0), ring);
        });
        Cap(b, 1f);
        Cap(b, -1f);
        return b.Build("Cylinder");
    }

    public static Mesh Capsule()
    {
        var b = new MeshBuilder();
        // hemispheres of radius 0.5 centred at y = ±0.5, joined by the side
        b.Grid(Around, Rings, (u, v) =>
        {
            var n = OnSphere(u, v);
            float centre = v >= 0.5f ? 0.5f : -0.5f;
            return (n * 0.5f + new Vector3(0, centre, 0), n);
        });
        return b.Build("Capsule");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.Grid(10, 10, (u, v) => (new Vector3(5f - u * 10f, 0f, 5f - v * 10f), Vector3.UnitY));
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Grid(1, 1, (u, v) => (new Vector3(u - 0.5f, v - 0.5f, 0f), -Vector3.UnitZ));
        return b.Build("Quad");
    }

    /// <summary>
    /// A new object with a mesh filter, a mesh renderer (material given or a new white one) and a collider
    /// (a box for a cube, a sphere for a sphere, the mesh for the others).
    /// </summary>
    public static SceneObject CreateObject(World world, PrimitiveType type, Material? material = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject(world, type.ToString(), parent);
        var mesh = Create(type);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material { Name = "Default" };
        switch (type)
        {
            case PrimitiveType.Cube: obj.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: obj.AddComponent<SphereCollider>(); break;
            default: obj.AddComponent<MeshCollider>(); break;
        }
        return obj;
    }

    private static Vector3 Ring(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static Vector3 OnSphere(float u, float v)
    {
        float lat = (v - 0.5f) * MathF.PI;
        return Ring(u) * MathF.Cos(lat) + new Vector3(0, MathF.Sin(lat), 0);
    }

    private static void Cap(MeshBuilder b, float side)
    {
        var n = new Vector3(0, side, 0);
        int centre = b.Add(n, n, new Vector2(0.5f, 0.5f));
        int previous = -1;
        for (int i = 0; i <= Around; i++)
        {
            var ring = Ring((float)i / Around);
            int index = b.Add(ring * 0.5f + n, n, new Vector2(0.5f + ring.X * 0.5f, 0.5f + ring.Z * 0.5f));
            if (previous >= 0) b.Triangle(centre, previous, index);
            previous = index;
        }
    }
}
