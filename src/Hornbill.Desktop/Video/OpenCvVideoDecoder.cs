using Hornbill.Engine.Assets;
using Hornbill.Engine.Video;
using OpenCvSharp;

namespace Hornbill.Desktop.Video;

/// <summary>Opens videos with OpenCV; the engine's video players use it when it is the world's decoder factory.</summary>
public sealed class OpenCvVideoDecoderFactory : IVideoDecoderFactory
{
    public IVideoDecoder Open(string url) => new OpenCvVideoDecoder(PathOf(url));

    /// <summary>A local file path from a path or a file:// URL; other schemes are refused.</summary>
    public static string PathOf(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile)
            throw new NotSupportedException($"Cannot open '{url}': videos are read from local files; download it first");
        return uri?.IsFile == true ? uri.LocalPath : url;
    }
}

/// <summary>
/// One video read through OpenCV's VideoCapture. A worker decodes the frames after the one last asked for into
/// a small bounded queue, so a player asking for the next frame usually gets it without waiting; asking for any
/// other frame is a seek, which empties the queue and restarts decoding there.
/// </summary>
public sealed class OpenCvVideoDecoder : IVideoDecoder
{
    public const int QueueCapacity = 4;
    private static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(5);

    private readonly VideoCapture _capture;
    private readonly object _gate = new();
    private readonly Queue<(long Index, byte[] Pixels)> _ready = new();
    private readonly Stack<byte[]> _spare = new();
    private readonly Thread _worker;
    private long _next;          // the frame the worker decodes next
    private long _seekTo = -1;   // set by the reader to move the worker
    private bool _atEnd;
    private bool _disposed;

    public OpenCvVideoDecoder(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Video '{path}' does not exist", path);
        _capture = new VideoCapture(path);
        if (!_capture.IsOpened()) { _capture.Dispose(); throw new InvalidDataException($"OpenCV cannot open the video '{path}'"); }
        Width = _capture.FrameWidth;
        Height = _capture.FrameHeight;
        FrameRate = _capture.Fps is > 0 and < 1000 ? _capture.Fps : 30;
        FrameCount = Math.Max(1, (long)_capture.FrameCount);
        _worker = new Thread(DecodeAhead) { IsBackground = true, Name = "video decode " + Path.GetFileName(path) };
        _worker.Start();
    }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }
    public long FrameCount { get; }
    public TextureFormat Format => TextureFormat.RGB24;

    public bool ReadFrame(long index, Span<byte> pixels)
    {
        var deadline = DateTime.UtcNow + FrameWait;
        lock (_gate)
        {
            while (true)
            {
                // frames the player skipped are dropped; the one it wants may already be queued. The worker may be
                // waiting on a full queue: told of the room, it decodes on towards the frame wanted
                bool dropped = false;
                while (_ready.Count > 0 && _ready.Peek().Index < index && _seekTo < 0) { _spare.Push(_ready.Dequeue().Pixels); dropped = true; }
                if (dropped) Monitor.PulseAll(_gate);
                if (_ready.Count > 0 && _ready.Peek().Index == index && _seekTo < 0)
                {
                    var frame = _ready.Dequeue();
                    frame.Pixels.AsSpan(0, Math.Min(frame.Pixels.Length, pixels.Length)).CopyTo(pixels);
                    _spare.Push(frame.Pixels);
                    Monitor.PulseAll(_gate);
                    return true;
                }
                bool comingSoon = _seekTo < 0 && index >= _next && index < _next + QueueCapacity && _ready.Count == 0 && !_atEnd;
                bool queuedAhead = _ready.Count > 0 && _ready.Peek().Index < index;
                if (!comingSoon && !queuedAhead && _seekTo != index)
                {
                    if (_atEnd && _ready.Count == 0 && index >= _next) return false;
                    Seek(index);
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return false;
            }
        }
    }

    private void Seek(long index)
    {
        while (_ready.Count > 0) _spare.Push(_ready.Dequeue().Pixels);
        _seekTo = index;
        _atEnd = false;
        Monitor.PulseAll(_gate);
    }

    private void DecodeAhead()
    {
        using var frame = new Mat();
        using var rgb = new Mat();
        while (true)
        {
            long index;
            byte[] buffer;
            lock (_gate)
            {
                while (!_disposed && _seekTo < 0 && (_ready.Count >= QueueCapacity || _atEnd)) Monitor.Wait(_gate);
                if (_disposed) break;
                if (_seekTo >= 0)
                {
                    _capture.Set(VideoCaptureProperties.PosFrames, _seekTo);
                    _next = _seekTo;
                    _seekTo = -1;
                }
                index = _next;
                buffer = _spare.Count > 0 ? _spare.Pop() : new byte[Width * Height * 3];
            }
            bool read = _capture.Read(frame) && !frame.Empty() && frame.Width == Width && frame.Height == Height;
            if (read) Cv2.CvtColor(frame, rgb, frame.Channels() == 4 ? ColorConversionCodes.BGRA2RGB : ColorConversionCodes.BGR2RGB);
            lock (_gate)
            {
                if (_seekTo >= 0) { _spare.Push(buffer); continue; } // the reader moved on meanwhile
                if (!read)
                {
                    _atEnd = true;
                    _spare.Push(buffer);
                }
                else
                {
                    CopyPixels(rgb, buffer);
                    _ready.Enqueue((index, buffer));
                    _next = index + 1;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static void CopyPixels(Mat rgb, byte[] buffer)
    {
        int row = rgb.Width * 3, height = rgb.Height;
        for (int y = 0; y < height; y++)
            System.Runtime.InteropServices.Marshal.Copy(rgb.Ptr(y), buffer, y * row, row);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _worker.Join(TimeSpan.FromSeconds(5));
        _capture.Dispose();
    }
}
