namespace Hornbill.Server;

/// <summary>
/// Settings of the Hornbill server, bound from the configuration section "Hornbill"
/// (appsettings.json, environment variables such as <c>Hornbill__DataFolder</c>, or <c>--Hornbill:DataFolder=</c>).
/// </summary>
public sealed class HornbillServerOptions
{
    public const string Section = "Hornbill";

    /// <summary>Addresses to listen on; port 0 picks a free port. Default: loopback on port 5080.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Folder of the server's own files (the SQLite store). Created when missing.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Folder whose files are served as content packs; default: "packs" under <see cref="DataFolder"/>.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>URL path under which the content folder is served.</summary>
    public string ContentRequestPath { get; set; } = "/packs";

    /// <summary>When set, the store is this PostgreSQL database instead of the SQLite file. Never logged.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Longest accepted value of one form field, in characters.</summary>
    public int MaxFieldLength { get; set; } = 200;

    /// <summary>Largest accepted form body, in bytes.</summary>
    public int MaxFormBytes { get; set; } = 8 * 1024;

    /// <summary>Service requests one client (remote address) may make per window; 0 turns the limit off.</summary>
    public int RateLimitPermits { get; set; } = 120;

    /// <summary>Length of the rate limit window, in seconds.</summary>
    public double RateLimitWindowSeconds { get; set; } = 60;

    internal string ResolvedContentFolder => Path.GetFullPath(ContentFolder ?? Path.Combine(DataFolder, "packs"));

    internal string SqlitePath => Path.Combine(Path.GetFullPath(DataFolder), "hornbill.db");

    /// <summary>Reads the "Hornbill" section over the defaults.</summary>
    public static HornbillServerOptions From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new HornbillServerOptions();
        configuration.GetSection(Section).Bind(options);
        options.Validate();
        return options;
    }

    /// <summary>Throws when a setting cannot work, naming the setting to fix.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(DataFolder)) throw new InvalidOperationException("Hornbill:DataFolder is empty; set it to a writable folder");
        if (string.IsNullOrWhiteSpace(Urls)) throw new InvalidOperationException("Hornbill:Urls is empty; set it to e.g. http://127.0.0.1:5080");
        if (!ContentRequestPath.StartsWith('/') || ContentRequestPath.Length < 2)
            throw new InvalidOperationException("Hornbill:ContentRequestPath must start with '/' and name a path, e.g. /packs");
        if (MaxFieldLength < 1) throw new InvalidOperationException("Hornbill:MaxFieldLength must be at least 1");
        if (MaxFormBytes < 256) throw new InvalidOperationException("Hornbill:MaxFormBytes must be at least 256");
        if (RateLimitPermits < 0) throw new InvalidOperationException("Hornbill:RateLimitPermits must be 0 (off) or more");
        if (RateLimitWindowSeconds <= 0) throw new InvalidOperationException("Hornbill:RateLimitWindowSeconds must be more than 0");
        if (string.IsNullOrWhiteSpace(PostgresConnectionString) && Holds(ResolvedContentFolder, Path.GetFullPath(DataFolder)))
            throw new InvalidOperationException(
                $"Hornbill:ContentFolder ({ResolvedContentFolder}) holds Hornbill:DataFolder ({Path.GetFullPath(DataFolder)}), so the store's own files would be served; use separate folders");
    }

    // true when the folder is the other one or one of its parents
    private static bool Holds(string folder, string other)
    {
        string relative = Path.GetRelativePath(folder, other);
        return relative == "." || !(relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative));
    }

    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "hornbill-server");
}
