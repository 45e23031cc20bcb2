using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Hornbill.Bench.Server;

/// <summary>
/// The server program (Hornbill.Server.dll beside the benchmark) run as its own process, as `./hornbill server`
/// runs it, with its output appended to a log file; it can be killed with SIGKILL and started again on the same
/// port and data.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly IReadOnlyList<string> _settings;
    private readonly string _logFile;
    private Process? _process;

    public ServerProcess(int port, string dataFolder, string contentFolder, string? postgres, string logFile)
    {
        Port = port;
        _logFile = logFile;
        var settings = new List<string>
        {
            "--Hornbill:Urls=http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
            "--Hornbill:DataFolder=" + dataFolder,
            "--Hornbill:ContentFolder=" + contentFolder,
            "--Hornbill:RateLimitPermits=0",
        };
        if (postgres is not null) settings.Add("--Hornbill:PostgresConnectionString=" + postgres);
        _settings = settings;
    }

    public int Port { get; }
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");
    public int? Pid => _process is { HasExited: false } p ? p.Id : null;

    /// <summary>A free loopback port (taken and given back at once).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts the program and waits until /health answers 200.</summary>
    public async Task StartAsync(HttpClient http, TimeSpan timeout)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Hornbill.Server.dll");
        if (!File.Exists(program)) throw new InvalidOperationException($"{program} is missing; build bench/Hornbill.Bench");
        // the shell hands the log file to the program itself, so what it wrote survives its SIGKILL as a real log would
        string command = "exec dotnet " + Quote(program) + " " + string.Join(" ", _settings.Select(Quote)) + " >> " + Quote(_logFile) + " 2>&1";
        var start = new ProcessStartInfo("/bin/sh") { WorkingDirectory = AppContext.BaseDirectory, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        start.Environment["DOTNET_gcServer"] = "0";
        _process = Process.Start(start) ?? throw new InvalidOperationException("the server program did not start");
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the server program exited with {_process.ExitCode}; see {_logFile}");
            try
            {
                using var health = await http.GetAsync(new Uri(BaseAddress, "health"));
                if (health.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(50);
        }
        throw new TimeoutException($"the server did not answer /health within {timeout.TotalSeconds:0} s; see {_logFile}");
    }

    /// <summary>SIGKILL: the process ends at once, with no chance to finish or flush anything.</summary>
    public void Kill()
    {
        if (_process is not { HasExited: false } p) return;
        p.Kill();
        p.WaitForExit();
    }

    /// <summary>SIGTERM, as a service manager stops it; waits for the process to end.</summary>
    public void Stop()
    {
        if (_process is not { HasExited: false } p) return;
        using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill();
    }

    /// <summary>The resident memory of the process in bytes (Linux), or 0 when it cannot be read.</summary>
    public long ResidentBytes()
    {
        if (Pid is not { } pid) return 0;
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    public void Dispose()
    {
        Kill();
        _process?.Dispose();
    }
}
