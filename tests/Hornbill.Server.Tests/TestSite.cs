/*
 * Gives a test storage of its own and servers or stores running on it. CreateAsync is the way in,
 * since the constructor is private and a PostgreSQL schema has to exist before the site does.
 * Options, StartServerAsync and CreateStore all derive from the same folder and connection string,
 * so a server and a store of one site work on the same data. DisposeAsync stops the started
 * servers and then removes the schema and the folder.
 */
using System.Collections.Concurrent;
using Hornbill.Server.Store;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Hornbill.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// One test's own server site: a fresh temp folder and, for PostgreSQL, a fresh schema in the database named by
/// HORNBILL_TEST_POSTGRES (set by ./hornbill test). Without that variable PostgreSQL cases report as skipped.
/// </summary>
public sealed class TestSite : IAsyncDisposable
{
    public const string PostgresVariable = "HORNBILL_TEST_POSTGRES";

    /// <summary>
    /// Servers started through this site; DisposeAsync stops them, so tests need not.
    /// </summary>
    private readonly List<RunningHornbillServer> _servers = [];
    /// <summary>
    /// Null on SQLite. A value also tells DisposeAsync that there is a schema to drop.
    /// </summary>
    private readonly string? _schema;
    private readonly string? _adminConnection;

    private TestSite(StoreKind kind, string? adminConnection, string? schema)
    {
        Kind = kind;
        _adminConnection = adminConnection;
        _schema = schema;
        Folder = Path.Combine(Path.GetTempPath(), "hornbill-server-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ContentFolder = Path.Combine(Folder, "packs");
        Directory.CreateDirectory(ContentFolder);
    }

    public StoreKind Kind { get; }
    public string Folder { get; }
    public string ContentFolder { get; }
    /// <summary>
    /// Filled by the servers' loggers, which may write from several threads at once, hence a
    /// concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> LogLines { get; } = new();

    /// <summary>
    /// The admin connection with its search path set to this site's schema, so table names without
    /// a schema resolve there. It is null on SQLite, and Options passes that null on to the server.
    /// </summary>
    public string? PostgresConnectionString => _schema is null
        ? null
        : new NpgsqlConnectionStringBuilder(_adminConnection) { SearchPath = _schema, MaxPoolSize = 32 }.ConnectionString;

    public static async Task<TestSite> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite) return new TestSite(kind, null, null);
        string? admin = Environment.GetEnvironmentVariable(PostgresVariable);
        // A skip is raised as an exception, so neither schema nor folder has been made at this
        // point.
        Skip.If(string.IsNullOrWhiteSpace(admin), $"{PostgresVariable} is not set; run ./hornbill test to get a throwaway PostgreSQL cluster");
        // The name goes into the SQL text because an identifier cannot be a parameter. A letter
        // first and then only lower-case hex digits means it needs no quoting.
        string schema = "hb_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
        return new TestSite(kind, admin, schema);
    }

    /// <summary>
    /// Port 0 has the system pick a free port, so servers can run side by side. Zero permits leave
    /// requests unlimited, which the test with twenty thousand counts depends on. The configure
    /// action runs last and can therefore override these values.
    /// </summary>
    public HornbillServerOptions Options(Action<HornbillServerOptions>? configure = null)
    {
        var options = new HornbillServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(Folder, "data"),
            ContentFolder = ContentFolder,
            PostgresConnectionString = PostgresConnectionString,
            RateLimitPermits = 0,
        };
        configure?.Invoke(options);
        return options;
    }

    public async Task<RunningHornbillServer> StartServerAsync(Action<HornbillServerOptions>? configure = null)
    {
        var server = await HornbillServer.StartAsync(Options(configure), logging => logging
            .SetMinimumLevel(LogLevel.Debug)
            .AddProvider(new CaptureLoggerProvider(LogLines)));
        _servers.Add(server);
        return server;
    }

    /// <summary>A store over this site's database, as the server would make it.</summary>
    internal IHornbillStore CreateStore() => Kind == StoreKind.Sqlite
        ? new SqliteHornbillStore(Path.Combine(Folder, "data", "hornbill.db"))
        : new PostgresHornbillStore(PostgresConnectionString!);

    /// <summary>
    /// Servers are stopped first, while their database and folder still exist. The folder comes
    /// last, and failing to delete it is ignored so that leftover files do not fail a test that
    /// passed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers) await server.DisposeAsync();
        if (_schema is not null)
        {
            await using var connection = new NpgsqlConnection(_adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Loggers of different categories, and of different servers on one site, write to the same
    /// queue.
    /// </summary>
    private sealed class CaptureLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(categoryName, lines);
        public void Dispose() { }

        private sealed class Capture(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Accepts every level here; the minimum level set in StartServerAsync does the
            /// filtering.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// Builds entries such as "Warning Some.Category: text". An exception is appended with
            /// its stack trace, so one entry may span several lines.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
        }
    }
}
