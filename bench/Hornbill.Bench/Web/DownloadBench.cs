using System.Diagnostics;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Hornbill.Bench.Web;

/// <summary>
/// Downloads a generated file over loopback to disk with <see cref="WebRequest.DownloadToFile"/> while the frame
/// loop runs, against curl fetching the same file in the same run. Goals: throughput ≥ 0.9 × curl's, peak
/// managed memory ≤ 64 MB. Arguments: [megabytes (500)] [rounds (3)].
/// </summary>
public static class DownloadBench
{
    public static int Run(string[] args)
    {
        long megabytes = args.Length > 0 ? long.Parse(args[0]) : 500;
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
        long size = megabytes << 20;
        string folder = Path.Combine(Path.GetTempPath(), "hornbill-bench-download-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var app = StartServer(size);
        try
        {
            string url = app.Urls.First().TrimEnd('/') + "/pack.bin";
            string? curl = FindCurl();
            var ours = new List<double>();
            var theirs = new List<double>();
            long peak = 0;
            Warm(url, folder);
            for (int round = 0; round < rounds; round++)
            {
                if (curl is not null) theirs.Add(Curl(curl, url, Path.Combine(folder, "curl.bin"), size));
                var (seconds, roundPeak) = Ours(url, Path.Combine(folder, "ours.bin"), size, folder);
                ours.Add(seconds);
                peak = Math.Max(peak, roundPeak);
            }

            double mbps(double s) => megabytes / s;
            var table = new Table("client", "best s", "MB/s", "ratio vs curl", "peak managed MB", "goal");
            double oursBest = ours.Min();
            if (curl is not null)
            {
                double curlBest = theirs.Min();
                table.Add("curl", curlBest, mbps(curlBest), 1.0, "-", "baseline");
                table.Add("WebRequest → file", oursBest, mbps(oursBest), curlBest / oursBest, peak / 1048576.0, "ratio ≥ 0.9, ≤ 64 MB");
            }
            else
            {
                table.Add("WebRequest → file", oursBest, mbps(oursBest), "no curl", peak / 1048576.0, "≤ 64 MB");
            }
            Console.WriteLine($"download of {megabytes} MB over loopback, best of {rounds}");
            table.Print();
            return 0;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static WebApplication StartServer(long size)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var block = new byte[1 << 20];
        new Random(7).NextBytes(block);
        app.MapGet("/pack.bin", async (HttpContext ctx) =>
        {
            ctx.Response.ContentLength = size;
            ctx.Response.ContentType = "application/octet-stream";
            for (long sent = 0; sent < size;)
            {
                int n = (int)Math.Min(block.Length, size - sent);
                await ctx.Response.Body.WriteAsync(block.AsMemory(0, n), ctx.RequestAborted);
                sent += n;
            }
        });
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    private static void Warm(string url, string folder)
    {
        // JIT and connection set-up out of the timed rounds, for both clients alike
        Ours(url + "?warm", Path.Combine(folder, "warm.bin"), -1, folder);
    }

    private static (double Seconds, long PeakManaged) Ours(string url, string path, long size, string folder)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(Path.Combine(folder, "world")), LogSinks = [new CaptureLogSink()] });
        long peak = GC.GetTotalMemory(false);
        var clock = Stopwatch.StartNew();
        var request = WebRequest.Get(url).DownloadToFile(path).Send(world);
        var frame = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // a frame loop at about 60 frames a second, as the program runs it
            world.Step((float)frame.Elapsed.TotalSeconds);
            frame.Restart();
            peak = Math.Max(peak, GC.GetTotalMemory(false));
            Thread.Sleep(16);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        world.Web.Dispose();
        if (request.Result != WebResult.Success) throw new InvalidOperationException($"download failed: {request.Error}");
        if (size >= 0 && new FileInfo(path).Length != size) throw new InvalidOperationException("download is short");
        File.Delete(path);
        return (seconds, peak);
    }

    private static double Curl(string curl, string url, string path, long size)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo(curl, ["-s", "-f", "-o", path, url]) { RedirectStandardError = true })!;
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0 || new FileInfo(path).Length != size) throw new InvalidOperationException($"curl failed ({process.ExitCode})");
        File.Delete(path);
        return seconds;
    }

    private static string? FindCurl() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "curl")).FirstOrDefault(File.Exists);
}
