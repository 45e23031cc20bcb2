using Hornbill.Engine.Devices;
using Hornbill.Engine.Logging;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// The desktop's gallery: an album is a folder under the user's pictures folder. Saving needs no permission
/// on a desktop, so the answer is always "granted".
/// </summary>
public sealed class FolderGallery(string picturesFolder, Log? log = null) : IGallery
{
    public string PicturesFolder { get; } = picturesFolder;

    /// <summary>The user's pictures folder: <c>XDG_PICTURES_DIR</c> from the user-dirs file, else <c>~/Pictures</c>.</summary>
    public static FolderGallery ForUser(Log? log = null)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new FolderGallery(UserPicturesFolder(home) ?? Path.Combine(home, "Pictures"), log);
    }

    /// <summary>
    /// Copies the image into the album's folder: "granted" when it is there; a save that failed (a full disk, a
    /// name that would leave the pictures folder) is logged and answered with a denial rather than reported as done.
    /// </summary>
    public GalleryPermission SaveImageToGallery(string imagePath, string album, string fileName)
    {
        try
        {
            Save(imagePath, album, fileName);
            return GalleryPermission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Error($"Cannot save '{fileName}' into the album '{album}' under {PicturesFolder}: {e.Message}");
            return GalleryPermission.Denied;
        }
    }

    /// <summary>Copies <paramref name="file"/> into the album's folder under its own name; returns the saved path.</summary>
    /// <exception cref="ArgumentException">The album or file name would leave the pictures folder.</exception>
    public string Save(string file, string album, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        string name = fileName ?? Path.GetFileName(file);
        string folder = Path.Combine(PicturesFolder, SafeName(album, nameof(album)));
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, SafeName(name, nameof(fileName)));
        // written beside the target first, so a gallery viewer never sees half a picture
        string temp = target + ".part";
        File.Copy(file, temp, overwrite: true);
        File.Move(temp, target, overwrite: true);
        return target;
    }

    private static string SafeName(string name, string what)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"'{name}' cannot be used as a folder or file name; use a plain name without slashes", what);
        return name;
    }

    private static string? UserPicturesFolder(string home)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        foreach (string line in File.ReadLines(file))
        {
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home);
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
