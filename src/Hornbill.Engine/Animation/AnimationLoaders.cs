using Hornbill.Engine.Bundles;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Animation;

/// <summary>Loads animation clip files (.clip, .anim; JSON, see <see cref="AnimationClipReader"/>).</summary>
public sealed class AnimationClipLoader : IAssetLoader
{
    public string Kind => "animation";
    public IReadOnlyList<string> Extensions { get; } = [".clip", ".anim"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        try { return DecodedAsset.Ready(AnimationClipReader.Read(input.Bytes, input.Path)); }
        catch (FormatException e) { throw new InvalidDataException(e.Message, e); }
    }
}

/// <summary>
/// Loads animator controller files (.controller; JSON, see <see cref="AnimatorControllerReader"/>). A state's
/// clip that is not inline is read from the same source by its path from the source's root: a clip file, or
/// "models/heart.glb#Beat" for a model's animation by name.
/// </summary>
public sealed class AnimatorControllerLoader : IAssetLoader
{
    public string Kind => "controller";
    public IReadOnlyList<string> Extensions { get; } = [".controller"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var models = new Dictionary<string, Model>(StringComparer.Ordinal);
        AnimationClip? Resolve(string path)
        {
            if (input.ReadRelated is null) return null;
            int hash = path.LastIndexOf('#');
            if (hash < 0) return AnimationClipReader.Read(input.ReadRelated(path), path);
            string file = path[..hash], clip = path[(hash + 1)..];
            if (!models.TryGetValue(file, out var model))
                models[file] = model = ModelLoader.Read(input.Related(file, input.ReadRelated(file)), withTextures: false);
            return model.Clips.FirstOrDefault(c => c.Name == clip)
                ?? throw new InvalidDataException($"'{input.Path}': model '{file}' has no animation '{clip}'");
        }
        try { return DecodedAsset.Ready(AnimatorControllerReader.Read(input.Bytes, input.Path, Resolve)); }
        catch (FormatException e) { throw new InvalidDataException(e.Message, e); }
    }
}
