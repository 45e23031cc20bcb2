using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Video;

namespace Hornbill.App.AR;

/// <summary>Beside a video player: when the video reaches its end, <see cref="action"/> is raised (bound by the author).</summary>
public class VideoPlayerEvent : Behaviour
{
    public BindableEvent action = new();
    /// <summary>The video player of this object, taken at creation.</summary>
    public VideoPlayer? videoPlayer;

    public override void Awake()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is not null) videoPlayer.LoopPointReached += EndReached;
    }

    public override void OnDestroy()
    {
        if (videoPlayer is not null) videoPlayer.LoopPointReached -= EndReached;
    }

    /// <summary>The video player's end notification.</summary>
    public void EndReached(VideoPlayer vp) => action.Invoke();
}
