/*
 * Casts the same 2,000 rays at a dense sphere mesh twice, once through the physics world and once
 * through BruteForce, and then casts shifted copies at a sphere collider. DenseSphere builds the
 * mesh with its triangles facing outwards, which BruteForce relies on because it skips those
 * facing away from the ray. Measure times each pass after one untimed run. The hit counts of the
 * two mesh passes check the collider as well as its speed: the exit code is 1 when they differ.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Bench.Physics;

/// <summary>
/// Ray casts from a camera through a labelled model, as screen labels do every frame: the engine's mesh
/// collider against a baseline that tests every triangle of the same mesh, and a sphere collider for scale.
/// </summary>
public static class RaycastBench
{
    private const int Rays = 2_000;

    public static int Run(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(root), LogSinks = [new CaptureLogSink()] });
            var mesh = DenseSphere(256, 128);
            var model = new SceneObject(world, "Model");
            model.AddComponent<MeshCollider>().Mesh = mesh;
            var ball = new SceneObject(world, "Ball");
            ball.AddComponent<SphereCollider>().Radius = 1f;
            // Far enough aside that no mesh ray can reach it: the steepest ray is already near z =
            // 395 when it gets to x = 100, so the first pass counts hits on the model alone.
            ball.Transform.Position = new Vector3(100, 0, 0);
            var rays = MakeRays(new Vector3(0, 0, -5));
            var physics = world.Physics;

            int treeHits = 0, plainHits = 0;
            // The count is cleared inside the action because Measure runs it twice; otherwise each
            // hit would be counted double.
            double treeNs = Measure(() => { treeHits = 0; foreach (var r in rays) if (physics.Raycast(r, out _)) treeHits++; });
            double plainNs = Measure(() => { plainHits = 0; foreach (var r in rays) if (BruteForce(mesh, r)) plainHits++; });
            // Shifted by the ball's own position, the rays meet the ball just as the first set met
            // the model.
            var offset = rays.Select(r => new Ray(r.Origin + new Vector3(100, 0, 0), r.Direction)).ToArray();
            // Switched off so that the last pass measures the sphere collider without the mesh in
            // the scene.
            model.SetActive(false);
            double sphereNs = Measure(() => { foreach (var r in offset) physics.Raycast(r, out _); });

            GoalVerdict.Measures("ray casts through a dense mesh collider (and a sphere), against testing every triangle of the same mesh with the same rays");
            var table = new Table("run", "µs/ray", "ratio to baseline");
            table.Add("every triangle (baseline)", plainNs / Rays / 1000, 1.0);
            table.Add("mesh collider", treeNs / Rays / 1000, treeNs / plainNs);
            table.Add("sphere collider", sphereNs / Rays / 1000, sphereNs / plainNs);
            table.Print();
            Console.WriteLine($"{mesh.TriangleCount} triangles, {Rays} rays");
            new GoalVerdict().Add("the mesh collider hits what every triangle hits", $"{treeHits} and {plainHits} hits", treeHits == plainHits).Print();
            return treeHits == plainHits ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static Ray[] MakeRays(Vector3 from)
    {
        var random = new Random(1);
        // Sideways slopes lie between -0.25 and 0.25. From five units away a unit sphere fills
        // slopes up to about 0.204, so roughly half of the rays hit and the rest miss. The fixed
        // seed repeats the same rays in each run.
        return Enumerable.Range(0, Rays)
            .Select(_ => new Ray(from, new Vector3((float)random.NextDouble() * 0.5f - 0.25f, (float)random.NextDouble() * 0.5f - 0.25f, 1f)))
            .ToArray();
    }

    private static double Measure(Action run)
    {
        run();
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalNanoseconds;
    }

    /// <summary>
    /// Solves for the crossing point of the ray with each triangle: u and v place it within the
    /// triangle and t along the ray. It does not stop at the first hit, so each ray pays for the
    /// whole mesh.
    /// </summary>
    private static bool BruteForce(Mesh mesh, Ray ray)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        float best = float.PositiveInfinity;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            var e1 = p[idx[i + 1]] - a;
            var e2 = p[idx[i + 2]] - a;
            var pv = Vector3.Cross(ray.Direction, e2);
            float det = Vector3.Dot(e1, pv);
            // The determinant is positive only when the triangle's front faces the ray, so this
            // one test drops back faces and edge-on triangles, and keeps the divisions below away
            // from zero.
            if (det < 1e-12f) continue;
            var tv = ray.Origin - a;
            float u = Vector3.Dot(tv, pv) / det;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(ray.Direction, qv) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, qv) / det;
            // A negative t is a crossing behind the ray's origin and does not count.
            if (t >= 0f && t < best) best = t;
        }
        return best < float.PositiveInfinity;
    }

    private static Mesh DenseSphere(int around, int rings)
    {
        var positions = new List<Vector3>();
        // Both loops include their end value: the last column repeats the first at the seam, so
        // quads need no wrap-around. With 256 and 128 this gives 257 × 129 = 33,153 points.
        for (int j = 0; j <= rings; j++)
            for (int i = 0; i <= around; i++)
            {
                float lat = ((float)j / rings - 0.5f) * MathF.PI, lon = (float)i / around * MathF.Tau;
                positions.Add(new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat)));
            }
        var indices = new List<int>();
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < around; i++)
            {
                // A ring holds around + 1 points, so c and d lie one ring further on. For around =
                // 256, j = 1, i = 0 the corners are 257, 258, 515 and 514.
                int a = j * (around + 1) + i, b = a + 1, c = a + around + 2, d = a + around + 1;
                // outward-facing: (b − a) × (c − a) points away from the centre
                AddFacingOut(positions, indices, a, b, c);
                AddFacingOut(positions, indices, a, c, d);
            }
        var mesh = new Mesh { Name = "DenseSphere" };
        mesh.Set([.. positions], [.. indices]);
        return mesh;
    }

    private static void AddFacingOut(List<Vector3> p, List<int> indices, int a, int b, int c)
    {
        var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // At the poles a whole ring falls on one point, so one triangle of each quad there has no
        // area and is dropped. That removes 512 of 65,536 and leaves 65,024.
        if (n.LengthSquared() < 1e-14f) return;
        // The sphere is centred on the origin, so the sum of the corners points outwards. A normal
        // against it means the winding is reversed, and swapping two corners turns it round.
        if (Vector3.Dot(n, p[a] + p[b] + p[c]) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
