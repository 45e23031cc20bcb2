/*
 * Checks the built-in meshes for size and for triangles that face outwards, then casts rays at a
 * quad to show which side is its front. The first test works on the bare mesh, the second on an
 * object placed in a world with its collider.
 */
using System.Numerics;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class PrimitiveMeshesTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Every_triangle_fronts_the_way_its_normals_point_and_the_size_is_right(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Create(type);

        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(new Vector3(x, y, z), mesh.Bounds.Size, new VectorComparer(1e-3f));
        var p = mesh.Positions;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The winding order gives the face direction, and the three vertex normals are summed
            // because they can differ on a curved surface. The strict comparison also rejects a
            // triangle of zero area, whose cross product is zero.
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_that_looks_along_plus_z()
    {
        using var t = new TestWorld();
        var quad = PrimitiveMeshes.CreateObject(t.World, PrimitiveType.Quad);

        // The quad is one-sided with its front towards -Z: a ray travelling along +Z hits it, and
        // the opposite ray below passes through.
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Same(quad, hit.SceneObject);
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), out _));
        Assert.IsType<MeshCollider>(hit.Collider);
    }
}
