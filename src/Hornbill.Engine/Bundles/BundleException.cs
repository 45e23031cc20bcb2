namespace Hornbill.Engine.Bundles;

/// <summary>
/// A content bundle that cannot be opened, or an entry of it that cannot be loaded: a broken or hostile file,
/// a missing entry, a template that does not read. The message names the bundle and the entry and says what is
/// wrong; nothing of a failed load stays in the world.
/// </summary>
public sealed class BundleException : Exception
{
    public BundleException(string bundle, string? entry, string problem, Exception? inner = null)
        : this(bundle, entry, $"Content bundle '{bundle}'{(entry is null ? "" : $", entry '{entry}'")}: {problem}", inner, composed: true)
    {
    }

    private BundleException(string bundle, string? entry, string message, Exception? inner, bool composed)
        : base(message, inner)
    {
        _ = composed;
        Bundle = bundle;
        Entry = entry;
    }

    /// <summary>A template's error, whose own message names the entry already.</summary>
    internal static BundleException FromSceneFile(string bundle, Serialization.SceneFileException e) =>
        new(bundle, e.File, $"Content bundle '{bundle}': {e.Message}", e, composed: true);

    public string Bundle { get; }
    public string? Entry { get; }
}
