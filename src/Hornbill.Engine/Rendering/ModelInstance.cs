using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Puts an imported <see cref="Rendering.Model"/> under its object at creation, so a scene or content template
/// can place a model by reference. When the model has animations and the object carries an <see cref="Animator"/>
/// without a controller, the animator gets the model's own controller.
/// </summary>
public sealed class ModelInstance : Behaviour
{
    public Model? Model;
    /// <summary>Give every part a mesh collider (for taps and ray casts).</summary>
    public bool AddColliders;

    private bool _made;

    /// <summary>At creation, before the other components' creation hooks of the same object that come after it.</summary>
    public override void Awake()
    {
        if (_made || Model is null || Model.IsDestroyed) return;
        _made = true;
        Model.Instantiate(World, Transform, AddColliders);
        if (GetComponent<Animator>() is not { } animator) return;
        if (animator.Controller is null && Model.Controller is not null) animator.Controller = Model.Controller;
        // an animator created before the model's objects existed found nothing to drive
        animator.InvalidateBinding();
    }

    /// <summary>An instantiated copy already has the model's objects (copied with the tree), so it does not make them again.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _made = ((ModelInstance)source)._made;
    }
}
