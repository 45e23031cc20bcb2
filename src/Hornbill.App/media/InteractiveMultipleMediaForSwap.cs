using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// A content whose own buttons swap its current animation, video and sound while it is shown
/// (<see cref="SetActiveMedia"/>). The media set last stay current across rewinds and new sightings; the media
/// they replaced are neither paused nor rewound. A start plays the sound track only when it is not playing already.
/// </summary>
public class InteractiveMultipleMediaForSwap : SingleVideoController
{
    /// <summary>
    /// Makes the given animation, video and sound the current media and sets them up again (<see cref="SetMovie"/>),
    /// which starts them at once when the content is shown. Later pauses and rewinds act only on these.
    /// </summary>
    public void SetActiveMedia(Animator? __anim, VideoPlayer? __media, bool __isSplitSound, AudioClip? __mediaSound)
    {
        _anim = __anim;
        media = __media;
        mediaSound = __mediaSound;
        isSplitSound = __isSplitSound;
        SetMovie();
    }

    /// <summary>Forgets the separate sound track; the clip already in the source stays there.</summary>
    public virtual void ClearAudio() => mediaSound = null;

    protected override void StartSound()
    {
        if (isSplitSound) PlayIfStopped(audioSource);
    }
}
