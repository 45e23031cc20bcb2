/*
 * Feeds mouse frames to PointerGestures and compares the touches it emits for a left drag, a right
 * drag, a control drag and wheel turns. Frame advances a private clock and sends one mouse state;
 * Recorder logs the resulting calls as text, in order. The gesture object keeps its state between
 * frames, so the order of Frame calls is part of each test, and a drag ends with a frame that has
 * its button up.
 */
using System.Numerics;
using Hornbill.Desktop.Input;

namespace Hornbill.Desktop.Tests.Input;

public sealed class PointerGesturesTests
{
    private readonly PointerGestures _gestures = new();
    private readonly Recorder _touches = new();
    private float _time;

    [Fact]
    public void TheLeftButtonIsOneFinger()
    {
        Frame(100, 100, left: true);
        Frame(120, 90, left: true);
        Frame(120, 90);

        // The release comes at the last position, so it adds no second move.
        Assert.Equal(["down 0 (100, 100)", "move 0 (120, 90)", "up 0"], _touches.Events);
    }

    [Fact]
    public void ARightDragIsTwoFingersMovingTogether()
    {
        Frame(200, 200, right: true);
        Frame(230, 180, right: true);
        Frame(230, 180);

        // The fingers stand h to either side of the cursor, and both shift by the drag's (+30,
        // -20).
        var h = PointerGestures.TwoFingerHalfSpan;
        Assert.Equal([$"down 0 ({200 - h}, 200)", $"down 1 ({200 + h}, 200)",
            $"move 0 ({230 - h}, 180)", $"move 1 ({230 + h}, 180)", "up 0", "up 1"], _touches.Events);
    }

    [Theory]
    [InlineData(40f, true)]    // dragging up spreads the fingers
    [InlineData(-40f, false)]  // dragging down brings them together
    public void ACtrlDragIsAPinchAroundWhereItBegan(float up, bool spreads)
    {
        Frame(300, 300, left: true, control: true);
        Frame(310, 300 + up, left: true, control: true);
        Frame(310, 300 + up);

        // Ups record no position, so the first two entries are the downs and the next two the
        // moves.
        var moves = _touches.Positions.Skip(2).Take(2).ToArray();
        float span = moves[1].X - moves[0].X;
        Assert.Equal(spreads, span > 2 * PointerGestures.PinchHalfSpan);
        // The cursor has gone to x = 310, yet the pinch stays centred on 300.
        Assert.Equal(300f, (moves[0].X + moves[1].X) / 2);
        Assert.Equal(["up 0", "up 1"], _touches.Events.TakeLast(2));
    }

    [Fact]
    public void WheelTurnsPinchUntilTheWheelRests()
    {
        Frame(400, 400, wheel: 1);
        Frame(400, 400, wheel: 2);
        // A rest shorter than the idle limit must keep the fingers down.
        Frame(400, 400, seconds: 0.1f);
        Assert.DoesNotContain("up 0", _touches.Events);

        Frame(400, 400, seconds: PointerGestures.WheelPinchIdleSeconds);

        // The notches add up over the frames: 1 + 2 = 3 steps on each half.
        float expectedHalf = PointerGestures.PinchHalfSpan + 3 * PointerGestures.PinchPerWheelNotch;
        Assert.Contains($"move 1 ({400 + expectedHalf}, 400)", _touches.Events);
        Assert.Equal(["up 0", "up 1"], _touches.Events.TakeLast(2));
    }

    [Fact]
    public void OneGestureAtATime()
    {
        Frame(10, 10, left: true);
        Frame(20, 10, left: true, right: true);
        // The right button, ignored while the left gesture ran, takes over here: this frame lifts
        // the one finger and puts two down.
        Frame(20, 10, right: true);
        Frame(20, 10);

        Assert.Equal(["down 0 (10, 10)", "move 0 (20, 10)", "up 0",
            $"down 0 ({20 - PointerGestures.TwoFingerHalfSpan}, 10)", $"down 1 ({20 + PointerGestures.TwoFingerHalfSpan}, 10)",
            "up 0", "up 1"], _touches.Events);
    }

    private void Frame(float x, float y, bool left = false, bool right = false, bool control = false, float wheel = 0, float seconds = 1f / 60f)
    {
        _time += seconds;
        _gestures.Update(new MouseFrame(new Vector2(x, y), left, right, control, wheel, _time), _touches);
    }

    private sealed class Recorder : ITouchOutput
    {
        public List<string> Events { get; } = [];
        public List<Vector2> Positions { get; } = [];

        public void TouchDown(int fingerId, Vector2 position) { Events.Add($"down {fingerId} ({position.X}, {position.Y})"); Positions.Add(position); }
        public void TouchMove(int fingerId, Vector2 position) { Events.Add($"move {fingerId} ({position.X}, {position.Y})"); Positions.Add(position); }
        public void TouchUp(int fingerId) => Events.Add($"up {fingerId}");
    }
}
