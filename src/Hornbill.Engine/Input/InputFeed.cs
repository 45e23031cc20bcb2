using System.Numerics;

namespace Hornbill.Engine.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports into, once per frame, in the order things happened. A touch shows
/// one phase per frame, so events that would hide an earlier phase (a touch that begins and ends within one
/// frame) are held over to the next frame: no press, release or tap is ever lost.
/// </summary>
public sealed class InputFeed
{
    private readonly InputState _state;
    private readonly List<TouchEvent> _heldOver = [];
    private readonly List<TouchEvent> _replaying = [];

    internal InputFeed(InputState state) => _state = state;

    /// <summary>The screen size now, in pixels.</summary>
    public void ScreenSize(int width, int height) => _state.Screen.SetSize(Math.Max(1, width), Math.Max(1, height)); // a minimised window is one pixel

    /// <summary>A finger touched the screen at <paramref name="position"/>.</summary>
    public void TouchDown(int fingerId, Vector2 position) => Touch(new TouchEvent(fingerId, TouchEventKind.Down, position));

    /// <summary>A finger moved to <paramref name="position"/>.</summary>
    public void TouchMove(int fingerId, Vector2 position) => Touch(new TouchEvent(fingerId, TouchEventKind.Move, position));

    /// <summary>A finger was lifted (at its last position).</summary>
    public void TouchUp(int fingerId) => Touch(new TouchEvent(fingerId, TouchEventKind.Up, default));

    /// <summary>The system took a touch away.</summary>
    public void TouchCancel(int fingerId) => Touch(new TouchEvent(fingerId, TouchEventKind.Cancel, default));

    /// <summary>The pointer (mouse) is at <paramref name="position"/>.</summary>
    public void PointerMove(Vector2 position)
    {
        if (_state.PointerPresent) _state.PointerDelta += position - _state.PointerPosition;
        _state.PointerPresent = true;
        _state.PointerPosition = position;
    }

    /// <summary>Pointer button 0 (left), 1 (right) or 2 (middle) went down or up.</summary>
    public void PointerButton(int button, bool down)
    {
        if ((uint)button >= (uint)_state.ButtonsHeld.Length) return;
        _state.PointerPresent = true;
        if (down)
        {
            _state.ButtonsHeld[button] = true;
            _state.ButtonsDown[button] = true;
        }
        else if (_state.ButtonsHeld[button])
        {
            _state.ButtonsHeld[button] = false;
            _state.ButtonsUp[button] = true;
        }
    }

    /// <summary>The wheel turned by <paramref name="delta"/> (y positive away from the user).</summary>
    public void Scroll(Vector2 delta) => _state.ScrollDelta += delta;

    /// <summary>A key went down (again for each key repeat) or up.</summary>
    public void Key(KeyCode key, bool down) => _state.SetKey(key, down);

    /// <summary>Printable text typed, in any keyboard layout; control characters are ignored.</summary>
    public void Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _state.AddText(text);
    }

    internal void BeginFrame()
    {
        _state.ClearFrameEvents();
        var touches = _state.TouchList;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.IsFinished) touches.RemoveAt(i);
            else touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
        if (_heldOver.Count == 0) return;
        _replaying.AddRange(_heldOver);
        _heldOver.Clear();
        foreach (var e in _replaying) Touch(e);
        _replaying.Clear();
    }

    internal void EndFrame()
    {
        var touches = _state.TouchList;
        // without a mouse the pointer follows the first touch, so code that reads the pointer still works
        if (!_state.PointerPresent && touches.Count > 0) _state.PointerPosition = touches[0].Position;
    }

    private void Touch(TouchEvent e)
    {
        if (IsHeldOver(e.FingerId)) { _heldOver.Add(e); return; }
        var touches = _state.TouchList;
        int index = IndexOf(e.FingerId);
        if (e.Kind == TouchEventKind.Down)
        {
            if (index >= 0) { _heldOver.Add(e); return; } // the id is still in use this frame
            touches.Add(new Touch(e.FingerId, e.Position, Vector2.Zero, TouchPhase.Began, e.Position));
            return;
        }
        if (index < 0) return; // moves and lifts of touches that never began are noise
        var t = touches[index];
        if (t.Phase == TouchPhase.Began || t.IsFinished) { _heldOver.Add(e); return; }
        touches[index] = e.Kind switch
        {
            TouchEventKind.Move => t with
            {
                Phase = e.Position == t.Position && t.Phase == TouchPhase.Stationary ? TouchPhase.Stationary : TouchPhase.Moved,
                DeltaPosition = t.DeltaPosition + (e.Position - t.Position),
                Position = e.Position,
            },
            TouchEventKind.Up => t with { Phase = TouchPhase.Ended },
            _ => t with { Phase = TouchPhase.Canceled },
        };
    }

    private bool IsHeldOver(int fingerId)
    {
        foreach (var e in _heldOver)
            if (e.FingerId == fingerId) return true;
        return false;
    }

    private int IndexOf(int fingerId)
    {
        var touches = _state.TouchList;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private enum TouchEventKind { Down, Move, Up, Cancel }

    private readonly record struct TouchEvent(int FingerId, TouchEventKind Kind, Vector2 Position);
}
