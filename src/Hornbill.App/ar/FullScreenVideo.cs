using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Engine.Video;

namespace Hornbill.App.AR;

/// <summary>
/// The video of a full-screen content, on the lock controller's full-screen canvas. The content itself is hidden
/// while it is shown this way, so the canvas plays the content's video file in a player of its own, fitted into
/// <see cref="screen"/>'s authored size. A content without a video (or whose video cannot be played) shows
/// <see cref="note"/> instead. The pause and play buttons swap as they are pressed.
/// </summary>
public sealed class FullScreenVideo : Behaviour
{
    /// <summary>The canvas's own player, on an object that stays active (not on <see cref="screen"/>, which hides while there is no picture).</summary>
    public VideoPlayer? player;
    /// <summary>Where the frames are drawn; its authored size is the box the video is fitted into.</summary>
    public RawImage? screen;
    /// <summary>Shown when there is no video to play.</summary>
    public SceneObject? note;
    public SceneObject? pauseBtn;
    public SceneObject? playBtn;

    private Vector2 _box;
    private bool _fitted;
    private bool _showing;

    /// <summary>At creation: keeps the screen's authored size and starts empty.</summary>
    public override void Awake()
    {
        if (screen.IsPresent()) _box = screen.RectTransform.SizeDelta;
        Close();
    }

    /// <summary>Plays the file of <paramref name="source"/> (the hidden content's player) from its start; none: shows the note.</summary>
    public void Show(VideoPlayer? source)
    {
        Close();
        if (!player.IsPresent() || source is null || string.IsNullOrEmpty(source.Url))
        {
            SystemLock.Show(note, true);
            return;
        }
        player.Url = source.Url;
        player.IsLooping = source.IsLooping;
        player.Play();
        _showing = true;
        SwapButtons(playing: true);
    }

    /// <summary>Stops and closes the video and clears the picture.</summary>
    public void Close()
    {
        if (player.IsPresent()) player.Close();
        if (screen.IsPresent())
        {
            screen.Texture = null;
            screen.SceneObject.SetActive(false);
        }
        _fitted = false;
        _showing = false;
        SystemLock.Show(note, false);
        SystemLock.Show(pauseBtn, false);
        SystemLock.Show(playBtn, false);
    }

    public void Pause()
    {
        if (!player.IsPresent()) return;
        player.Pause();
        SwapButtons(playing: false);
    }

    public void Play()
    {
        if (!_showing || !player.IsPresent()) return;
        player.Play();
        SwapButtons(playing: true);
    }

    /// <summary>After updates (frame step 11): the frame decoded this frame is the one drawn; a failed video shows the note.</summary>
    public override void LateUpdate()
    {
        if (!_showing || !player.IsPresent() || !screen.IsPresent()) return;
        if (player.Error is not null)
        {
            _showing = false;
            World.Log.Error($"Full-screen video {player.Url} cannot be played ({player.Error})");
            screen.SceneObject.SetActive(false);
            SystemLock.Show(note, true);
            SystemLock.Show(pauseBtn, false);
            SystemLock.Show(playBtn, false);
            return;
        }
        if (player.Texture is not { } frame || !player.IsPrepared) return;
        screen.Texture = frame;
        if (!_fitted)
        {
            screen.RectTransform.SizeDelta = Fit(_box, player.Width, player.Height);
            _fitted = true;
        }
        if (!screen.SceneObject.ActiveSelf) screen.SceneObject.SetActive(true);
    }

    /// <summary>The largest size of the video's aspect that fits in <paramref name="box"/>.</summary>
    public static Vector2 Fit(Vector2 box, int width, int height)
    {
        if (width <= 0 || height <= 0 || box.X <= 0 || box.Y <= 0) return box;
        float scale = MathF.Min(box.X / width, box.Y / height);
        return new Vector2(width * scale, height * scale);
    }

    private void SwapButtons(bool playing)
    {
        SystemLock.Show(pauseBtn, playing);
        SystemLock.Show(playBtn, !playing);
    }
}
