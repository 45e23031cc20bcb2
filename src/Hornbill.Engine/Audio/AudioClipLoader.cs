using Hornbill.Engine.Bundles;

namespace Hornbill.Engine.Audio;

/// <summary>Loads WAV and Ogg Vorbis files of content bundles as <see cref="AudioClip"/>s (kind "audio"), named by their path.</summary>
public sealed class AudioClipLoader : IAssetLoader
{
    public string Kind => "audio";
    public IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];

    public DecodedAsset Decode(AssetInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return DecodedAsset.Ready(AudioClips.Decode(input.Bytes.ToArray(), input.Path));
    }
}
