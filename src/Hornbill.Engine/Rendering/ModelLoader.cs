/*
 * Reads a glTF model by giving GltfReader two callbacks, one that fetches files beside the model
 * and one that decodes image bytes into textures.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;

namespace Hornbill.Engine.Rendering;

/// <summary>Loads glTF models (.glb, or .gltf with its buffers and images beside it) as <see cref="Model"/>s, textures included.</summary>
public sealed class ModelLoader : IAssetLoader
{
    public string Kind => "model";
    public IReadOnlyList<string> Extensions { get; } = [".glb", ".gltf"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return DecodedAsset.Ready(Read(input, withTextures: true));
    }

    internal static Model Read(AssetInput input, bool withTextures)
    {
        // Stays null when the input cannot read neighbouring files; otherwise each uri is resolved
        // against the model's own path.
        Func<string, ReadOnlyMemory<byte>>? related = input.ReadRelated is { } read ? uri => read(RelatedPaths.Beside(input.Path, uri)) : null;
        var textures = new TextureLoader();
        // Without textures the reader gets no decoder, so no image is decoded through here.
        Func<byte[], string, Texture2D?>? decode = withTextures
            ? (bytes, name) => (Texture2D)textures.Decode(input.Related(name, bytes)).Finish()
            : null;
        return GltfReader.Read(input.Bytes, input.Path, related, decode);
    }
}
