using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;

namespace Hornbill.App.Media;

/// <summary>
/// A swap content with a second, parallel sound track: each track starts only when it is not playing, pause and stop
/// act on both, and setting up loads the sound only when there is one, so a cleared source stays silent.
/// </summary>
public class InteractiveMultipleMediaForSwap1 : InteractiveMultipleMediaForSwap
{
    /// <summary>The second track's source; its clip is authored. Required when the sound track is separate.</summary>
    public AudioSource? audioSource2;

    /// <summary>Empties the first source's clip; the sound to load next stays as it is.</summary>
    public override void ClearAudio()
    {
        if (audioSource is not null) audioSource.Clip = null;
    }

    protected override void LoadSound()
    {
        if (isSplitSound && mediaSound.IsPresent() && audioSource is not null) audioSource.Clip = mediaSound;
    }

    protected override void StartSound()
    {
        if (!isSplitSound) return;
        PlayIfStopped(audioSource);
        PlayIfStopped(audioSource2);
    }

    protected override void PauseSound()
    {
        base.PauseSound();
        audioSource2?.Pause();
    }

    protected override void StopSound()
    {
        base.StopSound();
        audioSource2?.Stop();
    }
}
