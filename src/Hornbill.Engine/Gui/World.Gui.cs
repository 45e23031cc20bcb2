using Hornbill.Engine.Gui;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The immediate-mode GUI for <c>OnGUI</c> hooks; the first use installs its per-pass reset at frame step 12.</summary>
    public ImmediateGui Gui => GetService<ImmediateGui>() ?? AddSystem(FramePhase.Render, new ImmediateGui(this));
}
