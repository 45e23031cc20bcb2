using System.Data.Common;

namespace Hornbill.Server.Store;

/// <summary>
/// The store over any ADO.NET database that speaks "INSERT .. ON CONFLICT .. RETURNING" (SQLite 3.35+, PostgreSQL):
/// every statement is parameterised, each like is one statement, hence atomic, and view counts are committed in
/// batches (<see cref="ViewCountBatcher"/>), each batch one transaction.
/// </summary>
internal abstract class SqlHornbillStore : IHornbillStore
{
    private readonly ViewCountBatcher _views;

    // the batcher calls back only once a count arrives, when the derived store is fully made
    protected SqlHornbillStore() => _views = new ViewCountBatcher(CommitViewsAsync);

    /// <summary>Statements that create the schema, in order; each must be safe to run again.</summary>
    protected abstract IReadOnlyList<string> SchemaStatements { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs a writing statement; SQLite narrows this to one writer at a time.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await write(connection);
    }

    public virtual async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        foreach (string sql in SchemaStatements)
            await Command(connection, sql).ExecuteNonQueryAsync(ct);
    }

    public Task RegisterDeviceAsync(DeviceRegistration r, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(r);
        return WriteAsync(async connection =>
        {
            var now = DateTime.UtcNow;
            return await Command(connection, """
                INSERT INTO devices (device_id, name, user_type, school_name, grade, latitude, longitude, devicesar, application_name, registered_at, updated_at)
                VALUES (@device_id, @name, @user_type, @school_name, @grade, @latitude, @longitude, @devicesar, @application_name, @now, @now)
                ON CONFLICT (device_id) DO UPDATE SET
                  name = excluded.name, user_type = excluded.user_type, school_name = excluded.school_name, grade = excluded.grade,
                  latitude = excluded.latitude, longitude = excluded.longitude, devicesar = excluded.devicesar,
                  application_name = excluded.application_name, updated_at = excluded.updated_at
                """,
                ("device_id", r.DeviceId), ("name", r.Name), ("user_type", r.UserType), ("school_name", r.SchoolName),
                ("grade", r.Grade), ("latitude", r.Latitude), ("longitude", r.Longitude), ("devicesar", r.DevicesAr),
                ("application_name", r.ApplicationName), ("now", now)).ExecuteNonQueryAsync(ct);
        }, ct);
    }

    public async Task<DeviceRegistration?> FindDeviceAsync(string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var reader = await Command(connection,
            "SELECT device_id, name, user_type, school_name, grade, latitude, longitude, devicesar, application_name FROM devices WHERE device_id = @device_id",
            ("device_id", deviceId)).ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return new DeviceRegistration(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
            reader.IsDBNull(5) ? null : reader.GetDouble(5), reader.IsDBNull(6) ? null : reader.GetDouble(6),
            reader.GetString(7), reader.GetString(8));
    }

    public Task<bool> AddLikeAsync(LikeRecord like, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(like);
        return WriteAsync(async connection =>
        {
            int added = await Command(connection, """
                INSERT INTO likes (device_id, ar_id, application_name, comment, liked_at)
                VALUES (@device_id, @ar_id, @application_name, @comment, @now)
                ON CONFLICT (device_id, ar_id) DO NOTHING
                """,
                ("device_id", like.DeviceId), ("ar_id", like.ArId), ("application_name", like.ApplicationName),
                ("comment", like.Comment), ("now", DateTime.UtcNow)).ExecuteNonQueryAsync(ct);
            return added == 1;
        }, ct);
    }

    public async Task<long> CountLikesAsync(int arId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        object? count = await Command(connection, "SELECT COUNT(*) FROM likes WHERE ar_id = @ar_id", ("ar_id", arId)).ExecuteScalarAsync(ct);
        return Convert.ToInt64(count);
    }

    public Task<long> CountViewAsync(string markerName, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(markerName);
        return _views.CountAsync(markerName, ct);
    }

    /// <summary>
    /// Adds each marker's count in one transaction and returns each marker's total after it, in order: the commit of
    /// a batch of view counts (see <see cref="ViewCountBatcher"/>).
    /// </summary>
    protected virtual Task<IReadOnlyList<long>> CommitViewsAsync(IReadOnlyList<MarkerCount> counts, CancellationToken ct) =>
        WriteAsync<IReadOnlyList<long>>(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(ct);
            var totals = new long[counts.Count];
            for (int i = 0; i < counts.Count; i++)
            {
                await using var command = Command(connection, """
                    INSERT INTO marker_views (marker_name, views) VALUES (@marker_name, @views)
                    ON CONFLICT (marker_name) DO UPDATE SET views = marker_views.views + excluded.views
                    RETURNING views
                    """, ("marker_name", counts[i].Marker), ("views", (long)counts[i].Count));
                command.Transaction = transaction;
                // read to the end rather than as a scalar: SQLite finishes an INSERT .. RETURNING only on its last step,
                // and a statement reset before that keeps the write-ahead log from ever being checkpointed
                await using var reader = await command.ExecuteReaderAsync(ct);
                totals[i] = await reader.ReadAsync(ct) ? reader.GetInt64(0) : 0;
                while (await reader.ReadAsync(ct)) { }
            }
            await transaction.CommitAsync(ct);
            return totals;
        }, ct);

    /// <summary>Takes no more view counts and commits those already taken; call before closing the connections.</summary>
    protected void StopCounting() => _views.Dispose();

    public async Task<long> GetViewsAsync(string markerName, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        object? total = await Command(connection, "SELECT views FROM marker_views WHERE marker_name = @marker_name",
            ("marker_name", markerName)).ExecuteScalarAsync(ct);
        return total is null or DBNull ? 0 : Convert.ToInt64(total);
    }

    public async Task PingAsync(CancellationToken ct = default)
    {
        await using (var connection = await OpenAsync(ct))
            await Command(connection, "SELECT 1").ExecuteScalarAsync(ct);
        // a store that still reads but cannot write (a full disk, a read-only file) fails every service that counts,
        // so the ping commits one small row as well
        await WriteAsync(async connection => await Command(connection, """
            INSERT INTO store_probe (id, checked_at) VALUES (1, @now)
            ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at
            """, ("now", DateTime.UtcNow)).ExecuteNonQueryAsync(ct), ct);
    }

    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }
}
