using System.Text;

namespace Hornbill.Engine.Logging;

/// <summary>Appends log lines to a file, one per line, with a UTC timestamp; flushed at every line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(entry)}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
