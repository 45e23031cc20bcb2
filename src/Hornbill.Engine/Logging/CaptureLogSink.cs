namespace Hornbill.Engine.Logging;

/// <summary>Keeps every line in memory, for tests that check the exact log texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    public void Write(in LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>The texts of all lines, optionally of one level only.</summary>
    public IReadOnlyList<string> Lines(LogLevel? level = null)
    {
        lock (_gate)
            return _entries.Where(e => level is null || e.Level == level).Select(e => e.Text).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
