using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum Transition { None, ColorTint }

/// <summary>Tints of a selectable's target graphic by state.</summary>
public struct ColorBlock
{
    /// <summary>Tint at rest.</summary>
    public Color NormalColor;
    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HighlightedColor;
    /// <summary>Tint while pressed.</summary>
    public Color PressedColor;
    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor;
    /// <summary>Multiplies every tint (capped at 1).</summary>
    public float ColorMultiplier;

    /// <summary>White at rest, slightly darker when highlighted, darker when pressed, faded when disabled.</summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}

/// <summary>
/// The base of controls the pointer works (buttons, toggles, input fields, drop-downs): it reacts only while
/// <see cref="Interactable"/> and every canvas group above allow, and tints <see cref="TargetGraphic"/> by its state
/// (normal, highlighted under the pointer, pressed, disabled) after each frame's updates.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool Interactable = true;

    /// <summary>The graphic tinted by the state (usually the control's background image).</summary>
    public Graphic? TargetGraphic;

    /// <summary>Whether the state tints the target graphic.</summary>
    public Transition Transition = Transition.ColorTint;

    /// <summary>The tints by state.</summary>
    public ColorBlock Colors = ColorBlock.Default;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>Whether the control reacts now: interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t is not RectTransform { Group: { Enabled: true, IsDestroyed: false } g }) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public override void Awake() => FindTargetGraphic();

    /// <summary>At first start: a graphic added after the control still becomes its target.</summary>
    public override void Start() => FindTargetGraphic();

    private void FindTargetGraphic()
    {
        if (TargetGraphic is null && GetComponent<Graphic>() is { } own) TargetGraphic = own;
    }

    public override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        ApplyTint();
    }

    /// <summary>After each frame's updates: applies the tint of the current state.</summary>
    public override void LateUpdate() => ApplyTint();

    /// <summary>Frame step 5, when pressed: shows the pressed tint.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = true;
        ApplyTint();
    }

    /// <summary>Frame step 5, when the press ends: the pressed tint goes.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        ApplyTint();
    }

    /// <summary>Frame step 5, when the pointer comes over it: shows the highlighted tint.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    /// <summary>Frame step 5, when the pointer leaves it: the highlighted tint goes.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed) return;
        if (Transition != Transition.ColorTint || !IsActiveAndEnabled) { TargetGraphic.TransitionTint = Color.White; return; }
        var c = !IsInteractable() ? Colors.DisabledColor
            : IsPointerDown && IsPointerInside ? Colors.PressedColor
            : IsPointerInside ? Colors.HighlightedColor
            : Colors.NormalColor;
        float m = Colors.ColorMultiplier;
        TargetGraphic.TransitionTint = new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m));
    }
}
