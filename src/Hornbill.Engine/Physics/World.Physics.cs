using Hornbill.Engine.Physics;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>Colliders, ray casts and trigger contacts (run at <see cref="FramePhase.Triggers"/>).</summary>
    public PhysicsWorld Physics => GetOrAddService(static w => w.AddSystem(FramePhase.Triggers, new PhysicsWorld()));
}
