using Raylib_cs;

namespace Hornbill.Desktop.Window;

/// <summary>Reads what has been drawn into the back buffer this frame.</summary>
public static class ScreenPixels
{
    /// <summary>The frame so far, rows from the top, RGBA. The caller unloads the image.</summary>
    public static Image ReadImage()
    {
        // pending batched draws must reach the framebuffer before it is read
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
