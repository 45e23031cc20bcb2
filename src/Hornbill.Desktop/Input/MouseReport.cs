using Hornbill.Engine.Input;

namespace Hornbill.Desktop.Input;

/// <summary>
/// Reports the mouse of one frame into the engine's input feed: the pointer with its buttons, and the touches the
/// mouse stands in for (see <see cref="PointerGestures"/>). The window gives the state at the poll and, where it can,
/// every button change since the last poll; a press and release between two polls come out as a touch that begins in
/// this frame and ends in the next, as a tap on a screen would.
/// </summary>
public sealed class MouseReport : ITouchOutput
{
    private readonly PointerGestures _gestures = new();
    private readonly bool[] _held = new bool[3];
    private readonly List<MouseFrame> _states = [];
    private InputFeed? _feed;

    /// <param name="now">The mouse at the poll.</param>
    /// <param name="middle">Whether the middle button is held at the poll.</param>
    /// <param name="changes">The button changes reported since the last poll, oldest first; may be empty.</param>
    public void Report(InputFeed feed, in MouseFrame now, bool middle, IReadOnlyList<ButtonChange> changes)
    {
        ArgumentNullException.ThrowIfNull(feed);
        ArgumentNullException.ThrowIfNull(changes);
        _feed = feed;
        feed.PointerMove(now.Position);
        bool leftBefore = _held[0], rightBefore = _held[1];
        // by index, into kept lists: a frame of mouse input allocates nothing
        for (int i = 0; i < changes.Count; i++)
            if ((uint)changes[i].Button < 3) SetButton(feed, changes[i].Button, changes[i].Down);
        // the polled state has the last word over what was reported
        SetButton(feed, 0, now.Left);
        SetButton(feed, 1, now.Right);
        SetButton(feed, 2, middle);
        ButtonChanges.Replay(leftBefore, rightBefore, changes, now, _states);
        foreach (var state in _states) _gestures.Update(state, this);
        _feed = null;
    }

    private void SetButton(InputFeed feed, int button, bool down)
    {
        if (_held[button] == down) return;
        _held[button] = down;
        feed.PointerButton(button, down);
    }

    void ITouchOutput.TouchDown(int fingerId, System.Numerics.Vector2 position) => _feed?.TouchDown(fingerId, position);
    void ITouchOutput.TouchMove(int fingerId, System.Numerics.Vector2 position) => _feed?.TouchMove(fingerId, position);
    void ITouchOutput.TouchUp(int fingerId) => _feed?.TouchUp(fingerId);
}
