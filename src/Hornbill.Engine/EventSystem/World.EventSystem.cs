using Hornbill.Engine.EventSystem;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The pointer event system (frame step 5); the first use installs it, with the input step and the UI layout.</summary>
    public PointerEventSystem EventSystem => GetService<PointerEventSystem>() ?? InstallEventSystem();

    private PointerEventSystem InstallEventSystem()
    {
        _ = Input;
        var events = new PointerEventSystem(this);
        AddSystem(FramePhase.Events, events);
        _ = UI;
        return events;
    }
}
