using System.Collections;
using System.Globalization;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Routines;

namespace Hornbill.App.Capture;

/// <summary>
/// Saves captures into the photo gallery's album <see cref="Album"/> and hands them to the system share sheet,
/// through the device's gallery and share plug-ins. Also keeps the image last handed over for editing.
/// </summary>
public class CaptureShared : Behaviour
{
    public const string Album = "Dodora";
    public const string FilePrefix = "Recall_";
    public const string PermissionLog = "Permission result: ";

    /// <summary>The image last handed over for editing.</summary>
    public static Texture2D? editTexture;
    /// <summary>A sprite covering the whole of <see cref="editTexture"/>.</summary>
    public static Sprite? editSprite;

    /// <summary>
    /// The gallery file name for a save at <paramref name="now"/>: "Recall_" + the time as a Windows file time
    /// (100-nanosecond intervals since 1601-01-01 UTC, in decimal) + ".png".
    /// </summary>
    public static string GalleryFileName(DateTimeOffset now) =>
        FilePrefix + now.UtcDateTime.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Copies the PNG file at <paramref name="path"/> into the album under a new time-stamped name and logs the plug-in's answer.</summary>
    public void SaveImage(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            World.Log.Warning("There is no capture to save yet");
            return;
        }
        // the clock is a world service so that tests can fix the time; the program uses the system's
        var now = (World.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        var result = World.Devices.SaveImageToGallery(path, Album, GalleryFileName(now));
        World.Log.Info(PermissionLog + result);
    }

    /// <summary>
    /// Opens the system share sheet for the image (the parameter is an image, whatever its name says). The
    /// share plug-in refuses an empty image with its own message; the outcome is not reported back.
    /// </summary>
    public void SharedImageWithFilePath(Texture2D? path) => World.Devices.ShareImage(path);

    /// <summary>Keeps <paramref name="tex"/> for editing, with a sprite covering all of it; an empty image clears both.</summary>
    public static void SetEditTexture2D(Texture2D? tex)
    {
        editTexture = tex;
        editSprite = tex.IsPresent() ? new Sprite(tex) : null;
    }

    /// <summary>Reads the screen at the end of the frame and discards it: posting to that service is not offered.</summary>
    public void PostFaceScreenshot() => StartRoutine(ReadScreenAndDiscard());

    /// <summary>Reads the screen at the end of the frame and discards it: sending by e-mail is not offered.</summary>
    public void SendMailScreenshot() => StartRoutine(ReadScreenAndDiscard());

    /// <summary>Reads the screen at the end of the frame and discards it: sharing to that medium is not offered.</summary>
    public void SharedScreenshotMedia() => StartRoutine(ReadScreenAndDiscard());

    /// <summary>Not offered: does nothing.</summary>
    public void PostFaceImage(Texture2D? textureForPost) { }

    /// <summary>Not offered: does nothing.</summary>
    public void PostTwitterImage(Texture2D? textureForPost) { }

    /// <summary>Not offered: does nothing.</summary>
    public void SendImageMail(Texture2D? textureForPost) { }

    private IEnumerator ReadScreenAndDiscard()
    {
        yield return Wait.EndOfFrame;
        try { ScreenCapture.Capture(World, TextureFormat.RGB24).Destroy(); }
        catch (InvalidOperationException e) { World.Log.Error("Cannot read the screen: " + e.Message); }
    }
}
