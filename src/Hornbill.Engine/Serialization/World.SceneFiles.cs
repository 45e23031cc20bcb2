using Hornbill.Engine.Core;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>
    /// Destroys an object and its children now rather than at the end of the frame: used to take back a build
    /// from data that failed half-way. Behaviours that were never awoken get no hooks.
    /// </summary>
    internal void DestroyImmediately(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        DestroyNow(obj);
    }
}
