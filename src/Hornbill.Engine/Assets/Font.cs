namespace Hornbill.Engine.Assets;

/// <summary>
/// A typeface that texts name. The desktop program finds the face by <see cref="Asset.Name"/> (a family such as
/// "Garuda") or loads it from <see cref="Path"/> or <see cref="Data"/> (a font file from a bundle); headless
/// worlds only measure with it.
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, string? path = null, byte[]? data = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Path = path;
        Data = data;
    }

    /// <summary>A font file on disk, when the font comes from one.</summary>
    public string? Path { get; }

    /// <summary>The bytes of a font file (TrueType or OpenType), when the font comes from a bundle.</summary>
    public byte[]? Data { get; }
}
