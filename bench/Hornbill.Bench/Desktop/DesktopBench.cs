using System.Diagnostics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Scenes;

namespace Hornbill.Bench.Desktop;

/// <summary>
/// The desktop program's frame (engine step, drawing, showing) at 1280×720: a scene with 200 lit meshes and
/// 300 UI elements against an empty scene, in one window, with the bytes allocated per steady frame.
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
            using var host = DesktopHost.Create(settings);
            BenchScenes.Register(host.World);
            var empty = Measure(host, BenchScenes.Empty);
            var busy = Measure(host, BenchScenes.Busy);

            var table = new Table("scene", "ms/frame", "of it in the engine step", "bytes/frame", "ratio to empty");
            table.Add("empty frame (baseline)", empty.Ms, empty.StepMs, empty.Bytes, 1.0);
            table.Add($"{BenchScenes.Meshes} lit meshes + {BenchScenes.UiElements} UI elements", busy.Ms, busy.StepMs, busy.Bytes, busy.Ms / empty.Ms);
            table.Print();
            Console.WriteLine($"1280x720, {Frames} measured frames after {WarmFrames} warm-up frames; software GL (llvmpipe) under Xvfb");
            Console.WriteLine("the engine step holds the draw calls (a software driver rasterises as they are flushed); the rest is showing the frame");
            Console.WriteLine($"goal: 0 bytes per steady frame ({(busy.Bytes == 0 ? "met" : "missed")})");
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
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        StepWatch.Reset();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame(host);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / Frames, StepWatch.Elapsed.TotalMilliseconds / Frames, bytes / Frames);
    }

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
