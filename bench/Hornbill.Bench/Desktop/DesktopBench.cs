/*
 * Opens one real window and times three things in it: the empty scene, the busy scene, and a plain
 * loop that draws a picture taken from the busy scene. Measure and MeasurePlain use the same
 * warm-up and frame counts, so their averages can be divided by each other. Frame runs one engine
 * frame and adds the step's share to the static StepWatch, which Measure resets and reads. The
 * scenes must be measured before the plain loop, because the picture is taken from the host as the
 * last scene left it.
 */
using System.Diagnostics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Scenes;

namespace Hornbill.Bench.Desktop;

/// <summary>
/// The desktop program's frame (engine step, drawing, showing) at 1280×720: a scene with 200 lit meshes and
/// 300 UI elements against a plain Raylib loop drawing the same picture in the same window
/// (<see cref="Ar.PlainPicture"/>), and the empty scene's frame for scale, with the bytes allocated per steady frame.
/// </summary>
public static class DesktopBench
{
    private const int WarmFrames = 120;
    private const int Frames = 300;

    public static int Run(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-bench-desktop-" + Guid.NewGuid().ToString("N"));
        var settings = new DesktopSettings
        {
            DataFolder = root, Fps = 1000, WindowWidth = 1280, WindowHeight = 720,
            // no built-in server: the benchmark measures drawing only
            RegistrationService = "http://127.0.0.1:9", ViewCounterService = "http://127.0.0.1:9", ContentServer = "http://127.0.0.1:9",
        };
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data folder it was given.
            using var host = DesktopHost.Create(settings);
            BenchScenes.Register(host.World);
            var empty = Measure(host, BenchScenes.Empty);
            var busy = Measure(host, BenchScenes.Busy);
            // Busy has to be the last scene measured: Measure leaves its scene loaded, and this
            // call captures what the host holds now.
            using var picture = Ar.PlainPicture.Take(host);
            var plain = MeasurePlain(host, picture);

            GoalVerdict.Measures("the program's frame with 200 lit meshes and 300 UI elements, against a plain Raylib loop drawing the same picture in the same window");
            var table = new Table("scene", "ms/frame", "of it in the engine step", "bytes/frame", "ratio to plain loop");
            table.Add("plain Raylib loop, same picture (baseline)", plain, "-", "-", 1.0);
            table.Add($"{BenchScenes.Meshes} lit meshes + {BenchScenes.UiElements} UI elements", busy.Ms, busy.StepMs, busy.Bytes, busy.Ms / plain);
            table.Add("empty scene, for scale", empty.Ms, empty.StepMs, empty.Bytes, empty.Ms / plain);
            table.Print();
            Console.WriteLine($"1280x720, {Frames} measured frames after {WarmFrames} warm-up frames; software GL (llvmpipe) under Xvfb");
            Console.WriteLine("the engine step holds the draw calls (a software driver rasterises as they are flushed); the rest is showing the frame");
            Console.WriteLine($"the plain loop: {picture.MeshCount} meshes, {picture.QuadCount} images, {picture.TextCount} texts in a Raylib font; left out: {picture.Left}");
            // The verdict is only printed; the exit code stays 0 whether or not the goal is met.
            new GoalVerdict().Add("0 bytes per steady frame", $"{busy.Bytes} bytes", busy.Bytes == 0).Print();
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static (double Ms, double StepMs, long Bytes) Measure(DesktopHost host, string scene)
    {
        host.World.Scenes.LoadNow(scene);
        for (int i = 0; i < WarmFrames; i++) Frame(host);
        // Garbage left by loading and warm-up is cleared first, so that it is less likely to set
        // off a collection inside the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The warm-up frames ran through Frame too and added to this watch, so it must be cleared
        // before the measured ones.
        StepWatch.Reset();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame(host);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The byte count covers this thread only, and whole-number division drops the remainder:
        // 750 bytes over 300 frames reads as 2.
        return (watch.Elapsed.TotalMilliseconds / Frames, StepWatch.Elapsed.TotalMilliseconds / Frames, bytes / Frames);
    }

    private static double MeasurePlain(DesktopHost host, Ar.PlainPicture picture)
    {
        // The world is not stepped here, but the window's begin and end calls are the same as in
        // Frame, so both sides pay for showing the picture.
        for (int i = 0; i < WarmFrames; i++) { host.Window.BeginFrame(); picture.Draw(false); host.Window.EndFrame(); }
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { host.Window.BeginFrame(); picture.Draw(false); host.Window.EndFrame(); }
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>
    /// Adds up over Start and Stop pairs, so after a run it holds the total time of the steps
    /// without the window calls around them.
    /// </summary>
    private static readonly Stopwatch StepWatch = new();

    private static void Frame(DesktopHost host)
    {
        host.Window.BeginFrame();
        StepWatch.Start();
        host.World.Step(1f / 60f);
        StepWatch.Stop();
        host.Window.EndFrame();
    }
}
