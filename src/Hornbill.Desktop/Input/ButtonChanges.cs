using System.Numerics;

namespace Hornbill.Desktop.Input;

/// <summary>A mouse button going down or up, as the window system reported it (0 left, 1 right, 2 middle).</summary>
public readonly record struct ButtonChange(int Button, bool Down);

/// <summary>
/// The states the mouse passed through during one frame. The window is polled once a frame, so a click whose
/// press and release both arrive before the poll (a quick click, a touchpad tap) leaves the button up at both
/// polls; replaying the reported changes in order gives the press its own state, and nothing is lost.
/// </summary>
public static class ButtonChanges
{
    /// <summary>
    /// One mouse state after each change of the left or right button, with the buttons held before the frame as the
    /// start, then <paramref name="now"/>, into <paramref name="states"/> (cleared first; kept by the caller, so a
    /// frame allocates nothing). The wheel counts once, in the last state.
    /// </summary>
    public static void Replay(bool leftBefore, bool rightBefore, IReadOnlyList<ButtonChange> changes, in MouseFrame now, List<MouseFrame> states)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(states);
        states.Clear();
        bool left = leftBefore, right = rightBefore;
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            if (change.Button == 0) left = change.Down;
            else if (change.Button == 1) right = change.Down;
            else continue;
            states.Add(now with { Left = left, Right = right, Wheel = 0 });
        }
        // the polled state has the last word: a change the window system did not report is not lost either
        if (states.Count == 0 || states[^1].Left != now.Left || states[^1].Right != now.Right) states.Add(now);
        else states[^1] = now;
    }
}
