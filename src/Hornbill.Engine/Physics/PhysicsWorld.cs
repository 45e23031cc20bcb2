using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Physics;

/// <summary>
/// The colliders of a world: ray casts against them, and trigger contacts found at frame step 6
/// (<see cref="FramePhase.Triggers"/>). There is no simulation: objects move only when code or animations move them.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private readonly List<Collider> _colliders = [];
    private readonly TriggerContacts _contacts = new();
    private long _nextId;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// The nearest collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/> whose object's layer
    /// is in <paramref name="layerMask"/>; triggers count unless <paramref name="includeTriggers"/> is false.
    /// Disabled colliders and inactive objects are never hit. On equal distances the older collider wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (!c.Raycast(ray, maxDistance, out var h)) continue;
            if (!found || h.Distance < hit.Distance) { hit = h; found = true; }
        }
        return found;
    }

    /// <summary>Every hit along <paramref name="ray"/>, nearest first (one per collider).</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, includeTriggers) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        // stable sort keeps older colliders first on ties
        return [.. hits.OrderBy(h => h.Distance)];
    }

    /// <summary>Frame step 6: trigger exits, then enters, then stays.</summary>
    public void RunFrame(World world) => _contacts.Update(world, _colliders);

    internal void Add(Collider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLive && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;
}
