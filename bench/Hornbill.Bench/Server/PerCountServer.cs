/*
 * Serves POST /count as a yardstick for batched counting. StartAsync picks a count function for
 * the store, makes sure the table exists, and starts a web app on a free loopback port whose one
 * route calls that function and answers "1|total". Both stores go through CountAsync, which works
 * on the base DbConnection; they differ in how a connection is obtained. DisposeAsync ends the app
 * before the store it uses.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Hornbill.Bench.Server;

/// <summary>
/// The baseline counter: a bare web app answering the same form with one upsert and one commit per count, as the
/// store did before counts were batched (SQLite: one kept writer connection in WAL mode with synchronous NORMAL;
/// PostgreSQL: a pooled connection per count). Same tables, same database, same clients.
/// </summary>
internal sealed class PerCountServer : IAsyncDisposable
{
    /// <summary>
    /// A new marker returns 1 and an existing one its old total plus 1. No transaction is opened
    /// around the statement, so it commits by itself, which is the cost being measured.
    /// </summary>
    private const string Upsert = """
        INSERT INTO marker_views (marker_name, views) VALUES (@marker_name, 1)
        ON CONFLICT (marker_name) DO UPDATE SET views = marker_views.views + 1
        RETURNING views
        """;

    private readonly WebApplication _app;
    private readonly IAsyncDisposable? _owned;

    private PerCountServer(WebApplication app, IAsyncDisposable? owned)
    {
        _app = app;
        _owned = owned;
    }

    /// <summary>
    /// The app is told to listen on port 0, so the real port is known after it has started; the
    /// constructor is called at that point.
    /// </summary>
    public Uri Address => new(_app.Urls.First().TrimEnd('/') + "/count");

    public static async Task<PerCountServer> StartAsync(string? postgres, string sqlitePath)
    {
        Func<string, Task<long>> count;
        IAsyncDisposable owned;
        if (postgres is not null)
        {
            var source = NpgsqlDataSource.Create(postgres);
            owned = source;
            await using (var c = await source.OpenConnectionAsync())
                await Run(c, "CREATE TABLE IF NOT EXISTS marker_views (marker_name text PRIMARY KEY, views bigint NOT NULL)");
            // Counts may run side by side here, each on its own connection; PostgreSQL's row lock
            // puts those for the same marker in order.
            count = async marker =>
            {
                await using var connection = await source.OpenConnectionAsync();
                return await CountAsync(connection, marker);
            };
        }
        else
        {
            var connection = new SqliteConnection($"Data Source={sqlitePath}");
            await connection.OpenAsync();
            await Run(connection, "PRAGMA journal_mode = WAL");
            await Run(connection, "PRAGMA synchronous = NORMAL");
            await Run(connection, "CREATE TABLE IF NOT EXISTS marker_views (marker_name TEXT PRIMARY KEY, views INTEGER NOT NULL)");
            // The single SQLite connection cannot run commands for several requests at once, so
            // this lets one count through at a time and the others wait.
            var writer = new SemaphoreSlim(1, 1);
            owned = connection;
            count = async marker =>
            {
                await writer.WaitAsync();
                // Released in a finally block, since a failed count would otherwise hold up all
                // later ones.
                try { return await CountAsync(connection, marker); }
                finally { writer.Release(); }
            };
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost("/count", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            long total = await count(form["marker_name"].ToString());
            return Results.Text("1|" + total.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        });
        await app.StartAsync();
        return new PerCountServer(app, owned);
    }

    private static async Task<long> CountAsync(DbConnection connection, string marker)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = Upsert;
        var p = command.CreateParameter();
        p.ParameterName = "marker_name";
        p.Value = marker;
        command.Parameters.Add(p);
        await using var reader = await command.ExecuteReaderAsync();
        long total = await reader.ReadAsync() ? reader.GetInt64(0) : 0;
        // Reads past the returned row so that the statement runs to its end before the reader
        // closes.
        while (await reader.ReadAsync()) { }
        return total;
    }

    private static async Task Run(DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The app stops first, so requests under way still have their data source or connection
        // when they finish.
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_owned is not null) await _owned.DisposeAsync();
    }
}
