/*
 * Turns the bytes of a RIFF WAVE file into an AudioClip. Decode walks the chunks from byte 12,
 * remembers the fields of the format chunk and skips unknown chunks; the first data chunk ends the
 * walk and goes to Build. Build checks the format fields, then converts each little-endian sample
 * to a float.
 */
using System.Buffers.Binary;

namespace Hornbill.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 and 32-bit integer, and 32 or 64-bit float, plain or extensible.</summary>
public static class WavDecoder
{
    private const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="InvalidDataException">The bytes are not a WAVE file this decoder reads; the message says why.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (!LooksLikeWav(file)) throw new InvalidDataException($"'{name}' is not a WAVE file (no RIFF/WAVE header)");
        int at = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // Held in a long because the unsigned 32-bit size can exceed int.MaxValue.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            long available = Math.Min(size, file.Length - body); // a truncated data chunk keeps what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException($"'{name}': the format chunk is too short");
                var fmt = file.Slice(body, (int)available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header holds the real format code in the first two bytes of its
                // sub-format, at offset 24. A shorter chunk keeps the Extensible code, which Build
                // rejects.
                if (format == Extensible && fmt.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk");
                return Build(file.Slice(body, (int)available), format, channels, rate, bits, name);
            }
            // The padding byte is not counted in the stored size: a size of 5 moves on by 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body); // chunks are padded to even sizes
        }
        throw new InvalidDataException($"'{name}' has no {(haveFormat ? "data" : "format")} chunk");
    }

    private static AudioClip Build(ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits, string name)
    {
        // Same limits as AudioClip.Create, tested here so that a bad header gives
        // InvalidDataException instead of an argument exception.
        if (channels is < 1 or > 8) throw new InvalidDataException($"'{name}': {channels} channels are not supported (1 to 8)");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"'{name}': sample rate {rate} Hz is not supported");
        int bytes = bits / 8;
        bool supported = (format == Pcm && bits is 8 or 16 or 24 or 32) || (format == IeeeFloat && bits is 32 or 64);
        if (!supported) throw new InvalidDataException($"'{name}': format {format} with {bits} bits per sample is not supported; use PCM 8/16/24/32-bit or 32-bit float");
        // The checks above rule out a zero divisor. Leftover bytes and incomplete frames are
        // dropped: 11 bytes of 16-bit stereo give 5 samples, then 4.
        long count = data.Length / bytes / channels * channels;
        if (count > AudioClip.MaxSamples) throw new InvalidDataException($"'{name}' is too long: {count} samples, at most {AudioClip.MaxSamples}");
        var samples = new float[count];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // Integer samples are divided so that the lowest value becomes -1. 8-bit samples are
            // unsigned around 128: 0 gives -1, 255 gives about 0.992. For 24 bits, shifting left
            // and then right by 8 copies the sign bit into the top byte, so 0xFFFFFF becomes -1
            // before the division. Float samples are neither scaled nor clamped.
            samples[i] = (format, bits) switch
            {
                (Pcm, 8) => (s[0] - 128) / 128f,
                (Pcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (Pcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (Pcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }
}
