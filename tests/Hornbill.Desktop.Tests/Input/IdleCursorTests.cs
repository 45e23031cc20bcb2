/*
 * Feeds `IdleCursor` a series of times in seconds with movement flags and checks whether the
 * cursor ends up hidden.
 */
using Hornbill.Desktop.Classroom;

namespace Hornbill.Desktop.Tests.Input;

public sealed class IdleCursorTests
{
    [Theory]
    [InlineData(new[] { 0.0, 2.9 }, new[] { false, false }, false)]
    [InlineData(new[] { 0.0, 3.0 }, new[] { false, false }, true)]
    // a movement starts the count again
    [InlineData(new[] { 0.0, 2.0, 4.0 }, new[] { false, true, false }, false)]
    [InlineData(new[] { 0.0, 2.0, 5.0 }, new[] { false, true, false }, true)]
    // hidden, then moved: shown at once
    [InlineData(new[] { 0.0, 4.0, 4.1 }, new[] { false, false, true }, false)]
    public void The_cursor_hides_after_three_still_seconds_and_shows_on_movement(double[] times, bool[] moved, bool hidden)
    {
        var cursor = new IdleCursor();
        bool last = false;
        // Only the last answer counts. With movement at 2.0, time 4.0 is two still seconds and
        // stays visible; 5.0 is exactly three and hides.
        for (int i = 0; i < times.Length; i++) last = cursor.Update(times[i], moved[i]);
        Assert.Equal(hidden, last);
    }
}
