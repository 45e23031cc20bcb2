using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Events;

namespace Hornbill.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> (the check mark) and
/// raises <see cref="OnValueChanged"/> with the new state. In a <see cref="ToggleGroup"/> at most one toggle is on
/// (exactly one unless the group allows switching off). <see cref="SetIsOn"/> changes the state at once; a value
/// assigned straight to <see cref="IsOn"/> is taken up after the frame's updates, with the same effects.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Whether the toggle is on (authored start state; see the class notes for changes from code).</summary>
    public bool IsOn;

    /// <summary>The group this toggle belongs to, if any.</summary>
    public ToggleGroup? Group;

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public BindableEvent<bool> OnValueChanged = new();

    private bool _shownOn;
    private ToggleGroup? _registeredGroup;

    public override void Awake()
    {
        base.Awake();
        _shownOn = IsOn;
        ShowGraphic();
    }

    public override void OnEnable() => JoinGroup();

    public override void OnDisable()
    {
        base.OnDisable();
        _registeredGroup?.Unregister(this);
        _registeredGroup = null;
    }

    /// <summary>After each frame's updates: takes up a group or state assigned straight to the fields.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!ReferenceEquals(Group, _registeredGroup)) JoinGroup();
        if (IsOn != _shownOn) Set(IsOn, notify: true);
    }

    /// <summary>Sets the state now, with the group's rule and the value-changed event.</summary>
    public void SetIsOn(bool value) => Set(value, notify: true);

    /// <summary>Sets the state now, with the group's rule but without the value-changed event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Frame step 5, on a click: flips the state (a group may keep it on).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        Set(!_shownOn, notify: true);
    }

    internal void Set(bool value, bool notify)
    {
        IsOn = value;
        var group = _registeredGroup;
        // in a group that must keep one on, the last toggle on cannot be switched off
        if (group is not null && (IsOn || (!group.AllowSwitchOff && !group.AnyOtherOn(this))))
        {
            IsOn = true;
            group.TurnOthersOff(this, notify);
        }
        ShowGraphic();
        if (_shownOn == IsOn) return;
        _shownOn = IsOn;
        if (notify) OnValueChanged.Invoke(IsOn);
    }

    private void JoinGroup()
    {
        _registeredGroup?.Unregister(this);
        _registeredGroup = Group is { IsDestroyed: false } g ? g : null;
        _registeredGroup?.Register(this);
        if (_registeredGroup is not null && IsOn) _registeredGroup.TurnOthersOff(this, notify: true);
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsDestroyed: false } g) g.Enabled = IsOn;
    }
}
