using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Core;

/// <summary>
/// A part of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> (or from scene
/// data) and need a public parameterless constructor. Authored state lives in public fields, which scene files set
/// and <see cref="World.Instantiate(SceneObject, Transform?)"/> copies; components with other state override
/// <see cref="CopyFrom"/>.
/// </summary>
public abstract class Component : IEngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached; create components with SceneObject.AddComponent");

    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The object this component is on, or null before it is attached.</summary>
    internal SceneObject? Owner => _sceneObject;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Copies authored state from <paramref name="source"/> (same type) during instantiation. The default copies
    /// every public instance field, remapping references into the copied tree through <paramref name="map"/>.
    /// Runs before any creation hook of the copy.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => FieldCopier.CopyPublicFields(source, this, map);

    /// <summary>Called when the component is attached, before any hook; engine components set up their state here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component is destroyed, after <see cref="Behaviour.OnDestroy"/> for behaviours.</summary>
    protected internal virtual void OnDetached() { }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{Name} ({GetType().Name})";
}
