using Hornbill.Engine.Core;

namespace Hornbill.Engine.UI;

/// <summary>
/// Clips the elements below to this element's rectangle (the viewport of a scroll view): they are drawn only
/// inside it and cannot be hit outside it. Its own graphic is drawn when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask's own graphic is drawn (it is hit either way).</summary>
    public bool ShowMaskGraphic = true;

    protected internal override void OnAttached() => UiObjects.EnsureRectTransform(SceneObject).Mask = this;

    protected internal override void OnDetached()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.Mask, this)) rect.Mask = null;
    }
}
