/*
 * Starts and stops whole servers to check what must hold around a start: separate ports and
 * stores, data kept across restarts, and unworkable settings refused. The refusal tests change one
 * option in the callback given to StartServerAsync and expect the start itself to throw, with the
 * setting's full name in the message. Other tests use the running server over HTTP or through its
 * Store.
 */
namespace Hornbill.Server.Tests;

public sealed class HornbillServerTests
{
    [Fact]
    public async Task Two_servers_on_port_zero_get_their_own_ports_and_stores()
    {
        await using var a = await TestSite.CreateAsync(StoreKind.Sqlite);
        await using var b = await TestSite.CreateAsync(StoreKind.Sqlite);
        var first = await a.StartServerAsync();
        var second = await b.StartServerAsync();
        using var client = new HttpClient();

        await client.PostAsync(new Uri(first.BaseAddress, "pagora/pages/con_base.php"), Http.Form(("action", "count_marker"), ("marker_name", "m")));

        // BaseAddress must hold the port really bound, not the requested 0. The view was posted to
        // the first server only, so a count in the second store would mean that they share data.
        Assert.NotEqual(0, first.BaseAddress.Port);
        Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);
        Assert.Equal(1, await first.Store.GetViewsAsync("m"));
        Assert.Equal(0, await second.Store.GetViewsAsync("m"));
        Assert.Equal("Healthy", await client.GetStringAsync(new Uri(second.BaseAddress, "health")));
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start_and_leaves_the_running_server_alone()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        await using var other = await TestSite.CreateAsync(StoreKind.Sqlite);
        var running = await site.StartServerAsync();

        // The first server already holds the port when the second tries it. Uri.ToString ends in a
        // slash, which is cut off to leave a plain address for Urls.
        await Assert.ThrowsAsync<IOException>(() => other.StartServerAsync(o => o.Urls = running.BaseAddress.ToString().TrimEnd('/')));

        using var client = new HttpClient();
        Assert.Equal("Healthy", await client.GetStringAsync(new Uri(running.BaseAddress, "health")));
    }

    [Fact]
    public async Task Counts_survive_a_restart_on_the_same_data_folder()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var first = await site.StartServerAsync();
        await first.Store.CountViewAsync("m");
        // The first server is stopped before the second opens the same folder, so the count read
        // later must come from disk and not from the first server's memory.
        await first.StopAsync();

        var second = await site.StartServerAsync();

        Assert.Equal(1, await second.Store.GetViewsAsync("m"));
    }

    [Theory]
    [InlineData("packs", "Hornbill:ContentRequestPath")]
    [InlineData("", "Hornbill:Urls")]
    public async Task Unworkable_settings_are_refused_naming_the_setting(string value, string setting)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => site.StartServerAsync(o =>
        {
            if (setting.EndsWith("Urls")) o.Urls = value; else o.ContentRequestPath = value;
        }));

        Assert.Contains(setting, e.Message);
    }

    /// <summary>
    /// The cases name the data folder itself, its parent, and the data folder by a detour with a
    /// trailing slash, which a plain text comparison would miss.
    /// </summary>
    [Theory]
    [InlineData("data")]
    [InlineData("")]
    [InlineData("data/../data/")]
    public async Task A_content_folder_that_holds_the_data_folder_is_refused_so_the_store_is_never_served(string content)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => site.StartServerAsync(o => o.ContentFolder = Path.Combine(site.Folder, content)));

        Assert.Contains("Hornbill:ContentFolder", e.Message);
        // The check must run before the store is opened: a refused start may not leave a database
        // file.
        Assert.False(File.Exists(Path.Combine(site.Folder, "data", "hornbill.db")));
    }

    [Fact]
    public async Task The_default_content_folder_inside_the_data_folder_serves_packs_but_not_the_store()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync(o => o.ContentFolder = null);
        // WriteAllText creates no folders, so starting the server must already have made
        // data/packs. The pack is also added after the start and must be served without a restart.
        File.WriteAllText(Path.Combine(site.Folder, "data", "packs", "a.txt"), "pack");
        using var client = new HttpClient();

        Assert.Equal("pack", await client.GetStringAsync(new Uri(server.ContentBaseAddress, "a.txt")));
        using var store = await client.GetAsync(new Uri(server.ContentBaseAddress, "../hornbill.db"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, store.StatusCode);
    }

    /// <summary>
    /// The first string is well formed but leads to a port where no database is expected to answer;
    /// the second fails on an unknown keyword. Both failures must surface as the same exception
    /// type.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Username=u;Password=hunter2;Timeout=2")]
    [InlineData("Host=127.0.0.1;Password=hunter2;NoSuchKeyword=1")]
    public async Task A_postgres_store_that_cannot_open_stops_the_start_with_a_message_that_keeps_the_password(string connectionString)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => site.StartServerAsync(o => o.PostgresConnectionString = connectionString));

        Assert.Contains("Hornbill:PostgresConnectionString", e.Message);
        // ToString also covers inner exceptions, where a database driver's own message could
        // repeat the connection string.
        Assert.DoesNotContain("hunter2", e.ToString());
    }
}
