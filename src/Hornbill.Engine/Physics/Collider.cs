using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Physics;

/// <summary>
/// A shape that ray casts hit and that takes part in trigger contacts, while enabled and on an active object.
/// A trigger collider (<see cref="IsTrigger"/>) reports enter and exit with every collider it overlaps to the
/// behaviours on both objects that implement <see cref="ITriggerEnterHandler"/> / <see cref="ITriggerExitHandler"/>.
/// Ray casts hit triggers too unless the caller leaves them out.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsLive => !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The world-aligned box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The nearest hit of <paramref name="ray"/> on this shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The point of this shape (surface or inside) nearest to <paramref name="point"/>, in world space.</summary>
    public abstract System.Numerics.Vector3 ClosestPoint(System.Numerics.Vector3 point);

    /// <summary>The shape in world space for trigger overlap tests.</summary>
    internal abstract OverlapShape Shape { get; }

    /// <summary>Order of joining the world; keeps trigger pairs and equal-distance hits in a stable order.</summary>
    internal long Id;

    protected internal override void OnAttached() => World.Physics.Add(this);

    protected internal override void OnDetached() => World.Physics.Remove(this);
}
