using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Makes its object visible to cameras whose culling mask holds the object's layer, while enabled and active.
/// Render data only: the desktop's renderer draws it. <see cref="SharedMaterial"/> may be used by many renderers;
/// reading <see cref="Material"/> first replaces it with an own copy, so changes through it stay on this renderer.
/// </summary>
public abstract class Renderer : Behaviour, IAnimatedColor
{
    private Material? _own;

    /// <summary>The material as authored, possibly shared with other renderers.</summary>
    public Material? SharedMaterial;

    /// <summary>This renderer's own material: a copy of the shared one made on first access. Setting it uses the given material as is.</summary>
    public Material? Material
    {
        get
        {
            // a shared material assigned after the copy was made gets its own copy too
            if (SharedMaterial is not null && !ReferenceEquals(SharedMaterial, _own))
                _own = SharedMaterial = new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _own = value;
        }
    }

    /// <summary>
    /// A colour written by animations in place of the material's, without touching the material (null: none).
    /// </summary>
    public Color? ColorOverride { get; set; }

    Color? IAnimatedColor.AnimatedColor { get => ColorOverride; set => ColorOverride = value; }

    /// <summary>The colour to draw with: <see cref="ColorOverride"/>, else the material's, else white.</summary>
    public virtual Color EffectiveColor => ColorOverride ?? SharedMaterial?.Color ?? Color.White;

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsDrawable => !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The world-aligned box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>A copy shares the material (its own copy is made on first use) and keeps the animated colour.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        ColorOverride = ((Renderer)source).ColorOverride;
    }

    protected internal override void OnAttached() => World.Rendering.Add(this);

    protected internal override void OnDetached() => World.Rendering.Remove(this);
}
