/*
 * Maps benchmark names to their Run methods and picks what to run from the first argument. A known
 * name, in any letter case, runs alone with the remaining arguments and its result becomes the
 * exit code. An unknown name goes to the error stream and exits with 2. With no argument the whole
 * table runs, each entry with an empty argument list.
 */
using Hornbill.Bench;

// Each benchmark prints its figures beside a baseline measured in the same run: these machines are noisy.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["ui-hit"] = UiHitBench.Run,
    ["server"] = Hornbill.Bench.Server.ServerBench.Run,
    ["soak"] = Hornbill.Bench.Server.SoakBench.Run,
    ["download"] = Hornbill.Bench.Web.DownloadBench.Run,
    ["bundle"] = Hornbill.Bench.Bundles.BundleBench.Run,
    ["raycast"] = Hornbill.Bench.Physics.RaycastBench.Run,
    ["desktop"] = Hornbill.Bench.Desktop.DesktopBench.Run,
    ["tracking"] = Hornbill.Bench.Tracking.TrackingBench.Run,
    ["walk"] = Hornbill.Bench.Road.PageWalkBench.Run,
    ["start"] = Hornbill.Bench.Start.StartBench.Run,
    ["ar"] = Hornbill.Bench.Ar.ArBench.Run,
    ["calibration"] = Hornbill.Bench.Calibration.CalibrationBench.Run,
};

if (args.Length > 0 && (args[0] is "-h" or "--help" or "list"))
{
    Console.WriteLine("usage: ./hornbill bench [" + string.Join("|", benchmarks.Keys) + "] [args]   (no name: all that need no arguments)");
    return 0;
}

if (args.Length > 0 && benchmarks.TryGetValue(args[0], out var one))
    return one(args[1..]);
if (args.Length > 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benchmarks.Keys)}");
    return 2;
}

int rc = 0;
foreach (var (name, run) in benchmarks)
{
    Console.WriteLine($"== {name}");
    // Or-ing keeps a failure while the later benchmarks still run: results 0, 1, 0 end as 1.
    rc |= run([]);
    Console.WriteLine();
}
return rc;
