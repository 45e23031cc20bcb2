using Hornbill.Desktop.Window;
using Hornbill.Engine.Assets;
using Raylib_cs;

namespace Hornbill.Desktop.Capture;

/// <summary>
/// Reads the window's frame for screen captures. Called at frame step 13 the back buffer holds the finished
/// frame (it is shown only after the engine's frame ends), so the capture is exactly what the user sees. A frame
/// left to rest is drawn first (<paramref name="drawNow"/>).
/// </summary>
public sealed class RaylibScreenReader(Action? drawNow = null) : IScreenReader
{
    public unsafe ScreenFrame? ReadLastFrame()
    {
        drawNow?.Invoke();
        var image = ScreenPixels.ReadImage();
        try
        {
            int bytes = image.Width * image.Height * 4;
            var rgba = new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
            return new ScreenFrame(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
