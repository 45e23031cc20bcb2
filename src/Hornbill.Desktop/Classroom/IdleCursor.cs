namespace Hornbill.Desktop.Classroom;

/// <summary>
/// When the mouse cursor should be hidden: after <see cref="HideAfterSeconds"/> without movement (a pointer resting
/// on the projected picture is a blot on it), shown again at the first movement or press.
/// </summary>
public sealed class IdleCursor
{
    public const double HideAfterSeconds = 3.0;

    private double _lastMoved = double.NaN;

    /// <summary>Whether the cursor is hidden, as of the last <see cref="Update"/>.</summary>
    public bool Hidden { get; private set; }

    /// <summary>Takes this frame's pointer activity at <paramref name="now"/> seconds; returns whether the cursor is hidden.</summary>
    public bool Update(double now, bool moved)
    {
        if (moved || double.IsNaN(_lastMoved)) _lastMoved = now;
        Hidden = now - _lastMoved >= HideAfterSeconds;
        return Hidden;
    }

    /// <summary>Starts counting again from <paramref name="now"/>, the cursor shown.</summary>
    public void Reset(double now)
    {
        _lastMoved = now;
        Hidden = false;
    }
}
