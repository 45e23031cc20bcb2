using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Video;

/// <summary>
/// An open video. Made by an <see cref="IVideoDecoderFactory"/> and used by one worker thread at a time, never
/// concurrently; it is disposed on that thread too.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Frames per second (positive).</summary>
    double FrameRate { get; }
    /// <summary>Number of frames (positive).</summary>
    long FrameCount { get; }
    /// <summary><see cref="TextureFormat.RGB24"/> or <see cref="TextureFormat.RGBA32"/>: the layout <see cref="ReadFrame"/> writes.</summary>
    TextureFormat Format { get; }

    /// <summary>
    /// Decodes frame <paramref name="index"/> (0-based, below <see cref="FrameCount"/>) into <paramref name="pixels"/>,
    /// rows from the top. Calls usually ask for the frame after the last one; other indexes are seeks.
    /// </summary>
    /// <returns>False when the frame cannot be decoded (the player keeps the frame it shows).</returns>
    bool ReadFrame(long index, Span<byte> pixels);
}

/// <summary>
/// Opens videos by URL (a file path or a file:// URL). Register one as a world service,
/// <c>world.SetService&lt;IVideoDecoderFactory&gt;(factory)</c>; without one, players read the managed
/// <see cref="FrameSequence"/> format. Called on a worker thread.
/// </summary>
public interface IVideoDecoderFactory
{
    /// <exception cref="Exception">Any exception means the video cannot be opened; its message becomes the player's error.</exception>
    IVideoDecoder Open(string url);
}
