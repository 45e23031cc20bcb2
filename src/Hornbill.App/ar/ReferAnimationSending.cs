using Hornbill.App.Media;
using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

/// <summary>Beside a content's animator: its clips' events start, stop and end the content's media controller.</summary>
public class ReferAnimationSending : Behaviour
{
    public MultimediaManager? vdoManager;

    public void StartPlay() => Controller()?.Play();

    /// <summary>Rewinds and pauses (asking to keep the animation, which every controller ignores).</summary>
    public void StopPlay() => Controller()?.Reset(true);

    public void EndAnimation() => Controller()?.EndAnimation();

    public void EndAnimationAndResetLoop() => Controller()?.EndAnimationAndResetLoop();

    private MultimediaManager? Controller() => vdoManager.IsPresent() ? vdoManager : null;
}
