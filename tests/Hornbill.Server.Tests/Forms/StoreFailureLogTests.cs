/*
 * Checks that a failing store cannot flood the log, first on StoreFailureLog alone and then
 * through a running server. The first test drives the log with ManualTime, so no real time passes,
 * and collects the output through Capture, whose loggers write to one queue. The second removes
 * tables from a live Postgres database and reads the lines the site has gathered. Both rely on the
 * first failure of a kind being written at once and repeats only being counted.
 */
using System.Collections.Concurrent;
using Hornbill.Server.Forms;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Forms;

public sealed class StoreFailureLogTests
{
    [Fact]
    public void Many_failures_of_a_kind_make_one_line_and_one_count_per_interval()
    {
        var lines = new ConcurrentQueue<string>();
        var time = new ManualTime();
        using var logs = LoggerFactory.Create(b => b.AddProvider(new Capture(lines)));
        var log = new StoreFailureLog(logs, time, TimeSpan.FromSeconds(10));
        var full = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        var locked = new SqliteException("SQLite Error 5: 'database is locked'.", 5);

        // The loop reports the full disk 10,000 times and the lock 10 times (i = 0, 1000 ...
        // 9000), and moves the clock 5 seconds (i = 0, 2000 ... 8000). That stays inside the
        // 10-second interval, so only the first report of each kind is written: two lines.
        for (int i = 0; i < 10_000; i++)
        {
            log.Report(full, "/api/ar/like");
            if (i % 1000 == 0) log.Report(locked, "/pagora/pages/con_base.php");
            if (i % 2000 == 0) time.Advance(TimeSpan.FromSeconds(1));
        }
        int during = lines.Count;
        // Five more seconds complete the interval. Flush then writes the repeats without the first
        // ones, 9999 and 9, and the next report counts as a first again and gets a full line.
        // Dispose adds nothing, as no repeats are waiting.
        time.Advance(TimeSpan.FromSeconds(5));
        log.Flush();
        log.Report(full, "/api/ar/like");
        log.Dispose();

        Assert.Equal(2, during);
        Assert.Equal(
        [
            "Store failed on /api/ar/like: SqliteException 13: SQLite Error 13: 'database or disk is full'.",
            "Store failed on /pagora/pages/con_base.php: SqliteException 5: SQLite Error 5: 'database is locked'.",
            "Store failed 9999 more times in 10 s: SqliteException 13",
            "Store failed 9 more times in 10 s: SqliteException 5",
            "Store failed on /api/ar/like: SqliteException 13: SQLite Error 13: 'database or disk is full'.",
        ], lines);
    }

    [SkippableFact]
    public async Task A_postgres_store_that_fails_every_request_logs_a_line_not_a_trace_per_request()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Postgres);
        var server = await site.StartServerAsync();
        // the tables vanish under the running server: every request now fails in the database
        await using (var connection = new NpgsqlConnection(site.PostgresConnectionString))
        {
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP TABLE marker_views, likes", connection);
            await drop.ExecuteNonQueryAsync();
        }
        using var client = new HttpClient();

        var codes = new List<int>();
        for (int i = 0; i < 300; i++)
            codes.Add((await client.PostAsync(server.BaseAddress, "/pagora/pages/con_base.php", Form(("action", "count_marker"), ("marker_name", "m")))).Code);

        Assert.All(codes, c => Assert.Equal(503, c));
        var failures = site.LogLines.Where(l => l.Contains("Store failed")).ToArray();
        // A summary of repeats would also contain "Store failed", so one match means that the 300
        // requests gave a first line and no count yet. 42P01 is the Postgres code for an undefined
        // table, which shows the failure is the one caused here.
        Assert.Single(failures);
        Assert.Contains("42P01", failures[0]);
        Assert.DoesNotContain(site.LogLines, l => l.Contains("   at "));
    }

    /// <summary>A clock the test moves by hand; its timers never fire (the test flushes).</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks = 1_000_000;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add by.Ticks directly: one
        /// second adds 10,000,000. Only timestamps are under the test's control; GetUtcNow still
        /// gives the real time.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => new NoTimer();

        private sealed class NoTimer : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;
            public void Dispose() { }
            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }

    private sealed class Capture(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(lines);
        public void Dispose() { }

        private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception's text is appended to the message, so a stack trace passed to the
            /// logger would show up in the lines and break the exact comparison.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
    }
}
