/*
 * Drives a Button with simulated pointer input and counts the clicks that reach its listener.
 * xUnit builds a new instance for every test case, so the world, the button and the zeroed counter
 * from the constructor are not shared, and Dispose tears the world down afterwards. The tests act
 * through _tw and then compare _clicks, the log or the image's tint.
 */
using System.Numerics;
using Hornbill.Engine.Tests.UI;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly Button _button;
    private readonly Canvas _canvas;
    private int _clicks;

    public ButtonTests()
    {
        _canvas = _tw.Canvas();
        // Centred on (640, 100), the image covers x 540 to 740 and y 70 to 130. The pointer
        // positions in the tests depend on these bounds.
        var image = _tw.Image(_canvas, "Send", new Vector2(640, 100), new Vector2(200, 60));
        _button = image.SceneObject.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _tw.Step();
    }

    [Fact]
    public void Tap_on_the_button_clicks_once()
    {
        _tw.Tap(new Vector2(700, 110));

        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(720, 100, 1)]   // moved a little, released on it: still a click
    [InlineData(900, 100, 0)]   // released off the button
    public void Release_must_be_on_the_button(float x, float y, int clicks)
    {
        _tw.Drag(new Vector2(640, 100), new Vector2(x, y));

        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void Two_quick_taps_count_as_a_double_tap_and_a_slow_one_does_not()
    {
        var counts = new List<int>();
        _button.SceneObject.AddComponent<ClickCounter>().Counts = counts;

        _tw.Tap(new Vector2(640, 100));
        _tw.Tap(new Vector2(640, 100));
        // One second outlasts the multi-tap window, so the third tap starts again at 1 instead of
        // counting as 3.
        _tw.Advance(1f);
        _tw.Tap(new Vector2(640, 100));

        Assert.Equal([1, 2, 1], counts);
    }

    private sealed class ClickCounter : Hornbill.Engine.Core.Behaviour, Hornbill.Engine.EventSystem.IPointerClickHandler
    {
        public List<int> Counts = [];

        public void OnPointerClick(Hornbill.Engine.EventSystem.PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }

    [Fact]
    public void Not_interactable_or_in_a_non_interactable_group_does_not_click()
    {
        _button.Interactable = false;
        _tw.Tap(new Vector2(640, 100));
        // Switched back on so that only the group on the canvas can stop the second tap.
        _button.Interactable = true;
        _canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        _tw.Tap(new Vector2(640, 100));

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Listener_that_throws_is_logged_and_the_next_tap_still_works()
    {
        // The counting listener from the constructor stays attached, so each tap must both raise
        // _clicks and log one error.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        _tw.Tap(new Vector2(640, 100));
        _tw.Tap(new Vector2(640, 100));

        Assert.Equal(2, _clicks);
        Assert.Equal(2, _tw.LogLines(Hornbill.Engine.Logging.LogLevel.Error).Count(l => l.Contains("boom")));
    }

    [Fact]
    public void Pressed_button_is_tinted_and_returns_to_normal()
    {
        var image = _button.GetComponent<Image>()!;
        // The pointer is held down here, because a full tap would already have restored the normal
        // tint.
        _tw.Press(new Vector2(640, 100));
        Assert.Equal(_button.Colors.PressedColor, image.TransitionTint);

        _tw.Release();
        Assert.Equal(_button.Colors.NormalColor, image.TransitionTint);
    }

    public void Dispose() => _tw.Dispose();
}
