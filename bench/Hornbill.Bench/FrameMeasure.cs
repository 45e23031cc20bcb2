using System.Diagnostics;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;

namespace Hornbill.Bench;

/// <summary>Times a frame-shaped action and counts what it allocates, after a collection so earlier garbage does not count.</summary>
public static class FrameMeasure
{
    public static (double NsPerFrame, long BytesPerFrame) Run(Action frame, int frames, int warmFrames = 0)
    {
        for (int i = 0; i < warmFrames; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalNanoseconds / frames, bytes / frames);
    }
}

/// <summary>A headless world with its own temporary folders and a silent log, removed when disposed.</summary>
public sealed class BenchWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hornbill-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWorld() => World = new World(new WorldOptions { Paths = AppPaths.UnderRoot(_root), LogSinks = [new CaptureLogSink()] });

    public World World { get; }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
