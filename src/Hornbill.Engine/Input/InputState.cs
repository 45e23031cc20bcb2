using System.Numerics;
using System.Text;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Input;

/// <summary>
/// This frame's input: touches, the pointer (mouse) and its buttons, keys and typed text. Filled at frame step 2
/// from <see cref="Source"/>; read by behaviours and the event system for the rest of the frame. Reached through
/// <c>world.Input</c>. Positions are screen pixels, origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private const int Buttons = 3;

    internal readonly List<Touch> TouchList = [];
    internal readonly bool[] KeysHeld = new bool[KeySlots];
    internal readonly bool[] KeysDown = new bool[KeySlots];
    internal readonly bool[] KeysUp = new bool[KeySlots];
    internal readonly bool[] ButtonsHeld = new bool[Buttons];
    internal readonly bool[] ButtonsDown = new bool[Buttons];
    internal readonly bool[] ButtonsUp = new bool[Buttons];
    internal readonly StringBuilder Typed = new();
    private string _inputString = "";
    private bool _inputStringStale;

    internal InputState(Screen screen)
    {
        Screen = screen;
        Feed = new InputFeed(this);
    }

    /// <summary>Where input comes from; none (no input at all) until the desktop program or a test sets one.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The screen the positions refer to.</summary>
    public Screen Screen { get; }

    internal InputFeed Feed { get; }

    /// <summary>Touches of this frame, in the order they began.</summary>
    public IReadOnlyList<Touch> Touches => TouchList;
    /// <summary>How many touches this frame has (ended and cancelled ones included, for one frame).</summary>
    public int TouchCount => TouchList.Count;
    /// <summary>Touch <paramref name="index"/> of this frame, 0 ≤ index &lt; <see cref="TouchCount"/>.</summary>
    public Touch GetTouch(int index) => TouchList[index];

    /// <summary>The pointer (mouse) position; with touches only, the last touch position.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta { get; internal set; }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether a mouse (pointer device) reported anything yet.</summary>
    public bool PointerPresent { get; internal set; }

    /// <summary>Whether pointer button 0 (left), 1 (right) or 2 (middle) is held.</summary>
    public bool GetPointerButton(int button) => (uint)button < Buttons && ButtonsHeld[button];
    /// <summary>Whether the pointer button went down this frame.</summary>
    public bool GetPointerButtonDown(int button) => (uint)button < Buttons && ButtonsDown[button];
    /// <summary>Whether the pointer button went up this frame.</summary>
    public bool GetPointerButtonUp(int button) => (uint)button < Buttons && ButtonsUp[button];

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool GetKey(KeyCode key) => Slot(key) is int i && KeysHeld[i];
    /// <summary>Whether <paramref name="key"/> was pressed this frame (key repeats count as presses).</summary>
    public bool GetKeyDown(KeyCode key) => Slot(key) is int i && KeysDown[i];
    /// <summary>Whether <paramref name="key"/> was released this frame.</summary>
    public bool GetKeyUp(KeyCode key) => Slot(key) is int i && KeysUp[i];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> for the caller, so code that runs later in the frame does not
    /// see it (an input field being edited takes Escape, as a phone's keyboard takes the back key).
    /// </summary>
    public void UseKeyDown(KeyCode key)
    {
        if (Slot(key) is int i) KeysDown[i] = false;
    }

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>Printable text typed this frame, in order (editing keys such as Backspace come as key presses).</summary>
    public string InputString
    {
        get
        {
            if (_inputStringStale)
            {
                _inputString = Typed.ToString();
                _inputStringStale = false;
            }
            return _inputString;
        }
    }

    /// <summary>Frame step 2: forgets last frame's events, then lets the source report this frame's.</summary>
    internal void ReadFrame()
    {
        Feed.BeginFrame();
        Source?.Poll(Feed);
        Feed.EndFrame();
    }

    internal void ClearFrameEvents()
    {
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonsUp);
        AnyKeyDown = false;
        ScrollDelta = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        if (Typed.Length > 0 || _inputString.Length > 0)
        {
            Typed.Clear();
            _inputString = "";
            _inputStringStale = false;
        }
    }

    internal void SetKey(KeyCode key, bool down)
    {
        if (Slot(key) is not int i) return;
        if (down)
        {
            KeysHeld[i] = true;
            KeysDown[i] = true;
            AnyKeyDown = true;
        }
        else if (KeysHeld[i])
        {
            KeysHeld[i] = false;
            KeysUp[i] = true;
        }
    }

    internal void AddText(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            // editing keys arrive as key presses; only printable text is kept here
            if (char.IsControl(c)) continue;
            Typed.Append(c);
            _inputStringStale = true;
        }
    }

    private static int? Slot(KeyCode key) => (uint)key < KeySlots ? (int)key : null;
}
