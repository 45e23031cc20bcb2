using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>
/// A visible UI element (image, raw image, text) on a canvas. It is drawn in hierarchy order (later is in front),
/// tinted by <see cref="Color"/>, faded by the canvas groups above it, and hit by the pointer when
/// <see cref="RaycastTarget"/> is set and no canvas group above it stops ray casts. Adding one gives its object a
/// <see cref="UI.RectTransform"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The colour the element is drawn with (multiplied into a sprite or texture).</summary>
    public Color Color = Color.White;

    /// <summary>Whether the pointer hits this element; off for decorations that must not block what is behind.</summary>
    public bool RaycastTarget = true;

    /// <summary>The tint a selectable's transition applies on top of <see cref="Color"/> (run-time state, not authored).</summary>
    public Color TransitionTint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The root canvas this element is drawn on, if any.</summary>
    public Canvas? Canvas => UiObjects.RootCanvasOf(Transform);

    /// <summary>Sizes the rectangle to the element's natural size (a sprite's pixels, a text's measured extent).</summary>
    public virtual void SetNativeSize() { }

    protected internal override void OnAttached()
    {
        var rect = UiObjects.EnsureRectTransform(SceneObject);
        if (rect.Graphic is not null && !rect.Graphic.IsDestroyed)
        {
            // leave the object as it was before the failed add
            var other = rect.Graphic.GetType().Name;
            SceneObject.RemoveComponent(this);
            IsDestroyed = true;
            throw new InvalidOperationException($"'{Name}' already has the graphic {other}; put {GetType().Name} on a child object");
        }
        rect.Graphic = this;
    }

    protected internal override void OnDetached()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.Graphic, this)) rect.Graphic = null;
    }
}
