/*
 * Times two ways of starting the same program as child processes and prints the medians, the best
 * times and a verdict on their ratio. Run does one untimed start of each, then collects one time
 * per round and kind through Time, all with the same options and data folder. A child that exits
 * with an error throws out of Run, so no table is printed from failed starts, and the data folder
 * is still deleted.
 */
using System.Diagnostics;

namespace Hornbill.Bench.Start;

/// <summary>
/// How long `./hornbill run` takes to show a frame when nothing changed since the last build, against starting the
/// built program itself, alternately in the same run. Each start runs one frame and exits (--frames 1), so both
/// times hold the same start-up and shut-down of the program. Arguments: [rounds (5)].
/// </summary>
public static class StartBench
{
    /// <summary>
    /// Relative to the repository root: it is joined to the root for the existence check, but
    /// passed to dotnet as it stands, which works because Time sets the root as working directory.
    /// </summary>
    private const string Program = "src/Hornbill.Desktop/bin/Release/net10.0/Hornbill.Desktop.dll";

    public static int Run(string[] args)
    {
        // Needs at least 1, because Median and Min have no value to return for an empty list.
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        string root = RepositoryRoot();
        if (!File.Exists(Path.Combine(root, Program)))
        {
            Console.Error.WriteLine($"{Program} is not built; ./hornbill run builds it");
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("hornbill-bench-start.").FullName;
        try
        {
            string[] options = ["--frames", "1", "--data", data, "--camera:source", "desk"];
            // the first run of the script builds whatever is stale and the sample volumes; neither is timed
            Time(root, Path.Combine(root, "hornbill"), ["run", .. options]);
            // The direct start gets an untimed turn too, so neither side's first timed round bears
            // the cost of cold file caches alone.
            Time(root, "dotnet", [Program, .. options]);
            var script = new List<double>();
            var direct = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                // Taking turns spreads a slow change in the machine's load over both lists instead
                // of one.
                direct.Add(Time(root, "dotnet", [Program, .. options]));
                script.Add(Time(root, Path.Combine(root, "hornbill"), ["run", .. options]));
            }
            double scriptMedian = Median(script), directMedian = Median(direct), ratio = scriptMedian / directMedian;

            GoalVerdict.Measures("seconds from starting the program to its first frame drawn and closed, through ./hornbill run with nothing changed, against the built program started directly");
            var table = new Table("start", "median s", "best s", "ratio to the built program");
            table.Add("the built program (baseline)", directMedian, direct.Min(), 1.0);
            table.Add("./hornbill run, nothing changed", scriptMedian, script.Min(), ratio);
            table.Print();
            Console.WriteLine($"{rounds} starts of each, alternately; the virtual desk as the camera, the built-in server started");
            // With medians of 2.0 s direct and 3.0 s through the script the ratio is 1.5, which
            // still passes. The verdict is only printed: the exit code is 0 either way.
            new GoalVerdict().Add("second ./hornbill run to the first frame <= 1.5x the built program alone", $"{ratio:0.##}x", ratio <= 1.5).Print();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static double Time(string root, string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        // The watch starts before the process and is read after its exit, so the time covers
        // launch, run and shutdown.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here; reading
        // one after the other could leave the child blocked on a full pipe and the wait endless.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}):\n{error}{output.Result}");
        return seconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // Five values give index 2, the middle one; an even count takes the upper of the two
        // middle values, so four also give index 2, the third smallest.
        return sorted[sorted.Count / 2];
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the running binaries, so the result doesn't depend on the
        // current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hornbill.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Hornbill.slnx above {AppContext.BaseDirectory}");
    }
}
