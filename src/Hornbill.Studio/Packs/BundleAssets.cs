using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;

namespace Hornbill.Studio.Packs;

/// <summary>
/// The assets of one content bundle as they are made: each is added to the bundle once, with the run-time
/// object that templates reference, so the written template names it by its path.
/// </summary>
public sealed class BundleAssets(ContentBundleWriter writer)
{
    private readonly Dictionary<PrimitiveType, Mesh> _meshes = [];
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public ContentBundleWriter Writer { get; } = writer;

    public Mesh Primitive(PrimitiveType type)
    {
        if (_meshes.TryGetValue(type, out var mesh)) return mesh;
        mesh = PrimitiveMeshes.Create(type);
        mesh.Name = type.ToString().ToLowerInvariant();
        Writer.AddAsset($"meshes/{mesh.Name}.primitive", PrimitiveMeshLoader.FileFor(type), "primitive", mesh);
        return _meshes[type] = mesh;
    }

    /// <summary>A lit (or unlit) colour material, shared by every part of that colour.</summary>
    public Material Colour(string hex, ShaderKind shader = ShaderKind.Lit)
    {
        string key = hex + shader;
        if (_materials.TryGetValue(key, out var material)) return material;
        if (!Color.TryParseHex(hex, out var colour)) throw new ArgumentException($"'{hex}' is not a #RRGGBB colour", nameof(hex));
        material = new Material { Name = "m" + _materials.Count, Color = colour, Shader = shader };
        string shaderName = shader switch { ShaderKind.Unlit => "unlit", ShaderKind.Transparent => "transparent", ShaderKind.UnlitTransparent => "unlitTransparent", _ => "lit" };
        string json = $"{{ \"color\": \"{colour.ToHex()}\", \"shader\": \"{shaderName}\" }}";
        Writer.AddAsset($"materials/{material.Name}.material", Encoding.UTF8.GetBytes(json), "material", material);
        return _materials[key] = material;
    }

    public AnimatorController Controller(string name, string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var controller = AnimatorControllerReader.Read(bytes, name + ".controller");
        Writer.AddAsset($"animation/{name}.controller", bytes, "controller", controller);
        return controller;
    }

    public Engine.Audio.AudioClip Audio(string path, byte[] wav)
    {
        var clip = Engine.Audio.AudioClips.Decode(wav, Path.GetFileNameWithoutExtension(path));
        Writer.AddAsset(path, wav, "audio", clip);
        return clip;
    }
}
