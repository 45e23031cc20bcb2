using System.Diagnostics;

namespace Hornbill.Desktop.Tests.Support;

/// <summary>Runs the real desktop program in its own process, on the display the tests run under (or a fresh Xvfb).</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>Everything the program said, for a failure message (Raylib writes its warnings to standard output).</summary>
        public string Describe() => $"exit code {ExitCode}\n{Output}\n{Errors}";
    }

    /// <summary>Runs the program with <paramref name="args"/> in <paramref name="workingFolder"/>, without any HORNBILL_ environment variables.</summary>
    public static Result Run(string workingFolder, IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 60)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Hornbill.Desktop.dll");
        // a test that sets DISPLAY itself gets exactly that display
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || environment?.ContainsKey("DISPLAY") == true;
        var start = new ProcessStartInfo(haveDisplay ? "dotnet" : "xvfb-run")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!haveDisplay)
        {
            // start the search for a free display at a random number: concurrent runs all starting at 99 race for it
            foreach (string a in new[] { "-a", "-n", Random.Shared.Next(200, 900).ToString(), "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(program);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("HORNBILL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s: {errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
