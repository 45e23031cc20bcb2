using System.Collections;
using Hornbill.App.AR;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// The standard media controller: a content with an optional animation, an optional video and an optional separate
/// sound track, started, paused and rewound together. Playing waits for the end of the frame and for the video to
/// be prepared, so the three start in the same frame; a pause or rewind does not cancel a start still waiting.
/// A video that cannot be opened is logged and the animation and sound start without it.
/// </summary>
public class InteractiveModel : MultimediaManager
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
        if (isSplitSound) audioSource?.Play();
    }

    public override void Stop()
    {
        if (_anim.IsPresent()) _anim.Enabled = false;
        if (media.IsPresent()) media.Pause();
        if (isSplitSound) audioSource?.Pause();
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
        if (isSplitSound) audioSource?.Stop();
    }

    public override void SetMovie()
    {
        if (media.IsPresent()) media.Prepare();
        if (isSplitSound && audioSource is not null) audioSource.Clip = mediaSound;
        SystemLock.systemLock?.SetPresentVDO(this, isControlWithUI);
    }

    public override List<VideoPlayer> GetMediaControl()
    {
        var list = new List<VideoPlayer>();
        if (media.IsPresent()) list.Add(media);
        return list;
    }

    private void ReportVideoError(VideoPlayer video)
    {
        // both starts of one sighting see the same failure; say it once
        if (video.Error == _reportedVideoError) return;
        _reportedVideoError = video.Error;
        World.Log.Error($"Video {video.Url} of '{Name}' cannot be played ({video.Error}); its animation and sound start without it");
    }

    private void SetAnim(int anim)
    {
        _animState = anim;
        if (!_anim.IsPresent()) return;
        _anim.SetInteger("State", anim);
        _anim.SetTrigger("ChangeState");
    }
}
