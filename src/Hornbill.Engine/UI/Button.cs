using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Events;

namespace Hornbill.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released on it, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click (bound in scene data or subscribed in code).</summary>
    public BindableEvent OnClick = new();

    /// <summary>Frame step 5, on a click: raises <see cref="OnClick"/> (see <see cref="Press"/>).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> if it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
