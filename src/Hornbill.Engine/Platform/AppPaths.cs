namespace Hornbill.Engine.Platform;

/// <summary>The running platform. The desktop program reports <see cref="Desktop"/>; tests may pretend to be any.</summary>
public enum RuntimePlatform { Desktop, Android, IOS }

/// <summary>The app's folders: persistent data (survives restarts), streaming assets (read-only, shipped with the app) and a temporary cache.</summary>
public sealed record AppPaths(string PersistentDataPath, string StreamingAssetsPath, string TemporaryCachePath)
{
    /// <summary>Folders under one root, created if missing: <c>data/</c>, <c>streaming/</c>, <c>cache/</c>.</summary>
    public static AppPaths UnderRoot(string root) => new AppPaths(
        Path.Combine(root, "data"), Path.Combine(root, "streaming"), Path.Combine(root, "cache")).EnsureCreated();

    public AppPaths EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(StreamingAssetsPath);
        Directory.CreateDirectory(TemporaryCachePath);
        return this;
    }
}
