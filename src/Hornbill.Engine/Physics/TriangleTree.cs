using System.Numerics;
using System.Runtime.CompilerServices;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles, so a ray tests the few triangles near its path instead of
/// all of them. Built on first use and again when the mesh changes; kept beside the mesh while it lives.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private static readonly ConditionalWeakTable<Mesh, TriangleTree> Cache = new();

    private readonly long _version;
    private readonly Vector3[] _positions;
    private readonly int[] _indices;
    private readonly int[] _triangles;
    private readonly List<Node> _build = [];
    private readonly Node[] _nodes = [];

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start;   // leaf: first slot in _triangles; inner: index of the right child (the left is next)
        public int Count;   // leaf: triangles in it; inner: 0
    }

    private TriangleTree(Mesh mesh)
    {
        _version = mesh.Version;
        _positions = mesh.Positions;
        _indices = mesh.Indices;
        _triangles = new int[mesh.TriangleCount];
        var centres = new Vector3[_triangles.Length];
        for (int t = 0; t < _triangles.Length; t++)
        {
            _triangles[t] = t;
            centres[t] = (P(t, 0) + P(t, 1) + P(t, 2)) / 3f;
        }
        if (_triangles.Length > 0) Build(0, _triangles.Length, centres);
        _nodes = [.. _build];
        _build.Clear();
    }

    public static TriangleTree For(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var tree) && tree._version == mesh.Version) return tree;
        tree = new TriangleTree(mesh);
        Cache.AddOrUpdate(mesh, tree);
        return tree;
    }

    /// <summary>The nearest triangle hit by o + t·d with 0 ≤ t ≤ <paramref name="maxT"/> (d need not be unit length).</summary>
    public bool Raycast(Vector3 o, Vector3 d, bool twoSided, float maxT, out float bestT, out int bestTriangle)
    {
        bestT = maxT;
        bestTriangle = -1;
        if (_nodes.Length == 0) return false;
        // zero components would make 0 × ∞ in the slab test; a tiny stand-in keeps the box test sound
        var safe = new Vector3(NonZero(d.X), NonZero(d.Y), NonZero(d.Z));
        var inv = Vector3.One / safe;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            var node = _nodes[at];
            if (!HitsBox(o, inv, node.Min, node.Max, bestT)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _triangles[i];
                    if (MeshCollider.IntersectTriangle(o, d, P(t, 0), P(t, 1), P(t, 2), twoSided, out float hitT) && hitT <= bestT)
                    {
                        bestT = hitT;
                        bestTriangle = t;
                    }
                }
                continue;
            }
            // the left child was built right after its parent, the right one is remembered in Start
            stack[top++] = node.Start;
            stack[top++] = at + 1;
        }
        return bestTriangle >= 0;
    }

    private Vector3 P(int triangle, int corner) => _positions[_indices[triangle * 3 + corner]];

    private static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

    private static bool HitsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return enter <= exit;
    }

    private int Build(int start, int count, Vector3[] centres)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        Vector3 cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = _triangles[i];
            for (int c = 0; c < 3; c++) { min = Vector3.Min(min, P(t, c)); max = Vector3.Max(max, P(t, c)); }
            cmin = Vector3.Min(cmin, centres[t]);
            cmax = Vector3.Max(cmax, centres[t]);
        }
        int index = _build.Count;
        _build.Add(new Node { Min = min, Max = max, Start = start, Count = count });
        if (count <= LeafSize) return index;

        // split at the median centre along the widest spread of centres
        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        Array.Sort(_triangles, start, count, Comparer<int>.Create((a, b) => centres[a][axis].CompareTo(centres[b][axis])));
        int half = count / 2;
        Build(start, half, centres);
        int right = Build(start + half, count - half, centres);
        _build[index] = new Node { Min = min, Max = max, Start = right, Count = 0 };
        return index;
    }
}
