using Hornbill.Engine.Core;

namespace Hornbill.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: its <see cref="Alpha"/> multiplies into every element below, and with
/// <see cref="BlocksRaycasts"/> off the pointer passes through the subtree to what lies behind it (a dragged card
/// lets the slot under it receive the drop). <see cref="Interactable"/> off disables every selectable below.
/// Groups above combine unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha = 1f;

    /// <summary>Whether buttons, toggles and fields below react.</summary>
    public bool Interactable = true;

    /// <summary>Whether elements below can be hit by the pointer.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Start afresh here: groups above no longer apply below this one.</summary>
    public bool IgnoreParentGroups;

    protected internal override void OnAttached() => UiObjects.EnsureRectTransform(SceneObject).Group = this;

    protected internal override void OnDetached()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.Group, this)) rect.Group = null;
    }
}
