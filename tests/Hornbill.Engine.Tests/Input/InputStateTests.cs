/*
 * Checks how raw input events become per-frame state for touches, keys and typed text. The
 * constructor makes a ScriptedInput the source of the world's input; a test queues events on it,
 * calls Step to turn them into one frame of state, and reads the result through State. Since
 * several values last a single frame, they have to be read between the right two steps.
 */
using System.Numerics;
using Hornbill.Engine.Input;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly ScriptedInput _input;

    public InputStateTests()
    {
        _input = new ScriptedInput();
        _tw.World.Input.Source = _input;
    }

    private InputState State => _tw.World.Input;

    [Fact]
    public void Touch_goes_through_began_moved_stationary_ended_and_disappears()
    {
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Reads touch 0, so it is called only while the touch still exists, not after the final
        // step.
        void Record() => phases.Add((State.GetTouch(0).Phase, State.GetTouch(0).Position, State.GetTouch(0).DeltaPosition));

        _input.Press(new Vector2(10, 20)); _tw.Step(); Record();
        // Two moves in one frame merge into one: the delta runs from the last frame's (10, 20) to
        // (18, 24), giving (8, 4).
        _input.Move(new Vector2(15, 20)).Move(new Vector2(18, 24)); _tw.Step(); Record();
        // A step without new events turns the resting finger Stationary with a zero delta.
        _tw.Step(); Record();
        _input.Release(); _tw.Step(); Record();
        _tw.Step();

        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(10, 20), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(18, 24), new Vector2(8, 4)),
            (TouchPhase.Stationary, new Vector2(18, 24), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(18, 24), Vector2.Zero),
        ], phases);
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void Tap_within_one_frame_is_not_lost_its_release_shows_a_frame_later()
    {
        // Both events arrive before one step. The first frame reports Began and the release is
        // held back to the next, so code that polls once per frame sees both phases.
        _input.Press(new Vector2(5, 5)).Release();
        _tw.Step();
        var first = State.GetTouch(0).Phase;
        _tw.Step();
        var second = State.GetTouch(0).Phase;

        Assert.Equal((TouchPhase.Began, TouchPhase.Ended), (first, second));
    }

    [Fact]
    public void Two_fingers_are_tracked_separately_and_a_cancel_is_reported()
    {
        _input.Press(new Vector2(0, 0), fingerId: 0).Press(new Vector2(100, 0), fingerId: 1);
        _tw.Step();
        _input.Move(new Vector2(100, 50), fingerId: 1).Cancel(fingerId: 0);
        _tw.Step();

        // The cancelled touch still counts in the frame that reports it.
        Assert.Equal(2, State.TouchCount);
        Assert.Equal(TouchPhase.Canceled, State.Touches.Single(t => t.FingerId == 0).Phase);
        // Finger 1 went from (100, 0) to (100, 50); its delta is unaffected by finger 0.
        Assert.Equal(new Vector2(0, 50), State.Touches.Single(t => t.FingerId == 1).DeltaPosition);
    }

    [Fact]
    public void Key_down_is_true_for_one_frame_and_held_until_up()
    {
        _input.KeyDown(KeyCode.Escape);
        _tw.Step();
        var frame1 = (State.GetKeyDown(KeyCode.Escape), State.GetKey(KeyCode.Escape));
        _tw.Step();
        var frame2 = (State.GetKeyDown(KeyCode.Escape), State.GetKey(KeyCode.Escape));
        _input.KeyUp(KeyCode.Escape);
        _tw.Step();

        Assert.Equal((true, true), frame1);
        Assert.Equal((false, true), frame2);
        Assert.True(State.GetKeyUp(KeyCode.Escape));
        // In the frame where GetKeyUp is true the key already counts as not held.
        Assert.False(State.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Typed_text_keeps_printable_characters_for_one_frame()
    {
        // The backspace is a control character and gets dropped, while the space and the Thai
        // vowel signs are kept.
        _input.Type("สวัสดี\b A");
        _tw.Step();
        // Taken before the next step, which clears the typed text.
        var typed = State.InputString;
        _tw.Step();

        Assert.Equal("สวัสดี A", typed);
        Assert.Equal("", State.InputString);
    }

    public void Dispose() => _tw.Dispose();
}
