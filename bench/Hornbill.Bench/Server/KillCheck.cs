/*
 * Checks that counts a server acknowledged outlive its sudden death. RunAsync starts the server on
 * a free loopback port and waits until /health answers, then lets the client loops post one fresh
 * marker and gather the totals they get back. It kills the process while those loops still run,
 * waits for its exit, stops the loops, and then reads the marker's row straight from PostgreSQL or
 * the SQLite file. KillOutcome sets sent, answered and stored counts side by side, and Exact turns
 * them into a verdict.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Hornbill.Bench.Server;

/// <summary>What a server killed under load had stored of the counts it answered.</summary>
internal sealed record KillOutcome(int Sent, int Answered, long Stored, bool Distinct, long HighestAnswer)
{
    /// <summary>Every answered count is stored, no two answers were the same, and nothing was stored that was not sent.</summary>
    public bool Exact => Distinct && Answered > 0 && HighestAnswer <= Stored && Answered <= Stored && Stored <= Sent;

    public string Summary => $"{Answered} answered, {Stored} stored, {Sent} sent";

    public override string ToString() =>
        $"{Sent} counts sent, {Answered} answered (all different: {(Distinct ? "yes" : "NO")}, highest {HighestAnswer}), {Stored} stored after the kill";
}

/// <summary>
/// Runs the project's server as a process of its own, counts one marker from 64 clients for a while, kills the
/// process with SIGKILL and reads what the database kept.
/// </summary>
internal static class KillCheck
{
    private const int Clients = 64;

    public static async Task<KillOutcome> RunAsync(string folder, string? postgres, HttpClient http)
    {
        Directory.CreateDirectory(folder);
        int port = FreePort();
        // A fresh random name makes the row start at nothing, even in a PostgreSQL database that
        // has served other runs, so the stored total belongs to this run alone.
        string marker = "killed-" + Guid.NewGuid().ToString("N")[..8];
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hornbill.Server.dll"));
        start.ArgumentList.Add($"--Hornbill:Urls=http://127.0.0.1:{port}");
        start.ArgumentList.Add($"--Hornbill:DataFolder={folder}");
        start.ArgumentList.Add("--Hornbill:RateLimitPermits=0");
        start.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        if (postgres is not null) start.ArgumentList.Add($"--Hornbill:PostgresConnectionString={postgres}");
        using var server = Process.Start(start)!;
        // Both pipes are drained in the background; a redirected pipe that fills up would block
        // the server on its next write.
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();
        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        await UntilHealthyAsync(http, baseAddress, server);

        int sent = 0;
        var answers = new ConcurrentBag<long>();
        using var stop = new CancellationTokenSource();
        var counter = new Uri(baseAddress, "pagora/pages/con_base.php");
        var clients = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Raised before the post goes out, so a count that was stored but lost its answer
                // is still in sent. Exact needs this for its Stored <= Sent test.
                Interlocked.Increment(ref sent);
                try
                {
                    using var response = await http.PostAsync(counter, new FormUrlEncodedContent([new("action", "count_marker"), new("marker_name", marker)]), stop.Token);
                    string body = await response.Content.ReadAsStringAsync(stop.Token);
                    // A good answer is "1|" and the marker's new total, so "1|42" adds 42. Other
                    // replies stay in sent but are not taken as answered.
                    if (response.IsSuccessStatusCode && body.StartsWith("1|", StringComparison.Ordinal)) answers.Add(long.Parse(body[2..], CultureInfo.InvariantCulture));
                }
                // the kill cuts the requests under way: those were never answered
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException) { }
            }
        })).ToList();
        await Task.Delay(1500);
        // The loops are still posting here, which puts the kill in the middle of requests. They
        // are stopped after the exit is confirmed, and posts refused in between raise sent as
        // well.
        server.Kill();
        await server.WaitForExitAsync();
        stop.Cancel();
        // Sent and the answers are read without a lock below, so the loops must have ended first.
        await Task.WhenAll(clients);

        long stored = postgres is not null ? await StoredPostgresAsync(postgres, marker) : StoredSqlite(Path.Combine(folder, "hornbill.db"), marker);
        var list = answers.ToList();
        // With 100 sent, 90 different answers, a highest of 92 and 93 stored, Exact holds: 92 and
        // 90 are within 93, and 93 is within 100. With 91 stored it fails, because the answer 92
        // promised a count that is gone.
        return new KillOutcome(sent, list.Count, stored, list.Distinct().Count() == list.Count, list.Count == 0 ? 0 : list.Max());
    }

    private static async Task UntilHealthyAsync(HttpClient http, Uri baseAddress, Process server)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Tested before each request, so a server that dies while starting is reported with
            // its exit code at once instead of after the 30 s limit.
            if (server.HasExited) throw new InvalidOperationException($"the server exited ({server.ExitCode}) before it answered");
            try
            {
                using var response = await http.GetAsync(new Uri(baseAddress, "health"));
                if (response.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("the server did not answer /health within 30 s");
            await Task.Delay(100);
        }
    }

    private static async Task<long> StoredPostgresAsync(string connectionString, string marker)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT views FROM marker_views WHERE marker_name = @m", connection);
        command.Parameters.AddWithValue("m", marker);
        // No row for the marker gives null, which fails the type test and counts as 0 stored.
        return await command.ExecuteScalarAsync() is long views ? views : 0;
    }

    private static long StoredSqlite(string path, string marker)
    {
        // Without pooling, disposing the connection closes the file, so no handle is left on it
        // when the caller deletes the folder.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT views FROM marker_views WHERE marker_name = @m";
        command.Parameters.AddWithValue("@m", marker);
        return command.ExecuteScalar() is long views ? views : 0;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is closed on return so that the
        // server can bind the same number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
