/*
 * Turns the JSON text of a material file into a ready Material. Decode parses the bytes, starts
 * from a material with default values and walks the root object's keys, handing each value to the
 * Read helper for its type. A key that is absent therefore leaves its default in place. The
 * helpers check a value's shape and report a bad one through Bad, which names the file and the
 * key.
 */
using System.Numerics;
using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Loads a material file (.material, JSON):
/// <c>{ "color": "#FF8000FF" or [1, 0.5, 0, 1], "texture": "textures/skin.png", "shader": "lit", "textureScale": [1, 1], "textureOffset": [0, 0] }</c>.
/// Shaders: lit (default), unlit, transparent, unlitTransparent. The texture path is beside the material file.
/// </summary>
public sealed class MaterialLoader : IAssetLoader
{
    public string Kind => "material";
    public IReadOnlyList<string> Extensions { get; } = [".material"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        JsonDocument doc;
        // Trailing commas and comments are accepted so that files can be edited by hand. A syntax
        // error, or nesting deeper than 8, is rethrown as InvalidDataException with the file's
        // path, keeping the parser's exception as the inner one.
        try { doc = JsonDocument.Parse(input.Bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 }); }
        catch (JsonException e) { throw new InvalidDataException($"'{input.Path}' is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(input, "", "expected an object");
            var material = new Material { Name = Path.GetFileNameWithoutExtension(input.Path) };
            // Keys are matched with exact case and applied in file order, so of two equal keys the
            // later wins. An unknown key stops the load, which shows up a misspelling instead of
            // silently dropping it.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "color": material.Color = ReadColor(input, p.Value); break;
                    case "texture": material.MainTexture = ReadTexture(input, p.Value); break;
                    case "shader": material.Shader = ReadShader(input, p.Value); break;
                    case "textureScale": material.MainTextureScale = ReadVector2(input, p.Name, p.Value); break;
                    case "textureOffset": material.MainTextureOffset = ReadVector2(input, p.Name, p.Value); break;
                    // A JSON null gives a null string here, which keeps the name taken from the
                    // file name.
                    case "name": material.Name = p.Value.GetString() ?? material.Name; break;
                    default: throw Bad(input, p.Name, "unknown key; use color, texture, shader, textureScale or textureOffset");
                }
            }
            return DecodedAsset.Ready(material);
        }
    }

    private static InvalidDataException Bad(AssetInput input, string key, string message) =>
        new($"'{input.Path}'{(key.Length > 0 ? " \"" + key + "\"" : "")}: {message}");

    private static Color ReadColor(AssetInput input, JsonElement e)
    {
        // A string that does not parse as hex falls through, fails the array test below and ends
        // in the same error as any other wrong value.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var hex)) return hex;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4 && e.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number))
        {
            // Alpha is optional: [1, 0.5, 0] has three numbers, so the colour becomes (1, 0.5, 0)
            // with alpha 1.
            var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Bad(input, "color", "expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
    }

    private static Vector2 ReadVector2(AssetInput input, string key, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number))
            return new Vector2(e[0].GetSingle(), e[1].GetSingle());
        throw Bad(input, key, "expected [x, y]");
    }

    /// <summary>
    /// Names are case-sensitive, and a JSON null reaches the error arm too.
    /// </summary>
    private static ShaderKind ReadShader(AssetInput input, JsonElement e) => e.GetString() switch
    {
        "lit" => ShaderKind.Lit,
        "unlit" => ShaderKind.Unlit,
        "transparent" => ShaderKind.Transparent,
        "unlitTransparent" => ShaderKind.UnlitTransparent,
        _ => throw Bad(input, "shader", "use lit, unlit, transparent or unlitTransparent"),
    };

    private static Texture2D ReadTexture(AssetInput input, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) throw Bad(input, "texture", "expected a path");
        if (input.ReadRelated is null) throw Bad(input, "texture", "textures need the files beside the material");
        // The path in the file is relative to the material, so it is resolved against input.Path
        // before reading.
        string path = RelatedPaths.Beside(input.Path, e.GetString()!);
        // Finish is called at once because the material needs the texture itself, not the
        // decoder's intermediate result.
        return (Texture2D)new TextureLoader().Decode(input.Related(path, input.ReadRelated(path))).Finish();
    }
}
