/*
 * Supplies the PostgreSQL side of the shared SQL store: connections from one data source, the
 * table definitions, and a commit of view counts in a single statement. Registrations, likes and
 * reads run the inherited statements over OpenAsync. View counts reach CommitViewsAsync through
 * the batcher in the base class. InitializeAsync has to run first, as the other statements expect
 * the tables to exist.
 */
using System.Data.Common;
using Npgsql;

namespace Hornbill.Server.Store;

/// <summary>
/// The store on PostgreSQL, for running several stateless server instances behind a load balancer.
/// Row-level upserts keep counts and likes exact under any concurrency; view counts are added a batch at a time.
/// </summary>
internal sealed class PostgresHornbillStore(string connectionString) : SqlHornbillStore, IAsyncDisposable, IDisposable
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    // one lock number for schema creation, so server instances starting together do not race on CREATE TABLE
    private const long SchemaLock = 0x486f726e62696c6c;

    /// <summary>
    /// The advisory lock comes first, so that a second instance waits there until the first
    /// commits, then finds the tables present and creates nothing.
    /// </summary>
    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "SELECT pg_advisory_xact_lock(" + SchemaLock + ")",
        """
        CREATE TABLE IF NOT EXISTS devices (
          device_id text PRIMARY KEY, name text NOT NULL, user_type text NOT NULL, school_name text NOT NULL,
          grade text NOT NULL, latitude double precision NULL, longitude double precision NULL, devicesar text NOT NULL,
          application_name text NOT NULL, registered_at timestamptz NOT NULL, updated_at timestamptz NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS likes (
          device_id text NOT NULL, ar_id integer NOT NULL, application_name text NOT NULL, comment text NOT NULL,
          liked_at timestamptz NOT NULL, PRIMARY KEY (device_id, ar_id))
        """,
        "CREATE INDEX IF NOT EXISTS likes_by_content ON likes (ar_id)",
        "CREATE TABLE IF NOT EXISTS marker_views (marker_name text PRIMARY KEY, views bigint NOT NULL)",
        "CREATE TABLE IF NOT EXISTS store_probe (id integer PRIMARY KEY, checked_at timestamptz NOT NULL)",
    ];

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        // The lock lasts only to the end of its transaction, so all the statements share one; run
        // singly, as in the inherited version, the lock would be gone before the first CREATE
        // TABLE.
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (string sql in SchemaStatements)
        {
            var command = Command(connection, sql);
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    /// <summary>A batch of view counts in one statement, hence one round trip and one commit, rows in the batch's order.</summary>
    protected override async Task<IReadOnlyList<long>> CommitViewsAsync(IReadOnlyList<MarkerCount> counts, CancellationToken ct)
    {
        var names = new string[counts.Count];
        var views = new long[counts.Count];
        for (int i = 0; i < counts.Count; i++) (names[i], views[i]) = (counts[i].Marker, counts[i].Count);
        await using var connection = await _source.OpenConnectionAsync(ct);
        // A marker may appear only once in a batch: PostgreSQL rejects an ON CONFLICT DO UPDATE
        // that would touch the same row twice in one statement.
        await using var command = new NpgsqlCommand("""
            INSERT INTO marker_views (marker_name, views)
            SELECT * FROM unnest(@names::text[], @views::bigint[])
            ON CONFLICT (marker_name) DO UPDATE SET views = marker_views.views + excluded.views
            RETURNING marker_name, views
            """, connection);
        command.Parameters.AddWithValue("names", names);
        command.Parameters.AddWithValue("views", views);
        var totals = new Dictionary<string, long>(counts.Count, StringComparer.Ordinal);
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct)) totals[reader.GetString(0)] = reader.GetInt64(1);
        // Totals are looked up by name, so the result follows the batch whatever order the rows
        // return in. With 5 views stored for a and none for b, the batch (a, 2), (b, 1) gives 7
        // and 1.
        var ordered = new long[counts.Count];
        for (int i = 0; i < counts.Count; i++) ordered[i] = totals[counts[i].Marker];
        return ordered;
    }

    public ValueTask DisposeAsync()
    {
        // Stopping commits the counts already taken, which still needs a connection, so the data
        // source goes last.
        StopCounting();
        return _source.DisposeAsync();
    }

    public void Dispose()
    {
        StopCounting();
        _source.Dispose();
    }
}
