using Hornbill.Engine.Input;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>
    /// This frame's touches, pointer, keys and typed text, read at frame step 2 from <see cref="InputState.Source"/>.
    /// The first use installs the input step, and with it the event system, so pointer events reach 3D colliders
    /// even in a scene without a canvas.
    /// </summary>
    public InputState Input => GetService<InputState>() ?? InstallInput();

    private InputState InstallInput()
    {
        var state = new InputState(Screen);
        SetService(state);
        AddSystem(FramePhase.Input, new InputSystem(state));
        _ = EventSystem;
        return state;
    }
}
