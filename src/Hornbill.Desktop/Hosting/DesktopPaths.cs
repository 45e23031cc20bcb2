using Hornbill.Engine.Platform;

namespace Hornbill.Desktop.Hosting;

/// <summary>Where the program keeps its folders on a desktop.</summary>
public static class DesktopPaths
{
    public const string AppFolderName = "hornbill";

    /// <summary>
    /// Persistent data in <c>--data</c> or the user's data folder (<c>$XDG_DATA_HOME/hornbill</c>); streaming
    /// assets beside the program; the cache in the user's cache folder, one per data folder.
    /// </summary>
    public static AppPaths For(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string data = settings.DataFolder is { } chosen
            ? Path.GetFullPath(chosen)
            : Path.Combine(UserFolder("XDG_DATA_HOME", ".local/share"), AppFolderName);
        string streaming = settings.StreamingFolder is { } given ? Path.GetFullPath(given) : FirstExisting(ShippedStreaming, StudioOutput("streaming")) ?? ShippedStreaming;
        string cache = settings.DataFolder is null
            ? Path.Combine(UserFolder("XDG_CACHE_HOME", ".cache"), AppFolderName)
            // a chosen data folder gets its own cache, so runs with different folders never share files
            : Path.Combine(Path.GetTempPath(), $"{AppFolderName}-cache-{StableHash(data):x8}");
        return new AppPaths(data, streaming, cache).EnsureCreated();
    }

    /// <summary>Streaming assets shipped beside the program.</summary>
    public static string ShippedStreaming => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>A folder the content tool writes (<c>./hornbill studio build</c>), under the working folder.</summary>
    public static string StudioOutput(string name) => Path.Combine(Directory.GetCurrentDirectory(), "out", "studio", name);

    /// <summary>
    /// The first of <paramref name="folders"/> that exists and holds something: an empty one (made by an earlier run
    /// that found none) does not hide the next.
    /// </summary>
    public static string? FirstExisting(params string[] folders) =>
        Array.Find(folders, f => Directory.Exists(f) && Directory.EnumerateFileSystemEntries(f).Any());

    private static string UserFolder(string variable, string fallbackUnderHome)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome);
    }

    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }
}
