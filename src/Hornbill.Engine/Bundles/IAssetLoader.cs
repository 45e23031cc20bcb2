using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// Turns the bytes of one asset file into an <see cref="Asset"/>. To add a kind (audio, models, animation
/// controllers, ...), write a public class with a public parameterless constructor that implements this in your
/// own folder: <see cref="AssetLoaders.Default"/> finds every such class in the engine's assembly (and in
/// assemblies added with <see cref="AssetLoaders.AddFrom"/>). Bundles pick a loader by the kind their manifest
/// names, else by the file's extension.
/// </summary>
public interface IAssetLoader
{
    /// <summary>The kind a bundle manifest names ("texture", "bytes", "audio", "model", ...); unique among loaders.</summary>
    string Kind { get; }

    /// <summary>File extensions taken when no kind is named, lower case with the dot (".png").</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>
    /// Decodes <paramref name="input"/>. Runs on a worker thread: touch nothing of the world, only the input.
    /// The input is outside data: throw <see cref="InvalidDataException"/> with a message that says what is
    /// wrong (any other exception is reported the same way), and respect <see cref="AssetInput.Limits"/> before
    /// allocating by sizes that the data declares.
    /// </summary>
    DecodedAsset Decode(AssetInput input);
}

/// <summary>What a loader decodes: the file's path, its bytes, limits, and access to neighbouring files.</summary>
public sealed class AssetInput
{
    private readonly PixelBudget _pixels;

    public AssetInput(string path, ReadOnlyMemory<byte> bytes, ContentLimits? limits = null,
        Func<string, ReadOnlyMemory<byte>>? readRelated = null, CancellationToken cancellation = default)
        : this(path, bytes, limits ?? ContentLimits.Default, readRelated, cancellation, null)
    {
    }

    internal AssetInput(string path, ReadOnlyMemory<byte> bytes, ContentLimits limits,
        Func<string, ReadOnlyMemory<byte>>? readRelated, CancellationToken cancellation, PixelBudget? pixels)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Bytes = bytes;
        Limits = limits;
        ReadRelated = readRelated;
        Cancellation = cancellation;
        _pixels = pixels ?? new PixelBudget(limits.MaxLoadPixels);
    }

    /// <summary>
    /// The input for a file this one embeds or names (a model's texture), under the same limits, neighbours and
    /// pixel budget.
    /// </summary>
    public AssetInput Related(string path, ReadOnlyMemory<byte> bytes) => new(path, bytes, Limits, ReadRelated, Cancellation, _pixels);

    /// <summary>
    /// Takes <paramref name="pixels"/> from what this load may decode in all (<see cref="ContentLimits.MaxLoadPixels"/>);
    /// call it with the size a header declares, before decoding. Throws <see cref="InvalidDataException"/> past the limit.
    /// </summary>
    public void ClaimPixels(long pixels)
    {
        if (!_pixels.TryClaim(pixels, out long total))
            throw new InvalidDataException($"'{Path}' would bring the textures of this load to {total} pixels, more than the limit of {_pixels.Limit}");
    }

    /// <summary>The path of the file (an entry path inside a bundle, or a file path); the asset's name.</summary>
    public string Path { get; }
    public ReadOnlyMemory<byte> Bytes { get; }
    public ContentLimits Limits { get; }

    /// <summary>
    /// Reads another file of the same source by its path relative to the source's root (a model's buffer, a
    /// controller's clips), within the same limits; throws <see cref="InvalidDataException"/> when it is missing.
    /// Null when the source has no neighbours.
    /// </summary>
    public Func<string, ReadOnlyMemory<byte>>? ReadRelated { get; }

    public CancellationToken Cancellation { get; }
}

/// <summary>The pixels one load may decode, shared by the inputs of its files (thread-safe).</summary>
internal sealed class PixelBudget(long limit)
{
    private long _used;

    public long Limit => limit;

    public bool TryClaim(long pixels, out long total)
    {
        total = Interlocked.Add(ref _used, pixels);
        if (total <= limit) return true;
        Interlocked.Add(ref _used, -pixels);
        return false;
    }
}

/// <summary>A decoded asset; <see cref="Finish"/> makes the asset on the main thread.</summary>
public sealed class DecodedAsset
{
    private readonly Func<Asset> _finish;

    private DecodedAsset(Func<Asset> finish) => _finish = finish;

    /// <summary>An asset that is complete already (made from plain data on the worker thread).</summary>
    public static DecodedAsset Ready(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return new DecodedAsset(() => asset);
    }

    /// <summary>An asset whose last step (registering with a subsystem, say) must run on the main thread.</summary>
    public static DecodedAsset OnMainThread(Func<Asset> finish) => new(finish ?? throw new ArgumentNullException(nameof(finish)));

    /// <summary>Runs the main-thread step; called once, on the main thread.</summary>
    public Asset Finish() => _finish();
}
