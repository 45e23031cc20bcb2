using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Devices;

/// <summary>Opens a web link in the system's browser. <see cref="DeviceServices.OpenUrl"/> passes only http and https links.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>The gallery plug-in's answer to a save: the app only logs it.</summary>
public enum GalleryPermission { Denied, Granted, ShouldAsk }

/// <summary>Copies an existing image file into a named album of the photo gallery.</summary>
public interface IGallery
{
    /// <summary>Saves <paramref name="imagePath"/> into <paramref name="album"/> as <paramref name="fileName"/>; returns at once.</summary>
    GalleryPermission SaveImageToGallery(string imagePath, string album, string fileName);
}

/// <summary>Opens the system share sheet for an image; the plug-in encodes it (as PNG) itself and refuses an empty one.</summary>
public interface IShareSheet
{
    void ShareImage(Texture2D? image, string? subject = null, string? text = null);
}
