/*
 * Compares the project's server with the one-commit-per-count baseline and checks that every total
 * is right. For each store, RunAsync runs both servers in this process, measures them in turn for
 * each mix of markers and clients, shuts them down, and then hands over to KillCheck. MeasureAsync
 * does a warm-up and a timed run through RunAllAsync and throws if a marker's answers are not an
 * unbroken sequence. The rows and kill outcomes are gathered first and printed as a table and
 * goals at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Hornbill.Server;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Hornbill.Bench.Server;

/// <summary>
/// count_marker over loopback as a class uses it: every client counting one hot marker, or the counts spread over
/// 50 markers, with 64 and 512 clients, on the SQLite store and on a durable PostgreSQL cluster (fsync on), against
/// a bare counter committing each count on its own (<see cref="PerCountServer"/>) on the same database with the
/// same clients. Every total is checked exact, and a server killed with SIGKILL under load must have stored every
/// count it answered. Arguments: [requests per run (8000)].
/// </summary>
public static class ServerBench
{
    private const string Counter = "pagora/pages/con_base.php";
    private static readonly int[] ClientCounts = [64, 512];
    private static readonly int[] MarkerCounts = [1, 50];

    public static int Run(string[] args)
    {
        // A first argument that is not a whole number throws here, before anything is started.
        int requests = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8_000;
        return RunAsync(requests).GetAwaiter().GetResult();
    }

    private sealed record Row(string Store, int Markers, int Clients, Figures Ours, Figures Plain);

    private static async Task<int> RunAsync(int requests)
    {
        string root = Directory.CreateTempSubdirectory("hornbill-bench-server.").FullName;
        // always a cluster of its own: the test cluster runs without fsync, which would flatter every figure
        using var cluster = ThrowawayPostgres.TryStart(out string? why, durable: true);
        try
        {
            var rows = new List<Row>();
            var kills = new List<(string Store, KillOutcome Outcome)>();
            // The limit lies above the largest client count, 512, so no client waits for a free
            // connection and has that wait counted as server latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 });
            // PostgreSQL joins the list when a cluster could be started; otherwise SQLite runs
            // alone and the reason in why is printed below.
            foreach (string store in cluster is null ? ["SQLite"] : new[] { "SQLite", "PostgreSQL" })
            {
                string? postgres = store == "PostgreSQL" ? cluster!.ConnectionString : null;
                string folder = Path.Combine(root, store);
                Directory.CreateDirectory(folder);
                // Both servers stay up through all runs of a store and are disposed at the end of
                // this block, before the kill check puts its own server on the same PostgreSQL
                // database.
                await using (var ours = await HornbillServer.StartAsync(new HornbillServerOptions
                {
                    Urls = "http://127.0.0.1:0", DataFolder = Path.Combine(folder, "server"), PostgresConnectionString = postgres, RateLimitPermits = 0,
                }, logging => logging.SetMinimumLevel(LogLevel.Error)))
                await using (var plain = await PerCountServer.StartAsync(postgres, Path.Combine(folder, "plain.db")))
                {
                    var oursUri = new Uri(ours.BaseAddress, Counter);
                    foreach (int markers in MarkerCounts)
                        foreach (int clients in ClientCounts)
                        {
                            // Each run needs markers nobody has counted before, because
                            // MeasureAsync expects totals from 1. The prefix carries the run's
                            // numbers, and "plain-" keeps the baseline apart in a shared table:
                            // marker 7 of 50 with 512 clients is "m50c512-7" here and
                            // "m50c512-plain-7" there.
                            string prefix = $"m{markers}c{clients}-";
                            // One after the other, so that the two servers do not compete for the
                            // processor and disk while being timed.
                            var p = await MeasureAsync(http, plain.Address, prefix + "plain-", markers, clients, requests);
                            var o = await MeasureAsync(http, oursUri, prefix, markers, clients, requests);
                            rows.Add(new Row(store, markers, clients, o, p));
                        }
                }
                kills.Add((store, await KillCheck.RunAsync(Path.Combine(folder, "killed"), postgres, http)));
            }

            GoalVerdict.Measures("count_marker requests per second and latency from 64 and 512 clients on one hot marker and on 50, on SQLite and durable PostgreSQL, against committing each count on its own on the same database");
            var table = new Table("store", "markers", "clients", "req/s", "p50 ms", "p99 ms", "baseline req/s", "baseline p99 ms", "ratio to baseline");
            foreach (var r in rows)
                table.Add(r.Store, r.Markers, r.Clients, r.Ours.PerSecond, r.Ours.P50, r.Ours.P99, r.Plain.PerSecond, r.Plain.P99, r.Ours.PerSecond / r.Plain.PerSecond);
            table.Print();
            Console.WriteLine($"{requests} timed requests per run after warm-up; every answer was its marker's own running total and every total exact");
            if (cluster is null) Console.WriteLine($"PostgreSQL runs skipped: {why}");
            else Console.WriteLine($"PostgreSQL: {cluster.Describe()}");
            foreach (var (store, outcome) in kills) Console.WriteLine($"killed under load ({store}): {outcome}");

            var goals = new GoalVerdict();
            // Goals look at one hot marker with 64 clients; the other rows are for the table.
            foreach (var r in rows.Where(r => r.Markers == 1 && r.Clients == 64))
            {
                // At 6000 against 1000 counts a second the ratio is 6, which meets both the
                // PostgreSQL bound of 5 and the SQLite bound of 1.5.
                double ratio = r.Ours.PerSecond / r.Plain.PerSecond;
                if (r.Store == "PostgreSQL")
                {
                    goals.Add("durable PostgreSQL, one hot marker, 64 clients: >= 5x a commit per count", $"{ratio:0.#}x ({r.Ours.PerSecond:0} against {r.Plain.PerSecond:0}/s)", ratio >= 5);
                    goals.Add("durable PostgreSQL, one hot marker, 64 clients: p99 <= 20 ms", $"{r.Ours.P99:0.#} ms", r.Ours.P99 <= 20);
                }
                else goals.Add("SQLite, one hot marker, 64 clients: >= 1.5x a commit per count", $"{ratio:0.#}x ({r.Ours.PerSecond:0} against {r.Plain.PerSecond:0}/s)", ratio >= 1.5);
            }
            if (cluster is null) goals.NotMeasured("durable PostgreSQL goals", why ?? "no PostgreSQL");
            foreach (var (store, outcome) in kills) goals.Add($"{store}: every answered count stored after a kill -9", outcome.Summary, outcome.Exact);
            goals.Print();
            // A missed goal still returns 0; a failed request or a wrong total ends the run with
            // an exception instead.
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    internal sealed record Figures(double PerSecond, double P50, double P99);

    private static async Task<Figures> MeasureAsync(HttpClient http, Uri uri, string prefix, int markers, int clients, int requests)
    {
        // Warms up with a tenth of the requests but at least two per client: of 8000 that is 800
        // for 64 clients and 1024 for 512. The answers are kept, since the timed totals carry on
        // from them.
        var warm = await RunAllAsync(http, uri, prefix, markers, clients, Math.Max(requests / 10, clients * 2), null);
        var latencies = new double[requests];
        var watch = Stopwatch.StartNew();
        var timed = await RunAllAsync(http, uri, prefix, markers, clients, requests, latencies);
        double seconds = watch.Elapsed.TotalSeconds;
        // each marker's answers, warm-up and timed, are exactly 1..n: none lost, none given twice
        foreach (var marker in warm.Keys.Union(timed.Keys))
        {
            // Answers arrive in any order, so they are sorted before being held against 1, 2, 3
            // and so on. Answers 1, 2, 2, 4 fail at the third place, where 3 is due.
            var all = warm.GetValueOrDefault(marker, []).Concat(timed.GetValueOrDefault(marker, [])).Order().ToList();
            for (int i = 0; i < all.Count; i++)
                if (all[i] != i + 1) throw new InvalidOperationException($"{uri}: marker {marker} answered {all[i]} as its count number {i + 1}");
        }
        Array.Sort(latencies);
        // Needs at least one request. Of 8000 sorted latencies, p50 is the one at index 4000 and
        // p99 the one at index 7920; the Min keeps the index inside the array.
        return new Figures(requests / seconds, latencies[requests / 2], latencies[Math.Min(requests - 1, (int)(requests * 0.99))]);
    }

    private static async Task<Dictionary<string, List<long>>> RunAllAsync(HttpClient http, Uri uri, string prefix, int markers, int clients, int requests, double[]? latencies)
    {
        // A ticket counter shared by all clients. It starts at -1 so that the first increment
        // gives 0, and a fast client simply takes more tickets than a slow one.
        int next = -1;
        var answers = new ConcurrentDictionary<string, ConcurrentBag<long>>();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                // Tickets go round the markers in turn, so 8000 requests over 50 markers give each
                // 160.
                string marker = prefix + (i % markers);
                long start = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(uri, new FormUrlEncodedContent([new("action", "count_marker"), new("marker_name", marker)]));
                string body = await response.Content.ReadAsStringAsync();
                // One bad answer fails the whole run, so the figures do not mix served and refused
                // requests.
                if (!response.IsSuccessStatusCode || !body.StartsWith("1|", StringComparison.Ordinal))
                    throw new InvalidOperationException($"{uri}: request failed: {(int)response.StatusCode} {body}");
                // Timed up to the end of the body. A ticket belongs to one client, so each slot
                // has one writer and needs no lock.
                if (latencies is not null) latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                answers.GetOrAdd(marker, _ => []).Add(long.Parse(body[2..], CultureInfo.InvariantCulture));
            }
        })));
        return answers.ToDictionary(a => a.Key, a => a.Value.ToList());
    }
}
