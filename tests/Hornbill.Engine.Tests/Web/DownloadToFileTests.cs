/*
 * Tests downloads that go straight to a file, against a LoopbackServer started for each test. The
 * body is collected in a ".part" file beside the target and takes the target's name only when
 * complete. The tests therefore look at the whole folder after success, failure, abort and
 * refusal: the old file must be unchanged and no partial file of the request may stay.
 */
using Hornbill.Engine.Web;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Web;

public sealed class DownloadToFileTests : IAsyncLifetime
{
    private readonly TestWorld _t = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    /// <summary>
    /// The client goes first, so no open request holds up the server's graceful stop. The world
    /// goes last because it owns the web service and the paths.
    /// </summary>
    public async Task DisposeAsync()
    {
        _t.World.Web.Dispose();
        await _server.DisposeAsync();
        _t.Dispose();
    }

    private string Target => Path.Combine(_t.World.Paths.PersistentDataPath, "bio", "vol1", "C", "C_Android.pack3d");

    /// <summary>
    /// Age tells the two leftovers apart: the one last written an hour ago is removed, while the
    /// fresh one may belong to a running download and stays. The body's last index is 700000, one
    /// less than its length. In ordinal order the target sorts before the part file, whose name
    /// extends it.
    /// </summary>
    [Fact]
    public void A_complete_body_is_renamed_into_place_and_parts_of_killed_runs_are_removed()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        string killedRun = Target + ".0badf00d.part", otherDownload = Target + ".00c0ffee.part";
        File.WriteAllText(killedRun, "half of an old download");
        File.SetLastWriteTimeUtc(killedRun, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(otherDownload, "under way");

        var r = WebRequest.Get(_server.Url("/bytes/700001")).DownloadToFile(Target).Send(_t.World);
        _t.StepUntilReal(() => r.IsDone);

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Empty(r.Data);
        byte[] file = File.ReadAllBytes(Target);
        Assert.Equal(700001, file.Length);
        Assert.Equal(LoopbackServer.Pattern(700000), file[^1]);
        Assert.Equal([Target, otherDownload], Directory.GetFiles(Path.GetDirectoryName(Target)!).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The three cases fail at different points: a 404 reply, a connection cut after half of the
    /// announced bytes, and an owner destroyed in mid-transfer.
    /// </summary>
    [Theory]
    [InlineData("/missing", WebResult.HttpError)]
    [InlineData("/cut/400000", WebResult.TransportError)]
    [InlineData("/gated/400000", WebResult.Aborted)]
    public void A_failed_download_leaves_the_old_file_intact(string path, WebResult result)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(Target, "old pack");
        var owner = _t.Create("Pack screen");

        var r = WebRequest.Get(_server.Url(path)).DownloadToFile(Target).Send(_t.World, owner);
        if (result == WebResult.Aborted)
        {
            // Waits for the first bytes so that the abort hits a transfer already under way. The
            // gated reply cannot finish by itself, as its second half is never released.
            _t.StepUntilReal(() => r.DownloadedBytes > 0);
            _t.World.Destroy(owner);
        }
        _t.StepUntilReal(() => r.IsDone);
        SpinWait.SpinUntil(() => r.Transfer!.Outcome is not null, TimeSpan.FromSeconds(10)); // its thread cleaned up

        Assert.Equal(result, r.Result);
        Assert.NotNull(r.Error);
        Assert.Equal("old pack", File.ReadAllText(Target));
        // The removal is polled because it may come slightly after the request is done. One file
        // left means only the old pack.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(Path.GetDirectoryName(Target)!).Length == 1, TimeSpan.FromSeconds(10)), "the partial file was removed");
    }

    /// <summary>
    /// MaxFileBytes and RequireLength are set before Send. The third case has no effective size
    /// limit, so only the missing length can refuse it.
    /// </summary>
    [Theory]
    [InlineData("/bytes/400000", 1000L, false, "larger than 1000 bytes")]        // the announced length is too large
    [InlineData("/chunked/400000", 1000L, false, "larger than 1000 bytes")]      // no length, and the body grows too large
    [InlineData("/chunked/1000", long.MaxValue, true, "does not announce its length")]
    public void A_reply_over_the_file_limit_or_without_a_required_length_is_refused_and_the_old_file_kept(string path, long limit, bool requireLength, string error)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(Target, "old pack");

        var r = WebRequest.Get(_server.Url(path)).DownloadToFile(Target);
        r.MaxFileBytes = limit;
        r.RequireLength = requireLength;
        r.Send(_t.World);
        _t.StepUntilReal(() => r.IsDone);

        Assert.Equal(WebResult.DataError, r.Result);
        Assert.Contains(error, r.Error);
        Assert.Equal("old pack", File.ReadAllText(Target));
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(Path.GetDirectoryName(Target)!).Length == 1, TimeSpan.FromSeconds(10)), "the partial file was removed");
        // Bytes over the limit are not counted as downloaded, even when the excess shows up only
        // in mid-body.
        Assert.True(r.DownloadedBytes <= limit);
    }

    /// <summary>
    /// The server answers 200, so the code stays 200 and the failure is reported as a local data
    /// error.
    /// </summary>
    [Fact]
    public void An_unwritable_target_is_a_data_error()
    {
        Directory.CreateDirectory(Target); // a folder where the file should go

        var r = WebRequest.Get(_server.Url("/bytes/1000")).DownloadToFile(Target).Send(_t.World);
        _t.StepUntilReal(() => r.IsDone);

        Assert.Equal(WebResult.DataError, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Contains("Cannot write", r.Error);
    }
}
