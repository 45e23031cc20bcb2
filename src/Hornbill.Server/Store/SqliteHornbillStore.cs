using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Hornbill.Server.Store;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. SQLite allows one writer at a time, so writes
/// queue here on one kept connection instead of spinning on the file lock; reads run beside them.
/// </summary>
internal sealed class SqliteHornbillStore(string path) : SqlHornbillStore, IDisposable
{
    private readonly SemaphoreSlim _writer = new(1, 1);
    private SqliteConnection? _writeConnection;
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "PRAGMA journal_mode = WAL",
        """
        CREATE TABLE IF NOT EXISTS devices (
          device_id TEXT PRIMARY KEY, name TEXT NOT NULL, user_type TEXT NOT NULL, school_name TEXT NOT NULL,
          grade TEXT NOT NULL, latitude REAL NULL, longitude REAL NULL, devicesar TEXT NOT NULL,
          application_name TEXT NOT NULL, registered_at TEXT NOT NULL, updated_at TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS likes (
          device_id TEXT NOT NULL, ar_id INTEGER NOT NULL, application_name TEXT NOT NULL, comment TEXT NOT NULL,
          liked_at TEXT NOT NULL, PRIMARY KEY (device_id, ar_id))
        """,
        "CREATE INDEX IF NOT EXISTS likes_by_content ON likes (ar_id)",
        "CREATE TABLE IF NOT EXISTS marker_views (marker_name TEXT PRIMARY KEY, views INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS store_probe (id INTEGER PRIMARY KEY, checked_at TEXT NOT NULL)",
    ];

    public override Task InitializeAsync(CancellationToken ct = default)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return base.InitializeAsync(ct);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        try
        {
            if (_writeConnection is null)
            {
                var connection = new SqliteConnection(_connectionString);
                await connection.OpenAsync(ct);
                // FULL flushes the log at every commit, so an answered write outlives a power cut too, not only a crash
                // of the process; view counts share one commit per batch, so the flushes stay few
                await Command(connection, "PRAGMA synchronous = FULL").ExecuteNonQueryAsync(ct);
                _writeConnection = connection;
            }
            return await write(_writeConnection);
        }
        catch (SqliteException)
        {
            // a broken connection is not kept: the next write opens a fresh one
            _writeConnection?.Dispose();
            _writeConnection = null;
            throw;
        }
        finally { _writer.Release(); }
    }

    public void Dispose()
    {
        StopCounting();
        _writeConnection?.Dispose();
        _writer.Dispose();
        // only this file's pooled connections: other stores in the process keep theirs
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
    }
}
