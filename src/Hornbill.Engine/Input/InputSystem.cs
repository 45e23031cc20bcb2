using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Input;

/// <summary>Frame step 2: reads the input source into <see cref="InputState"/>.</summary>
internal sealed class InputSystem(InputState state) : IFrameSystem
{
    public InputState State { get; } = state;

    public void RunFrame(World world) => State.ReadFrame();
}
