/*
 * Checks the like endpoint by posting forms and then counting likes per content id in
 * server.Store. The rule under test is that a device and content id form a pair stored once,
 * however often it is sent, while the sender still gets a success. Single requests cover repeats
 * and bad or negative ids; the last test puts the same rule under parallel load on both kinds of
 * store.
 */
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Likes;

public sealed class LikeApiTests
{
    private const string Path = "/api/ar/like";
    public static TheoryData<StoreKind> Kinds => [StoreKind.Sqlite, StoreKind.Postgres];

    private static FormUrlEncodedContent Like(string device, string arId) =>
        Form(("device_id", device), ("ar_id", arId), ("ar_applicationname", "Hornbill"), ("comment", ""));

    [Fact]
    public async Task A_like_and_its_repeat_both_succeed_and_count_once()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var first = await client.PostAsync(server.BaseAddress, Path, Like("device-a", "17"));
        // The repeat is answered exactly like the first, so a client can resend a like without
        // having to treat it as an error.
        var again = await client.PostAsync(server.BaseAddress, Path, Like("device-a", "17"));

        Assert.Equal((200, ("200", "Success")), (first.Code, Reply(first.Body)));
        Assert.Equal((200, ("200", "Success")), (again.Code, Reply(again.Body)));
        Assert.Equal(1, await server.Store.CountLikesAsync(17));
    }

    /// <summary>
    /// Besides empty fields, the cases give ids that are not whole numbers and one, 99999999999,
    /// beyond the 32-bit maximum of 2,147,483,647, which must be refused, not wrapped round to
    /// another id.
    /// </summary>
    [Theory]
    [InlineData("", "17")]
    [InlineData("device-a", "")]
    [InlineData("device-a", "seventeen")]
    [InlineData("device-a", "99999999999")]
    [InlineData("device-a", "1.5")]
    public async Task A_bad_like_is_refused_with_a_message_that_is_not_success(string device, string arId)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (code, body) = await client.PostAsync(server.BaseAddress, Path, Like(device, arId));

        var (status, message) = Reply(body);
        Assert.Equal(400, code);
        Assert.Equal("400", status);
        Assert.NotEqual("Success", message);
    }

    [Fact]
    public async Task A_negative_content_id_is_a_valid_id()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (_, body) = await client.PostAsync(server.BaseAddress, Path, Like("device-a", "-3"));

        Assert.Equal("Success", Reply(body).Message);
        Assert.Equal(1, await server.Store.CountLikesAsync(-3));
    }

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Five_thousand_likes_with_duplicates_store_each_pair_once(StoreKind kind)
    {
        const int Devices = 250, Contents = 10, Copies = 2;
        await using var site = await TestSite.CreateAsync(kind);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();
        // 250 devices times 10 contents times 2 copies make 5,000 requests for 2,500 distinct
        // pairs. Shuffling spreads the copies at random, so two of a pair may be in flight
        // together.
        var likes = (from d in Enumerable.Range(0, Devices) from c in Enumerable.Range(1, Contents) from _ in Enumerable.Range(0, Copies)
                     select (Device: "device-" + d, ArId: c)).OrderBy(_ => Random.Shared.Next()).ToArray();
        int next = -1, failures = 0;

        // The 64 workers share one counter. It starts at -1 because Interlocked.Increment returns
        // the new value, so the first claim is index 0 and no index is handed out twice. Failures
        // are counted the same way and checked once the workers are done.
        await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < likes.Length; i = Interlocked.Increment(ref next))
            {
                var (code, body) = await client.PostAsync(server.BaseAddress, Path, Like(likes[i].Device, likes[i].ArId.ToString()));
                if (code != 200 || Reply(body).Message != "Success") Interlocked.Increment(ref failures);
            }
        })));

        Assert.Equal(5_000, likes.Length);
        Assert.Equal(0, failures);
        // Each content must end with 250 likes, one per device: 500 would mean that duplicates
        // were stored, fewer than 250 that likes were lost.
        foreach (int arId in Enumerable.Range(1, Contents))
            Assert.Equal(Devices, await server.Store.CountLikesAsync(arId));
    }
}
