using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// One choice of a swap content's own buttons: a button bound to <see cref="Choose"/> makes this animation, video
/// and sound the current media of <see cref="controller"/> (a button's call carries one value at most, so the
/// choice's media are kept here).
/// </summary>
public class MediaChoice : Behaviour
{
    public InteractiveMultipleMediaForSwap? controller;
    public Animator? anim;
    public VideoPlayer? media;
    public bool isSplitSound;
    public AudioClip? mediaSound;

    /// <summary>Bound to a button: swaps the controller's media for this choice's.</summary>
    public void Choose()
    {
        if (controller.IsPresent()) controller.SetActiveMedia(anim, media, isSplitSound, mediaSound);
    }
}
