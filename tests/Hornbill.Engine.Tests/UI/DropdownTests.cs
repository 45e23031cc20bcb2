/*
 * Exercises a Dropdown from its caption box to the list it opens, both by tapping and by assigning
 * Value. The constructor builds the box with three options and records each reported value in
 * _changes, so a test can tell a silent state from a reported one. While open, the list lives in
 * the world as an object named "Dropdown List", which the tests look up by that name.
 */
using System.Numerics;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class DropdownTests : IDisposable
{
    private static readonly Vector2 At = new(640, 400);
    private readonly TestWorld _tw = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    private readonly List<int> _changes = [];

    /// <summary>A 200 × 40 drop-down at (640, 400): the plain list's row i is centred at y = 360 − 40 i.</summary>
    public DropdownTests()
    {
        var canvas = _tw.Canvas();
        var box = _tw.Image(canvas, "Grade", At, new Vector2(200, 40));
        _caption = _tw.Add<Text>("Label", box.SceneObject);
        _dropdown = box.SceneObject.AddComponent<Dropdown>();
        _dropdown.CaptionText = _caption;
        _dropdown.AddOptions(["Grade 1", "Grade 2", "Grade 3"]);
        _dropdown.OnValueChanged.AddListener(_changes.Add);
        _tw.Step();
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_caption_and_closes_the_list()
    {
        _tw.Tap(At);
        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(3, _dropdown.Items.Count);
        Assert.True(_dropdown.Items[0].IsOn);

        // Row 2 is centred at 360 − 40 × 2 = 280, so this tap picks the third option.
        _tw.Tap(new Vector2(640, 280));

        Assert.Equal(2, _dropdown.Value);
        Assert.Equal("Grade 3", _caption.Value);
        Assert.Equal([2], _changes);
        Assert.False(_dropdown.IsExpanded);
        Assert.Null(_tw.World.Find("Dropdown List"));
    }

    [Fact]
    public void Press_outside_the_open_list_closes_it_unchanged()
    {
        _tw.Tap(At);
        _tw.Tap(new Vector2(100, 650));

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_changes);
    }

    /// <summary>
    /// Assignments are clamped to the option indices 0 to 2: 7 becomes 2 and −3 becomes 0. The last
    /// case ends on the value already held, so no change is reported.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Grade 2")]
    [InlineData(7, 2, "Grade 3")]
    [InlineData(-3, 0, "Grade 1")]
    public void Value_from_code_is_kept_in_range_and_shown(int assigned, int expected, string caption)
    {
        _dropdown.Value = assigned;
        _tw.Step();

        Assert.Equal(expected, _dropdown.Value);
        Assert.Equal(caption, _caption.Value);
        Assert.Equal(expected == 0 ? [] : [expected], _changes);
    }

    [Fact]
    public void List_from_a_template_copies_its_item_per_option()
    {
        // The template spans y 260 to 380, directly under the box, and its item sits at 360. The
        // copies must continue downwards from there in steps of the item's height, 40.
        var template = _tw.Image(_dropdown, "Template", At - new Vector2(0, 80), new Vector2(200, 120));
        var item = _tw.Image(template, "Item", At - new Vector2(0, 40), new Vector2(200, 40));
        item.SceneObject.AddComponent<Toggle>();
        _tw.Add<Text>("Item Label", item.SceneObject);
        _dropdown.Template = template.RectTransform;
        // Hidden before opening, and still hidden afterwards, because the list is a copy and the
        // template itself is not shown.
        template.SceneObject.SetActive(false);

        _tw.Tap(At);

        Assert.Equal(["Grade 1", "Grade 2", "Grade 3"], _dropdown.Items.Select(i => i.GetComponentInChildren<Text>()!.Value));
        Assert.Equal([360f, 320f, 280f], _dropdown.Items.Select(i => i.Transform.Position.Y));
        Assert.False(template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void List_without_room_below_opens_upwards()
    {
        // The box now covers y 40 to 80, which leaves 40 units below it for a list 120 high. The
        // list therefore rises from the box's top edge, from 80 to 200.
        _dropdown.Transform.Position = new Vector3(640, 60, 0);
        _tw.Tap(new Vector2(640, 60));

        var list = _tw.World.Find("Dropdown List")!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)list.Transform).GetWorldCorners(corners);
        Assert.Equal(80f, corners[0].Y, 0.01f);
        Assert.Equal(200f, corners[1].Y, 0.01f);
    }

    public void Dispose() => _tw.Dispose();
}
