using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in -1..1. Its length is known from the data alone, so sources
/// play on the engine clock whether or not an audio device exists.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Largest clip accepted, in samples over all channels (256 MiB of floats): a hostile file cannot exhaust memory.</summary>
    public const long MaxSamples = 64L << 20;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>Makes a clip from interleaved samples; <paramref name="data"/> is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"A clip has 1 to 8 channels, not {channels}");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), $"Sample rate {frequency} Hz is outside 1000..384000");
        if (data.Length % channels != 0) throw new ArgumentException($"{data.Length} samples do not divide into {channels} channels", nameof(data));
        if (data.Length > MaxSamples) throw new ArgumentException($"A clip holds at most {MaxSamples} samples", nameof(data));
        return new AudioClip(name ?? "", data, channels, frequency);
    }

    /// <summary>Interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Samples / Frequency;

    /// <summary>All samples, interleaved; the desktop's output reads from here.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="buffer"/>; returns the samples copied.</summary>
    public int GetData(Span<float> buffer, int offsetSamples)
    {
        if ((uint)offsetSamples > (uint)Samples) throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Frame {offsetSamples} is outside the clip's {Samples}");
        var source = _data.AsSpan(offsetSamples * Channels);
        int n = Math.Min(source.Length, buffer.Length);
        source[..n].CopyTo(buffer);
        return n;
    }
}
