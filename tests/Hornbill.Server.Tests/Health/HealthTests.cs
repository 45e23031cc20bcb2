/*
 * Follows the health endpoint through a disk that fills up and is freed again while the server
 * keeps running. The data folder sits on a small mounted disk, which is declared before the site
 * and so is released after the server has let go of its files.
 */
namespace Hornbill.Server.Tests.Health;

public sealed class HealthTests
{
    [SkippableFact]
    public async Task A_store_on_a_full_disk_is_reported_unhealthy_until_space_is_freed()
    {
        using var disk = SmallDisk.Mount(kilobytes: 512);
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync(o => o.DataFolder = disk.Folder);
        using var client = new HttpClient();
        Assert.Equal("Healthy", await client.GetStringAsync(new Uri(server.BaseAddress, "health")));

        string filler = disk.Fill();
        int refused = 0;
        for (int i = 0; i < 200; i++)
        {
            var (code, _) = await client.PostAsync(server.BaseAddress, "api/ar/like",
                Http.Form(("device_id", "device-" + i), ("ar_id", "1"), ("ar_applicationname", "app"), ("comment", new string('x', 150))));
            if (code == 503) refused++;
        }
        // This probe must come before the filler is deleted. GetAsync buffers the reply, so its
        // body can still be read after space is freed, when the second probe must be healthy
        // without a restart.
        using var full = await client.GetAsync(new Uri(server.BaseAddress, "health"));
        File.Delete(filler);
        using var freed = await client.GetAsync(new Uri(server.BaseAddress, "health"));

        Assert.True(refused > 0, "no write was refused on the full disk");
        Assert.Equal((503, "Unhealthy"), ((int)full.StatusCode, await full.Content.ReadAsStringAsync()));
        Assert.Equal((200, "Healthy"), ((int)freed.StatusCode, await freed.Content.ReadAsStringAsync()));
    }
}
