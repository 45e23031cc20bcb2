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

    public static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "hornbill-studio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
