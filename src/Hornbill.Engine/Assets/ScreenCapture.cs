using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Assets;

/// <summary>
/// The last finished frame of the window: RGBA pixels, rows from the top. Implemented by the desktop renderer
/// (read back after drawing) and by tests; register it with <c>world.SetService&lt;IScreenReader&gt;(reader)</c>.
/// </summary>
public interface IScreenReader
{
    /// <summary>The frame drawn last, or null before the first one. Called on the main thread, normally at frame step 13.</summary>
    ScreenFrame? ReadLastFrame();
}

/// <summary>A finished frame: <paramref name="Rgba"/> holds Width × Height × 4 bytes, rows from the top.</summary>
public sealed record ScreenFrame(int Width, int Height, byte[] Rgba);

/// <summary>Reads the screen into textures.</summary>
public static class ScreenCapture
{
    /// <summary>A new texture of the whole last frame in <paramref name="format"/> (RGB24 drops alpha).</summary>
    /// <exception cref="InvalidOperationException">The world has no <see cref="IScreenReader"/> or nothing was drawn yet.</exception>
    public static Texture2D Capture(World world, TextureFormat format = TextureFormat.RGB24)
    {
        var frame = LastFrame(world);
        var texture = new Texture2D(frame.Width, frame.Height, format) { Name = "Screen" };
        Copy(frame, texture, 0, 0, frame.Width, frame.Height, 0, 0);
        return texture;
    }

    /// <summary>
    /// Copies the screen rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>,
    /// <paramref name="height"/>), in screen pixels with the origin at the bottom left, into <paramref name="target"/>
    /// with the rectangle's top-left corner at (<paramref name="destX"/>, <paramref name="destY"/>) counted from the
    /// texture's top left. Parts outside the screen or the texture are left out.
    /// </summary>
    public static void ReadPixels(this Texture2D target, World world, int x, int y, int width, int height, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        var frame = LastFrame(world);
        Copy(frame, target, x, y, width, height, destX, destY);
    }

    private static ScreenFrame LastFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var reader = world.GetService<IScreenReader>()
            ?? throw new InvalidOperationException("No screen reader: the desktop renderer or the test must register an IScreenReader service");
        var frame = reader.ReadLastFrame() ?? throw new InvalidOperationException("Nothing was drawn yet; read the screen at the end of a frame");
        if (frame.Rgba.Length != frame.Width * frame.Height * 4)
            throw new InvalidOperationException($"The screen reader returned {frame.Rgba.Length} bytes for {frame.Width}x{frame.Height}");
        return frame;
    }

    private static void Copy(ScreenFrame frame, Texture2D target, int x, int y, int width, int height, int destX, int destY)
    {
        int bpp = target.BytesPerPixel;
        var pixels = target.RawPixels;
        for (int row = 0; row < height; row++)
        {
            int screenRowFromTop = frame.Height - 1 - (y + height - 1 - row); // the rectangle's top row comes first
            int targetRow = destY + row;
            if ((uint)screenRowFromTop >= (uint)frame.Height || (uint)targetRow >= (uint)target.Height) continue;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, tx = destX + col;
                if ((uint)sx >= (uint)frame.Width || (uint)tx >= (uint)target.Width) continue;
                int s = (screenRowFromTop * frame.Width + sx) * 4, t = (targetRow * target.Width + tx) * bpp;
                pixels[t] = frame.Rgba[s];
                pixels[t + 1] = frame.Rgba[s + 1];
                pixels[t + 2] = frame.Rgba[s + 2];
                if (bpp == 4) pixels[t + 3] = frame.Rgba[s + 3];
            }
        }
        target.MarkChanged();
    }
}
