/*
 * Exercises the store through IHornbillStore, with no web server in between. Tests get a site and
 * an initialized store from OpenAsync and hand both to CloseAsync in a finally block, so a failed
 * assertion still cleans up. Cases about behaviour run once per store kind, while the two that
 * inspect files on disk run on SQLite only. Some tests call the store from many tasks at once, and
 * one breaks the database through a second connection with DropViewsAsync.
 */
using Hornbill.Server.Store;

namespace Hornbill.Server.Tests.Store;

/// <summary>The same cases on the SQLite file and on PostgreSQL.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Each kind becomes one run of a theory. The PostgreSQL run can raise a skip inside
    /// TestSite.CreateAsync, so the tests using this are marked SkippableTheory; a plain Theory
    /// would report that skip as a failure.
    /// </summary>
    public static TheoryData<StoreKind> Kinds => [StoreKind.Sqlite, StoreKind.Postgres];

    /// <summary>
    /// Creates the site, then a store over it, then the tables. The caller owns both results and
    /// must pass them to CloseAsync.
    /// </summary>
    private static async Task<(TestSite Site, IHornbillStore Store)> OpenAsync(StoreKind kind)
    {
        var site = await TestSite.CreateAsync(kind);
        var store = site.CreateStore();
        await store.InitializeAsync();
        return (site, store);
    }

    /// <summary>
    /// The store goes first, because disposing the site drops the schema and deletes the folder the
    /// store is still using.
    /// </summary>
    private static async Task CloseAsync(TestSite site, IHornbillStore store)
    {
        // The interface itself does not promise disposal, so the concrete store is asked:
        // asynchronous disposal if it has it, otherwise the synchronous kind, otherwise nothing.
        if (store is IAsyncDisposable a) await a.DisposeAsync();
        else (store as IDisposable)?.Dispose();
        await site.DisposeAsync();
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Views_count_per_marker_and_reading_does_not_count(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            // A marker that was never counted reads as 0 instead of failing.
            Assert.Equal(0, await store.GetViewsAsync("page-1"));
            Assert.Equal(1, await store.CountViewAsync("page-1"));
            Assert.Equal(2, await store.CountViewAsync("page-1"));
            Assert.Equal(1, await store.CountViewAsync("page-2"));
            Assert.Equal(2, await store.GetViewsAsync("page-1"));
            // The second read would give 3 if the first one had counted.
            Assert.Equal(2, await store.GetViewsAsync("page-1"));
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task A_like_is_stored_once_per_device_and_content(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            Assert.True(await store.AddLikeAsync(new LikeRecord("d1", 17, "app", "")));
            // Only the last value differs from the first like, so device and content id alone
            // decide that this is a duplicate.
            Assert.False(await store.AddLikeAsync(new LikeRecord("d1", 17, "app", "again")));
            Assert.True(await store.AddLikeAsync(new LikeRecord("d2", 17, "app", "")));
            Assert.True(await store.AddLikeAsync(new LikeRecord("d1", 18, "app", "")));
            // d1 and d2 make two; the refused repeat is not in the count.
            Assert.Equal(2, await store.CountLikesAsync(17));
            Assert.Equal(1, await store.CountLikesAsync(18));
            Assert.Equal(0, await store.CountLikesAsync(19));
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task A_device_that_registers_again_replaces_its_answers(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            // The second registration changes the answers and leaves both numbers null. A store
            // that merged new values over old ones would keep 13.75 and 100.5 and fail the
            // comparison below.
            await store.RegisterDeviceAsync(new DeviceRegistration("d1", "สมชาย", "01", "โรงเรียนหนึ่ง", "04", 13.75, 100.5, "", "app"));
            await store.RegisterDeviceAsync(new DeviceRegistration("d1", "สมหญิง", "02", "โรงเรียนสอง", "05", null, null, "", "app"));

            var stored = await store.FindDeviceAsync("d1");
            Assert.Equal(new DeviceRegistration("d1", "สมหญิง", "02", "โรงเรียนสอง", "05", null, null, "", "app"), stored);
            Assert.Null(await store.FindDeviceAsync("d2"));
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Text_that_looks_like_sql_is_stored_as_text(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            // Pasted into a statement, the quote and bracket would close the value and the rest
            // would drop the table. The counts that follow succeed only if the table is still
            // there and the whole text served as the marker name.
            const string hostile = "x'); DROP TABLE marker_views; --";
            Assert.Equal(1, await store.CountViewAsync(hostile));
            Assert.Equal(1, await store.CountViewAsync("other"));
            Assert.Equal(1, await store.GetViewsAsync(hostile));
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Creating_the_schema_again_keeps_the_data(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            await store.CountViewAsync("page");
            await store.AddLikeAsync(new LikeRecord("d1", 1, "app", ""));
            // Runs against tables that already hold rows, so initializing may create only what is
            // absent.
            await store.InitializeAsync();
            Assert.Equal(1, await store.GetViewsAsync("page"));
            Assert.Equal(1, await store.CountLikesAsync(1));
        }
        finally { await CloseAsync(site, store); }
    }

    [Fact]
    public async Task The_sqlite_write_ahead_log_stays_bounded_under_many_counts()
    {
        var (site, store) = await OpenAsync(StoreKind.Sqlite);
        try
        {
            // each count is one commit of about one page; the log is checkpointed back every 1000 pages,
            // so it may reach about 4 MB and must not grow past that
            for (int i = 0; i < 3000; i++) await store.CountViewAsync("page-" + (i % 7));
            // Measured while the store is open, since SQLite normally removes the log when the
            // last connection closes.
            long wal = new FileInfo(Path.Combine(site.Folder, "data", "hornbill.db-wal")).Length;
            Assert.True(wal < 5 * 1024 * 1024, $"write-ahead log at {wal:N0} bytes after 3,000 counts");
            // page-0 is counted at i = 0, 7, 14 and so on up to 2996, which is 428 + 1 = 429
            // times.
            Assert.Equal(3000 / 7 + 1, await store.GetViewsAsync("page-0"));
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Counts_arriving_together_on_many_markers_each_get_their_own_running_total(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            // Gives one marker a count beforehand, so its later totals must go on from 1 instead
            // of starting afresh.
            await store.CountViewAsync("page-3");
            // one page everybody looks at, and a few others, counted all at once
            var markers = Enumerable.Range(0, 1500).Select(i => i % 3 == 0 ? "page-" + i % 7 : "hot").ToList();
            // Of the 1,500 calls 1,000 go to hot, and the other 500 spread over page-0 to page-6,
            // 71 or 72 each. Task.Run puts the calls on pool threads so that they overlap. WhenAll
            // returns results in the order of its tasks, so the Zip below pairs each total with
            // its own marker.
            var totals = await Task.WhenAll(markers.Select(m => Task.Run(() => store.CountViewAsync(m))));

            foreach (var group in markers.Zip(totals).GroupBy(p => p.First))
            {
                long before = group.Key == "page-3" ? 1 : 0;
                // Sorted, the totals of one marker must form an unbroken run; a repeated or
                // skipped number fails. page-3 is counted 72 times here after its earlier count,
                // so its run is 2 to 73.
                Assert.Equal(Enumerable.Range(1, group.Count()).Select(i => before + i), group.Select(p => p.Second).Order());
                Assert.Equal(before + group.Count(), await store.GetViewsAsync(group.Key));
            }
        }
        finally { await CloseAsync(site, store); }
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Counts_that_cannot_be_written_fail_and_the_next_ones_count_again(StoreKind kind)
    {
        var (site, store) = await OpenAsync(kind);
        try
        {
            Assert.Equal(1, await store.CountViewAsync("page"));
            // Takes the table away behind the store's back, so the next writes fail in the
            // database itself.
            await DropViewsAsync(site);
            var failed = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(async () =>
            {
                // Returning the exception lets WhenAll deliver twenty outcomes instead of throwing
                // the first. A null marks a count that claimed success, and an exception of
                // another type still fails the test.
                try { await store.CountViewAsync("page"); return null; }
                catch (System.Data.Common.DbException e) { return e; }
            })));
            Assert.All(failed, Assert.NotNull);

            await store.InitializeAsync();
            // The new table is empty, so a total of 1 shows both that the store recovered and that
            // none of the twenty failed counts was kept and written late.
            Assert.Equal(1, await store.CountViewAsync("page"));
        }
        finally { await CloseAsync(site, store); }
    }

    [Fact]
    public async Task Answered_sqlite_counts_are_in_the_files_while_the_store_is_still_open()
    {
        var (site, store) = await OpenAsync(StoreKind.Sqlite);
        string copy = Path.Combine(site.Folder, "after-a-kill");
        try
        {
            var totals = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => Task.Run(() => store.CountViewAsync("page"))));
            // what a killed process leaves: the files as they are, with no close and no checkpoint
            Directory.CreateDirectory(copy);
            // The pattern also takes files whose names continue the database's, such as the
            // write-ahead log, where recent commits may still be the only copy.
            foreach (string file in Directory.GetFiles(Path.Combine(site.Folder, "data"), "hornbill.db*"))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            // InitializeAsync is not called on the copy, so both table and counts must come from
            // the copied files.
            using var reopened = new SqliteHornbillStore(Path.Combine(copy, "hornbill.db"));
            // The highest total that a caller was given must be on disk; the next line confirms
            // that it covers all 300 calls.
            Assert.Equal(totals.Max(), await reopened.GetViewsAsync("page"));
            Assert.Equal(300, totals.Max());
        }
        finally { await CloseAsync(site, store); }
    }

    /// <summary>
    /// Drops the view table over a connection of its own, leaving the store unaware. On PostgreSQL
    /// the site's connection string carries the search path, so the bare table name means this
    /// site's table. On SQLite the path must match the one TestSite.CreateStore uses.
    /// </summary>
    private static async Task DropViewsAsync(TestSite site)
    {
        if (site.Kind == StoreKind.Postgres)
        {
            await using var connection = new Npgsql.NpgsqlConnection(site.PostgresConnectionString);
            await connection.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand("DROP TABLE marker_views", connection);
            await drop.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(site.Folder, "data", "hornbill.db"));
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE marker_views";
            await drop.ExecuteNonQueryAsync();
        }
    }
}
