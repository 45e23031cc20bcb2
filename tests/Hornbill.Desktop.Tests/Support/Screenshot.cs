using SkiaSharp;

namespace Hornbill.Desktop.Tests.Support;

/// <summary>A decoded screenshot with pixel helpers; coordinates from the top left, as the file stores them.</summary>
public sealed class Screenshot(SKBitmap bitmap) : IDisposable
{
    public static Screenshot Load(string path) =>
        new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not an image"));

    public int Width => bitmap.Width;
    public int Height => bitmap.Height;

    public SKColor this[int x, int y] => bitmap.GetPixel(x, y);

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> (0..255 per channel) of the colour.</summary>
    public bool IsNear(int x, int y, byte r, byte g, byte b, int tolerance = 24)
    {
        var c = this[x, y];
        return Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;
    }

    /// <summary>The pixels in a rectangle for which <paramref name="ink"/> holds.</summary>
    public bool[,] Mask(int left, int top, int width, int height, Func<SKColor, bool> ink)
    {
        var mask = new bool[width, height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                mask[x, y] = ink(this[left + x, top + y]);
        return mask;
    }

    public void Dispose() => bitmap.Dispose();
}
