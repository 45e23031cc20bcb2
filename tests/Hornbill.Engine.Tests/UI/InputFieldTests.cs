/*
 * Tests text entry into an InputField: focus, typing, caret movement, filtering, and the events
 * that report the result. The constructor wires a field to a text and a placeholder and records
 * OnEndEdit in _ended and OnValueChanged in _changed. Tests usually tap FieldCentre first, since
 * typed input reaches only a focused field, and then go through Type and Key. Both helpers queue
 * input and step one frame, so every call has been processed by the time it returns.
 */
using System.Numerics;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private static readonly Vector2 FieldCentre = new(640, 400);
    private readonly TestWorld _tw = new();
    private readonly InputField _field;
    private readonly Text _text;
    private readonly Text _placeholder;
    private readonly List<string> _ended = [];
    private readonly List<string> _changed = [];

    public InputFieldTests()
    {
        var canvas = _tw.Canvas();
        var box = _tw.Image(canvas, "Name Field", FieldCentre, new Vector2(300, 40));
        _text = _tw.Add<Text>("Text", box.SceneObject);
        // The text is 280 wide in a 300-wide box, and at font size 20 each character advances 10
        // units. The caret and sliding tests calculate with these numbers.
        _text.RectTransform.SizeDelta = new Vector2(280, 30);
        _text.FontSize = 20;
        _placeholder = _tw.Add<Text>("Placeholder", box.SceneObject);
        _placeholder.Value = "Name";
        _field = box.SceneObject.AddComponent<InputField>();
        _field.TextComponent = _text;
        _field.Placeholder = _placeholder;
        _field.OnEndEdit.AddListener(_ended.Add);
        _field.OnValueChanged.AddListener(_changed.Add);
        _tw.Step();
    }

    private void Type(string text)
    {
        _tw.Input().Type(text);
        _tw.Step();
    }

    /// <summary>
    /// One frame per key keeps repeated presses apart, so two LeftArrow calls move the caret twice.
    /// </summary>
    private void Key(KeyCode key)
    {
        _tw.Input().Tap(key);
        _tw.Step();
    }

    [Fact]
    public void Press_focuses_typing_fills_the_text_and_return_ends_editing()
    {
        _tw.Tap(FieldCentre);
        Assert.True(_field.IsFocused);

        Type("สมชาย");
        Type(" ใจดี");
        Key(KeyCode.Return);

        Assert.Equal("สมชาย ใจดี", _field.Text);
        Assert.Equal("สมชาย ใจดี", _text.Value);
        Assert.False(_placeholder.Enabled);
        Assert.False(_field.IsFocused);
        Assert.Equal(["สมชาย ใจดี"], _ended);
    }

    [Fact]
    public void Typing_without_focus_changes_nothing()
    {
        Type("abc");

        Assert.Equal("", _field.Text);
        Assert.True(_placeholder.Enabled);
    }

    /// <summary>
    /// Traced with | as the caret: abcd| becomes ab|cd after two moves left, a|cd after Backspace,
    /// aX|cd after typing, aX|d after Delete, and &gt;|aXd after Home and the last character.
    /// </summary>
    [Fact]
    public void Caret_keys_and_deletion_edit_in_the_middle()
    {
        _tw.Tap(FieldCentre);
        Type("abcd");
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Type("X");
        Key(KeyCode.Delete);
        Key(KeyCode.Home);
        Type(">");

        Assert.Equal(">aXd", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
    }

    /// <summary>
    /// A limit of 0 means no limit. Characters are judged by what is already there: a minus sign is
    /// accepted only at the start of an integer, and a second decimal point is dropped while the
    /// digits after it are kept.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a1-b 2", "a1-b 2")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(ContentType.Pin, 0, "12ab34", "1234")]
    [InlineData(ContentType.Standard, 4, "abcdefg", "abcd")]
    [InlineData(ContentType.EmailAddress, 0, "a b@c.th", "ab@c.th")]
    public void Content_type_and_character_limit_filter_what_is_typed(ContentType type, int limit, string typed, string expected)
    {
        _field.ContentType = type;
        _field.CharacterLimit = limit;
        _tw.Tap(FieldCentre);

        Type(typed);

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void Escape_while_editing_ends_editing_and_is_not_seen_as_the_back_key()
    {
        // The watcher polls the same world input as any game script, so it shows whether the field
        // has used up the key press.
        var back = _tw.Add<BackKeyWatcher>("Back");
        _tw.Tap(FieldCentre);
        Type("abc");

        Key(KeyCode.Escape);
        // Sampled between the two presses: the first Escape only ends editing and keeps the text,
        // and the second, with no field focused, reaches the watcher.
        int whileEditing = back.Presses;
        Key(KeyCode.Escape);

        Assert.Equal(0, whileEditing);
        Assert.Equal(1, back.Presses);
        Assert.Equal("abc", _field.Text);
        Assert.Equal(["abc"], _ended);
    }

    private sealed class BackKeyWatcher : Hornbill.Engine.Core.Behaviour
    {
        public int Presses;

        public override void Update()
        {
            if (World.Input.GetKeyDown(KeyCode.Escape)) Presses++;
        }
    }

    /// <summary>
    /// Only the displayed Text component is masked, one star per character; the field's own Text
    /// stays readable to code.
    /// </summary>
    [Fact]
    public void Password_shows_stars_and_keeps_the_text()
    {
        _field.ContentType = ContentType.Password;
        _tw.Tap(FieldCentre);
        Type("secret");

        Assert.Equal("******", _text.Value);
        Assert.Equal("secret", _field.Text);
    }

    [Fact]
    public void Press_elsewhere_ends_editing_and_reports_the_text()
    {
        _tw.Tap(FieldCentre);
        Type("12");
        // The box covers x 490 to 790 and y 380 to 420, so this press lands well outside it.
        _tw.Tap(new Vector2(50, 50));

        Assert.False(_field.IsFocused);
        Assert.Equal(["12"], _ended);
    }

    [Fact]
    public void Text_set_from_code_is_cut_to_the_limit_and_reported()
    {
        _field.CharacterLimit = 3;
        _field.Text = "abcdef";
        // The change is recorded once, with the text already cut, so listeners do not see the
        // longer string.
        _tw.Step();

        Assert.Equal("abc", _field.Text);
        Assert.Equal("abc", _text.Value);
        Assert.Equal(["abc"], _changed);
    }

    [Fact]
    public void Caret_is_shown_after_the_typed_text_while_editing()
    {
        _tw.Tap(FieldCentre);
        Type("abcd");
        // The caret is a child of the text component, named after the field's object with " Caret"
        // appended.
        var caret = _text.Transform.Find("Name Field Caret")!.SceneObject.GetComponent<Image>()!;

        // headless metrics: 0.5 × font size per character, from the text rectangle's left edge
        Assert.Equal(-140f + 4 * 10f, caret.Transform.LocalPosition.X, 0.01f);
        Key(KeyCode.Return);
        Assert.True(caret.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Text and Image are both Graphics, and an object may hold only one. The refusal must leave no
    /// half-added component behind, hence the count and the lookup afterwards.
    /// </summary>
    [Fact]
    public void Second_graphic_on_one_object_is_refused_and_the_object_stays_as_it_was()
    {
        var obj = _text.SceneObject;
        int before = obj.Components.Count;

        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Image>());

        Assert.Contains("child object", error.Message);
        Assert.Equal(before, obj.Components.Count);
        Assert.Same(_text, obj.GetComponent<Graphic>());
    }

    [Fact]
    public void A_long_single_line_runs_on_and_slides_to_keep_the_caret_in_the_box()
    {
        _tw.Tap(FieldCentre);
        Type(new string('a', 40)); // 400 units of text in a 280-unit box
        var caret = _text.Transform.Find("Name Field Caret")!.SceneObject.GetComponent<Image>()!;
        // Read anew on each call, because the caret moves with the sliding text as well as within
        // it.
        float CaretOnScreen() => caret.Transform.Position.X;
        float boxRight = FieldCentre.X + 140, boxLeft = FieldCentre.X - 140;

        Assert.Equal(HorizontalWrapMode.Overflow, _text.HorizontalOverflow);
        Assert.InRange(CaretOnScreen(), boxRight - 10, boxRight);
        Key(KeyCode.Home);
        Assert.InRange(CaretOnScreen(), boxLeft, boxLeft + 1);
        Key(KeyCode.End);
        Assert.InRange(CaretOnScreen(), boxRight - 10, boxRight);
        Key(KeyCode.Return);
        Assert.Equal(FieldCentre.X, _text.Transform.Position.X, 0.01f); // shown from its start again
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_the_fields_in_reading_order()
    {
        // The new fields become siblings of the first one, placed at y 300 and 200 below its 400,
        // so reading order runs from top to bottom.
        var canvas = _field.Transform.Parent!.SceneObject;
        InputField Field(string name, Vector2 centre)
        {
            var box = _tw.Image(canvas, name, centre, new Vector2(300, 40));
            var text = _tw.Add<Text>("Text", box.SceneObject);
            var field = box.SceneObject.AddComponent<InputField>();
            field.TextComponent = text;
            return field;
        }
        var school = Field("School Field", FieldCentre - new Vector2(0, 100));
        var note = Field("Note Field", FieldCentre - new Vector2(0, 200));
        _tw.Step();
        _tw.Tap(FieldCentre);

        Key(KeyCode.Tab);
        Assert.True(school.IsFocused);
        Type("x");
        Key(KeyCode.Tab);
        Assert.True(note.IsFocused);
        Key(KeyCode.Tab);
        Assert.True(_field.IsFocused); // round to the first
        // Shift is pressed and not released, so it is still held when the next Tab arrives. Going
        // back from the first field then wraps round to the last.
        _tw.Input().KeyDown(KeyCode.LeftShift);
        _tw.Step();
        Key(KeyCode.Tab);

        Assert.True(note.IsFocused);
        Assert.Equal("x", school.Text);
        Assert.False(_field.IsFocused || school.IsFocused);
    }

    /// <summary>
    /// Return raises OnSubmit in addition to the OnEndEdit that the first test checks.
    /// </summary>
    [Fact]
    public void Return_submits_the_text()
    {
        var submitted = new List<string>();
        _field.OnSubmit.AddListener(submitted.Add);
        _tw.Tap(FieldCentre);
        Type("ok");
        Key(KeyCode.Return);

        Assert.Equal(["ok"], submitted);
    }

    public void Dispose() => _tw.Dispose();
}
