/*
 * Posts forms to the view counter's address on a running server and compares status and body. A
 * good request is answered with "1|" and the total, a bad one with 400 and "0|" and a reason.
 * Where it matters that nothing was counted or lost, a further read over HTTP or from the store
 * confirms it.
 */
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Views;

public sealed class ViewCounterApiTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path.
    /// </summary>
    private const string Path = "/pagora/pages/con_base.php";
    public static TheoryData<StoreKind> Kinds => [StoreKind.Sqlite, StoreKind.Postgres];

    [Fact]
    public async Task Count_marker_counts_and_view_marker_only_reads()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        // An unknown marker is no error; it reads as 0, and reading it does not count.
        Assert.Equal((200, "1|0"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "view_marker"), ("marker_name", "p1"))));
        Assert.Equal((200, "1|1"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "count_marker"), ("marker_name", "p1"))));
        Assert.Equal((200, "1|2"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "count_marker"), ("marker_name", "p1"))));
        Assert.Equal((200, "1|2"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "view_marker"), ("marker_name", "p1"))));
        Assert.Equal((200, "1|0"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "view_marker"), ("marker_name", "p2"))));
    }

    [Theory]
    [InlineData("delete_marker", "p1", "0|unknown action")]
    [InlineData("", "p1", "0|unknown action")]
    [InlineData("count_marker", "", "0|missing marker_name")]
    [InlineData("count_marker", "LONG", "0|marker_name too long")]
    public async Task Bad_requests_get_a_zero_reply_with_the_reason(string action, string marker, string expected)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();
        // LONG in the data above is only a label, replaced here by a name of 201 characters. That
        // length must be refused, so the limit is 200 or lower.
        if (marker == "LONG") marker = new string('m', 201);

        var (code, body) = await client.PostAsync(server.BaseAddress, Path, Form(("action", action), ("marker_name", marker)));

        Assert.Equal(400, code);
        Assert.Equal(expected, body);
        // Shows that the server still answers after a refusal and that the refused request left p1
        // uncounted.
        Assert.Equal((200, "1|0"), await client.PostAsync(server.BaseAddress, Path, Form(("action", "view_marker"), ("marker_name", "p1"))));
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_refused()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        // The body names a valid action, but as JSON, so it is refused for its format, and still
        // in this service's own reply style.
        var reply = await client.PostAsync(server.BaseAddress, Path, new StringContent("{\"action\":\"count_marker\"}", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal((400, "0|not a form"), reply);
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Twenty_thousand_counts_from_64_clients_give_exactly_twenty_thousand(StoreKind kind)
    {
        const int Requests = 20_000, Clients = 64;
        await using var site = await TestSite.CreateAsync(kind);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();
        // next is a shared ticket counter. Each increment yields a different number, so exactly
        // 20,000 posts are sent however the workers share them. Each of the 64 workers draws one
        // ticket too many before it stops, leaving next at 20,064.
        int next = 0, failures = 0;
        var totals = new System.Collections.Concurrent.ConcurrentBag<long>();

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) <= Requests)
            {
                var (code, body) = await client.PostAsync(server.BaseAddress, Path, Form(("action", "count_marker"), ("marker_name", "busy page")));
                // Failures are counted instead of asserted, so the other workers finish and the
                // final check reports how many there were. For a good reply, body[2..] drops the
                // leading "1|".
                if (code != 200 || !body.StartsWith("1|", StringComparison.Ordinal)) Interlocked.Increment(ref failures);
                else totals.Add(long.Parse(body[2..]));
            }
        })));

        Assert.Equal(0, failures);
        Assert.Equal(Requests, await server.Store.GetViewsAsync("busy page"));
        // each request saw its own total: no two counts were merged or lost
        Assert.Equal(Enumerable.Range(1, Requests).Select(i => (long)i), totals.Order());
    }
}
