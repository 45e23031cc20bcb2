using System.Data.Common;

namespace Hornbill.Server.Forms;

/// <summary>
/// The log of store failures, kept short while the store is down: the first failure of a kind in an interval is
/// one line (no stack trace); the others of that kind in the interval are counted, and the count is one more
/// line when the interval ends. A kind is the exception's type and database error state.
/// </summary>
public sealed class StoreFailureLog : IDisposable
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);

    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _interval;
    private readonly ITimer _timer;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    public StoreFailureLog(ILoggerFactory logs, TimeProvider time, TimeSpan interval)
    {
        ArgumentNullException.ThrowIfNull(logs);
        _log = logs.CreateLogger("Hornbill.Server.Store");
        _time = time;
        _interval = interval;
        _timer = time.CreateTimer(_ => Flush(), null, interval, interval);
    }

    /// <summary>Notes one failure of a request to <paramref name="path"/>.</summary>
    public void Report(DbException failure, string path)
    {
        ArgumentNullException.ThrowIfNull(failure);
        string kind = KindOf(failure);
        lock (_gate)
        {
            long now = _time.GetTimestamp();
            if (_kinds.TryGetValue(kind, out var open) && _time.GetElapsedTime(open.Since, now) < _interval)
            {
                open.More++;
                return;
            }
            if (open is not null) Close(kind, open);
            _kinds[kind] = new Kind(now);
        }
        _log.LogError("Store failed on {Path}: {Failure}: {Message}", path, kind, OneLine(failure.Message));
    }

    /// <summary>Writes the counts of the intervals that have ended (run by a timer, once per interval).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long now = _time.GetTimestamp();
            foreach (var (kind, open) in _kinds.ToArray())
            {
                if (_time.GetElapsedTime(open.Since, now) < _interval) continue;
                Close(kind, open);
                _kinds.Remove(kind);
            }
        }
    }

    private void Close(string kind, Kind open)
    {
        if (open.More == 0) return;
        _log.LogError("Store failed {Count} more times in {Seconds:0} s: {Failure}", open.More,
            _time.GetElapsedTime(open.Since).TotalSeconds, kind);
    }

    private static string KindOf(DbException e)
    {
        string state = e is Microsoft.Data.Sqlite.SqliteException sqlite
            ? sqlite.SqliteErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : e.SqlState ?? e.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return e.InnerException is { } inner ? $"{e.GetType().Name} {state} ({inner.GetType().Name})" : $"{e.GetType().Name} {state}";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            foreach (var (kind, open) in _kinds) Close(kind, open);
            _kinds.Clear();
        }
    }

    private sealed class Kind(long since)
    {
        public long Since { get; } = since;
        public int More { get; set; }
    }
}
