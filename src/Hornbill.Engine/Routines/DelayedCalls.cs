using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Routines;

/// <summary>
/// Delayed calls by name: a parameterless method of the same behaviour (public or not, looked up once per
/// type) runs once, on the main thread at frame step 8, when its delay of scaled time has passed. Pending
/// calls survive deactivation and re-enabling; destroying the behaviour removes them.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Methods = new();

    private readonly World _world;
    private readonly DueHeap<Call> _queue = new();
    private readonly Stack<Call> _pool = new();
    private long _order;

    internal DelayedCalls(World world) => _world = world;

    public int PendingCount { get; private set; }

    public void Schedule(Behaviour owner, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed) return;
        var method = ReferenceEquals(owner.LastCallName, methodName) ? owner.LastCallMethod
            : Methods.GetOrAdd((owner.GetType(), methodName), static key => Compile(key.Item1, key.Item2));
        // a behaviour mostly schedules the same name again, so it remembers the last lookup
        owner.LastCallName = methodName;
        owner.LastCallMethod = method;
        if (method is null)
        {
            _world.Log.Error($"Delayed call: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        var call = _pool.Count > 0 ? _pool.Pop() : new Call();
        call.Owner = owner;
        call.Name = methodName;
        call.Method = method;
        call.Cancelled = false;
        _queue.Push(call, _world.Time.Time + Math.Max(0f, delaySeconds), _order++);
        (owner.PendingCalls ??= []).Add(call);
        PendingCount++;
    }

    public void Cancel(Behaviour owner, string methodName)
    {
        var list = owner.PendingCalls;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Name != methodName) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
            PendingCount--;
        }
    }

    public void CancelAll(Behaviour owner)
    {
        var list = owner.PendingCalls;
        if (list is null) return;
        foreach (var call in list) call.Cancelled = true;
        PendingCount -= list.Count;
        list.Clear();
    }

    public bool IsPending(Behaviour owner, string methodName)
    {
        var list = owner.PendingCalls;
        if (list is null) return false;
        foreach (var call in list) if (call.Name == methodName) return true;
        return false;
    }

    /// <summary>Frame step 8: runs every call that is due, earliest first, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        double now = _world.Time.Time;
        // calls scheduled while running get a later order, and with a zero delay they still wait for the next frame
        long orderLimit = _order;
        while (_queue.TryPeek(out var call, out double due, out long order) && due <= now && order < orderLimit)
        {
            _queue.Pop();
            if (call.Cancelled) { Recycle(call); continue; }
            call.Owner!.PendingCalls?.Remove(call);
            PendingCount--;
            var owner = call.Owner!;
            var method = call.Method!;
            Recycle(call);
            try { method(owner); }
            catch (Exception e) { _world.ReportException(e, owner, "delayed call"); }
        }
    }

    private void Recycle(Call call)
    {
        call.Owner = null;
        call.Method = null;
        call.Name = null;
        _pool.Push(call);
    }

    private static Action<Behaviour>? Compile(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method is null) return null;
        var self = Expression.Parameter(typeof(Behaviour), "self");
        var body = Expression.Call(Expression.Convert(self, type), method);
        return Expression.Lambda<Action<Behaviour>>(body, self).Compile();
    }

    internal sealed class Call
    {
        public Behaviour? Owner;
        public string? Name;
        public Action<Behaviour>? Method;
        public bool Cancelled;
    }
}
