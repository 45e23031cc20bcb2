namespace Hornbill.Engine.Bundles;

/// <summary>
/// Caps that keep a hostile or broken file from exhausting memory or time. Sizes a file declares are checked
/// against these before anything is allocated, and the bytes actually produced are counted as they come.
/// </summary>
public sealed record ContentLimits
{
    public static readonly ContentLimits Default = new();

    /// <summary>Largest bundle file.</summary>
    public long MaxBundleBytes { get; init; } = 512L << 20;

    /// <summary>Most entries in one bundle.</summary>
    public int MaxEntries { get; init; } = 4096;

    /// <summary>Largest uncompressed entry.</summary>
    public long MaxEntryBytes { get; init; } = 256L << 20;

    /// <summary>Most uncompressed bytes of all entries of a bundle together.</summary>
    public long MaxTotalBytes { get; init; } = 1L << 30;

    /// <summary>Largest template (or scene) text: reading one takes several times its size in memory.</summary>
    public long MaxTemplateBytes { get; init; } = 32L << 20;

    /// <summary>Widest or tallest texture.</summary>
    public int MaxTextureSide { get; init; } = 8192;

    /// <summary>Most pixels of one texture.</summary>
    public long MaxTexturePixels { get; init; } = 8192L * 8192;

    /// <summary>
    /// Most pixels of all textures decoded by one load (a template with its assets, or one asset with the
    /// textures it embeds): four bytes each stay in memory until the load completes.
    /// </summary>
    public long MaxLoadPixels { get; init; } = 8192L * 8192;
}
