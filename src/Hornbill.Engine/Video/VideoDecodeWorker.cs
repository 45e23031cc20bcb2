using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Video;

/// <summary>
/// Opens a video and decodes the frames its player wants on a worker thread. Frames pass to the main thread
/// through a swap of three buffers (the worker's, a ready one, and the texture's), so playback allocates nothing.
/// </summary>
internal sealed class VideoDecodeWorker : IDisposable
{
    private readonly IVideoDecoderFactory _factory;
    private readonly string _url;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _signal = new(0);
    private byte[] _back = [], _ready = [];
    private long _readyIndex = -1;
    private bool _fresh;
    private long _wanted;
    private volatile bool _disposed;
    private volatile VideoInfo? _info;
    private volatile string? _error;

    public VideoDecodeWorker(IVideoDecoderFactory factory, string url)
    {
        _factory = factory;
        _url = url;
    }

    /// <summary>Set once the video is open and frame 0 is decoded.</summary>
    public VideoInfo? Info => _info;
    /// <summary>Set when the video cannot be opened or a frame cannot be decoded.</summary>
    public string? Error => _error;

    public void Start() => _ = Task.Run(LoopAsync);

    /// <summary>Asks for frame <paramref name="index"/>; only the latest wish counts.</summary>
    public void Want(long index)
    {
        if (Interlocked.Exchange(ref _wanted, index) != index) _signal.Release();
    }

    /// <summary>Main thread: if a new frame is ready, swaps it with <paramref name="pixels"/> (the texture's buffer).</summary>
    public bool TryTake(ref byte[] pixels, out long index)
    {
        lock (_gate)
        {
            index = _readyIndex;
            if (!_fresh) return false;
            (_ready, pixels) = (pixels, _ready);
            _fresh = false;
            return true;
        }
    }

    private async Task LoopAsync()
    {
        IVideoDecoder? decoder = null;
        try
        {
            decoder = _factory.Open(_url);
            var info = VideoInfo.From(decoder, _url);
            int size = info.Width * info.Height * (info.Format == TextureFormat.RGBA32 ? 4 : 3);
            _back = new byte[size];
            _ready = new byte[size];
            if (!decoder.ReadFrame(0, _back)) throw new InvalidDataException($"Cannot decode the first frame of '{_url}'");
            Publish(0);
            _info = info; // prepared: the first frame is there
            long decoded = 0;
            while (!_disposed)
            {
                await _signal.WaitAsync().ConfigureAwait(false);
                long want = Interlocked.Read(ref _wanted);
                if (_disposed || want == decoded || want < 0 || want >= info.FrameCount) continue;
                if (decoder.ReadFrame(want, _back)) { Publish(want); decoded = want; }
            }
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
        finally
        {
            try { decoder?.Dispose(); } catch (Exception e) { _error ??= e.Message; }
        }
    }

    private void Publish(long index)
    {
        lock (_gate)
        {
            (_back, _ready) = (_ready, _back);
            _readyIndex = index;
            _fresh = true;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _signal.Release();
    }
}

/// <summary>What a player knows of an open video.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, TextureFormat Format)
{
    public static VideoInfo From(IVideoDecoder d, string url)
    {
        if (d.Width <= 0 || d.Height <= 0 || (long)d.Width * d.Height > 1L << 26)
            throw new InvalidDataException($"'{url}' has an unusable frame size {d.Width}x{d.Height}");
        if (!(d.FrameRate > 0) || !double.IsFinite(d.FrameRate)) throw new InvalidDataException($"'{url}' has no usable frame rate ({d.FrameRate})");
        if (d.FrameCount <= 0) throw new InvalidDataException($"'{url}' has no frames");
        if (d.Format is not (TextureFormat.RGB24 or TextureFormat.RGBA32)) throw new InvalidDataException($"'{url}' decodes to an unsupported format {d.Format}");
        return new VideoInfo(d.Width, d.Height, d.FrameRate, d.FrameCount, d.Format);
    }
}
