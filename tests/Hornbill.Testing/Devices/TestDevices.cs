using Hornbill.Engine.Assets;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Runtime;

namespace Hornbill.Testing;

/// <summary>Test doubles for every device service, registered on a world by <see cref="Install"/>.</summary>
public sealed class TestDevices
{
    public ScriptedLocationService Location { get; } = new();
    public TestUrlOpener Browser { get; } = new();
    public TestGallery Gallery { get; } = new();
    public TestShareSheet ShareSheet { get; } = new();
    public TestReachability Reachability { get; } = new();
    public TestDeviceIdentifier Identifier { get; } = new();

    public static TestDevices Install(World world)
    {
        var d = new TestDevices();
        world.SetService<ILocationService>(d.Location);
        world.SetService<IUrlOpener>(d.Browser);
        world.SetService<IGallery>(d.Gallery);
        world.SetService<IShareSheet>(d.ShareSheet);
        world.SetService<INetworkReachabilityService>(d.Reachability);
        world.SetService<IDeviceIdentifier>(d.Identifier);
        return d;
    }
}

/// <summary>
/// A location service the test drives (not named after the app's own <c>TestLocationService</c> component): <see cref="Start"/> moves to Initializing (Failed when the user has not
/// enabled it); <see cref="Deliver"/> or <see cref="Fail"/> end the start-up, as the device would some frames later.
/// </summary>
public sealed class ScriptedLocationService : ILocationService
{
    public bool IsEnabledByUser { get; set; } = true;
    public LocationServiceStatus Status { get; set; }
    public LocationInfo LastData { get; set; }
    public int Starts { get; private set; }
    public int Stops { get; private set; }

    /// <summary>When set, <see cref="Start"/> is answered at once with this reading.</summary>
    public LocationInfo? RespondAtOnce { get; set; }

    public void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f)
    {
        Starts++;
        if (!IsEnabledByUser) { Status = LocationServiceStatus.Failed; return; }
        Status = LocationServiceStatus.Initializing;
        if (RespondAtOnce is { } fix) Deliver(fix);
    }

    public void Stop()
    {
        Stops++;
        Status = LocationServiceStatus.Stopped;
    }

    public void Deliver(LocationInfo fix)
    {
        LastData = fix;
        Status = LocationServiceStatus.Running;
    }

    public void Fail() => Status = LocationServiceStatus.Failed;
}

public sealed class TestUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];
    public void Open(Uri url) => Opened.Add(url);
}

/// <summary>Records each save, copies the file into <see cref="Folder"/>/album/name when set, and answers <see cref="Answer"/>.</summary>
public sealed class TestGallery : IGallery
{
    public GalleryPermission Answer { get; set; } = GalleryPermission.Granted;
    public string? Folder { get; set; }
    public List<(string ImagePath, string Album, string FileName)> Saved { get; } = [];

    public GalleryPermission SaveImageToGallery(string imagePath, string album, string fileName)
    {
        Saved.Add((imagePath, album, fileName));
        if (Folder is not null && Answer == GalleryPermission.Granted)
        {
            string dir = Path.Combine(Folder, album);
            Directory.CreateDirectory(dir);
            File.Copy(imagePath, Path.Combine(dir, fileName), overwrite: true);
        }
        return Answer;
    }
}

/// <summary>Records what was shared; refuses an empty image as the real plug-in does.</summary>
public sealed class TestShareSheet : IShareSheet
{
    public List<Texture2D> Shared { get; } = [];
    public int Refused { get; private set; }

    public void ShareImage(Texture2D? image, string? subject = null, string? text = null)
    {
        if (image is null || image.IsDestroyed) { Refused++; return; }
        Shared.Add(image);
    }
}

public sealed class TestReachability : INetworkReachabilityService
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

public sealed class TestDeviceIdentifier : IDeviceIdentifier
{
    public string DeviceUniqueIdentifier { get; set; } = "test-device-0001";
}
