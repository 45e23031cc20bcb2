using System.Numerics;

namespace Hornbill.Desktop.Input;

/// <summary>Receives the touches that the mouse stands in for.</summary>
public interface ITouchOutput
{
    void TouchDown(int fingerId, Vector2 position);
    void TouchMove(int fingerId, Vector2 position);
    void TouchUp(int fingerId);
}

/// <summary>The mouse as the window saw it this frame; positions in engine screen pixels (origin bottom left).</summary>
public readonly record struct MouseFrame(Vector2 Position, bool Left, bool Right, bool Control, float Wheel, float Seconds);

/// <summary>
/// Turns the mouse into touches, one gesture at a time: the left button is one finger; a right drag is two
/// fingers moving together; a Ctrl+left drag or the wheel is a two-finger pinch around the pointer
/// (dragging up or turning the wheel away spreads the fingers).
/// </summary>
public sealed class PointerGestures
{
    /// <summary>Half the distance between the two fingers of a two-finger drag.</summary>
    public const float TwoFingerHalfSpan = 40f;
    /// <summary>Half the distance between the fingers when a pinch begins.</summary>
    public const float PinchHalfSpan = 100f;
    /// <summary>How far one wheel notch moves each pinching finger.</summary>
    public const float PinchPerWheelNotch = 12f;
    /// <summary>The fingers of a wheel pinch lift after this long without a turn.</summary>
    public const float WheelPinchIdleSeconds = 0.3f;

    private Gesture _gesture;
    private Vector2 _anchor;
    private float _halfSpan;
    private float _lastWheelAt;

    private enum Gesture { None, OneFinger, TwoFingerDrag, DragPinch, WheelPinch }

    public void Update(in MouseFrame mouse, ITouchOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        switch (_gesture)
        {
            case Gesture.None:
                Begin(mouse, output);
                break;
            case Gesture.OneFinger:
                if (mouse.Left) output.TouchMove(0, mouse.Position);
                else End(output, 1, mouse);
                break;
            case Gesture.TwoFingerDrag:
                if (mouse.Right) MovePair(output, mouse.Position, TwoFingerHalfSpan);
                else End(output, 2, mouse);
                break;
            case Gesture.DragPinch:
                // up spreads the fingers, down brings them together; never closer than a few pixels
                if (mouse.Left) MovePair(output, _anchor, MathF.Max(4f, PinchHalfSpan + (mouse.Position.Y - _anchor.Y) / 2f));
                else End(output, 2, mouse);
                break;
            case Gesture.WheelPinch:
                if (mouse.Wheel != 0)
                {
                    _halfSpan = MathF.Max(4f, _halfSpan + mouse.Wheel * PinchPerWheelNotch);
                    _lastWheelAt = mouse.Seconds;
                    MovePair(output, _anchor, _halfSpan);
                }
                else if (mouse.Seconds - _lastWheelAt >= WheelPinchIdleSeconds || mouse.Left || mouse.Right)
                {
                    End(output, 2, mouse);
                }
                break;
        }
    }

    private void Begin(in MouseFrame mouse, ITouchOutput output)
    {
        if (mouse.Left && mouse.Control)
        {
            StartPair(Gesture.DragPinch, mouse.Position, PinchHalfSpan, output);
        }
        else if (mouse.Left)
        {
            _gesture = Gesture.OneFinger;
            output.TouchDown(0, mouse.Position);
        }
        else if (mouse.Right)
        {
            StartPair(Gesture.TwoFingerDrag, mouse.Position, TwoFingerHalfSpan, output);
        }
        else if (mouse.Wheel != 0)
        {
            StartPair(Gesture.WheelPinch, mouse.Position, PinchHalfSpan, output);
            _lastWheelAt = mouse.Seconds;
            _halfSpan = MathF.Max(4f, PinchHalfSpan + mouse.Wheel * PinchPerWheelNotch);
            MovePair(output, _anchor, _halfSpan);
        }
    }

    private void StartPair(Gesture gesture, Vector2 center, float halfSpan, ITouchOutput output)
    {
        _gesture = gesture;
        _anchor = center;
        _halfSpan = halfSpan;
        output.TouchDown(0, center - new Vector2(halfSpan, 0));
        output.TouchDown(1, center + new Vector2(halfSpan, 0));
    }

    private static void MovePair(ITouchOutput output, Vector2 center, float halfSpan)
    {
        output.TouchMove(0, center - new Vector2(halfSpan, 0));
        output.TouchMove(1, center + new Vector2(halfSpan, 0));
    }

    private void End(ITouchOutput output, int fingers, in MouseFrame mouse)
    {
        for (int id = 0; id < fingers; id++) output.TouchUp(id);
        _gesture = Gesture.None;
        // a button still held starts the next gesture now, so switching gestures loses no frame
        Begin(mouse, output);
    }
}
