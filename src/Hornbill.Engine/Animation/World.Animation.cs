using Hornbill.Engine.Animation;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The animators, stepped at <see cref="FramePhase.Animation"/>.</summary>
    public AnimationSystem Animation => GetOrAddService(static w => w.AddSystem(FramePhase.Animation, new AnimationSystem()));
}
