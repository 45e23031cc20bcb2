namespace Hornbill.Engine.Logging;

/// <summary>Writes log lines to standard error, prefixed by their level for warnings and errors.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate) Console.Error.WriteLine(LogFormat.Line(entry));
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "warning: " + entry.Text,
        LogLevel.Error => "error: " + entry.Text,
        _ => entry.Text,
    };
}
