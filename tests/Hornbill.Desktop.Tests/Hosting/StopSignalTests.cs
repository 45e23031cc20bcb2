/*
 * Starts the desktop program as a child process, waits until its log shows both the server and the
 * camera running, and then sends it a stop signal. A clean end means exit code 0, log lines in the
 * right order and a closed server port. The test calls `kill` from libc, so it needs a Unix-like
 * system, and it also needs a display.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hornbill.Desktop.Ar;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Support;
using SkiaSharp;

namespace Hornbill.Desktop.Tests.Hosting;

/// <summary>The real program, running with its built-in server and a camera, is ended from the terminal.</summary>
public sealed partial class StopSignalTests
{
    private const int SigInt = 2, SigTerm = 15;

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT")]   // Ctrl+C
    public void AStopSignalClosesTheProgramCleanly(int signal, string name)
    {
        using var folder = new TempFolder();
        WritePage(folder.File("page.png"));
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the desktop tests run under a display (xvfb-run)");
        // The working directory is the temp folder, so the relative names `data` and `page.png` in
        // the arguments resolve there.
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder.Path,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Hornbill.Desktop.dll"), "--data", "data",
                     "--scene", Hornbill.Desktop.Scenes.DesktopScenes.DemoAr, "--camera:source", "image:page.png", "--window:width", "320", "--window:height", "200" })
            start.ArgumentList.Add(arg);
        // Settings inherited from the test's own environment could change the run. `ToList` copies
        // the keys first, because entries are removed during the loop.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("HORNBILL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);

        using var process = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        // The output is discarded but must still be read: a full pipe would block the child.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            int port = 0;
            bool cameraOn = false;
            var until = DateTime.UtcNow.AddSeconds(60);
            // Both lines must have been seen before the signal is sent, in whichever order they
            // come. All reads share one 60-second deadline.
            while ((port == 0 || !cameraOn) && lines.TryTake(out var line, until - DateTime.UtcNow))
            {
                if (ServerLine().Match(line) is { Success: true } m) port = int.Parse(m.Groups[1].Value);
                cameraOn |= line.Contains("AR camera: ", StringComparison.Ordinal);
            }
            Assert.True(port != 0 && cameraOn, "the program started its server and its camera");

            Assert.Equal(0, Kill(process.Id, signal));
            bool ended = process.WaitForExit(20_000);

            Assert.True(ended, $"the program ended after {name}");
            // A process killed by an unhandled signal reports 128 plus its number, such as 143 for
            // SIGTERM, so 0 shows that the program ended by itself.
            Assert.Equal(0, process.ExitCode);
            var log = File.ReadAllLines(Path.Combine(folder.Path, "data", DesktopHost.LogFileName));
            int closing = Array.FindIndex(log, l => l.EndsWith(string.Format(DesktopHost.StopLine, name), StringComparison.Ordinal));
            int cameraStopped = Array.FindIndex(log, l => l.EndsWith(DesktopTracking.StoppedLine, StringComparison.Ordinal));
            // The camera must stop after the closing line, as part of the shutdown. Either index
            // is -1 when its line is missing, which fails this check too.
            Assert.True(closing >= 0 && cameraStopped > closing, string.Join('\n', log));
            using var client = new TcpClient();
            // A refused connection shows that nothing listens on the server's port any more.
            Assert.ThrowsAny<SocketException>(() => client.Connect("127.0.0.1", port));
        }
        finally
        {
            // Reached with a live process when an assertion failed or the wait ran out; the child
            // must not outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static void WritePage(string path)
    {
        using var bitmap = new SKBitmap(320, 240);
        // The canvas is disposed before the bitmap is encoded, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap)) canvas.Clear(new SKColor(200, 180, 120));
        using var file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Captures the port, which the test learns only from this log line.
    /// </summary>
    [GeneratedRegex(@"Built-in server at http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ServerLine();
}
