using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.EventSystem;

/// <summary>
/// Sends one event to the handlers on an object, or to the nearest object up the hierarchy that has one.
/// A handler counts when it is a live component: on an active object and, for behaviours, enabled.
/// </summary>
internal sealed class EventDispatch(World world)
{
    private readonly Stack<List<Component>> _pool = new();

    public static bool IsLive(Component c) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    public static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up through its parents with a live <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every live <typeparamref name="T"/> of <paramref name="target"/>; false when there was none.</summary>
    public bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class where TData : BaseEventData
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var handlers = _pool.Count > 0 ? _pool.Pop() : [];
        // handlers may add or remove components, so the list is taken first
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) handlers.Add(components[i]);
        foreach (var c in handlers)
        {
            if (!IsLive(c)) continue;
            try { call((T)(object)c, data); }
            catch (Exception e) { world.ReportException(e, c, typeof(T).Name); }
        }
        bool any = handlers.Count > 0;
        handlers.Clear();
        _pool.Push(handlers);
        return any;
    }

    /// <summary>Sends to the nearest handler up from <paramref name="start"/>; returns the object that took it.</summary>
    public SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call) where T : class where TData : BaseEventData
    {
        var target = FindHandler<T>(start);
        return target is not null && Execute(target, data, call) ? target : null;
    }
}
