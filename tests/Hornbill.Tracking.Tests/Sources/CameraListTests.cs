/*
 * Checks how CameraList probes for devices. Two tests replace the hardware with delegates: the
 * first says whether an index exists, the second opens it and returns a camera or null. The last
 * test probes the real machine, so it asserts only what holds with or without a camera.
 */
using System.Diagnostics;
using Hornbill.Tracking.Sources;

namespace Hornbill.Tracking.Tests.Sources;

public sealed class CameraListTests
{
    [Fact]
    public void Without_devices_nothing_is_opened_and_the_list_says_no_camera_found()
    {
        var opened = new List<int>();
        var list = new CameraList(_ => false, i => { opened.Add(i); return null; });

        var cameras = list.Probe();

        Assert.Empty(cameras);
        Assert.Empty(opened);
        Assert.Equal(["no camera found"], CameraList.Describe(cameras));
    }

    [Fact]
    public void Devices_that_open_are_listed_with_their_settings_and_one_that_hangs_is_given_up()
    {
        var skipped = new List<string>();
        // Holds device 2 in its opener until the probe has returned, well beyond the 2 s timeout.
        using var release = new ManualResetEventSlim();
        var list = new CameraList(i => i is 0 or 1 or 2 or 4, i => i switch
        {
            0 => new FoundCamera(0, "Desk visualiser", 1280, 720),
            1 => null, // a metadata node: opens nothing
            2 => release.Wait(TimeSpan.FromSeconds(30)) ? null : null,
            _ => new FoundCamera(4, "webcam 4", 640, 480),
        }) { DeviceTimeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();

        var cameras = list.Probe(skipped.Add);

        release.Set();
        // A probe that sat out the 30 s wait of device 2 would break this limit.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        Assert.Equal(["webcam:0  Desk visualiser (1280×720)", "webcam:4  webcam 4 (640×480)"], CameraList.Describe(cameras));
        Assert.Equal(["webcam:2 did not answer within 2 s; skipped"], skipped);
    }

    [Fact]
    public void This_machine_without_a_camera_is_listed_quickly()
    {
        var clock = Stopwatch.StartNew();

        var cameras = new CameraList().Probe();

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 20);
        // Passes on an empty list too, so a machine without cameras is fine.
        Assert.All(cameras, c => Assert.StartsWith("webcam:", c.Setting, StringComparison.Ordinal));
    }
}
