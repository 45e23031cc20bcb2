namespace Hornbill.Engine.Audio;

/// <summary>Decodes WAV or OGG by their contents (not their names); used by the bundle loader and by tests.</summary>
public static class AudioClips
{
    /// <exception cref="InvalidDataException">Neither WAV nor Ogg Vorbis, or a malformed one.</exception>
    public static AudioClip Decode(byte[] file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (WavDecoder.LooksLikeWav(file)) return WavDecoder.Decode(file, name);
        if (OggDecoder.LooksLikeOgg(file)) return OggDecoder.Decode(new MemoryStream(file, writable: false), name);
        throw new InvalidDataException($"'{name}' is neither a WAV nor an Ogg Vorbis file");
    }

    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }
}
