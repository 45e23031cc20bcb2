using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Hornbill.Bench.Ar;

/// <summary>
/// Samples what the process allocates, by type and thread, from the runtime's allocation ticks (one about every
/// 100 KB allocated): enough to say which types make up the bytes per frame, not an exact account.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<(string Thread, string Type), int> _ticks = new();
    private volatile bool _on;
    // made on the main thread
    private readonly long _mainThread = gettid();

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the GC keyword at verbose level carries the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int index = e.PayloadNames.IndexOf("TypeName");
        string type = index >= 0 ? e.Payload?[index] as string ?? "?" : "?";
        _ticks.AddOrUpdate((e.OSThreadId == _mainThread ? "main thread" : "other threads", type), 1, (_, n) => n + 1);
    }

    /// <summary>The most sampled types on the main thread or on the others, "type ×ticks", most first.</summary>
    public IEnumerable<string> Top(bool main, int count) =>
        _ticks.Where(t => (t.Key.Thread == "main thread") == main).OrderByDescending(t => t.Value).Take(count).Select(t => $"{t.Key.Type} ×{t.Value}");
}
