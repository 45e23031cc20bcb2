using System.Collections;
using Hornbill.App.AR;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// A content with several videos that run together (beside its animation and separate sound track): all are
/// prepared, played, paused and rewound in array order. A start waits only for the first video to be prepared and
/// then asks every one to play in the same frame. Empty entries are skipped.
/// </summary>
public class InteractiveModel_withMultipleVDO : MultimediaManager
{
    public bool isControlWithUI;
    public Animator? _anim;
    public int _animState;
    public VideoPlayer?[] media = [];
    public bool isSplitSound;
    public AudioClip? mediaSound;
    public AudioSource? audioSource;

    public override void EndAnimationAndResetLoop()
    {
        Reset(false);
        Play();
    }

    public override void Play() => StartRoutine(DelayPlay());

    private IEnumerator DelayPlay()
    {
        yield return Wait.EndOfFrame;
        // with no video at all there is nothing to wait for, and nothing starts
        if (media.Length == 0) yield break;
        var first = media[0];
        while (first.IsPresent() && !first.IsPrepared && first.Error is null) yield return null;
        foreach (var video in Videos()) video.Play();
        if (_anim.IsPresent()) _anim.Enabled = true;
        if (isSplitSound) audioSource?.Play();
    }

    public override void Stop()
    {
        if (_anim.IsPresent()) _anim.Enabled = false;
        foreach (var video in Videos()) video.Pause();
        if (isSplitSound) audioSource?.Pause();
    }

    public override void Reset(bool notClearAnim)
    {
        if (_anim.IsPresent())
        {
            _anim.Rebind();
            _anim.Enabled = false;
        }
        foreach (var video in Videos())
        {
            video.Pause();
            video.Frame = 0;
        }
        if (isSplitSound) audioSource?.Stop();
    }

    public override void SetMovie()
    {
        foreach (var video in Videos()) video.Prepare();
        if (isSplitSound && audioSource is not null) audioSource.Clip = mediaSound;
        SystemLock.systemLock?.SetPresentVDO(this, isControlWithUI);
    }

    public override List<VideoPlayer> GetMediaControl() => [.. Videos()];

    private IEnumerable<VideoPlayer> Videos()
    {
        foreach (var video in media)
            if (video.IsPresent()) yield return video;
    }
}
