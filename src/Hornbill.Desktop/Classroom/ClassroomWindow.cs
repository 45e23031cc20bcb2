using Hornbill.App.Classroom;
using Hornbill.Desktop.Window;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Classroom;

/// <summary>
/// The window's side of classroom mode, at frame step 2 after the keys and pointer are read: fills the chosen
/// display while the mode is on (and goes back to the framed window when it is turned off in the settings screen),
/// and hides the mouse cursor while it rests (<see cref="IdleCursor"/>).
/// </summary>
public sealed class ClassroomWindow : IFrameSystem
{
    private readonly RaylibWindow _window;
    private readonly int? _display;
    private readonly IdleCursor _cursor = new();
    private bool? _shownOn;

    public ClassroomWindow(RaylibWindow window, int? display)
    {
        _window = window;
        _display = display;
    }

    public void RunFrame(World world)
    {
        var mode = ClassroomMode.Of(world);
        double now = world.Time.UnscaledTime;
        if (mode.IsOn != _shownOn)
        {
            _shownOn = mode.IsOn;
            if (mode.IsOn) _window.FillDisplay(_display);
            else _window.LeaveDisplay();
            _cursor.Reset(now);
        }
        if (!mode.IsOn)
        {
            _window.ShowCursor(true);
            return;
        }
        var input = world.Input;
        bool moved = input.PointerDelta != System.Numerics.Vector2.Zero || input.ScrollDelta != System.Numerics.Vector2.Zero
            || input.GetPointerButton(0) || input.GetPointerButton(1) || input.TouchCount > 0;
        _window.ShowCursor(!_cursor.Update(now, moved));
    }
}
