using System.Numerics;
using System.Text;
using Hornbill.Engine.Input;
using Raylib_cs;

namespace Hornbill.Desktop.Input;

/// <summary>
/// The window's input as the engine reads it at frame step 2: the screen size, the mouse as touches (see
/// <see cref="PointerGestures"/>) and as a pointer, keys, and typed text in whatever keyboard layout the user has
/// (characters come from the system's text input, not from key codes). Positions are flipped to the engine's
/// bottom-left origin. Presses that begin and end between two polls (a quick click, a touchpad tap, a key tapped
/// quickly) are reported as a press and a release, not lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly MouseReport _mouse = new();
    private readonly Func<double> _clock;
    private readonly StringBuilder _typed = new();
    private readonly bool[] _held = new bool[KeyMap.Keys.Length];
    private readonly List<ButtonChange> _changes = [];
    private readonly HashSet<KeyboardKey> _tapped = [];
    private int _height;

    public RaylibInputSource(Func<double> clock) => _clock = clock;

    public void Poll(InputFeed feed)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0) feed.ScreenSize(width, height);
        _height = height;

        var mouse = ToEngine(Raylib.GetMousePosition());
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scroll(wheel);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var now = new MouseFrame(mouse, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right),
            control, wheel.Y, (float)_clock());
        _changes.Clear();
        GlfwButtonHook.TakeChanges(_changes);
        _mouse.Report(feed, now, Raylib.IsMouseButtonDown(MouseButton.Middle), _changes);

        PollKeys(feed);
        PollText(feed);
    }

    private void PollKeys(InputFeed feed)
    {
        // the pressed-key queue keeps the presses whose release came before the poll
        _tapped.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed()) _tapped.Add(key);
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (raylibKey, engineKey) = keys[i];
            bool down = Raylib.IsKeyDown(raylibKey);
            // a repeat counts as another press, as on a phone keyboard
            if (down && (!_held[i] || Raylib.IsKeyPressedRepeat(raylibKey))) feed.Key(engineKey, true);
            else if (!down && _held[i]) feed.Key(engineKey, false);
            else if (!down && _tapped.Contains(raylibKey))
            {
                feed.Key(engineKey, true);
                feed.Key(engineKey, false);
            }
            _held[i] = down;
        }
    }

    private void PollText(InputFeed feed)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && Rune.IsValid(c)) _typed.Append(new Rune(c).ToString());
        if (_typed.Length == 0) return;
        feed.Text(_typed.ToString());
        _typed.Clear();
    }

    private Vector2 ToEngine(Vector2 window) => new(window.X, _height - window.Y);
}
