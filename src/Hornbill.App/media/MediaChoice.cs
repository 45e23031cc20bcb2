using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// One choice of a swap content's own buttons: a button bound to <see cref="Choose"/> shows this choice's part of
/// the content, hides the others' and makes this animation, video and sound the current media of
/// <see cref="controller"/> (a button's call carries one value at most, so the choice's media are kept here). The
/// media of the hidden choices are left as they are, as the controller leaves them.
/// </summary>
public class MediaChoice : Behaviour
{
    public InteractiveMultipleMediaForSwap? controller;
    public Animator? anim;
    public VideoPlayer? media;
    public bool isSplitSound;
    public AudioClip? mediaSound;
    /// <summary>The part of the content this choice shows.</summary>
    public SceneObject? show;
    /// <summary>The parts of the other choices, hidden by this one.</summary>
    public SceneObject?[] hide = [];

    /// <summary>Bound to a button: swaps the controller's media for this choice's.</summary>
    public void Choose()
    {
        foreach (var other in hide)
            if (other.IsPresent()) other.SetActive(false);
        if (show.IsPresent()) show.SetActive(true);
        if (controller.IsPresent()) controller.SetActiveMedia(anim, media, isSplitSound, mediaSound);
    }
}
