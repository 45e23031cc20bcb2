using Hornbill.Engine.Assets;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// Sharing on a desktop: the image is written as PNG to the cache folder and handed to the desktop's opener,
/// where the user picks what to do with it. When there is nothing to share or no opener, the user sees why.
/// </summary>
public sealed class DesktopShareSheet(World world, DesktopOpener opener, ScreenNotice notice) : IShareSheet
{
    public const string FolderName = "share";

    /// <summary>The file the last share wrote, if any.</summary>
    public string? LastFile { get; private set; }

    public void ShareImage(Texture2D? image, string? subject = null, string? text = null)
    {
        if (image is null || image.IsDestroyed)
        {
            Fail("There is no picture to share");
            return;
        }
        string folder = Path.Combine(world.Paths.TemporaryCachePath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, $"shared-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png");
            File.WriteAllBytes(file, ImageCodec.EncodePng(image));
            LastFile = file;
            if (!opener.TryOpen(file, out string error)) Fail($"Cannot share the picture: {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"Cannot share the picture: {e.Message}");
        }
    }

    private void Fail(string message)
    {
        world.Log.Warning(message);
        notice.Show(message, world.Time.UnscaledTime);
    }
}

/// <summary>Opens http and https links with the desktop's opener; anything else is refused.</summary>
public sealed class DesktopUrlOpener(World world, DesktopOpener opener, ScreenNotice notice) : IUrlOpener
{
    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            world.Log.Warning($"Refused to open '{url}': only http and https links are opened");
            return;
        }
        if (opener.TryOpen(url.AbsoluteUri, out string error))
        {
            world.Log.Info($"Opened {url.AbsoluteUri}");
            return;
        }
        string message = $"Cannot open {url.Host}: {error}";
        world.Log.Warning(message);
        notice.Show(message, world.Time.UnscaledTime);
    }
}
