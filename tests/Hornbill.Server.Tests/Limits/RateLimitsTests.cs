/*
 * Checks request limiting over real HTTP, with a fresh SQLite site and a server for each test. The
 * tests set permits and window through StartServerAsync, because TestSite.Options sets the permits
 * to 0. They spend the permits, send one request more or send to paths that are not limited, and
 * in the limiting tests compare the replies with what the store recorded.
 */
using Hornbill.Server.Forms;
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Limits;

public sealed class RateLimitsTests
{
    [Fact]
    public async Task A_client_over_its_limit_is_refused_in_each_service_reply_format()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync(o => { o.RateLimitPermits = 3; o.RateLimitWindowSeconds = 600; });
        using var client = new HttpClient();
        var count = Form(("action", "count_marker"), ("marker_name", "p"));

        // These three spend the permits, with replies running 1|1, 1|2, 1|3.
        for (int i = 1; i <= 3; i++)
            Assert.Equal((200, "1|" + i), await client.PostAsync(server.BaseAddress, "/pagora/pages/con_base.php", Form(("action", "count_marker"), ("marker_name", "p"))));
        var counter = await client.PostAsync(server.BaseAddress, "/pagora/pages/con_base.php", count);
        // Another service, same client: the like is refused although it is the first one sent, so
        // both services draw on the same permits.
        var like = await client.PostAsync(server.BaseAddress, "/api/ar/like", Form(("device_id", "d"), ("ar_id", "1")));

        Assert.Equal((429, "0|rate limited"), counter);
        Assert.Equal((429, ("429", UserMessages.TooManyRequests)), (like.Code, Reply(like.Body)));
        // A refused request must not reach the store, so the views stay at the three that were let
        // through and no like is kept.
        Assert.Equal(3, await server.Store.GetViewsAsync("p"));
        Assert.Equal(0, await server.Store.CountLikesAsync(1));
    }

    [Fact]
    public async Task Retry_after_is_the_time_left_in_the_window_and_a_new_window_takes_requests_again()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync(o => { o.RateLimitPermits = 2; o.RateLimitWindowSeconds = 3; });
        using var client = new HttpClient();
        var uri = new Uri(server.BaseAddress, "pagora/pages/con_base.php");
        HttpContent Count() => Form(("action", "count_marker"), ("marker_name", "p"));

        Assert.Equal(200, (int)(await client.PostAsync(uri, Count())).StatusCode);
        // Part of the window has to pass first, or a reply that simply named the full 3 seconds
        // could not be told from the time left.
        await Task.Delay(1200);
        Assert.Equal(200, (int)(await client.PostAsync(uri, Count())).StatusCode);
        using var refused = await client.PostAsync(uri, Count());
        int retryAfter = (int)refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds;
        // Waits exactly as long as the header says. If 1.8 s were rounded down to 1, the next post
        // would come about 2.2 s into the window and be refused, so the header has to round up.
        await Task.Delay(TimeSpan.FromSeconds(retryAfter));
        using var again = await client.PostAsync(uri, Count());

        Assert.Equal(429, (int)refused.StatusCode);
        Assert.InRange(retryAfter, 1, 2); // about 1.8 s of the 3 s window were left
        Assert.Equal(200, (int)again.StatusCode);
        // Two counts before the refusal and one after it; the refused one adds nothing.
        Assert.Equal(3, await server.Store.GetViewsAsync("p"));
    }

    [Fact]
    public async Task Content_packs_and_health_are_not_limited()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        File.WriteAllText(Path.Combine(site.ContentFolder, "a.pack3d"), "x");
        // With one permit for 600 seconds, a limited address would refuse by the second pass of
        // the loop at the latest.
        var server = await site.StartServerAsync(o => { o.RateLimitPermits = 1; o.RateLimitWindowSeconds = 600; });
        using var client = new HttpClient();

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("x", await client.GetStringAsync(new Uri(server.ContentBaseAddress, "a.pack3d")));
            Assert.Equal("Healthy", await client.GetStringAsync(new Uri(server.BaseAddress, "health")));
        }
    }
}
