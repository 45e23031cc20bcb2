/*
 * Runs the server program under mixed load through one SIGKILL and restart, then compares what
 * clients were told with what is stored. RunAsync prepares the data, starts a ServerProcess, and
 * runs two kinds of tasks beside it: Load's clients, which tally acknowledgements, and a sampler
 * that feeds FileWatch and the newest Life. It moves Load's phase around the kill, so that
 * failures and latencies land in the right group. Once the clients have ended and the server has
 * stopped, ReadStoreAsync reads the totals back and Print turns everything into a table and goals.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Hornbill.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Hornbill.Bench.Server;

/// <summary>
/// The server program under mixed load (view counts, likes, registrations, pack range reads) for a set time,
/// killed with SIGKILL halfway and started again on the same data. Prints the requests held, acknowledged against
/// stored counts, the peak sizes of the write-ahead log and the log file, memory growth of each server life and
/// p99 latency before and after the restart (ratio after/before). Arguments: [--seconds N (20)] [--clients N (16)]
/// [--store sqlite|postgres].
/// </summary>
public static class SoakBench
{
    private const string Counter = "pagora/pages/con_base.php";
    private const string PackPath = "biology/volume1/Cell/Cell_Android.pack3d";
    /// <summary>
    /// The shifts give a pack of 4 MiB (4,194,304 bytes) and ranges of 64 KiB (65,536 bytes).
    /// </summary>
    private const int Markers = 8, Contents = 8, PackBytes = 4 << 20, RangeBytes = 64 << 10;

    public static int Run(string[] args)
    {
        double seconds = 20;
        int clients = 16;
        string store = "sqlite";
        // Arguments are read in pairs of name and value; an unknown name ends the run with 2
        // before anything is started.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--store": store = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown argument '{args[i]}'; use --seconds N, --clients N, --store sqlite|postgres"); return 2;
            }
        }
        if (store is not ("sqlite" or "postgres")) { Console.Error.WriteLine("--store is sqlite or postgres"); return 2; }
        // At least 4 s, so that the load runs for 2 s or more on either side of the kill, and at
        // least one client.
        return RunAsync(TimeSpan.FromSeconds(Math.Max(4, seconds)), Math.Max(1, clients), store == "postgres").GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration, int clients, bool onPostgres)
    {
        GoalVerdict.Measures($"the server program under mixed load for {duration.TotalSeconds:0} s with {clients} clients, " +
            "killed with SIGKILL halfway and restarted; what it acknowledged against what it stored, file and memory growth, p99 before and after");
        string root = Directory.CreateTempSubdirectory("hornbill-bench-soak.").FullName;
        // Declared outside the try, so the finally block can see how far the setup came and undo
        // that much.
        ThrowawayPostgres? cluster = null;
        string? schema = null, admin = null;
        try
        {
            string data = Path.Combine(root, "data"), packs = Path.Combine(root, "packs"), log = Path.Combine(root, "server.log");
            // 31 times the index repeats every 256 bytes, so the second term shifts the pattern by
            // one every 8192 bytes: byte 0 is 0 and byte 8192 is 1. A range served from a
            // neighbouring block therefore does not match.
            var pack = Enumerable.Range(0, PackBytes).Select(i => (byte)(i * 31 + (i >> 13))).ToArray();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(packs, PackPath))!);
            await File.WriteAllBytesAsync(Path.Combine(packs, PackPath), pack);
            string? postgres = null;
            if (onPostgres)
            {
                postgres = Environment.GetEnvironmentVariable("HORNBILL_TEST_POSTGRES");
                // A server named in the environment is used as it is; without one a throwaway
                // cluster is started, and if that fails the run ends with the reason.
                if (string.IsNullOrWhiteSpace(postgres))
                {
                    cluster = ThrowawayPostgres.TryStart(out string? why);
                    postgres = cluster?.ConnectionString ?? throw new InvalidOperationException("no PostgreSQL: " + why);
                }
                admin = postgres;
                // A schema with a random name keeps this run's tables apart from others in the
                // same database and lets the cleanup drop them in one statement.
                schema = "soak_" + Guid.NewGuid().ToString("N")[..12];
                // From here postgres points into the new schema, while admin keeps the plain
                // connection string for dropping it.
                postgres = await SchemaAsync(admin, $"CREATE SCHEMA {schema}", schema);
            }

            // The short connect timeout keeps clients from hanging while the server is down; the
            // 15 s limit on a whole request surfaces as a TaskCanceledException, which ClientAsync
            // counts as a failure.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, ConnectTimeout = TimeSpan.FromSeconds(2) })
            {
                Timeout = TimeSpan.FromSeconds(15),
            };
            // The same object starts both lives, so the second one gets the port, data folder and
            // settings of the first.
            using var server = new ServerProcess(ServerProcess.FreePort(), data, packs, postgres, log);
            await server.StartAsync(http, TimeSpan.FromSeconds(60));

            var load = new Load(http, server.BaseAddress, pack);
            var files = new FileWatch(Path.Combine(data, "hornbill.db-wal"), log);
            // Life notes the process id when it is made, so it has to be created after StartAsync,
            // here and after the restart.
            var lives = new List<Life> { new(server) };
            using var stop = new CancellationTokenSource();
            var sampling = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    files.Sample();
                    lives[^1].Sample();
                    // The cancelled delay is swallowed and the loop ends by its own condition, so
                    // awaiting the sampler does not throw.
                    try { await Task.Delay(200, stop.Token); } catch (OperationCanceledException) { }
                }
            });
            var running = Enumerable.Range(0, clients).Select(c => Task.Run(() => load.ClientAsync(c, stop.Token))).ToArray();

            await Task.Delay(duration / 2);
            // Set before the kill, so that requests the kill cuts off are counted as lost to the
            // downtime and not as failures of a running server.
            load.Phase = Phase.Down;
            server.Kill();
            var down = Stopwatch.StartNew();
            await server.StartAsync(http, TimeSpan.FromSeconds(60));
            // Covers the whole restart, from the process's end to the first good /health answer,
            // including any recovery the server does before it.
            double downSeconds = down.Elapsed.TotalSeconds;
            lives.Add(new Life(server));
            load.Phase = Phase.After;
            await Task.Delay(duration / 2);

            stop.Cancel();
            // Clients do not pass the token to their requests, so each finishes the one it has
            // under way. The acknowledged figures are final after this.
            await Task.WhenAll(running);
            await sampling;
            // The sampler has ended, so one more look catches what was written since its last
            // round.
            files.Sample();
            // The server must be gone before the store is read, because ReadStoreAsync starts
            // another one on the same data.
            server.Stop();

            var stored = await ReadStoreAsync(data, packs, postgres, load);
            string integrity = postgres is null ? IntegrityCheck(Path.Combine(data, "hornbill.db")) : "not a SQLite file";
            Print(load, stored, files, lives, downSeconds, integrity, postgres is null);
            return 0;
        }
        finally
        {
            // Dropped by hand on a server that outlives the run; a throwaway cluster goes away
            // with its schema.
            if (schema is not null && cluster is null) await SchemaAsync(admin!, $"DROP SCHEMA IF EXISTS {schema} CASCADE", schema);
            cluster?.Dispose();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Print(Load load, Stored stored, FileWatch files, List<Life> lives, double downSeconds, string integrity, bool sqlite)
    {
        var before = load.Latencies(Phase.Before);
        var after = load.Latencies(Phase.After);
        // Both lists come sorted from Latencies, as Percentile requires.
        double p99Before = Percentile(before, 0.99), p99After = Percentile(after, 0.99);
        var table = new Table("figure", "value");
        table.Add("requests held (answered as asked)", load.Held);
        table.Add("requests refused or lost while the server was down", load.FailedWhileDown);
        table.Add("requests failed while it was up", load.FailedWhileUp);
        table.Add("view counts acknowledged / stored", $"{load.CountsAcknowledged} / {stored.Views}");
        table.Add("likes acknowledged / stored", $"{load.LikesAcknowledged} / {stored.Likes}");
        table.Add("registrations acknowledged / found", $"{load.RegistrationsAcknowledged} / {stored.RegistrationsFound}");
        table.Add("pack ranges read / damaged", $"{load.RangesRead} / {load.RangesDamaged}");
        table.Add("time down after SIGKILL (s)", downSeconds);
        if (sqlite) table.Add("write-ahead log peak (MB)", files.WalPeak / 1048576.0);
        table.Add("log file peak (KB)", files.LogPeak / 1024.0);
        // The log's peak size spread over the answered requests: 500,000 bytes over 10,000
        // requests is 50. With none held it shows 0 instead of dividing by zero.
        table.Add("log bytes per request", load.Held == 0 ? 0 : (double)files.LogPeak / load.Held);
        for (int i = 0; i < lives.Count; i++)
            table.Add($"server life {i + 1}: memory after warm-up → end (MB)", $"{lives[i].Warm / 1048576.0:0.#} → {lives[i].Last / 1048576.0:0.#} (peak {lives[i].Peak / 1048576.0:0.#})");
        table.Add("p99 before the restart (ms)", p99Before);
        table.Add("p99 after the restart (ms)", p99After);
        table.Add("p99 ratio after/before", p99Before > 0 ? p99After / p99Before : 0);
        table.Print();

        var goals = new GoalVerdict();
        // The sums alone could hide a loss: with 10 counts acknowledged on each of two markers, 9
        // and 11 stored still add up to 20. The short counts catch the marker with 9.
        goals.Add("no acknowledged count, like or registration lost",
            $"{stored.Views - load.CountsAcknowledged:+0;-0} views, {stored.Likes - load.LikesAcknowledged:+0;-0} likes, {stored.RegistrationsFound - load.RegistrationsAcknowledged:+0;-0} registrations",
            stored.Views >= load.CountsAcknowledged && stored.Likes >= load.LikesAcknowledged && stored.RegistrationsFound == load.RegistrationsAcknowledged
            && stored.MarkersShort == 0 && stored.ContentsShort == 0);
        // A request without a good answer may or may not have been stored, so the surplus may
        // reach the number of those and no more. With 5 unanswered counts, 3 extra views pass and
        // 6 fail.
        goals.Add("nothing stored beyond the requests left unanswered",
            $"{stored.Views - load.CountsAcknowledged} extra views ≤ {load.CountsUnanswered}, {stored.Likes - load.LikesAcknowledged} extra likes ≤ {load.LikesUnanswered}",
            stored.Views - load.CountsAcknowledged <= load.CountsUnanswered && stored.Likes - load.LikesAcknowledged <= load.LikesUnanswered);
        goals.Add("no request fails while the server is up", load.FailedWhileUp.ToString(CultureInfo.InvariantCulture), load.FailedWhileUp == 0);
        goals.Add("every pack range read back whole", $"{load.RangesDamaged} damaged", load.RangesDamaged == 0);
        if (sqlite)
        {
            goals.Add("write-ahead log stays under 8 MB", $"{files.WalPeak / 1048576.0:0.##} MB", files.WalPeak < 8L << 20);
            goals.Add("SQLite file passes its integrity check", integrity, integrity == "ok");
        }
        // Max keeps the bound at 200 bytes when no request was held.
        goals.Add("log file grows by under 200 bytes a request", $"{(load.Held == 0 ? 0 : (double)files.LogPeak / load.Held):0.#} bytes", files.LogPeak < 200L * Math.Max(1, load.Held));
        // The worst life decides, so a steady second life cannot make up for a first one that
        // grew.
        long growth = lives.Max(l => l.Last - l.Warm);
        goals.Add("each server life grows by under 64 MB after warm-up", $"{growth / 1048576.0:0.#} MB", growth < 64L << 20);
        goals.Print();
    }

    /// <summary>
    /// Takes the entry at the given share of an ascending list: of 200 entries, p 0.99 gives index
    /// 198. An empty list gives 0, and Min stops a p of 1 from running past the end.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

    /// <summary>
    /// Compares marker by marker and content by content as well as in total. It needs clients that
    /// have ended and a stopped server, or the acknowledged figures would move while they are
    /// compared.
    /// </summary>
    private static async Task<Stored> ReadStoreAsync(string data, string packs, string? postgres, Load load)
    {
        // the store read as the server reads it, by a server started in this process on the same data
        await using var reader = await HornbillServer.StartAsync(new HornbillServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = data,
            ContentFolder = packs,
            PostgresConnectionString = postgres,
        }, logging => logging.SetMinimumLevel(LogLevel.Error));
        var store = reader.Store;
        long views = 0, likes = 0;
        int markersShort = 0, contentsShort = 0, found = 0;
        for (int m = 0; m < Markers; m++)
        {
            long v = await store.GetViewsAsync(Load.Marker(m));
            views += v;
            // More than acknowledged is fine here, since an unanswered count may have been stored;
            // less means a promised count is missing.
            if (v < load.CountsAcknowledgedOf(m)) markersShort++;
        }
        // Contents are numbered from 1, as LikeAsync is given them, while markers start at 0.
        for (int c = 1; c <= Contents; c++)
        {
            long l = await store.CountLikesAsync(c);
            likes += l;
            if (l < load.LikesAcknowledgedOf(c)) contentsShort++;
        }
        // Looks up each acknowledged device by name, so a lost registration shows even if the
        // number of stored devices looks right.
        foreach (string device in load.Registered)
            if (await store.FindDeviceAsync(device) is not null) found++;
        return new Stored(views, likes, found, markersShort, contentsShort);
    }

    private static string IntegrityCheck(string file)
    {
        // Read-only and unpooled, so the check does not alter the file and leaves no handle open
        // when the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" when it finds nothing wrong and with
        // descriptions otherwise; the first row is enough for the goal.
        return command.ExecuteScalar() as string ?? "no answer";
    }

    /// <summary>Runs one schema statement on the given database; returns a connection string whose search path is that schema.</summary>
    private static async Task<string> SchemaAsync(string admin, string sql, string schema)
    {
        // Connects with the admin string, since the schema does not exist yet when it is created.
        // The caller that drops the schema ignores the returned string.
        await using var connection = new Npgsql.NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
        return new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
    }

    /// <summary>
    /// The two Short figures count the markers and contents that hold less than was acknowledged
    /// for them, not the missing counts themselves.
    /// </summary>
    private sealed record Stored(long Views, long Likes, int RegistrationsFound, int MarkersShort, int ContentsShort);

    /// <summary>
    /// Down lasts from just before the kill until the restarted server answers /health.
    /// </summary>
    private enum Phase { Before, Down, After }

    /// <summary>The clients' mixed requests and what the server acknowledged.</summary>
    private sealed class Load(HttpClient http, Uri server, byte[] pack)
    {
        /// <summary>
        /// Likes get one slot more because content numbers start at 1; slot 0 stays at zero and
        /// does not disturb the sum.
        /// </summary>
        private readonly long[] _countsAcked = new long[Markers], _likesAcked = new long[Contents + 1];
        private readonly ConcurrentQueue<(Phase Phase, double Ms)> _latencies = new();
        private long _held, _failedDown, _failedUp, _countsUnanswered, _likesUnanswered, _registrations, _ranges, _rangesDamaged;
        /// <summary>
        /// Volatile because RunAsync sets it while the client tasks read it without a lock.
        /// </summary>
        private volatile Phase _phase = Phase.Before;

        public Phase Phase { get => _phase; set => _phase = value; }
        public ConcurrentQueue<string> Registered { get; } = new();
        public long Held => Interlocked.Read(ref _held);
        public long FailedWhileDown => Interlocked.Read(ref _failedDown);
        public long FailedWhileUp => Interlocked.Read(ref _failedUp);
        /// <summary>
        /// Adds up the slots without an interlocked read, which gives a settled total because it is
        /// read after the clients have ended.
        /// </summary>
        public long CountsAcknowledged => _countsAcked.Sum();
        public long CountsAcknowledgedOf(int marker) => Interlocked.Read(ref _countsAcked[marker]);
        public long CountsUnanswered => Interlocked.Read(ref _countsUnanswered);
        public long LikesAcknowledged => _likesAcked.Sum();
        public long LikesAcknowledgedOf(int content) => Interlocked.Read(ref _likesAcked[content]);
        public long LikesUnanswered => Interlocked.Read(ref _likesUnanswered);
        public long RegistrationsAcknowledged => Interlocked.Read(ref _registrations);
        public long RangesRead => Interlocked.Read(ref _ranges);
        public long RangesDamaged => Interlocked.Read(ref _rangesDamaged);

        public static string Marker(int m) => "soak-" + m.ToString(CultureInfo.InvariantCulture);

        public List<double> Latencies(Phase phase)
        {
            var list = _latencies.Where(l => l.Phase == phase).Select(l => l.Ms).ToList();
            list.Sort();
            return list;
        }

        /// <summary>
        /// Sends one request after another until stopped and sorts each into held, failed while
        /// down or failed while up. The phase is noted before and after the request, because the
        /// kill or the restart can fall in between.
        /// </summary>
        public async Task ClientAsync(int client, CancellationToken stop)
        {
            // A fixed seed per client gives it the same series of random numbers in every run, so
            // the mix is comparable between runs.
            var random = new Random(1000 + client);
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                Phase started = _phase;
                long t0 = Stopwatch.GetTimestamp();
                // Out of 100 rolls about 50 are counts, 20 likes, 10 registrations and 20 pack
                // reads. The roll is kept so that the catch block knows what kind of request
                // failed.
                int roll = random.Next(100);
                bool ok;
                try
                {
                    // Client and round number make each device name unique within the run, so each
                    // like or registration comes from a device not used before.
                    ok = roll switch
                    {
                        < 50 => await CountAsync(random.Next(Markers)),
                        < 70 => await LikeAsync($"soak-like-{client}-{i}", 1 + random.Next(Contents)),
                        < 80 => await RegisterAsync($"soak-device-{client}-{i}"),
                        _ => await ReadRangeAsync(random.Next(PackBytes - RangeBytes)),
                    };
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    ok = false;
                    // Reached when no full answer came back. CountAsync and LikeAsync count the
                    // refusals they see themselves and return false without throwing, so a request
                    // is not counted as unanswered twice.
                    if (roll < 50) Interlocked.Increment(ref _countsUnanswered);
                    else if (roll < 70) Interlocked.Increment(ref _likesUnanswered);
                }
                Phase ended = _phase;
                if (ok)
                {
                    Interlocked.Increment(ref _held);
                    // A latency counts when the request began and ended in the same phase with the
                    // server up; one that straddles the kill would mix the downtime into p99.
                    if (started == ended && started != Phase.Down) _latencies.Enqueue((started, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
                }
                else if (started == Phase.Down || ended == Phase.Down || started != ended)
                {
                    // Also takes failures that began before the kill or ended after the restart,
                    // since the change of phase in between explains them.
                    Interlocked.Increment(ref _failedDown);
                    // A refused connection fails at once, so without this pause the clients would
                    // spin through the downtime. It takes no stop token, so it cannot throw out of
                    // the loop.
                    await Task.Delay(20, CancellationToken.None);
                }
                else Interlocked.Increment(ref _failedUp);
            }
        }

        private async Task<bool> CountAsync(int marker)
        {
            using var reply = await http.PostAsync(new Uri(server, Counter), Form(("action", "count_marker"), ("marker_name", Marker(marker))));
            string text = await reply.Content.ReadAsStringAsync();
            // A success status is not enough: the body must start with "1|", or the count is
            // treated as unanswered.
            if (!reply.IsSuccessStatusCode || !text.StartsWith("1|", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _countsUnanswered);
                return false;
            }
            // Raised after the answer has been read and checked, so the tally holds nothing the
            // server did not confirm.
            Interlocked.Increment(ref _countsAcked[marker]);
            return true;
        }

        private async Task<bool> LikeAsync(string device, int content)
        {
            using var reply = await http.PostAsync(new Uri(server, "api/ar/like"),
                Form(("device_id", device), ("ar_id", content.ToString(CultureInfo.InvariantCulture)), ("ar_applicationname", "soak"), ("comment", "")));
            // The body is not looked at, but a connection lost while reading it throws, and the
            // like is then unanswered and not acknowledged.
            await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref _likesUnanswered);
                return false;
            }
            Interlocked.Increment(ref _likesAcked[content]);
            return true;
        }

        private async Task<bool> RegisterAsync(string device)
        {
            using var reply = await http.PostAsync(new Uri(server, "api/ar/devices"), Form(("device_id", device), ("name", "Soak Test"),
                ("user_type", "01"), ("school_name", "Bench School"), ("grade", "04"), ("latitude", "13.75"), ("longitude", "100.5"),
                ("devicesar", ""), ("ar_applicationname", "soak")));
            await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode) return false;
            // The tally and the queue grow together, so the devices looked up afterwards are
            // exactly those acknowledged.
            Interlocked.Increment(ref _registrations);
            Registered.Enqueue(device);
            return true;
        }

        private async Task<bool> ReadRangeAsync(int from)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "packs/" + PackPath));
            // Both ends of an HTTP range are included, hence the minus 1: from 0 it asks for bytes
            // 0 to 65535. The caller picks a start below PackBytes - RangeBytes, so the range lies
            // inside the pack.
            request.Headers.Range = new RangeHeaderValue(from, from + RangeBytes - 1);
            using var reply = await http.SendAsync(request);
            byte[] body = await reply.Content.ReadAsByteArrayAsync();
            // A plain 200 with the whole file counts as a failure, because the range was not
            // honoured.
            if (reply.StatusCode != System.Net.HttpStatusCode.PartialContent) return false;
            Interlocked.Increment(ref _ranges);
            // Damaged bytes still count as a held request; they show up in their own figure and
            // fail their own goal.
            if (!body.AsSpan().SequenceEqual(pack.AsSpan(from, RangeBytes))) Interlocked.Increment(ref _rangesDamaged);
            return true;
        }

        private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
            new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
    }

    /// <summary>Peak sizes of the write-ahead log and of the log file.</summary>
    private sealed class FileWatch(string wal, string log)
    {
        public long WalPeak { get; private set; }
        public long LogPeak { get; private set; }

        /// <summary>
        /// Called by the sampling task and once more after it has ended, so the peaks have one
        /// writer at a time and need no lock.
        /// </summary>
        public void Sample()
        {
            WalPeak = Math.Max(WalPeak, SizeOf(wal));
            LogPeak = Math.Max(LogPeak, SizeOf(log));
        }

        private static long SizeOf(string file)
        {
            // A missing or unreadable file counts as 0 and leaves the peak alone, which is also
            // how the write-ahead log figure stays at 0 on PostgreSQL.
            try { return new FileInfo(file) is { Exists: true } f ? f.Length : 0; }
            catch (IOException) { return 0; }
        }
    }

    /// <summary>The resident memory of one server process: after two seconds of load, at its peak, and last seen.</summary>
    private sealed class Life(ServerProcess server)
    {
        /// <summary>
        /// Runs from the creation of this object, right after the server became healthy, so the
        /// process's own starting time is left out of the warm-up.
        /// </summary>
        private readonly Stopwatch _age = Stopwatch.StartNew();
        private readonly int? _pid = server.Pid;

        /// <summary>
        /// Stays 0 until a sample is taken more than two seconds into the life.
        /// </summary>
        public long Warm { get; private set; }
        public long Peak { get; private set; }
        public long Last { get; private set; }

        public void Sample()
        {
            // Pid is null once the process has ended and changes with the restart, so a life does
            // not pick up the memory of another process.
            if (server.Pid != _pid) return;
            long rss = server.ResidentBytes();
            // ResidentBytes gives 0 when it cannot read the figure; taking that as a sample would
            // make Last look like a drop to nothing.
            if (rss == 0) return;
            // Set once, by the first sample after two seconds, and then kept as the base that
            // growth is measured from: 100 MB here and 130 MB last is a growth of 30 MB.
            if (_age.Elapsed > TimeSpan.FromSeconds(2) && Warm == 0) Warm = rss;
            Peak = Math.Max(Peak, rss);
            Last = rss;
        }
    }
}
