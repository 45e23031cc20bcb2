/*
 * Runs the location reader against simulated devices and checks the line it logs and how often it
 * starts and stops the service. Simulated time is advanced by hand, so the waits take no real
 * time.
 */
using Hornbill.Engine.Devices;
using Hornbill.Testing;
using LocationReader = Hornbill.App.Services.TestLocationService;

namespace Hornbill.App.Tests.Services;

public sealed class TestLocationServiceTests : AppTest
{
    private readonly TestDevices _devices;

    public TestLocationServiceTests() => _devices = TestDevices.Install(T.World);

    [Fact]
    public void A_fix_is_logged_once_and_the_service_stopped()
    {
        T.Add<LocationReader>();
        // Three seconds without a fix must not end the reading; the fix delivered afterwards still
        // counts.
        T.Advance(3f);

        _devices.Location.Deliver(new LocationInfo(13.75633f, 100.5018f, 2.5f, 5f, 0f, 1766470000.5));
        T.Advance(1.1f);

        Assert.Equal(new[] { "Location: 13.75633 100.5018 2.5 5 1766470000.5" }, T.LogLines());
        Assert.Equal((1, 1), (_devices.Location.Starts, _devices.Location.Stops));
    }

    /// <summary>
    /// Each row ends differently: the service fails, no fix arrives within 25 seconds, or the user
    /// has disabled location. The last is silent and never starts the service.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Unable to determine device location")]
    [InlineData(false, 25, "Timed out")]
    [InlineData(true, 0, null)]
    public void Failures_end_the_reading_with_their_line(bool disabledByUser, float secondsWithoutFix, string? line)
    {
        _devices.Location.IsEnabledByUser = !disabledByUser;
        T.Add<LocationReader>();
        T.Step();
        if (secondsWithoutFix > 0) T.Advance(secondsWithoutFix);
        else if (!disabledByUser) _devices.Location.Fail();
        T.Advance(1.1f);

        Assert.Equal(line is null ? [] : new[] { line }, T.LogLines());
        // Stop is called after a successful reading but not after these failures.
        Assert.Equal(0, _devices.Location.Stops);
        Assert.Equal(disabledByUser ? 0 : 1, _devices.Location.Starts);
    }
}
