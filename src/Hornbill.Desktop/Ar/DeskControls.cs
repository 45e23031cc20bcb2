using Hornbill.Engine.Input;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Ar;

/// <summary>
/// Keys that move the virtual desk's camera, so the mouse stays free for the app's own touches: arrows pan,
/// Page Up/Down zoom, W/S tilt, A/D turn, Q/E roll, and 1–9 put the camera over that page.
/// </summary>
public static class DeskControls
{
    public const double PanPixelsPerSecond = 300;
    public const double ZoomStepsPerSecond = 4;
    public const double DegreesPerSecond = 45;

    /// <summary>The desk movement the keys held this frame ask for, over <paramref name="seconds"/>.</summary>
    public static DeskInput Read(InputState input, double seconds)
    {
        double Axis(KeyCode plus, KeyCode minus) => (input.GetKey(plus) ? 1 : 0) - (input.GetKey(minus) ? 1 : 0);
        return new DeskInput(
            PanX: Axis(KeyCode.RightArrow, KeyCode.LeftArrow) * PanPixelsPerSecond * seconds,
            PanY: Axis(KeyCode.UpArrow, KeyCode.DownArrow) * PanPixelsPerSecond * seconds,
            Zoom: Axis(KeyCode.PageUp, KeyCode.PageDown) * ZoomStepsPerSecond * seconds,
            TiltDegrees: Axis(KeyCode.W, KeyCode.S) * DegreesPerSecond * seconds,
            HeadingDegrees: Axis(KeyCode.D, KeyCode.A) * DegreesPerSecond * seconds,
            RollDegrees: Axis(KeyCode.E, KeyCode.Q) * DegreesPerSecond * seconds);
    }

    /// <summary>The page a number key pressed this frame asks for (0-based), or -1.</summary>
    public static int PageKey(InputState input)
    {
        for (int i = 1; i <= 9; i++)
            if (input.GetKeyDown(KeyCode.Alpha0 + i)) return i - 1;
        return -1;
    }

    public static bool IsStill(in DeskInput d) =>
        d.PanX == 0 && d.PanY == 0 && d.Zoom == 0 && d.TiltDegrees == 0 && d.HeadingDegrees == 0 && d.RollDegrees == 0;
}
