using System.Collections;
using Hornbill.App.AR;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// What the standard controller and its variants share: an optional animation, an optional video and an optional
/// separate sound track, started, paused and rewound together. Playing waits for the end of the frame and for the
/// video to be prepared, so the three start in the same frame; a pause or rewind does not cancel a start still
/// waiting. A video that cannot be opened is logged and the animation and sound start without it. Variants change
/// how the sound track starts, pauses, stops and loads, and what the content shows between stages.
/// </summary>
public abstract class SingleVideoController : MultimediaManager
{
    public bool isControlWithUI;
    public Animator? _anim;
    public int _animState;
    public VideoPlayer? media;
    public bool isSplitSound;
    public AudioClip? mediaSound;
    public AudioSource? audioSource;

    private string? _reportedVideoError;

    public override void EndAnimationAndResetLoop()
    {
        Reset(false);
        Play();
    }

    public override void Play() => StartRoutine(DelayPlay());

    private IEnumerator DelayPlay()
    {
        yield return Wait.EndOfFrame;
        if (media.IsPresent())
        {
            while (media.IsPresent() && !media.IsPrepared && media.Error is null) yield return null;
            if (media.IsPresent() && media.IsPrepared) media.Play();
            else if (media.IsPresent()) ReportVideoError(media);
        }
        if (_anim.IsPresent()) _anim.Enabled = true;
        StartSound();
    }

    /// <summary>Starts everything at once, without waiting for the end of the frame or for the video to be prepared.</summary>
    protected void PlayNow()
    {
        if (_anim.IsPresent()) _anim.Enabled = true;
        if (media.IsPresent()) media.Play();
        StartSound();
    }

    public override void Stop()
    {
        if (_anim.IsPresent()) _anim.Enabled = false;
        if (media.IsPresent()) media.Pause();
        if (isSplitSound) PauseSound();
    }

    public override void Reset(bool notClearAnim)
    {
        if (_anim.IsPresent())
        {
            _anim.Rebind();
            _anim.Enabled = false;
        }
        if (media.IsPresent())
        {
            media.Pause();
            media.Frame = 0;
        }
        if (isSplitSound) StopSound();
    }

    public override void SetMovie()
    {
        if (media.IsPresent()) media.Prepare();
        LoadSound();
        SystemLock.systemLock?.SetPresentVDO(this, isControlWithUI);
    }

    public override List<VideoPlayer> GetMediaControl()
    {
        var list = new List<VideoPlayer>();
        if (media.IsPresent()) list.Add(media);
        return list;
    }

    /// <summary>The last step of a start: the separate sound track plays.</summary>
    protected virtual void StartSound()
    {
        if (isSplitSound) audioSource?.Play();
    }

    /// <summary>Called by <see cref="Stop"/> when the sound track is separate.</summary>
    protected virtual void PauseSound() => audioSource?.Pause();

    /// <summary>Called by <see cref="Reset"/> when the sound track is separate.</summary>
    protected virtual void StopSound() => audioSource?.Stop();

    /// <summary>Called by <see cref="SetMovie"/>: the separate sound track goes into its source.</summary>
    protected virtual void LoadSound()
    {
        if (isSplitSound && audioSource is not null) audioSource.Clip = mediaSound;
    }

    /// <summary>Plays <paramref name="source"/> unless it is playing already, so a track in progress is not started over.</summary>
    protected static void PlayIfStopped(AudioSource? source)
    {
        if (source is not null && !source.IsPlaying) source.Play();
    }

    /// <summary>Asks the content's animation for a state: writes "State", then fires "ChangeState".</summary>
    protected void SetAnim(int anim)
    {
        _animState = anim;
        if (!_anim.IsPresent()) return;
        _anim.SetInteger("State", anim);
        _anim.SetTrigger("ChangeState");
    }

    private void ReportVideoError(VideoPlayer video)
    {
        // both starts of one sighting see the same failure; say it once
        if (video.Error == _reportedVideoError) return;
        _reportedVideoError = video.Error;
        World.Log.Error($"Video {video.Url} of '{Name}' cannot be played ({video.Error}); its animation and sound start without it");
    }
}
