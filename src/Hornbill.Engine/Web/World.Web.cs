using Hornbill.Engine.Web;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The web system: sends <see cref="WebRequest"/>s and publishes their progress at frame step 2.</summary>
    public WebRequests Web => GetService<WebRequests>() ?? AddSystem(FramePhase.Input, new WebRequests());
}
