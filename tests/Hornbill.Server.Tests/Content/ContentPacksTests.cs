/*
 * Checks over real HTTP which files of a site's content folder the server hands out and how a
 * large one arrives. SiteWithPackAsync lays out visible files, dot-named ones and symbolic links
 * on disk, then starts a server over them. The tests fetch paths below ContentBaseAddress and
 * compare status, length and bytes with what was written. Nothing is shared between tests: each
 * builds its own site and disposes it, which is why the helper returns the site along with the
 * server.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Hornbill.Server.Tests.Content;

public sealed class ContentPacksTests
{
    /// <summary>
    /// The caller owns the returned site and must dispose it. The bundle is filled from a fixed
    /// seed, so its 70,000 bytes are the same on each run and a failed comparison can be repeated.
    /// </summary>
    private static async Task<(TestSite Site, RunningHornbillServer Server, byte[] Bundle)> SiteWithPackAsync()
    {
        var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var bundle = new byte[70_000];
        new Random(7).NextBytes(bundle);
        string entry = Path.Combine(site.ContentFolder, "biology", "volume1", "Cell");
        Directory.CreateDirectory(Path.Combine(entry, "VDO"));
        File.WriteAllBytes(Path.Combine(entry, "Cell_Android.pack3d"), bundle);
        File.WriteAllBytes(Path.Combine(entry, "VDO", "intro.mp4"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(site.ContentFolder, ".secret"), "hidden");
        File.WriteAllText(Path.Combine(site.Folder, "outside.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(site.ContentFolder, ".git"));
        File.WriteAllText(Path.Combine(site.ContentFolder, ".git", "config"), "[remote]");
        Directory.CreateDirectory(Path.Combine(entry, ".cache"));
        File.WriteAllText(Path.Combine(entry, ".cache", "notes.txt"), "draft");
        string system = Directory.CreateDirectory(Path.Combine(site.Folder, "system")).FullName;
        File.WriteAllText(Path.Combine(system, "passwd"), "root:x:0:0");
        // The four links differ in where they lead: etclink and leak.txt point out of the content
        // folder, intro.mp4 points to a visible file inside it, and git gives a visible name to
        // the hidden .git folder. Only the intro.mp4 link is expected to be served.
        Directory.CreateSymbolicLink(Path.Combine(site.ContentFolder, "etclink"), system);
        File.CreateSymbolicLink(Path.Combine(site.ContentFolder, "biology", "leak.txt"), Path.Combine(site.Folder, "outside.txt"));
        File.CreateSymbolicLink(Path.Combine(site.ContentFolder, "biology", "intro.mp4"), Path.Combine(entry, "VDO", "intro.mp4"));
        Directory.CreateSymbolicLink(Path.Combine(site.ContentFolder, "git"), Path.Combine(site.ContentFolder, ".git"));
        return (site, await site.StartServerAsync(), bundle);
    }

    [Fact]
    public async Task A_bundle_is_served_whole_with_its_content_length()
    {
        var (site, server, bundle) = await SiteWithPackAsync();
        await using var _ = site;
        using var client = new HttpClient();

        using var response = await client.GetAsync(new Uri(server.ContentBaseAddress, "biology/volume1/Cell/Cell_Android.pack3d"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(bundle, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_size_probe_reads_the_length_from_the_headers_alone()
    {
        var (site, server, bundle) = await SiteWithPackAsync();
        await using var _ = site;
        using var client = new HttpClient();

        // ResponseHeadersRead returns before the body is read. With the default option the client
        // buffers the body and can work out a length from the buffer, so only this form shows that
        // the server sent the length itself.
        using var response = await client.GetAsync(new Uri(server.ContentBaseAddress, "biology/volume1/Cell/Cell_Android.pack3d"),
            HttpCompletionOption.ResponseHeadersRead);

        Assert.Equal(bundle.Length, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task A_range_request_gets_that_part_only()
    {
        var (site, server, bundle) = await SiteWithPackAsync();
        await using var _ = site;
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.ContentBaseAddress, "biology/volume1/Cell/Cell_Android.pack3d"));
        // Both ends of an HTTP range are inclusive, so 1000 to 1999 is 1000 bytes, while the C#
        // range 1000..2000 below leaves out its end.
        request.Headers.Range = new RangeHeaderValue(1000, 1999);

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(1000, response.Content.Headers.ContentLength);
        Assert.Equal(bundle[1000..2000], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Refused paths get 404, the same answer as a missing file, so a reply does not reveal that a
    /// hidden file exists. The %2F cases keep the slash encoded, so the client sends them as one
    /// segment instead of resolving the dots itself. A folder such as biology/ is not listed
    /// either.
    /// </summary>
    [Theory]
    [InlineData("biology/volume1/Cell/VDO/intro.mp4", HttpStatusCode.OK)]
    [InlineData("biology/volume1/Cell/missing.pack3d", HttpStatusCode.NotFound)]
    [InlineData(".secret", HttpStatusCode.NotFound)]
    [InlineData("..%2Foutside.txt", HttpStatusCode.NotFound)]
    [InlineData("biology/", HttpStatusCode.NotFound)]
    [InlineData(".git/config", HttpStatusCode.NotFound)]
    [InlineData(".git%2Fconfig", HttpStatusCode.NotFound)]
    [InlineData("biology/volume1/Cell/.cache/notes.txt", HttpStatusCode.NotFound)]
    [InlineData("etclink/passwd", HttpStatusCode.NotFound)]
    [InlineData("biology/leak.txt", HttpStatusCode.NotFound)]
    [InlineData("git/config", HttpStatusCode.NotFound)]
    [InlineData("biology/intro.mp4", HttpStatusCode.OK)]
    public async Task Only_files_inside_the_content_folder_are_served(string path, HttpStatusCode expected)
    {
        var (site, server, _) = await SiteWithPackAsync();
        await using var __ = site;
        using var client = new HttpClient();

        using var response = await client.GetAsync(server.ContentBaseAddress + path);

        Assert.Equal(expected, response.StatusCode);
    }
}
