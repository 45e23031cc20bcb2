namespace Hornbill.Engine.Bundles;

/// <summary>
/// A content bundle that cannot be opened, or an entry of it that cannot be loaded: a broken or hostile file,
/// a missing entry, a template that does not read. The message names the bundle and the entry and says what is
/// wrong; nothing of a failed load stays in the world.
/// </summary>
public sealed class BundleException : Exception
{
    public BundleException(string bundle, string? entry, string problem, Exception? inner = null)
        : base($"Content bundle '{bundle}'{(entry is null ? "" : $", entry '{entry}'")}: {problem}", inner)
    {
        Bundle = bundle;
        Entry = entry;
    }

    public string Bundle { get; }
    public string? Entry { get; }
}
