/*
 * Stores a video as a fixed header followed by length-prefixed PNG frames, and plays such files
 * back frame by frame. Writing checks all the input first, then streams the header and frames in
 * order. Opening walks the length prefixes once to index where each PNG lies, and reading a frame
 * then seeks straight to it and decodes it, so jumps cost no more lookups than sequential play.
 * Writer and reader share the header size but each spell out the field positions, so a layout
 * change must be made in both.
 */
using System.Buffers.Binary;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Video;

/// <summary>
/// A small managed video format: a header, then each frame as a PNG image. Tests and tools make videos in it
/// without any native decoder; the desktop adds a decoder for common formats.
/// Layout (little-endian): "HBFS", u16 version 1, i32 width, i32 height, f64 frames per second, i32 frame count,
/// then per frame a u32 byte length and the PNG bytes.
/// </summary>
public static class FrameSequence
{
    public const string Extension = ".hbfs";
    /// <summary>
    /// Sums to 26 bytes, which puts the fields at 0 (signature), 4 (version), 6 (width), 10
    /// (height), 14 (frame rate) and 22 (frame count).
    /// </summary>
    internal const int HeaderBytes = 4 + 2 + 4 + 4 + 8 + 4;
    internal const int MaxFrames = 1_000_000;

    public static void Write(Stream output, double framesPerSecond, IEnumerable<Texture2D> frames)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(frames);
        // The negated comparison also rejects NaN, for which every ordering test is false;
        // infinity needs its own test.
        if (!(framesPerSecond > 0) || !double.IsFinite(framesPerSecond)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "Frame rate must be positive");
        // Enumerates the source just once, and up front, because the frame count goes into the
        // header ahead of the frames and their sizes must be compared before any byte is written.
        var list = frames.ToList();
        if (list.Count == 0) throw new ArgumentException("A video needs at least one frame", nameof(frames));
        int width = list[0].Width, height = list[0].Height;
        if (list.Exists(f => f.Width != width || f.Height != height)) throw new ArgumentException($"Every frame must be {width}x{height}", nameof(frames));
        Span<byte> header = stackalloc byte[HeaderBytes];
        "HBFS"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[6..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[10..], height);
        BinaryPrimitives.WriteDoubleLittleEndian(header[14..], framesPerSecond);
        BinaryPrimitives.WriteInt32LittleEndian(header[22..], list.Count);
        output.Write(header);
        Span<byte> length = stackalloc byte[4];
        foreach (var frame in list)
        {
            byte[] png = ImageCodec.EncodePng(frame);
            BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)png.Length);
            output.Write(length);
            output.Write(png);
        }
    }

    public static void Write(string path, double framesPerSecond, IEnumerable<Texture2D> frames)
    {
        using var file = File.Create(path);
        Write(file, framesPerSecond, frames);
    }

    /// <summary>The local file a video URL names: a file:// URL or a plain path.</summary>
    public static string LocalPath(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        // Text that lacks the "file:" prefix, or does not parse as an absolute URI, comes back
        // unchanged.
        return url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : url;
    }
}

/// <summary>Opens <see cref="FrameSequence"/> files; the players' decoder when the world has no other factory.</summary>
public sealed class FrameSequenceDecoderFactory : IVideoDecoderFactory
{
    public static readonly FrameSequenceDecoderFactory Instance = new();

    public IVideoDecoder Open(string url) => FrameSequenceDecoder.Open(FrameSequence.LocalPath(url));
}

/// <summary>
/// Owns the open file until disposed. Reads move the one shared stream position, so calls must not
/// overlap.
/// </summary>
internal sealed class FrameSequenceDecoder : IVideoDecoder
{
    private readonly FileStream _file;
    private readonly long[] _offsets;
    private readonly int[] _lengths;

    private FrameSequenceDecoder(FileStream file, int width, int height, double fps, long[] offsets, int[] lengths)
    {
        _file = file;
        Width = width;
        Height = height;
        FrameRate = fps;
        _offsets = offsets;
        _lengths = lengths;
    }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }
    public long FrameCount => _offsets.Length;
    /// <summary>
    /// Fixed whatever the PNGs hold: callers size their buffer at four bytes a pixel, and ReadFrame
    /// widens three-byte pictures to fit.
    /// </summary>
    public TextureFormat Format => TextureFormat.RGBA32;

    public static FrameSequenceDecoder Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            Span<byte> header = stackalloc byte[FrameSequence.HeaderBytes];
            // A file shorter than the header gets the same message as one with a wrong signature,
            // instead of an end-of-stream error.
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..4].SequenceEqual("HBFS"u8))
                throw new InvalidDataException($"'{path}' is not a frame sequence video; only the desktop program plays other formats");
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[6..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(header[10..]);
            double fps = BinaryPrimitives.ReadDoubleLittleEndian(header[14..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[22..]);
            if (count is <= 0 or > FrameSequence.MaxFrames) throw new InvalidDataException($"'{path}' announces {count} frames");
            var offsets = new long[count];
            var lengths = new int[count];
            Span<byte> length = stackalloc byte[4];
            long at = header.Length;
            for (int i = 0; i < count; i++)
            {
                file.Position = at;
                if (file.ReadAtLeast(length, 4, throwOnEndOfStream: false) < 4) throw new InvalidDataException($"'{path}' ends after {i} of {count} frames");
                uint n = BinaryPrimitives.ReadUInt32LittleEndian(length);
                // The sum is done in long, so a large length cannot wrap round and pass the check.
                if (at + 4 + n > file.Length) throw new InvalidDataException($"'{path}' ends inside frame {i}");
                offsets[i] = at + 4;
                lengths[i] = (int)n;
                // With a first frame of 100 bytes, its prefix is at 26, its data at 30 and the
                // next prefix at 130.
                at += 4 + n;
            }
            return new FrameSequenceDecoder(file, width, height, fps, offsets, lengths);
        }
        catch
        {
            // No decoder exists yet to own the file, so a failed open must close it here.
            file.Dispose();
            throw;
        }
    }

    public bool ReadFrame(long index, Span<byte> pixels)
    {
        // The cast turns a negative index into a huge one, so a single comparison covers both ends
        // of the range.
        if ((ulong)index >= (ulong)_offsets.Length) return false;
        var png = new byte[_lengths[index]];
        _file.Position = _offsets[index];
        _file.ReadExactly(png);
        Texture2D frame;
        try { frame = ImageCodec.Decode(png); }
        catch (InvalidDataException) { return false; }
        // The caller's buffer is sized from the header, so a picture of another size is refused
        // before anything is copied.
        if (frame.Width != Width || frame.Height != Height) return false;
        if (frame.Format == TextureFormat.RGBA32) { frame.RawPixels.CopyTo(pixels); return true; }
        var rgb = frame.RawPixels;
        // Steps three bytes in and four out, so the third pixel goes from offset 6 to offset 8,
        // with alpha set to opaque.
        for (int i = 0, o = 0; i < rgb.Length; i += 3, o += 4)
        {
            pixels[o] = rgb[i];
            pixels[o + 1] = rgb[i + 1];
            pixels[o + 2] = rgb[i + 2];
            pixels[o + 3] = 255;
        }
        return true;
    }

    public void Dispose() => _file.Dispose();
}
