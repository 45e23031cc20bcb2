using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Core;

/// <summary>
/// An object of a scene: a name, its own active flag, a layer (0..31), one transform and its components.
/// Created with <c>new SceneObject(world, name)</c> (a root of the current scene) or by instantiation.
/// </summary>
public sealed class SceneObject : IEngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(World world, string name = "Object", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name ?? "";
        Transform = new Transform();
        AttachComponent(Transform);
        ActiveInHierarchy = true;
        world.RegisterRoot(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (see <see cref="World.KeepAcrossLoads"/>).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Layer number 0..31, used by camera culling masks and ray-cast masks.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Turns this object on or off; behaviours below get <see cref="Behaviour.OnEnable"/>/<see cref="Behaviour.OnDisable"/>, and deactivation ends their step routines.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Transform.Changed();
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component; behaviours are awoken at once when the object is active (or when the current build batch ends).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var instance = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} needs a public parameterless constructor", nameof(type)));
        return AddComponent(type, instance);
    }

    private Component AddComponent(Type type, Component instance)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'");
        if (instance is Transform newTransform)
        {
            // a richer transform kind (a rect transform) replaces the plain one in place
            if (Transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"'{Name}' already has a {Transform.GetType().Name}");
            newTransform.TakeOver(Transform);
            _components[0] = newTransform;
            newTransform.Attach(this);
            Transform.IsDestroyed = true;
            Transform = newTransform;
            newTransform.Changed();
            newTransform.OnAttached();
            return newTransform;
        }
        AttachComponent(instance);
        Transform.Changed();
        World.Lifecycle.OnComponentAdded(instance);
        return instance;
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        // by index: a search made every frame allocates nothing
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Transform.Changed();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot) World.UnregisterRoot(this);
        else if (!wasRoot && isRoot) World.RegisterRoot(this);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        // set the flags of the whole subtree first, so hooks see a consistent hierarchy, then call them parent first
        var changed = new List<SceneObject>();
        CollectActiveChanges(changed);
        foreach (var obj in changed)
            World.Lifecycle.OnActiveChanged(obj, obj.ActiveInHierarchy);
    }

    private void CollectActiveChanges(List<SceneObject> changed)
    {
        bool now = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        changed.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectActiveChanges(changed);
    }

    internal void MarkKept(bool kept)
    {
        KeptAcrossLoads = kept;
        foreach (var child in Transform.Children) child.SceneObject.MarkKept(kept);
    }

    public override string ToString() => Name;
}
