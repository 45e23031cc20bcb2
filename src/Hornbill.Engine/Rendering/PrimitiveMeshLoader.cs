using System.Text.Json;
using Hornbill.Engine.Bundles;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Loads a generated mesh named by a tiny file (.primitive, JSON): <c>{ "shape": "Sphere" }</c>, one of
/// <see cref="PrimitiveType"/>. Content built from primitives then needs no model file.
/// </summary>
public sealed class PrimitiveMeshLoader : IAssetLoader
{
    public string Kind => "primitive";
    public IReadOnlyList<string> Extensions { get; } = [".primitive"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        string? shape = null;
        try
        {
            using var doc = JsonDocument.Parse(input.Bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String)
                shape = s.GetString();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{input.Path}' is not valid JSON: {e.Message}", e);
        }
        if (!Enum.TryParse<PrimitiveType>(shape, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            throw new InvalidDataException($"'{input.Path}': \"shape\" must be one of {string.Join(", ", Enum.GetNames<PrimitiveType>())}");
        var mesh = PrimitiveMeshes.Create(type);
        mesh.Name = Path.GetFileNameWithoutExtension(input.Path);
        return DecodedAsset.Ready(mesh);
    }

    /// <summary>The file's bytes for <paramref name="type"/>.</summary>
    public static byte[] FileFor(PrimitiveType type) => System.Text.Encoding.UTF8.GetBytes($"{{ \"shape\": \"{type}\" }}");
}
