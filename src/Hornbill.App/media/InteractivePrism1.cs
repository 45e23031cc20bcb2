using Hornbill.Engine.Audio;

namespace Hornbill.App.Media;

/// <summary>
/// A prism content with a second, parallel sound track: both start together, and only when the first is not
/// playing; while the first plays neither is asked again, even when the second has ended. Pause and stop act on both.
/// </summary>
public class InteractivePrism1 : InteractivePrism
{
    /// <summary>The second track's source; its clip is authored. Required when the sound track is separate.</summary>
    public AudioSource? audioSource2;

    protected override void StartSound()
    {
        if (!isSplitSound || audioSource is null || audioSource.IsPlaying) return;
        audioSource.Play();
        audioSource2?.Play();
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
