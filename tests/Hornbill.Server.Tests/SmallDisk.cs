using System.Diagnostics;

namespace Hornbill.Server.Tests;

/// <summary>
/// A real file system of a few hundred kilobytes (a tmpfs mount), to meet a full disk as a server would.
/// Mounting needs root; without it the test reports as skipped.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static SmallDisk Mount(int kilobytes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hornbill-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bool mounted = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        if (!mounted) Directory.Delete(folder);
        Skip.IfNot(mounted, "mounting a small tmpfs needs root");
        return new SmallDisk(folder);
    }

    /// <summary>Fills what space is left with one file, and returns its path (delete it to free the space).</summary>
    public string Fill()
    {
        string filler = Path.Combine(Folder, "filler");
        using var file = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) { file.Write(block); file.Flush(); }
        }
        catch (IOException) { }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
