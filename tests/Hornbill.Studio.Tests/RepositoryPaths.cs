namespace Hornbill.Studio.Tests;

internal static class RepositoryPaths
{
    /// <summary>The repository's content folder, found upwards from the test's output folder.</summary>
    public static string Content
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Hornbill.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("Hornbill.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    private static readonly List<string> Created = [];

    private const string Prefix = "hornbill-studio-test-";

    static RepositoryPaths()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteCreated();
        DeleteLeftBehind();
    }

    /// <summary>A fresh folder under the temp folder, deleted when the test run ends (kept while it runs, for failures).</summary>
    public static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        lock (Created) Created.Add(path);
        return path;
    }

    // the test host is often ended before its exit handlers run: the folders of runs whose process is gone are
    // deleted by the next run (runs side by side keep theirs)
    private static void DeleteLeftBehind()
    {
        foreach (string path in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            string rest = Path.GetFileName(path)[Prefix.Length..];
            int dash = rest.IndexOf('-');
            int pid = 0;
            bool named = dash > 0 && int.TryParse(rest[..dash], out pid);
            if (named ? Running(pid) : Directory.GetLastWriteTimeUtc(path) > DateTime.UtcNow.AddDays(-1)) continue;
            try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void DeleteCreated()
    {
        lock (Created)
            foreach (var path in Created)
                try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
