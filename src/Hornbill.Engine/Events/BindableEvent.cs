using Hornbill.Engine.Core;

namespace Hornbill.Engine.Events;

/// <summary>
/// An event that scene data binds to public methods (<see cref="Persistent"/>) and code subscribes to at run
/// time (<see cref="AddListener"/>). A call that throws is logged by the caller's frame and does not stop the
/// others. Instantiation copies the persistent calls with their targets remapped into the copied tree;
/// run-time listeners are not copied.
/// </summary>
public class BindableEvent : ICloneableValue
{
    private readonly List<Action> _listeners = [];

    public List<PersistentCall> Persistent { get; } = [];

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Persistent.Count;

    /// <summary>Calls every persistent call, then every listener, in the order they were added.</summary>
    public void Invoke()
    {
        var errors = (List<Exception>?)null;
        foreach (var call in Persistent.ToArray())
        {
            try { call.Invoke(null, hasEventValue: false); }
            catch (Exception e) { (errors ??= []).Add(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { (errors ??= []).Add(e); }
        }
        if (errors is not null) throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
    }

    /// <summary>Calls only the run-time listeners without a value (used by the valued form).</summary>
    protected void InvokeListenersOnly()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }

    public object CloneFor(CloneMap map)
    {
        var copy = (BindableEvent)Activator.CreateInstance(GetType())!;
        foreach (var call in Persistent) copy.Persistent.Add(call.CloneFor(map));
        return copy;
    }
}

/// <summary>A <see cref="BindableEvent"/> with a value (a toggle's state, a scroll position, a drop-down index).</summary>
public class BindableEvent<T> : BindableEvent
{
    private readonly List<Action<T>> _valueListeners = [];

    public void AddListener(Action<T> listener) => _valueListeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _valueListeners.Remove(listener);

    /// <summary>Calls every persistent call (with the value where bound to it), then every listener.</summary>
    public void Invoke(T value)
    {
        var errors = (List<Exception>?)null;
        foreach (var call in Persistent.ToArray())
        {
            try { call.Invoke(value, hasEventValue: true); }
            catch (Exception e) { (errors ??= []).Add(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
        foreach (var listener in _valueListeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { (errors ??= []).Add(e); }
        }
        try { InvokeListenersOnly(); }
        catch (Exception e) { (errors ??= []).Add(e); }
        if (errors is not null) throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
    }
}
