/*
 * Reflects over a behaviour type on first request and caches the answers by type, so later lookups
 * through For skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hornbill.Engine.Core;

/// <summary>Which frame hooks a behaviour type overrides, found once per type, so the frame loop calls only those.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasOnGui { get; private init; }

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update)),
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        HasOnGui = Overrides(t, nameof(Behaviour.OnGUI)),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override traces back to Behaviour's own declaration, even when inherited from an
        // intermediate class. A method that hides the hook with "new" has a different base
        // definition and does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
