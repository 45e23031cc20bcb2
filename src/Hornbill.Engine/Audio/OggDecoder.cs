/*
 * Recognises Ogg data by its signature and decodes a whole stream into one AudioClip. Decode pulls
 * samples from NVorbis in blocks, keeps a copy of each block, then joins them into a single array
 * cut to whole frames.
 */
using NVorbis;

namespace Hornbill.Engine.Audio;

/// <summary>Reads Ogg Vorbis files through NVorbis, fully managed.</summary>
public static class OggDecoder
{
    public static bool LooksLikeOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <exception cref="InvalidDataException">The stream is not Ogg Vorbis or is too long; the message says why.</exception>
    public static AudioClip Decode(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            long total = reader.TotalSamples * channels;
            // Rejects an overlong file by its declared length before decoding; the loop counts
            // again because the declared length may differ from what is decoded.
            if (total > AudioClip.MaxSamples) throw new InvalidDataException($"'{name}' is too long: {total} samples, at most {AudioClip.MaxSamples}");
            var samples = new List<float[]>();
            var chunk = new float[channels * 4096];
            long read = 0;
            int n;
            while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                read += n;
                if (read > AudioClip.MaxSamples) throw new InvalidDataException($"'{name}' is too long: more than {AudioClip.MaxSamples} samples");
                // The range makes a new array, so reusing chunk for the next read leaves the
                // stored pieces intact.
                samples.Add(chunk[..n]);
            }
            // Drops an incomplete last frame: 9 stereo samples give 9 / 2 * 2 = 8.
            var data = new float[read / channels * channels];
            long at = 0;
            foreach (var piece in samples)
            {
                int take = (int)Math.Min(piece.Length, data.Length - at);
                piece.AsSpan(0, take).CopyTo(data.AsSpan((int)at));
                at += take;
            }
            return AudioClip.Create(name, data, channels, reader.SampleRate);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException)
        {
            // Argument errors from AudioClip.Create land here too; the length errors thrown above
            // pass through unchanged.
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
