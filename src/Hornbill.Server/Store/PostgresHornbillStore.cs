using System.Data.Common;
using Npgsql;

namespace Hornbill.Server.Store;

/// <summary>
/// The store on PostgreSQL, for running several stateless server instances behind a load balancer.
/// Row-level upserts keep counts and likes exact under any concurrency.
/// </summary>
internal sealed class PostgresHornbillStore(string connectionString) : SqlHornbillStore, IAsyncDisposable, IDisposable
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    // one lock number for schema creation, so server instances starting together do not race on CREATE TABLE
    private const long SchemaLock = 0x486f726e62696c6c;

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

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();
}
