using Hornbill.Engine.Core;

namespace Hornbill.Engine.Runtime;

/// <summary>
/// Calls behaviour hooks at the right moments and keeps the per-frame call lists. Scene builds and
/// instantiations run inside a build batch, so creation hooks see the whole new tree with its field values.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly HookList _updates = new();
    private readonly HookList _lateUpdates = new();
    private readonly HookList _guis = new();
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startingNow = [];
    private readonly List<Behaviour> _pendingAwake = [];
    private int _batchDepth;

    public Lifecycle(World world) => _world = world;

    public int UpdateCount => _updates.Count;

    /// <summary>Defers creation hooks until the returned scope ends (nested scopes end with the outermost).</summary>
    public BuildBatch BeginBatch()
    {
        _batchDepth++;
        return new BuildBatch(this);
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // awaken in creation order, which is parent first
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var b in pending)
            if (!b.IsDestroyed && !b.Awoken && b.SceneObject.ActiveInHierarchy) Awaken(b);
    }

    public void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b) return;
        b.Hooks = BehaviourHooks.For(b.GetType());
        if (_batchDepth > 0) _pendingAwake.Add(b);
        else if (b.SceneObject.ActiveInHierarchy) Awaken(b);
    }

    public void OnActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                if (!b.Awoken) { if (_batchDepth == 0) Awaken(b); }
                else if (b.Enabled && !b.EnabledCalled) Enable(b);
            }
            else
            {
                // deactivation ends the behaviour's step routines; disabling alone does not
                _world.Routines.StopAll(b);
                if (b.EnabledCalled) Disable(b);
            }
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledCalled) Enable(b);
        else if (!b.Enabled && b.EnabledCalled) Disable(b);
    }

    private void Awaken(Behaviour b)
    {
        b.Awoken = true;
        if (b.Hooks.HasUpdate) _updates.Add(b);
        if (b.Hooks.HasLateUpdate) _lateUpdates.Add(b);
        if (b.Hooks.HasOnGui) _guis.Add(b);
        Call(b, HookKind.Awake);
        if (!b.IsDestroyed && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledCalled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        Call(b, HookKind.OnEnable);
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        Call(b, HookKind.OnDisable);
    }

    /// <summary>Frame step 4: first-start hooks of every enabled, active behaviour that has not started.</summary>
    public void RunStarts()
    {
        // a start hook may create behaviours that also want to start this frame, so drain in rounds
        for (int round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
            foreach (var b in _startingNow)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again when next enabled
                b.Started = true;
                Call(b, HookKind.Start);
            }
            _startingNow.Clear();
        }
    }

    public void RunUpdates() => RunList(_updates, HookKind.Update);
    public void RunLateUpdates() => RunList(_lateUpdates, HookKind.LateUpdate);
    public void RunGui() => RunList(_guis, HookKind.OnGui);

    private void RunList(HookList list, HookKind kind)
    {
        // behaviours added during the loop start next frame, so the loop stops at the count it began with;
        // EnabledCalled is true exactly while the behaviour is awake, enabled and active in the hierarchy
        list.Iterating = true;
        var items = list.Items;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null || !b.EnabledCalled || !b.Started) continue;
            try
            {
                if (kind == HookKind.Update) b.Update();
                else if (kind == HookKind.LateUpdate) b.LateUpdate();
                else b.OnGUI();
            }
            catch (Exception e)
            {
                _world.ReportException(e, b, kind.ToString());
            }
        }
        list.Iterating = false;
        list.CompactIfNeeded();
    }

    /// <summary>Destroys a behaviour: disable and destroy hooks, then out of every list.</summary>
    public void Destroy(Behaviour b)
    {
        if (b.EnabledCalled) Disable(b);
        if (b.Awoken) Call(b, HookKind.OnDestroy);
        _world.Routines.StopAll(b);
        _world.DelayedCalls.CancelAll(b);
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _guis.Remove(b);
    }

    private void Call(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: b.Awake(); break;
                case HookKind.OnEnable: b.OnEnable(); break;
                case HookKind.Start: b.Start(); break;
                case HookKind.Update: b.Update(); break;
                case HookKind.LateUpdate: b.LateUpdate(); break;
                case HookKind.OnGui: b.OnGUI(); break;
                case HookKind.OnDisable: b.OnDisable(); break;
                case HookKind.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _world.ReportException(e, b, kind.ToString());
        }
    }

    private enum HookKind { Awake, OnEnable, Start, Update, LateUpdate, OnGui, OnDisable, OnDestroy }

    /// <summary>A list of behaviours that tolerates removal while it is being walked.</summary>
    private sealed class HookList
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        public bool Iterating;
        private int _holes;
        private readonly Dictionary<Behaviour, int> _index = new(ReferenceEqualityComparer.Instance);

        public void Add(Behaviour b)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            _index[b] = Count;
            Items[Count++] = b;
        }

        public void Remove(Behaviour b)
        {
            if (!_index.Remove(b, out int i)) return;
            // removal while walking leaves a hole that is closed after the walk
            Items[i] = null;
            _holes++;
            if (!Iterating) CompactIfNeeded();
        }

        public void CompactIfNeeded()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Items[w] = b;
                _index[b] = w;
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}

/// <summary>The scope of a build batch; creation hooks run when it is disposed.</summary>
public readonly struct BuildBatch : IDisposable
{
    private readonly Lifecycle? _owner;
    internal BuildBatch(Lifecycle owner) => _owner = owner;
    public void Dispose() => _owner?.EndBatch();
}
