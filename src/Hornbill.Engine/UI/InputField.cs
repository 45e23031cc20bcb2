using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>Whether the field holds one line or several, and what Return does.</summary>
public enum LineType
{
    /// <summary>One line; Return ends editing.</summary>
    SingleLine,
    /// <summary>Lines wrap; Return ends editing.</summary>
    MultiLineSubmit,
    /// <summary>Return starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// A text box. A press on it starts editing: it becomes the selected object, a caret shows where typing goes,
/// typed text is inserted (only the characters its <see cref="ContentType"/> accepts, up to
/// <see cref="CharacterLimit"/>), Backspace and Delete remove, the arrows, Home and End move the caret; Return or
/// Escape ends editing (the text stays; the Escape press is used up, so the back key does not also leave the
/// screen), as does a press elsewhere; Tab and Shift+Tab move to the next and previous field. A single-line field
/// keeps its text on one line, slid sideways so the caret stays in view. <see cref="TextComponent"/> shows the text
/// (stars for passwords and PINs) and <see cref="Placeholder"/> shows while it is empty. <see cref="Text"/> assigned from
/// code is taken up after the frame's updates, cut to the limit, with the value-changed event.
/// </summary>
public sealed partial class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    /// <summary>The text entered.</summary>
    public string Text = "";

    /// <summary>The text graphic that shows the entry.</summary>
    public UI.Text? TextComponent;

    /// <summary>Shown while the text is empty (for example "Name").</summary>
    public Graphic? Placeholder;

    /// <summary>The most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Which characters are accepted, and whether the text shows as stars.</summary>
    public ContentType ContentType = ContentType.Standard;

    /// <summary>One line or several, and what Return does.</summary>
    public LineType LineType = LineType.SingleLine;

    /// <summary>Whether the text can be selected for editing but not changed.</summary>
    public bool ReadOnly;

    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float CaretBlinkRate = 0.85f;

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth = 2f;

    /// <summary>Colour of the caret.</summary>
    public Color CaretColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>Raised with the text after each change while editing, or after a change from code.</summary>
    public BindableEvent<string> OnValueChanged = new();

    /// <summary>Raised with the text when editing ends (Return, Escape, a press elsewhere).</summary>
    public BindableEvent<string> OnEndEdit = new();

    /// <summary>Raised with the text when Return ends editing.</summary>
    public BindableEvent<string> OnSubmit = new();

    private string _shownText = "";
    private int _caret;
    private double _blinkStart;
    private Image? _caretImage;
    // how far a single line is slid left to keep the caret in the box (text-local units)
    private float _scroll;

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Where typing goes: the number of characters before the caret.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, Text.Length);
        set
        {
            _caret = Math.Clamp(value, 0, Text.Length);
            _blinkStart = World.Time.UnscaledTime;
        }
    }

    public override void Awake()
    {
        base.Awake();
        Text = Limit(Text ?? "");
        _shownText = Text;
        _caret = Text.Length;
        ShowText();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
        if (_caretImage is not null) _caretImage.Enabled = false;
    }

    /// <summary>Starts editing from code, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        World.EventSystem.SetSelectedObject(SceneObject);
    }

    /// <summary>Ends editing from code, as Return does (without the submit event).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        if (ReferenceEquals(World.EventSystem.SelectedObject, SceneObject)) World.EventSystem.SetSelectedObject(null);
        else EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (!IsFocused) World.EventSystem.SetSelectedObject(SceneObject);
        CaretPosition = CaretIndexAt(eventData.Position);
    }

    /// <summary>Frame step 5, when the field becomes the selected object: editing starts, the caret at the end.</summary>
    public void OnSelect(BaseEventData eventData)
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _caret = Text.Length;
        _blinkStart = World.Time.UnscaledTime;
        ShowText();
    }

    /// <summary>When another object (or none) becomes selected: editing ends.</summary>
    public void OnDeselect(BaseEventData eventData) => EndEdit();

    /// <summary>Each frame while selected: applies the keys pressed and the text typed this frame.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        ProcessKeys(eventData);
        eventData.Use();
    }

    /// <summary>After each frame's updates: takes up text set from code and places the caret.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (Text is null) Text = "";
        if (Text != _shownText)
        {
            Text = Limit(Text);
            _caret = Math.Min(_caret, Text.Length);
            Changed();
        }
        UpdateCaret();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        // a field not being edited shows the start of its text
        if (TextComponent is { IsDestroyed: false } t) SetScroll(t, 0);
        ShowText();
        // the caret exists only while editing, so copies of the field never carry one
        if (_caretImage is not null) World.Destroy(_caretImage.SceneObject);
        _caretImage = null;
        OnEndEdit.Invoke(Text);
    }

    private void Changed()
    {
        _shownText = Text;
        ShowText();
        OnValueChanged.Invoke(Text);
    }

    private void ShowText()
    {
        if (TextComponent is { IsDestroyed: false } t)
        {
            // one line stays one line: longer text runs on (clipped by a mask above) instead of wrapping
            if (LineType == LineType.SingleLine) t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.Value = ContentType is ContentType.Password or ContentType.Pin ? new string('*', Text.Length) : Text;
        }
        if (Placeholder is { IsDestroyed: false } p) p.Enabled = Text.Length == 0;
    }

    private string Limit(string text) =>
        CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
}
