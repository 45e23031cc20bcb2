/*
 * Times four ways of handling the same pointer path on one still scene, then prints a table and
 * judges two goals. Build creates the UI and also returns each item's rectangle, so the engine and
 * the plain loop search the same geometry. The runs share one world and one path, with the path
 * index set back to zero between them. The finger is attached as input only after the direct hit
 * tests, just before whole frames are stepped. Everything is reported against the plain loop's
 * time.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Bench;

/// <summary>
/// Hit-testing 2,000 UI elements (40 panels of 50 images on one overlay canvas) at each point of a pointer path,
/// as the event system does each frame: bring the layout up to date (nothing to do while the UI is still; a full
/// layout after something moved), then find the front-most element under the pointer. The baseline is a plain
/// backwards loop over 2,000 screen rectangles.
/// </summary>
public static class UiHitBench
{
    private const int Panels = 40;
    private const int PerPanel = 50;
    /// <summary>
    /// Indexes wrap modulo this, so 5,000 frames walk the path about five times.
    /// </summary>
    private const int PathPoints = 997;
    private const int WarmFrames = 500;
    private const int Frames = 5_000;

    public static int Run(string[] args)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        var rects = Build(world);
        var ui = world.UI;
        var path = PointerPath();
        world.Step(1f / 60f);

        int frame = 0, hits = 0;
        var (frameNs, frameBytes) = Measure(() =>
        {
            if (ui.Raycast(path[frame++ % path.Length], out _)) hits++;
        });
        frame = 0;
        int movedHits = 0;
        // Differs from the run above only by Invalidate, so the gap between the two figures is the
        // cost of laying out again.
        var (movedNs, movedBytes) = Measure(() =>
        {
            ui.Invalidate();
            if (ui.Raycast(path[frame++ % path.Length], out _)) movedHits++;
        });
        // The finger counts its own position, so this run starts at the first path point without
        // using the shared index.
        var finger = new PathFinger(path);
        world.Input.Source = finger;
        var (stepNs, stepBytes) = Measure(() => world.Step(1f / 60f));
        frame = 0;
        int plainHits = 0;
        var (plainNs, plainBytes) = Measure(() =>
        {
            var p = path[frame++ % path.Length];
            // Build returns draw order, so the first match from the end is the front-most; a miss
            // scans the whole array.
            for (int i = rects.Length - 1; i >= 0; i--)
                if (rects[i].Contains(p)) { plainHits++; break; }
        });

        GoalVerdict.Measures("finding the front-most of 2,000 UI elements under a moving pointer, against a backwards loop over their rectangles");
        var table = new Table("run", "µs/frame", "bytes/frame", "ratio to baseline");
        table.Add("plain loop over 2,000 rects (baseline)", plainNs / 1000, plainBytes, 1.0);
        table.Add("hit test, layout up to date (the UI is still)", frameNs / 1000, frameBytes, frameNs / plainNs);
        table.Add("hit test after something moved (full layout)", movedNs / 1000, movedBytes, movedNs / plainNs);
        table.Add("whole frame: touch moving on the path, events, layout for drawing", stepNs / 1000, stepBytes, stepNs / plainNs);
        table.Print();
        Console.WriteLine($"{Panels * PerPanel} elements, {PathPoints} path points, {Frames} measured frames per run; {hits} engine hits ({movedHits} after moves), {plainHits} plain hits");
        Console.WriteLine("a frame in which UI moved lays out again first");
        // The limit is tested on the unrounded time: 50.04 prints as 50 µs but misses the goal.
        // The return value below is 0 whatever the verdict.
        new GoalVerdict()
            .Add("hit test along the path <= 50 µs per frame", $"{frameNs / 1000:0.#} µs", frameNs / 1000 <= 50)
            .Add("0 bytes per hit-test frame, still and after a move", $"{frameBytes} and {movedBytes} bytes", frameBytes == 0 && movedBytes == 0)
            .Print();
        return 0;
    }

    /// <summary>Panels in a grid over a 1280 × 720 screen, each with 50 images in rows; returns their screen rectangles in draw order.</summary>
    private static Rect[] Build(World world)
    {
        var canvas = new SceneObject(world, "Canvas").AddComponent<Canvas>();
        var rects = new List<Rect>();
        for (int p = 0; p < Panels; p++)
        {
            var panel = new SceneObject(world, "Panel " + p, canvas.Transform).AddComponent<Image>();
            // Panels are left out of the returned rectangles, so they must not take hits either.
            panel.RaycastTarget = false;
            var panelRect = panel.RectTransform;
            panelRect.SizeDelta = new Vector2(160, 90);
            // Eight columns by five rows, using integer division: panel 10 is column 2, row 1,
            // centred at (400, 189).
            var centre = new Vector2(80 + (p % 8) * 160, 45 + (p / 8) * 144);
            panelRect.Position = new Vector3(centre, 0);
            if (p % 4 == 0) panel.SceneObject.AddComponent<CanvasGroup>();
            for (int i = 0; i < PerPanel; i++)
            {
                var image = new SceneObject(world, "Item", panel.Transform).AddComponent<Image>();
                var r = image.RectTransform;
                r.SizeDelta = new Vector2(14, 14);
                // Ten items per row, 15 apart and 14 wide, so none overlap. Item 23 is column 3,
                // row 2, offset (-25, 0) from the centre.
                var at = centre + new Vector2(-70 + (i % 10) * 15, -30 + (i / 10) * 15);
                r.Position = new Vector3(at, 0);
                // Half of the 14-unit size is taken off the centre; change this together with
                // SizeDelta.
                rects.Add(new Rect(at.X - 7, at.Y - 7, 14, 14));
            }
        }
        return [.. rects];
    }

    /// <summary>
    /// Runs left to right from x = 20 to just under 1260 while a sine keeps y between 30 and 690,
    /// so each point is on the 1280 × 720 screen.
    /// </summary>
    private static Vector2[] PointerPath()
    {
        var path = new Vector2[PathPoints];
        for (int i = 0; i < PathPoints; i++)
        {
            float t = i / (float)PathPoints;
            path[i] = new Vector2(20 + 1240 * t, 360 + 330 * MathF.Sin(t * 12f));
        }
        return path;
    }

    /// <summary>One finger pressed at the path's start and then moved along it, a point per frame.</summary>
    private sealed class PathFinger(Vector2[] path) : Hornbill.Engine.Input.IInputSource
    {
        private int _next;

        public void Poll(Hornbill.Engine.Input.InputFeed feed)
        {
            var p = path[_next++ % path.Length];
            // The index has already advanced, so 1 means the first poll. The touch is never
            // lifted, and wrapping is one long move back to the start.
            if (_next == 1) feed.TouchDown(0, p);
            else feed.TouchMove(0, p);
        }
    }

    private static (double NsPerFrame, long BytesPerFrame) Measure(Action frame) => FrameMeasure.Run(frame, Frames, WarmFrames);
}
