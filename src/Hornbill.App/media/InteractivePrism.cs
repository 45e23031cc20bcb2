namespace Hornbill.App.Media;

/// <summary>
/// A content whose narration must run on when playback is asked for again: a start plays the separate sound track
/// only when it is not playing at that moment (a paused track is asked again, a running one is left alone).
/// </summary>
public class InteractivePrism : SingleVideoController
{
    protected override void StartSound()
    {
        if (isSplitSound) PlayIfStopped(audioSource);
    }
}
