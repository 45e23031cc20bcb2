using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Assets;

public enum TextureFormat { RGBA32, RGB24 }

/// <summary>
/// A 2D image in memory, rows from the top, 8 bits per channel. <see cref="Version"/> grows at every change
/// so a renderer knows when to upload it again.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive");
        if ((long)width * height > 1L << 28) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is too large");
        Width = width;
        Height = height;
        Format = format;
        _pixels = new byte[width * height * BytesPerPixel];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }
    public int BytesPerPixel => Format == TextureFormat.RGBA32 ? 4 : 3;
    public long Version { get; private set; }

    /// <summary>The raw pixel bytes, rows from the top. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] RawPixels => _pixels;

    public void MarkChanged() => Version++;

    /// <summary>Replaces size, format and pixels at once (a decoded video frame, a screen read).</summary>
    public void SetRawPixels(int width, int height, TextureFormat format, byte[] pixels)
    {
        int bpp = format == TextureFormat.RGBA32 ? 4 : 3;
        if (pixels.Length != width * height * bpp)
            throw new ArgumentException($"Expected {width * height * bpp} bytes for {width}x{height} {format}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        _pixels = pixels;
        Version++;
    }

    /// <summary>The colour at (x, y), y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Format == TextureFormat.RGBA32
            ? Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3])
            : Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        if (Format == TextureFormat.RGBA32) _pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * BytesPerPixel;
                _pixels[i] = ToByte(color.R);
                _pixels[i + 1] = ToByte(color.G);
                _pixels[i + 2] = ToByte(color.B);
                if (Format == TextureFormat.RGBA32) _pixels[i + 3] = ToByte(color.A);
            }
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * BytesPerPixel;
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
