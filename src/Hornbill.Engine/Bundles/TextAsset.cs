using System.Text;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Bundles;

/// <summary>A file's raw bytes (any data a component reads itself), with its text when it is UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes) => Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Bytes.AsSpan(3) : Bytes);
}

/// <summary>Loads any file as a <see cref="TextAsset"/>; also taken for extensions no other loader claims.</summary>
public sealed class BytesLoader : IAssetLoader
{
    public const string KindName = "bytes";

    public string Kind => KindName;
    public IReadOnlyList<string> Extensions { get; } = [".bytes", ".bin", ".txt", ".json", ".xml", ".csv"];

    public DecodedAsset Decode(AssetInput input) =>
        DecodedAsset.Ready(new TextAsset(input.Bytes.ToArray()) { Name = input.Path });
}
