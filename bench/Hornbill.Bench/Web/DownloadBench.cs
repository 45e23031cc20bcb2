using System.Diagnostics;
using System.Globalization;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Web;
using Hornbill.Server;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Hornbill.Bench.Web;

/// <summary>
/// A content pack's download as the program makes it: <see cref="WebRequest.DownloadToFile"/> in a process of its
/// own running a frame loop, from the project's own server serving a file on disk, against curl fetching the same
/// file from the same server in the same run. Each client writes to disk; each times its transfer itself (curl's own
/// total time). The program's figure comes with its process's peak resident memory (VmHWM), which holds the runtime,
/// the engine and every buffer. Arguments: [megabytes (500)] [rounds (5)].
/// </summary>
public static class DownloadBench
{
    private const string ClientFlag = "--client";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ClientFlag) return Client(args[1], args[2], long.Parse(args[3], CultureInfo.InvariantCulture));
        long megabytes = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        return RunAsync(megabytes, rounds).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(long megabytes, int rounds)
    {
        long size = megabytes << 20;
        string folder = Directory.CreateTempSubdirectory("hornbill-bench-download.").FullName;
        try
        {
            string packs = Path.Combine(folder, "packs");
            Directory.CreateDirectory(packs);
            WriteFile(Path.Combine(packs, "pack.bin"), size);
            WriteFile(Path.Combine(packs, "warm.bin"), 1 << 20);
            await using var server = await HornbillServer.StartAsync(new HornbillServerOptions
            {
                Urls = "http://127.0.0.1:0", DataFolder = Path.Combine(folder, "server"), ContentFolder = packs, RateLimitPermits = 0,
            }, logging => logging.SetMinimumLevel(LogLevel.Error));
            string url = new Uri(server.ContentBaseAddress, "pack.bin").ToString();
            string? curl = FindCurl();
            string target = Path.Combine(folder, "download.bin");

            // the file into the page cache and both clients' first start out of the timed rounds
            if (curl is not null) Curl(curl, url, target, size);
            OursInProcess(url, target, size);
            var ours = new List<(double Seconds, long PeakKb)>();
            var theirs = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                if (curl is not null) theirs.Add(Curl(curl, url, target, size));
                ours.Add(OursInProcess(url, target, size));
            }

            double oursBest = ours.Min(o => o.Seconds);
            double peakMb = ours.Max(o => o.PeakKb) / 1024.0;
            GoalVerdict.Measures($"a {megabytes} MB file on disk downloaded from the project's own server to disk, by the engine's web request in a frame loop, against curl from the same server");
            var table = new Table("client", "best s", "MB/s", "throughput ratio to curl", "peak resident MB");
            double? ratio = null;
            if (curl is not null)
            {
                double curlBest = theirs.Min();
                ratio = curlBest / oursBest;
                table.Add("curl (baseline)", curlBest, megabytes / curlBest, 1.0, "-");
            }
            table.Add("WebRequest.DownloadToFile, own process", oursBest, megabytes / oursBest, ratio is { } r ? r : "no curl", peakMb);
            table.Print();
            Console.WriteLine($"best of {rounds} rounds each, alternately, over loopback; the server runs in the benchmark's process");
            var goals = new GoalVerdict();
            if (ratio is { } met) goals.Add($"download from the project's server, {megabytes} MB, >= 0.95x curl's throughput", $"{met:0.##}x", met >= 0.95);
            else goals.NotMeasured("download >= 0.95x curl's throughput", "curl is not installed");
            goals.Add("peak resident memory of the downloading process <= 64 MB", $"{peakMb:0.#} MB", peakMb <= 64).Print();
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void WriteFile(string path, long size)
    {
        var block = new byte[1 << 20];
        new Random(7).NextBytes(block);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        for (long written = 0; written < size; written += block.Length) file.Write(block, 0, (int)Math.Min(block.Length, size - written));
    }

    /// <summary>Runs the downloading client in a process of its own; returns its transfer time and peak resident kilobytes.</summary>
    private static (double Seconds, long PeakKb) OursInProcess(string url, string path, long size)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // under the dotnet host the benchmark's own assembly comes first
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DownloadBench).Assembly.Location);
        foreach (string a in new[] { "download", ClientFlag, url, path, size.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the download client failed ({process.ExitCode}): {error}{output}");
        var parts = output.Trim().Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The client process: a small download first (the program has made a request or two before it fetches a pack),
    /// then the timed one, both while stepping a world at about 60 frames a second; prints "seconds peak-kB".
    /// </summary>
    private static int Client(string url, string path, long size)
    {
        string root = Directory.CreateTempSubdirectory("hornbill-bench-download-client.").FullName;
        try
        {
            var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(root), LogSinks = [new CaptureLogSink()] });
            Download(world, url.Replace("pack.bin", "warm.bin", StringComparison.Ordinal), path, 1 << 20);
            var clock = Stopwatch.StartNew();
            Download(world, url, path, size);
            double seconds = clock.Elapsed.TotalSeconds;
            world.Web.Dispose();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds} {PeakResidentKb()}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Download(World world, string url, string path, long size)
    {
        var request = WebRequest.Get(url).DownloadToFile(path).Send(world);
        var frame = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            world.Step((float)frame.Elapsed.TotalSeconds);
            frame.Restart();
            Thread.Sleep(16);
        }
        if (request.Result != WebResult.Success) throw new InvalidOperationException($"download failed: {request.Error}");
        if (new FileInfo(path).Length != size) throw new InvalidOperationException("download is short");
        File.Delete(path);
    }

    private static long PeakResidentKb()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static double Curl(string curl, string url, string path, long size)
    {
        var start = new ProcessStartInfo(curl) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-s", "-f", "-o", path, "-w", "%{time_total}", url }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || new FileInfo(path).Length != size) throw new InvalidOperationException($"curl failed ({process.ExitCode})");
        File.Delete(path);
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    private static string? FindCurl() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "curl")).FirstOrDefault(File.Exists);
}
