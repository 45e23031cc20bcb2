using Hornbill.Engine.Core;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    internal void RegisterRoot(SceneObject obj) => _roots.Add(obj);
    internal void UnregisterRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>
    /// The first active object named <paramref name="name"/>, searching roots in order, depth first.
    /// A path "Root/Child" finds from a root by child names. Inactive objects are never found.
    /// </summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in _roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var found = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.SceneObject.ActiveInHierarchy && !found.SceneObject.IsDestroyed) return found.SceneObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world, optionally on inactive objects too.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindAll{T}(bool)"/> returns, allocating nothing once the list is large enough.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Copies <paramref name="original"/> with its children, components and field values. References inside the
    /// copied tree point to the copies. Under <paramref name="parent"/> the copy keeps the original's local pose;
    /// without one it is a root at the original's world pose. Creation hooks run once the whole copy exists.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed object '{original.Name}'", nameof(original));
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        SceneObject copy;
        using (BeginBuild())
        {
            copy = CopyTree(original, parent, map, pairs);
            foreach (var (source, target) in pairs) target.CopyFrom(source, map);
            if (parent is null)
            {
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            ApplyActiveFlags(original, copy);
        }
        return copy;
    }

    /// <summary>Instantiates the object a component is on and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        int index = IndexAmongComponents(original);
        var copy = Instantiate(original.SceneObject, parent);
        return (T)copy.Components[index];
    }

    private static int IndexAmongComponents(Component c)
    {
        var list = c.SceneObject.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        throw new InvalidOperationException("Component is not on its object");
    }

    private SceneObject CopyTree(SceneObject original, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(this, original.Name, parent) { Layer = original.Layer };
        // the copy starts inactive only once the whole tree exists; see ApplyActiveFlags
        map.Add(original, copy);
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed) continue;
            Component made = component is Transform
                ? (component.GetType() == typeof(Transform) ? copy.Transform : copy.AddComponent(component.GetType()))
                : copy.AddComponent(component.GetType());
            if (made is Behaviour mb && component is Behaviour ob) mb.Enabled = ob.Enabled;
            map.Add(component, made);
            pairs.Add((component, made));
        }
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    private static void ApplyActiveFlags(SceneObject original, SceneObject copy)
    {
        for (int i = 0; i < original.Transform.ChildCount; i++)
            ApplyActiveFlags(original.Transform.GetChild(i).SceneObject, copy.Transform.GetChild(i).SceneObject);
        copy.SetActive(original.ActiveSelf);
    }

    /// <summary>Marks a root object (and its children) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Root.SceneObject.MarkKept(true);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after <paramref name="delaySeconds"/>.</summary>
    public void Destroy(IEngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delaySeconds > 0f) { _timedDestroys.Add((target, Time.Time + delaySeconds)); return; }
        switch (target)
        {
            case SceneObject obj: _destroyObjects.Add(obj); break;
            case Transform t: _destroyObjects.Add(t.SceneObject); break;
            case Component c: _destroyComponents.Add(c); break;
            default: throw new ArgumentException($"{target.GetType().Name} cannot be destroyed by the world", nameof(target));
        }
    }

    /// <summary>Frame step 14: destroys everything destroyed during the frame (destroy hooks may destroy more).</summary>
    private void FlushDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > Time.Time) continue;
                var target = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        for (int round = 0; round < 16 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); round++)
        {
            _destroyComponentScratch.AddRange(_destroyComponents);
            _destroyComponents.Clear();
            foreach (var c in _destroyComponentScratch) DestroyComponentNow(c);
            _destroyComponentScratch.Clear();

            _destroyScratch.AddRange(_destroyObjects);
            _destroyObjects.Clear();
            foreach (var obj in _destroyScratch) DestroyNow(obj);
            _destroyScratch.Clear();
        }
    }

    /// <summary>Destroys every object that is not kept across loads (a scene switch).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        _destroyObjects.RemoveWhere(static o => o.IsDestroyed);
        _timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // children first were never seen by the app; parents first match how the tree was made
        foreach (var c in obj.Components)
            if (c is Behaviour b && !b.IsDestroyed) Lifecycle.Destroy(b);
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).SceneObject);
        foreach (var c in obj.Components)
        {
            c.IsDestroyed = true;
            c.OnDetached();
            if (c is Behaviour b) { Routines.Forget(b); }
        }
        obj.IsDestroyed = true;
        obj.Transform.Changed();
        var parent = obj.Transform.Parent;
        if (parent is not null) { parent.DetachChild(obj.Transform); obj.Transform.ClearParentForDestroy(); }
        else _roots.Remove(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsDestroyed) return;
        if (c is Behaviour b) { Lifecycle.Destroy(b); Routines.Forget(b); }
        c.IsDestroyed = true;
        c.OnDetached();
        c.SceneObject.RemoveComponent(c);
    }
}
