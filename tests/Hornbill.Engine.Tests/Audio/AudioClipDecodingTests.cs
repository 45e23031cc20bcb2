/*
 * Checks decoding of WAV and Ogg Vorbis data into AudioClip samples. WAV files are built in memory
 * by Wav, then decoded as they are, or first cut short or patched at fixed header offsets to make
 * them invalid. The Ogg test reads a fixture from disk and recovers the pitch of each channel by
 * counting zero crossings.
 */
using System.Buffers.Binary;
using Hornbill.Engine.Audio;

namespace Hornbill.Engine.Tests.Audio;

public sealed class AudioClipDecodingTests
{
    /// <summary>
    /// All six values are exact even at 8 bits, for example 0.25 becomes 32 + 128 = 160, so
    /// encoding adds no rounding error of its own.
    /// </summary>
    private static readonly float[] Ramp = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    /// <summary>A WAVE file holding <paramref name="samples"/> (interleaved) in the given encoding.</summary>
    private static byte[] Wav(ushort format, int bits, int channels, int rate, float[] samples, bool extensible = false, bool junkChunk = false)
    {
        int bytes = bits / 8;
        var data = new byte[samples.Length * bytes];
        for (int i = 0; i < samples.Length; i++)
        {
            var d = data.AsSpan(i * bytes);
            double s = samples[i];
            // Eight-bit WAV samples are unsigned with silence at 128, while wider integers are
            // signed and little-endian. Clamping keeps a full-scale 1.0 from overflowing, since it
            // would scale to one more than the largest value.
            switch (format, bits)
            {
                case (1, 8): d[0] = (byte)Math.Clamp(s * 128 + 128, 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(d, (short)Math.Clamp(s * 32768, short.MinValue, short.MaxValue)); break;
                case (1, 24): int v = (int)Math.Clamp(s * 8388608, -8388608, 8388607); d[0] = (byte)v; d[1] = (byte)(v >> 8); d[2] = (byte)(v >> 16); break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(d, (int)Math.Clamp(s * 2147483648.0, int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(d, (float)s); break;
                default: break;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 and filled in at offset 4 once the length is known; it
        // excludes the first 8 bytes.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but takes up 4, so a reader that ignores the padding loses
        // its place before the fmt chunk.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytes); w.Write((ushort)(channels * bytes)); w.Write((ushort)bits);
        // The 22 extra bytes are 2 for valid bits, 4 for the channel mask and 16 for the
        // sub-format, whose first two bytes carry the real format code. With the 2-byte length
        // field they bring the chunk from 16 to 40 bytes.
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        var file = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    [Theory]
    [InlineData(1, 8, 1.0 / 128)]
    [InlineData(1, 16, 1.0 / 32768)]
    [InlineData(1, 24, 1.0 / 8388608)]
    [InlineData(1, 32, 1e-7)]
    [InlineData(3, 32, 0)]
    public void Wav_encodings_decode_to_the_same_samples(int format, int bits, double step)
    {
        var clip = AudioClips.Decode(Wav((ushort)format, bits, 2, 22050, Ramp), "ramp");

        // Samples counts frames, not single values: six interleaved values in two channels make 3.
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(3.0 / 22050, clip.Length, 9);
        var got = clip.Data.ToArray();
        // Each value may be off by one step of its encoding, plus 1e-7 for float rounding.
        for (int i = 0; i < Ramp.Length; i++)
            Assert.InRange(got[i], Ramp[i] - step - 1e-7, Ramp[i] + step + 1e-7);
    }

    [Fact]
    public void Extensible_headers_and_unknown_chunks_are_read()
    {
        var clip = AudioClips.Decode(Wav(1, 16, 1, 8000, Ramp, extensible: true, junkChunk: true), "ext");

        Assert.Equal((1, 6), (clip.Channels, clip.Samples));
        Assert.Equal(-0.5f, clip.Data[2], 3);
    }

    public static TheoryData<byte[], string> Malformed()
    {
        var good = Wav(1, 16, 1, 8000, Ramp);
        // The RIFF header takes 12 bytes and the fmt chunk 8 + 16, so 36 bytes end just before the
        // data chunk.
        var noData = good[..36];
        // The fmt fields start at offset 20: format at 20, channels at 22 and bits per sample at
        // 34. The patches here and below change one field each and leave the rest valid.
        var twelveBit = Wav(1, 16, 1, 8000, Ramp); BinaryPrimitives.WriteUInt16LittleEndian(twelveBit.AsSpan(34), 12);
        var alaw = Wav(1, 16, 1, 8000, Ramp); BinaryPrimitives.WriteUInt16LittleEndian(alaw.AsSpan(20), 6);
        var noChannels = Wav(1, 16, 1, 8000, Ramp); BinaryPrimitives.WriteUInt16LittleEndian(noChannels.AsSpan(22), 0);
        return new()
        {
            { "plain text, not audio"u8.ToArray(), "neither a WAV nor an Ogg" },
            { noData, "no data chunk" },
            { twelveBit, "12 bits per sample is not supported" },
            { alaw, "format 6" },
            { noChannels, "0 channels" },
            { [.. "OggS"u8, 0, 2, 0, 0, 0, 0], "not a readable Ogg Vorbis file" },
        };
    }

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_files_are_refused_with_a_reason(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClips.Decode(file, "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_frames_it_has()
    {
        // The data shrinks from 12 bytes to 9 while its header still says 12. At 4 bytes a frame
        // that leaves two whole frames and one spare byte.
        var file = Wav(1, 16, 2, 8000, Ramp)[..^3]; // last frame cut in half

        var clip = AudioClips.Decode(file, "cut");

        Assert.Equal(2, clip.Samples);
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_channels_rate_length_and_pitch()
    {
        var clip = AudioClips.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440-880.ogg"));

        Assert.Equal((2, 11025), (clip.Channels, clip.Frequency));
        Assert.Equal(0.5, clip.Length, 2);
        Assert.Equal("tone-440-880", clip.Name);
        // The channels hold different tones, so swapped or mixed channels would fail.
        Assert.InRange(ZeroCrossingHz(clip, 0), 430, 450);
        Assert.InRange(ZeroCrossingHz(clip, 1), 870, 890);
    }

    private static double ZeroCrossingHz(AudioClip clip, int channel)
    {
        var d = clip.Data;
        int crossings = 0;
        // skip the encoder's fade-in at the start
        for (int i = 200; i < clip.Samples - 200; i++)
            if (Math.Sign(d[i * clip.Channels + channel]) != Math.Sign(d[(i - 1) * clip.Channels + channel])) crossings++;
        // A tone crosses zero twice per cycle, so half the crossings divided by the seconds
        // examined gives Hz. The 400 frames left out at the two ends must be left out of the time
        // as well.
        return crossings / 2.0 / ((clip.Samples - 400) / (double)clip.Frequency);
    }
}
