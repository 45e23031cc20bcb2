using Hornbill.Engine.Core;
using Hornbill.Engine.Video;

namespace Hornbill.App.Media;

/// <summary>
/// The media controller contract: the one controller on every content root. Content managers, the lock
/// controller and the content relays drive it only through these operations; every base implementation is
/// empty, and <see cref="GetMediaControl"/> gives an empty list so a content loader can always count it.
/// </summary>
public class MultimediaManager : Behaviour
{
    /// <summary>Back to the first-sight look (panels closed, main model shown); nothing starts playing.</summary>
    public virtual void ResetToStandby() { }
    /// <summary>The content's clip reached its end event; may move to the next stage.</summary>
    public virtual void EndAnimation() { }
    /// <summary>Restart from the first frame and play again: <see cref="Reset"/> then <see cref="Play"/>.</summary>
    public virtual void EndAnimationAndResetLoop() { }
    /// <summary>The pointer was pressed on the content's collider.</summary>
    public virtual void ClickedNow() { }
    /// <summary>Start or resume all media; may complete some frames later.</summary>
    public virtual void Play() { }
    /// <summary>Pause all media where they are.</summary>
    public virtual void Stop() { }
    /// <summary>Rewind all media and leave them paused; <paramref name="notClearAnim"/> is accepted and ignored.</summary>
    public virtual void Reset(bool notClearAnim) { }
    /// <summary>Prepare the media and register with the lock controller.</summary>
    public virtual void SetMovie() { }
    /// <summary>A new list of every video player this controller drives, in its own order; the bare contract drives none.</summary>
    public virtual List<VideoPlayer> GetMediaControl() => [];
}
