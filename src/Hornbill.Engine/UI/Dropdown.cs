using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Events;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>One choice of a <see cref="Dropdown"/>: a caption and an optional picture.</summary>
public sealed class OptionData
{
    /// <summary>The caption shown for the option.</summary>
    public string Text = "";
    /// <summary>The picture shown for the option, if any.</summary>
    public Sprite? Image;

    public OptionData() { }
    public OptionData(string text, Sprite? image = null)
    {
        Text = text ?? "";
        Image = image;
    }
}

/// <summary>
/// A control showing one of its <see cref="Options"/>: a click opens a list of every option over the canvas, a click
/// on an option makes it the <see cref="Value"/> (raising <see cref="OnValueChanged"/> with its index) and closes the
/// list, and a click anywhere else closes it. The list is built from <see cref="Template"/> (an inactive object holding
/// an item with a toggle and a text) or, without one, as plain rows the size of the control. A value assigned from
/// code is taken up after the frame's updates, kept to the options' range, with the event.
/// </summary>
public sealed partial class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>The choices, in list order.</summary>
    public List<OptionData> Options = [];

    /// <summary>Index of the chosen option.</summary>
    public int Value;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText;

    /// <summary>Shows the chosen option's picture.</summary>
    public Image? CaptionImage;

    /// <summary>An inactive list to copy when opening: a child item with a toggle, a text and optionally an image.</summary>
    public RectTransform? Template;

    /// <summary>Raised with the new index whenever the value changes.</summary>
    public BindableEvent<int> OnValueChanged = new();

    private int _shownValue;
    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list's rows, in option order (empty when closed).</summary>
    public IReadOnlyList<Toggle> Items => _items;

    private readonly List<Toggle> _items = [];

    public override void Awake()
    {
        base.Awake();
        Value = Clamp(Value);
        _shownValue = Value;
        Template?.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    /// <summary>After each frame's updates: takes up a value assigned from code.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (Value != _shownValue) Set(Value, notify: true);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Chooses an option now, with the value-changed event when it differs.</summary>
    public void SetValue(int value) => Set(value, notify: true);

    /// <summary>Chooses an option now without the value-changed event.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Adds options with these captions at the end.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        Value = _shownValue = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption text and image.</summary>
    public void RefreshShownValue()
    {
        var option = Value >= 0 && Value < Options.Count ? Options[Value] : null;
        if (CaptionText is { IsDestroyed: false } text) text.Value = option?.Text ?? "";
        if (CaptionImage is { IsDestroyed: false } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    /// <summary>Frame step 5, on a click: opens the list, or closes it when open.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    private void Set(int value, bool notify)
    {
        Value = Clamp(value);
        RefreshShownValue();
        if (Value == _shownValue) return;
        _shownValue = Value;
        if (notify) OnValueChanged.Invoke(Value);
    }

    private int Clamp(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    private void Choose(int index)
    {
        Set(index, notify: true);
        Hide();
    }
}
