using System.Numerics;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space (left-handed, Y up). A triangle's front is the side its numeric normal
/// (b − a) × (c − a) points to, which is clockwise seen from the front; the desktop's flip into a right-handed
/// space turns that counter-clockwise. <see cref="Version"/> grows at every change so the renderer re-uploads.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];

    public Vector3[] Positions => _positions;
    /// <summary>One normal per position, or empty.</summary>
    public Vector3[] Normals => _normals;
    /// <summary>One texture coordinate per position (v from the bottom of the image), or empty.</summary>
    public Vector2[] Uvs => _uvs;
    /// <summary>Three position indices per triangle.</summary>
    public int[] Indices => _indices;
    public int TriangleCount => _indices.Length / 3;
    public Bounds Bounds { get; private set; }
    public long Version { get; private set; }

    /// <summary>Replaces the whole mesh; normals and uvs may be empty, indices must name existing positions.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        normals ??= [];
        uvs ??= [];
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not whole triangles", nameof(indices));
        if (normals.Length is not 0 && normals.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions", nameof(normals));
        if (uvs.Length is not 0 && uvs.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {uvs.Length} uvs for {positions.Length} positions", nameof(uvs));
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{Name}': index {i} is outside {positions.Length} positions", nameof(indices));
        _positions = positions;
        _indices = indices;
        _normals = normals;
        _uvs = uvs;
        Bounds = Bounds.FromPoints(positions);
        Version++;
    }

    /// <summary>Sets smooth normals from the triangles (each position averages the faces around it).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_positions.Length];
        for (int t = 0; t < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh { Name = Name };
        copy.Set((Vector3[])_positions.Clone(), (int[])_indices.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uvs.Clone());
        return copy;
    }
}
