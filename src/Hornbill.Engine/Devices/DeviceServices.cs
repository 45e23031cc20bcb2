using Hornbill.Engine.Assets;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Devices;

/// <summary>
/// The device's services as the app reaches them (<c>world.Devices</c>). Each comes from the world service of its
/// interface, registered by the desktop program or a test; without one, a safe stand-in answers: no location,
/// a hashed identifier, the system's reachability, and refusals (with a warning) from browser, gallery and share.
/// </summary>
public sealed class DeviceServices
{
    private readonly World _world;
    private ILocationService? _noLocation;
    private IDeviceIdentifier? _identifier;
    private INetworkReachabilityService? _reachability;

    internal DeviceServices(World world) => _world = world;

    public ILocationService Location => _world.GetService<ILocationService>() ?? (_noLocation ??= new NoLocationService());

    public string DeviceUniqueIdentifier =>
        (_world.GetService<IDeviceIdentifier>() ?? (_identifier ??= new HashedDeviceIdentifier(_world.Paths.PersistentDataPath))).DeviceUniqueIdentifier;

    public NetworkReachability InternetReachability =>
        (_world.GetService<INetworkReachabilityService>() ?? (_reachability ??= new SystemNetworkReachability())).Reachability;

    /// <summary>Opens an http or https link in the browser; refuses (false, with a warning) any other scheme.</summary>
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _world.Log.Warning($"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        var opener = _world.GetService<IUrlOpener>();
        if (opener is null)
        {
            _world.Log.Warning($"No browser to open '{url}'");
            return false;
        }
        opener.Open(uri);
        return true;
    }

    public GalleryPermission SaveImageToGallery(string imagePath, string album, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(imagePath);
        ArgumentException.ThrowIfNullOrEmpty(album);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var gallery = _world.GetService<IGallery>();
        if (gallery is not null) return gallery.SaveImageToGallery(imagePath, album, fileName);
        _world.Log.Warning($"No gallery to save '{fileName}' into");
        return GalleryPermission.Denied;
    }

    public void ShareImage(Texture2D? image, string? subject = null, string? text = null)
    {
        var sheet = _world.GetService<IShareSheet>();
        if (sheet is null) { _world.Log.Warning("No share sheet to share the image"); return; }
        sheet.ShareImage(image, subject, text);
    }

    /// <summary>Asks the program to end after this frame (<see cref="World.Quit"/>).</summary>
    public void Quit() => _world.Quit();
}
