/*
 * Downloads 200 MiB to disk and checks that the process allocates less than 32 MiB meanwhile, then
 * reads the file back against the server's byte pattern. The server runs in the same process, so
 * its allocations count too.
 */
using Hornbill.Engine.Web;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Web;

[CollectionDefinition(nameof(AllocationSensitive), DisableParallelization = true)]
public sealed class AllocationSensitive;

/// <summary>Runs alone: it measures the allocations of the whole process.</summary>
[Collection(nameof(AllocationSensitive))]
public sealed class LargeDownloadTests
{
    [Fact]
    public async Task A_200_MB_body_streams_to_disk_with_bounded_memory()
    {
        const long size = 200L << 20;
        using var t = new TestWorld();
        await using var server = await LoopbackServer.StartAsync();
        string target = Path.Combine(t.World.Paths.TemporaryCachePath, "big.bin");
        // Taken after the world and server are up, so their setup is not counted.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        var r = WebRequest.Get(server.Url($"/bytes/{size}")).DownloadToFile(target).Send(t.World);
        t.StepUntilReal(() => r.IsDone, TimeSpan.FromSeconds(60));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        t.World.Web.Dispose();

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(size, new FileInfo(target).Length);
        // Holding the body in memory even once would allocate at least 200 MiB and fail here.
        Assert.True(allocated < 32L << 20, $"allocated {allocated >> 20} MiB while streaming {size >> 20} MiB");
        await using var file = File.OpenRead(target);
        var buffer = new byte[1 << 20];
        long at = 0;
        int n;
        while ((n = await file.ReadAsync(buffer)) > 0)
        {
            // Checks about one byte in 4093 to stay quick; adding the file position keeps the
            // expected value right across reads of any length.
            for (int i = 0; i < n; i += 4093) Assert.Equal(LoopbackServer.Pattern(at + i), buffer[i]);
            at += n;
        }
    }
}
