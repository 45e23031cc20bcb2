/*
 * Gathers vertices and triangles in growing lists and turns them into a Mesh. Callers add vertices
 * with Add and join the returned indices with Triangle or Quad, or let Grid do both; Build comes
 * last. Callers need not care about winding, since Triangle settles it from the normals.
 */
using System.Numerics;

namespace Hornbill.Engine.Rendering;

/// <summary>Collects vertices and quads for generated meshes, turning every triangle to face its vertex normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var want = _normals[a] + _normals[b] + _normals[c];
        // The cross product's length is twice the triangle's area, so this drops triangles whose
        // corners nearly coincide or lie in line.
        if (n.LengthSquared() < 1e-16f) return; // degenerate (a pole of a sphere)
        // For (0,0,0), (1,0,0), (0,1,0) the cross product is +Z; with normals of −Z the dot
        // product is −3, so b and c swap.
        if (Vector3.Dot(n, want) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        // Corners must follow the outline, as the split runs along a–c.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A grid of (columns + 1) × (rows + 1) vertices from <paramref name="vertex"/>(u, v) with u, v in 0..1.</summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> vertex)
    {
        int start = _positions.Count;
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= columns; i++)
            {
                float u = (float)i / columns, v = (float)j / rows;
                var (p, n) = vertex(u, v);
                Add(p, n, new Vector2(u, v));
            }
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                // With 2 columns and start 0, row 1 begins at 3 and its first quad is 3, 4, 7, 6.
                int a = start + j * (columns + 1) + i;
                Quad(a, a + 1, a + columns + 2, a + columns + 1);
            }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Set([.. _positions], [.. _indices], [.. _normals], [.. _uvs]);
        return mesh;
    }
}
