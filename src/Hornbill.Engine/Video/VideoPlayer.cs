using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;

namespace Hornbill.Engine.Video;

/// <summary>
/// Plays a video into <see cref="Texture"/>. <see cref="Prepare"/> opens the video and decodes its first frame
/// off the main thread; the player counts as prepared from the frame step 2 after that. Playback follows the
/// engine clock: at frame step 2 the play position moves on by the frame's unscaled delta, <see cref="Frame"/>
/// follows it exactly, and the texture shows that frame as soon as the worker has decoded it.
/// At the last frame's end <see cref="LoopPointReached"/> fires; a looping player goes on from frame 0, the others
/// stop on the last frame. Disabling the player or deactivating its object pauses it.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The video: a file path or a file:// URL. Changing it takes effect at the next <see cref="Prepare"/> or <see cref="Play"/>.</summary>
    public string Url = "";
    public bool IsLooping;
    /// <summary>Plays when the player is enabled.</summary>
    public bool PlayOnAwake;

    private VideoDecodeWorker? _worker;
    private string? _openedUrl;
    private VideoInfo? _info;
    private PrepareOperation? _prepare;
    private bool _playRequested;
    private double _time;
    private long _shownFrame = -1;

    /// <summary>Fires (frame step 2) when playback reaches the end of the last frame, looping or not.</summary>
    public event Action<VideoPlayer>? LoopPointReached;
    /// <summary>Fires (frame step 2) when the player becomes prepared.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;
    /// <summary>Fires (frame step 2) when the video cannot be opened or decoded; <see cref="Error"/> holds the text.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The video is open and its first frame decoded.</summary>
    public bool IsPrepared => _info is not null;
    /// <summary>Playing: prepared, asked to play, not paused and not ended.</summary>
    public bool IsPlaying => _playRequested && _info is not null;
    /// <summary>Why the last prepare failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The current frame's picture; null until prepared.</summary>
    public Texture2D? Texture { get; private set; }
    public long FrameCount => _info?.FrameCount ?? 0;
    public double FrameRate => _info?.FrameRate ?? 0;
    public double Length => _info is null ? 0 : _info.FrameCount / _info.FrameRate;
    public int Width => _info?.Width ?? 0;
    public int Height => _info?.Height ?? 0;

    /// <summary>The play position in seconds.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _ended = false;
            _time = _info is null ? Math.Max(0, value) : Math.Clamp(double.IsFinite(value) ? value : 0, 0, (_info.FrameCount - 1) / _info.FrameRate);
            if (_info is not null) _worker?.Want(Frame);
        }
    }

    /// <summary>The current frame index; setting it seeks (clamped to the video; kept until prepared when not yet).</summary>
    public long Frame
    {
        get => _info is null ? _pendingFrame : Math.Min(_info.FrameCount - 1, (long)Math.Floor(_time * _info.FrameRate + 1e-6));
        set
        {
            _ended = false;
            if (_info is null) { _pendingFrame = Math.Max(0, value); return; }
            _time = Math.Clamp(value, 0, _info.FrameCount - 1) / _info.FrameRate;
            _worker?.Want(Frame);
        }
    }
    private long _pendingFrame;

    /// <summary>
    /// Starts opening <see cref="Url"/> off the main thread (again only when the URL changed or the last attempt
    /// failed). Yield the result from a step routine to wait for it.
    /// </summary>
    public IAwaitable Prepare()
    {
        if (_prepare is not null && _openedUrl == Url && (_info is not null || Error is null)) return _prepare;
        Release();
        Error = null;
        _openedUrl = Url;
        _prepare = new PrepareOperation();
        var factory = World.GetService<IVideoDecoderFactory>() ?? FrameSequenceDecoderFactory.Instance;
        _worker = new VideoDecodeWorker(factory, Url);
        World.Video.Add(this);
        _worker.Start();
        return _prepare;
    }

    /// <summary>
    /// Plays from the current position; prepares first when needed (playback then starts once prepared). After the
    /// end, plays from the start. Does nothing on a disabled player or an inactive object.
    /// </summary>
    public void Play()
    {
        if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        Prepare();
        if (_info is not null && !IsLooping && _ended) { _time = 0; _worker?.Want(0); }
        _ended = false;
        _playRequested = true;
    }
    private bool _ended;

    /// <summary>Stops advancing and keeps the current frame.</summary>
    public void Pause() => _playRequested = false;

    /// <summary>Stops and goes back to frame 0 (the video stays prepared).</summary>
    public void Stop()
    {
        _playRequested = false;
        _ended = false;
        Frame = 0;
    }

    /// <summary>Closes the video; the next <see cref="Prepare"/> or <see cref="Play"/> opens it again.</summary>
    public void Close()
    {
        _playRequested = false;
        _ended = false;
        _prepare = null;
        _time = 0;
        Release();
    }

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnDisable() => Pause();

    protected internal override void OnDetached() => Release();

    /// <summary>Frame step 2: completes a prepare, moves the position on, fires events, shows decoded frames.</summary>
    internal void Tick(double seconds)
    {
        if (_worker is null) return;
        if (_info is null)
        {
            // the frame that completes a prepare does not advance: routines see the prepared player at step 9
            // and start their sound in that frame, and both move on together from the next one
            if (_worker.Info is { } info) BecomePrepared(info);
            else if (_worker.Error is { } error) Fail(error);
            return;
        }
        if (_playRequested) AdvanceBy(seconds);
        ShowDecoded();
    }

    private void BecomePrepared(VideoInfo info)
    {
        _info = info;
        // the same texture object across re-prepares, so whatever shows it keeps showing the new video
        string name = Path.GetFileNameWithoutExtension(_openedUrl) ?? "";
        if (Texture is null) Texture = new Texture2D(info.Width, info.Height, info.Format) { Name = name };
        else
        {
            Texture.SetRawPixels(info.Width, info.Height, info.Format, new byte[info.Width * info.Height * (info.Format == TextureFormat.RGBA32 ? 4 : 3)]);
            Texture.Name = name;
        }
        ShowDecoded(); // frame 0 is ready
        if (_pendingFrame != 0) Frame = _pendingFrame;
        _pendingFrame = 0;
        _prepare!.IsDone = true;
        Raise(() => PrepareCompleted?.Invoke(this), "video prepare completed");
    }

    private void Fail(string error)
    {
        Error = error;
        _playRequested = false;
        Release();
        _prepare = new PrepareOperation { IsDone = true };
        Raise(() => ErrorReceived?.Invoke(this, error), "video error");
    }

    private void AdvanceBy(double seconds)
    {
        var info = _info!;
        double length = info.FrameCount / info.FrameRate;
        _time += seconds;
        if (_time + 1e-9 >= length)
        {
            if (IsLooping) _time %= length;
            else { _time = (info.FrameCount - 1) / info.FrameRate; _playRequested = false; _ended = true; }
            Raise(() => LoopPointReached?.Invoke(this), "video loop point");
        }
        _worker!.Want(Frame);
    }

    private void ShowDecoded()
    {
        if (Texture is null || _worker is null) return;
        byte[] pixels = Texture.RawPixels;
        if (!_worker.TryTake(ref pixels, out long index)) return;
        Texture.SetRawPixels(Texture.Width, Texture.Height, Texture.Format, pixels);
        _shownFrame = index;
    }

    /// <summary>The index of the frame the texture shows now (it may trail <see cref="Frame"/> while the worker decodes).</summary>
    public long ShownFrame => _shownFrame;

    private void Raise(Action handler, string what)
    {
        try { handler(); }
        catch (Exception e) { World.ReportException(e, this, what); }
    }

    private void Release()
    {
        _worker?.Dispose();
        _worker = null;
        _info = null;
        _shownFrame = -1;
        if (_prepare is { IsDone: false }) _prepare.IsDone = true;
    }

    private sealed class PrepareOperation : IAwaitable
    {
        public bool IsDone { get; set; }
    }
}
