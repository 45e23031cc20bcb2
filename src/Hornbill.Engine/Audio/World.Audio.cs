using Hornbill.Engine.Audio;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The audio system: advances audio sources at frame step 2 and feeds the <see cref="IAudioOutput"/> service.</summary>
    public AudioSystem Audio => GetService<AudioSystem>() ?? AddSystem(FramePhase.Input, new AudioSystem());
}
