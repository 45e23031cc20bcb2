/*
 * Covers Toggle alone and within a ToggleGroup, by tapping and by assignment from code. MakeToggle
 * builds a box with a check mark and logs every change as "name=value" in the shared _changes
 * list, so one comparison verifies both the values and the order of events across toggles. Tests
 * step once after building, then act, and read the state.
 */
using System.Numerics;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly Canvas _canvas;
    private readonly List<string> _changes = [];

    public ToggleTests() => _canvas = _tw.Canvas();

    private Toggle MakeToggle(string name, Vector2 at, bool on = false, ToggleGroup? group = null)
    {
        var image = _tw.Image(_canvas, name, at, new Vector2(50, 50));
        var check = _tw.Image(image, name + " Check", at, new Vector2(30, 30));
        // The check mark lies over the middle of the box, where the tests tap, so it is taken out
        // of hit testing.
        check.RaycastTarget = false;
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = on;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(v => _changes.Add($"{name}={v}"));
        return toggle;
    }

    [Fact]
    public void Click_flips_the_state_shows_the_check_mark_and_reports_the_value()
    {
        var toggle = MakeToggle("Info", new Vector2(100, 100));
        _tw.Step();

        _tw.Tap(new Vector2(100, 100));
        // Captured between the taps, because the second one undoes both the state and the check
        // mark.
        bool afterFirst = toggle.IsOn && toggle.Graphic!.Enabled;
        _tw.Tap(new Vector2(100, 100));

        Assert.True(afterFirst);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        Assert.Equal(["Info=True", "Info=False"], _changes);
    }

    /// <summary>
    /// The second tap hits B, the toggle that is already on: it stays on if the group demands a
    /// selection and goes off if switching off is allowed. A is off in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_a_group_one_is_on_and_the_last_can_be_switched_off_only_when_allowed(bool allowSwitchOff, bool staysOn)
    {
        var group = _tw.Add<ToggleGroup>("Group");
        group.AllowSwitchOff = allowSwitchOff;
        var a = MakeToggle("A", new Vector2(100, 100), on: true, group: group);
        var b = MakeToggle("B", new Vector2(200, 100), group: group);
        _tw.Step();

        _tw.Tap(new Vector2(200, 100));
        var afterB = (a.IsOn, b.IsOn);
        _tw.Tap(new Vector2(200, 100));

        Assert.Equal((false, true), afterB);
        Assert.Equal(staysOn, b.IsOn);
        Assert.False(a.IsOn);
    }

    [Fact]
    public void State_assigned_from_code_takes_effect_after_the_frame_with_its_event()
    {
        var group = _tw.Add<ToggleGroup>("Group");
        var a = MakeToggle("A", new Vector2(100, 100), on: true, group: group);
        var b = MakeToggle("B", new Vector2(200, 100), group: group);
        _tw.Step();
        // Drops whatever the initial states reported during setup, so only the assignment below is
        // compared.
        _changes.Clear();

        b.IsOn = true;
        _tw.Step();

        Assert.False(a.IsOn);
        Assert.True(b.Graphic!.Enabled);
        // The toggle being replaced reports first, then the new one.
        Assert.Equal(["A=False", "B=True"], _changes);
    }

    [Fact]
    public void Set_without_notify_changes_state_silently()
    {
        var toggle = MakeToggle("Info", new Vector2(100, 100));
        _tw.Step();

        toggle.SetIsOnWithoutNotify(true);
        // Assigned states raise their events during a step, so an empty list proves silence only
        // after one has run.
        _tw.Step();

        Assert.True(toggle.IsOn);
        Assert.Empty(_changes);
    }

    public void Dispose() => _tw.Dispose();
}
