/*
 * Checks that the triangle tree used for mesh ray casts gives the same answers as a plain loop,
 * and that it follows changes to a mesh. The main test shoots random rays at a bumpy sphere from
 * Lumpy and compares TriangleTree with BruteForce, which tries every triangle through
 * MeshCollider.IntersectTriangle.
 */
using System.Numerics;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Xunit;

namespace Hornbill.Engine.Tests.Physics;

public class TriangleTreeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tree_finds_the_same_nearest_triangle_as_testing_every_one(bool twoSided)
    {
        var mesh = Lumpy();
        // The fixed seed repeats the same rays on each run, so a failure can be reproduced.
        var random = new Random(7);
        int hits = 0;

        for (int i = 0; i < 500; i++)
        {
            var o = new Vector3(Next(random) * 3f, Next(random) * 3f, -4f + Next(random));
            // Not normalised, so t counts multiples of d rather than world units; both searches
            // get the same d, which keeps their values comparable.
            var d = new Vector3(Next(random) * 0.4f, Next(random) * 0.4f, 1f);
            bool expected = BruteForce(mesh, o, d, twoSided, out float expectedT);

            bool found = TriangleTree.For(mesh).Raycast(o, d, twoSided, float.PositiveInfinity, out float t, out _);

            Assert.Equal(expected, found);
            if (found) { Assert.Equal(expectedT, t, 4); hits++; }
        }
        // Guards the test itself: if nearly all rays hit or nearly all missed, agreement would
        // prove little.
        Assert.InRange(hits, 50, 450);
    }

    [Fact]
    public void A_changed_mesh_gets_a_new_tree()
    {
        var mesh = PrimitiveMeshes.Quad();
        var o = new Vector3(0, 0, -1);
        // Builds a tree for the unmoved quad first, so a stale one would be caught below.
        Assert.True(TriangleTree.For(mesh).Raycast(o, Vector3.UnitZ, false, 10f, out _, out _));

        // Same Mesh object, new positions: the quad moves 5 units along X, out of the ray's path.
        mesh.Set(mesh.Positions.Select(p => p + new Vector3(5, 0, 0)).ToArray(), mesh.Indices, mesh.Normals, mesh.Uvs);

        Assert.False(TriangleTree.For(mesh).Raycast(o, Vector3.UnitZ, false, 10f, out _, out _));
    }

    // a sphere with bumps, so rays meet front and back faces at many depths
    private static Mesh Lumpy()
    {
        var mesh = PrimitiveMeshes.Sphere();
        // Scales each vertex by a factor between 1.7 and 2.3.
        var p = mesh.Positions.Select(v => v * (2f + 0.3f * MathF.Sin(7f * v.X) * MathF.Cos(5f * v.Y))).ToArray();
        mesh.Set(p, mesh.Indices, mesh.Normals, mesh.Uvs);
        return mesh;
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2 - 1);

    private static bool BruteForce(Mesh mesh, Vector3 o, Vector3 d, bool twoSided, out float best)
    {
        // Infinity stands for no hit; a nearer t replaces it, and the return value tests whether
        // that happened.
        best = float.PositiveInfinity;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            if (MeshCollider.IntersectTriangle(o, d, p[idx[i]], p[idx[i + 1]], p[idx[i + 2]], twoSided, out float t) && t < best) best = t;
        return best < float.PositiveInfinity;
    }
}
