using System.Diagnostics;
using Hornbill.Server;
using Microsoft.Extensions.Logging;

namespace Hornbill.Bench.Server;

/// <summary>
/// count_marker requests per second and p99 latency over loopback, on the SQLite store and on PostgreSQL,
/// beside a static-file GET on the same server as the baseline. Args: [requests] [clients].
/// </summary>
public static class ServerBench
{
    private const string Counter = "pagora/pages/con_base.php";

    public static int Run(string[] args)
    {
        int requests = args.Length > 0 ? int.Parse(args[0]) : 5_000;
        int clients = args.Length > 1 ? int.Parse(args[1]) : 32;
        return RunAsync(requests, clients).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int requests, int clients)
    {
        string root = Directory.CreateTempSubdirectory("hornbill-bench-server.").FullName;
        ThrowawayPostgres? cluster = null;
        try
        {
            var table = new Table("run", "requests", "req/s", "p50 ms", "p99 ms", "req/s ratio to static GET");
            using var http = new HttpClient();

            await using (var sqlite = await StartAsync(root, "sqlite", null))
            {
                var baseline = await MeasureAsync(http, requests, clients, () => http.GetAsync(new Uri(sqlite.ContentBaseAddress, "probe.bin")));
                table.Add("static GET, 2 KiB (baseline)", requests, baseline.PerSecond, baseline.P50, baseline.P99, 1.0);
                var counts = await MeasureAsync(http, requests, clients, () => CountAsync(http, sqlite.BaseAddress));
                table.Add("count_marker, SQLite", requests, counts.PerSecond, counts.P50, counts.P99, counts.PerSecond / baseline.PerSecond);
                Check(await sqlite.Store.GetViewsAsync("bench"), 2L * requests / 10 + requests, "SQLite");

                string? postgres = Environment.GetEnvironmentVariable("HORNBILL_TEST_POSTGRES");
                string? why = null;
                if (string.IsNullOrWhiteSpace(postgres))
                {
                    cluster = ThrowawayPostgres.TryStart(out why);
                    postgres = cluster?.ConnectionString;
                }
                if (postgres is null)
                    Console.WriteLine($"PostgreSQL run skipped: {why}");
                else
                {
                    await using var pg = await StartAsync(root, "postgres", postgres);
                    long before = await pg.Store.GetViewsAsync("bench");
                    var pgCounts = await MeasureAsync(http, requests, clients, () => CountAsync(http, pg.BaseAddress));
                    table.Add("count_marker, PostgreSQL", requests, pgCounts.PerSecond, pgCounts.P50, pgCounts.P99, pgCounts.PerSecond / baseline.PerSecond);
                    Check(await pg.Store.GetViewsAsync("bench") - before, 2L * requests / 10 + requests, "PostgreSQL");
                }
            }
            table.Print();
            Console.WriteLine($"{clients} concurrent clients on loopback, each run after {requests / 10} warm-up requests; totals checked exact");
            return 0;
        }
        finally
        {
            cluster?.Dispose();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static async Task<RunningHornbillServer> StartAsync(string root, string name, string? postgres)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(folder, "packs"));
        await File.WriteAllBytesAsync(Path.Combine(folder, "packs", "probe.bin"), new byte[2048]);
        return await HornbillServer.StartAsync(new HornbillServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            PostgresConnectionString = postgres,
            RateLimitPermits = 0,
        }, logging => logging.SetMinimumLevel(LogLevel.Error));
    }

    private static async Task<HttpResponseMessage> CountAsync(HttpClient http, Uri server) =>
        await http.PostAsync(new Uri(server, Counter), new FormUrlEncodedContent([new("action", "count_marker"), new("marker_name", "bench")]));

    private static void Check(long total, long expected, string store)
    {
        if (total != expected) throw new InvalidOperationException($"{store}: expected {expected} views, found {total}");
    }

    private static async Task<(double PerSecond, double P50, double P99)> MeasureAsync(HttpClient http, int requests, int clients,
        Func<Task<HttpResponseMessage>> send)
    {
        await RunAllAsync(requests / 10, clients, send, null);
        await RunAllAsync(requests / 10, clients, send, null);
        var latencies = new double[requests];
        var watch = Stopwatch.StartNew();
        await RunAllAsync(requests, clients, send, latencies);
        double seconds = watch.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        return (requests / seconds, latencies[(int)(requests * 0.50)], latencies[Math.Min(requests - 1, (int)(requests * 0.99))]);
    }

    private static async Task RunAllAsync(int requests, int clients, Func<Task<HttpResponseMessage>> send, double[]? latencies)
    {
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                long start = Stopwatch.GetTimestamp();
                using var response = await send();
                await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"request failed: {(int)response.StatusCode}");
                if (latencies is not null) latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
    }
}
