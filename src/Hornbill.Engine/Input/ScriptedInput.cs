using System.Numerics;

namespace Hornbill.Engine.Input;

/// <summary>
/// An input source driven by a script, for tests and demos: each call queues an event, and the queued events are
/// delivered together at the next frame's input step (a touch that begins and ends in one batch shows its release
/// a frame later, as from a real device).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputFeed>> _pending = [];

    /// <summary>Puts finger <paramref name="fingerId"/> down at <paramref name="position"/> (screen pixels, y up).</summary>
    public ScriptedInput Press(Vector2 position, int fingerId = 0) => Queue(f => f.TouchDown(fingerId, position));

    /// <summary>Moves finger <paramref name="fingerId"/> to <paramref name="position"/>.</summary>
    public ScriptedInput Move(Vector2 position, int fingerId = 0) => Queue(f => f.TouchMove(fingerId, position));

    /// <summary>Lifts finger <paramref name="fingerId"/>.</summary>
    public ScriptedInput Release(int fingerId = 0) => Queue(f => f.TouchUp(fingerId));

    /// <summary>Cancels finger <paramref name="fingerId"/>'s touch.</summary>
    public ScriptedInput Cancel(int fingerId = 0) => Queue(f => f.TouchCancel(fingerId));

    /// <summary>Moves the mouse pointer.</summary>
    public ScriptedInput PointerTo(Vector2 position) => Queue(f => f.PointerMove(position));

    /// <summary>Presses or releases a mouse button.</summary>
    public ScriptedInput PointerButton(int button, bool down) => Queue(f => f.PointerButton(button, down));

    /// <summary>Turns the wheel.</summary>
    public ScriptedInput Scroll(Vector2 delta) => Queue(f => f.Scroll(delta));

    /// <summary>Presses a key (it stays held until <see cref="KeyUp"/>).</summary>
    public ScriptedInput KeyDown(KeyCode key) => Queue(f => f.Key(key, true));

    /// <summary>Releases a key.</summary>
    public ScriptedInput KeyUp(KeyCode key) => Queue(f => f.Key(key, false));

    /// <summary>Presses and releases a key within one frame: it reads as pressed this frame and not held.</summary>
    public ScriptedInput Tap(KeyCode key) => Queue(f => { f.Key(key, true); f.Key(key, false); });

    /// <summary>Types printable text.</summary>
    public ScriptedInput Type(string text) => Queue(f => f.Text(text));

    /// <summary>Changes the screen size.</summary>
    public ScriptedInput ScreenSize(int width, int height) => Queue(f => f.ScreenSize(width, height));

    /// <summary>Whether events wait for the next frame.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Frame step 2: delivers everything queued since the last frame, in order.</summary>
    public void Poll(InputFeed feed)
    {
        foreach (var e in _pending) e(feed);
        _pending.Clear();
    }

    private ScriptedInput Queue(Action<InputFeed> e)
    {
        _pending.Add(e);
        return this;
    }
}
