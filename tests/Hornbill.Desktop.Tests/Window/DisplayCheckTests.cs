/*
 * Runs DisplayCheck against a temporary socket folder, so the result does not depend on the
 * displays of the machine running the tests.
 */
using Hornbill.Desktop.Tests.Support;
using Hornbill.Desktop.Window;

namespace Hornbill.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", null, false)]
    [InlineData(":5", null, true)]
    [InlineData(":5.0", null, true)]
    [InlineData(":6", null, false)]        // no server behind it
    [InlineData(":x", null, false)]
    [InlineData("remote:0", null, true)]   // a network display is left to GLFW
    [InlineData(null, "wayland-0", true)]
    public void AWindowNeedsADisplayWithAServerBehindIt(string? display, string? wayland, bool expected)
    {
        using var sockets = new TempFolder();
        // An empty file named X5 is enough to make :5 and :5.0 count as served, while :6 finds
        // nothing.
        File.WriteAllText(sockets.File("X5"), "");

        Assert.Equal(expected, DisplayCheck.CanOpenWindow(display, wayland, sockets.Path));
    }
}
