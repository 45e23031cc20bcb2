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

    static RepositoryPaths() => AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteCreated();

    /// <summary>A fresh folder under the temp folder, deleted when the test run ends (kept while it runs, for failures).</summary>
    public static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "hornbill-studio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        lock (Created) Created.Add(path);
        return path;
    }

    private static void DeleteCreated()
    {
        lock (Created)
            foreach (var path in Created)
                try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
