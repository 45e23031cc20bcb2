using Raylib_cs;
using EngineMesh = Hornbill.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, once per mesh version. Triangles are turned round on upload: the engine's
/// fronts are clockwise on screen, OpenGL's are counter-clockwise. Meshes too big for 16-bit indices are
/// uploaded unindexed. Main thread only.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<EngineMesh, (long Version, RaylibMesh Mesh, long Used)> _meshes = new(ReferenceEqualityComparer.Instance);
    private long _use, _swept;

    public int Count => _meshes.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>; false for a mesh with no triangles.</summary>
    public bool TryGet(EngineMesh mesh, out RaylibMesh gpu)
    {
        _use++;
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            _meshes[mesh] = entry with { Used = _use };
            return gpu.VertexCount > 0;
        }
        if (_meshes.ContainsKey(mesh) && entry.Mesh.VertexCount > 0) Raylib.UnloadMesh(entry.Mesh);
        gpu = Upload(mesh);
        _meshes[mesh] = (mesh.Version, gpu, _use);
        return gpu.VertexCount > 0;
    }

    /// <summary>
    /// Releases the GPU copies of destroyed meshes and of meshes not drawn since the previous sweep (a mesh made
    /// and dropped without being destroyed would otherwise stay on the GPU for good; one drawn again is uploaded again).
    /// </summary>
    public void Sweep()
    {
        // removing while enumerating is allowed for a dictionary, and needs no list of the gone (which would be
        // allocated on the first sweep that releases something, in the middle of a steady scene)
        foreach (var (mesh, entry) in _meshes)
            if (mesh.IsDestroyed || entry.Used <= _swept)
            {
                if (entry.Mesh.VertexCount > 0) Raylib.UnloadMesh(entry.Mesh);
                _meshes.Remove(mesh);
            }
        _swept = _use;
    }

    private static unsafe RaylibMesh Upload(EngineMesh source)
    {
        var positions = source.Positions;
        var indices = source.Indices;
        var normals = source.Normals;
        var uvs = source.Uvs;
        if (indices.Length == 0) return default;
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : indices.Length;

        var mesh = new RaylibMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        mesh.Vertices = Raylib.New<float>((uint)(count * 3));
        mesh.Normals = Raylib.New<float>((uint)(count * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(count * 2));
        for (int v = 0; v < count; v++)
        {
            // unindexed: vertex v is the v-th corner, taken in turned-round order
            int p = indexed ? v : indices[Turned(v)];
            var position = positions[p];
            mesh.Vertices[v * 3] = position.X; mesh.Vertices[v * 3 + 1] = position.Y; mesh.Vertices[v * 3 + 2] = position.Z;
            var normal = normals.Length > 0 ? normals[p] : System.Numerics.Vector3.UnitY;
            mesh.Normals[v * 3] = normal.X; mesh.Normals[v * 3 + 1] = normal.Y; mesh.Normals[v * 3 + 2] = normal.Z;
            var uv = uvs.Length > 0 ? uvs[p] : default;
            mesh.TexCoords[v * 2] = uv.X; mesh.TexCoords[v * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            mesh.Indices = Raylib.New<ushort>((uint)indices.Length);
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[Turned(i)];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // corners a, b, c become a, c, b
    private static int Turned(int corner) => (corner % 3) switch { 1 => corner + 1, 2 => corner - 1, _ => corner };

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) if (entry.Mesh.VertexCount > 0) Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
    }
}
