using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Hornbill.Engine.Assets;

/// <summary>
/// PNG encoding and image decoding (PNG, JPEG, BMP, TGA) for <see cref="Texture2D"/>, fully managed.
/// Images with alpha decode to <see cref="TextureFormat.RGBA32"/>, the others to <see cref="TextureFormat.RGB24"/>.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest side accepted when decoding: a hostile file cannot exhaust memory.</summary>
    public const int MaxSide = 16384;

    /// <summary>The PNG encoding of the texture's pixels in its own format (RGB24 stays without alpha).</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var components = texture.Format == TextureFormat.RGBA32 ? WriteComponents.RedGreenBlueAlpha : WriteComponents.RedGreenBlue;
        using var output = new MemoryStream();
        new ImageWriter().WritePng(texture.RawPixels, texture.Width, texture.Height, components, output);
        return output.ToArray();
    }

    /// <summary>Decodes an image file into a new texture.</summary>
    /// <exception cref="InvalidDataException">Not an image this codec reads, or larger than <see cref="MaxSide"/>.</exception>
    public static Texture2D Decode(byte[] file, string name = "")
    {
        var (width, height, format, pixels) = DecodePixels(file, name);
        var texture = new Texture2D(1, 1, format) { Name = name }; // the decoded pixels replace the placeholder
        texture.SetRawPixels(width, height, format, pixels);
        return texture;
    }

    /// <summary>Replaces <paramref name="texture"/>'s size, format and pixels with the decoded image.</summary>
    public static void DecodeInto(Texture2D texture, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var (width, height, format, pixels) = DecodePixels(file, texture.Name);
        texture.SetRawPixels(width, height, format, pixels);
    }

    /// <summary>
    /// The width and height that an image file's header declares, read without decoding pixels (to check a size
    /// before anything is allocated); null when the file is not an image this codec reads.
    /// </summary>
    public static (int Width, int Height)? ReadSize(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            using var probe = new ImageBytes(file);
            return ImageInfo.FromStream(probe) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    private static (int, int, TextureFormat, byte[]) DecodePixels(byte[] file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        ImageInfo? info;
        using (var probe = new ImageBytes(file)) info = ImageInfo.FromStream(probe);
        if (info is not { } i) throw new InvalidDataException($"'{name}' is not a PNG, JPEG, BMP or TGA image");
        if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            throw new InvalidDataException($"'{name}' is {i.Width}x{i.Height}; images may be at most {MaxSide} pixels on a side");
        bool alpha = i.ColorComponents is ReadComponents.GreyAlpha or ReadComponents.RedGreenBlueAlpha;
        ImageResult result;
        try
        {
            using var stream = new ImageBytes(file);
            result = ImageResult.FromStream(stream, alpha ? ReadComponents.RedGreenBlueAlpha : ReadComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"'{name}' cannot be decoded: {e.Message}", e); }
        return (result.Width, result.Height, alpha ? TextureFormat.RGBA32 : TextureFormat.RGB24, result.Data);
    }
}

/// <summary>Texture conveniences over <see cref="ImageCodec"/>.</summary>
public static class TextureEncoding
{
    public static byte[] EncodeToPng(this Texture2D texture) => ImageCodec.EncodePng(texture);

    /// <summary>Loads an image file's pixels into the texture, replacing size and format.</summary>
    public static void LoadImage(this Texture2D texture, byte[] file) => ImageCodec.DecodeInto(texture, file);
}
