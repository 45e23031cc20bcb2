/*
 * Checks the device services a world offers: opening links, saving and sharing images, location,
 * and a hashed device identifier. Some tests install TestDevices and watch what reaches them,
 * while another uses the services a world has by default, which refuse and log. xUnit creates a
 * new instance of the class for each test case, so no world, log or data folder state carries over
 * through the field.
 */
using Hornbill.Engine.Devices;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Devices;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("not a url", false)]
    [InlineData(null, false)]
    public void Open_url_passes_only_http_and_https_links_to_the_browser(string? url, bool opened)
    {
        var devices = TestDevices.Install(_t.World);

        bool result = _t.World.Devices.OpenUrl(url);

        Assert.Equal(opened, result);
        // Counting what reached the browser catches a link that was reported as refused but opened
        // anyway.
        Assert.Equal(opened ? 1 : 0, devices.Browser.Opened.Count);
        if (!opened) Assert.Contains(_t.LogLines(), l => l.StartsWith("Refused to open"));
    }

    [Fact]
    public void Without_plug_ins_the_stand_ins_refuse_safely()
    {
        var devices = _t.World.Devices;

        Assert.False(devices.Location.IsEnabledByUser);
        // Start does not throw when there is no location service; the failure shows only in
        // Status.
        devices.Location.Start();
        Assert.Equal(LocationServiceStatus.Failed, devices.Location.Status);
        Assert.Equal(GalleryPermission.Denied, devices.SaveImageToGallery("/tmp/x.png", "Dodora", "Recall_1.png"));
        Assert.False(devices.OpenUrl("https://example.org"));
        devices.ShareImage(null);
        // The whole log is compared, so the order of the calls above matters, and the failed
        // location start must add no line of its own.
        Assert.Equal(["No gallery to save 'Recall_1.png' into", "No browser to open 'https://example.org'", "No share sheet to share the image"], _t.LogLines());
    }

    [Fact]
    public void The_hashed_identifier_is_stable_and_hides_the_machine_id()
    {
        string machineId = Path.Combine(_t.Root, "machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        string data = _t.World.Paths.PersistentDataPath;

        var a = new HashedDeviceIdentifier(data, "Hornbill", [machineId]).DeviceUniqueIdentifier;
        var b = new HashedDeviceIdentifier(data, "Hornbill", [machineId]).DeviceUniqueIdentifier;
        var other = new HashedDeviceIdentifier(data, "Other app", [machineId]).DeviceUniqueIdentifier;
        // A path with no file behind it forces the fallback. The two instances share nothing but
        // the data folder and the name, so equal results mean that the value was stored there.
        var noMachineId1 = new HashedDeviceIdentifier(data, "Hornbill", [machineId + ".none"]).DeviceUniqueIdentifier;
        var noMachineId2 = new HashedDeviceIdentifier(data, "Hornbill", [machineId + ".none"]).DeviceUniqueIdentifier;

        Assert.Equal(a, b);
        Assert.Equal(40, a.Length);
        Assert.DoesNotContain("0123456789abcdef", a);
        // The application name is part of the input, so two applications on one machine get
        // different identifiers.
        Assert.NotEqual(a, other);
        Assert.Equal(noMachineId1, noMachineId2); // kept in the data folder
        Assert.NotEqual(a, noMachineId1);
    }

    [Fact]
    public void The_test_location_service_moves_through_its_statuses()
    {
        var devices = TestDevices.Install(_t.World);
        var location = _t.World.Devices.Location;

        location.Start();
        // Start alone only gets as far as Initializing; the first delivered position moves the
        // service to Running.
        Assert.Equal(LocationServiceStatus.Initializing, location.Status);
        devices.Location.Deliver(new LocationInfo(13.7563f, 100.5018f, 2f, 5f, 3f, 1_700_000_000));
        Assert.Equal((LocationServiceStatus.Running, 13.7563f), (location.Status, location.LastData.Latitude));
        location.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);

        // With the user's switch off, the same Start call goes to Failed and never waits for a
        // position.
        devices.Location.IsEnabledByUser = false;
        location.Start();
        Assert.Equal(LocationServiceStatus.Failed, location.Status);
    }
}
