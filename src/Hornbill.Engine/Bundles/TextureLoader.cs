/*
 * Turns image bytes into a texture in two passes over the same array: the first reads only the
 * header, the second decodes the pixels. Between them the declared size is checked against the
 * limits and claimed from the load's pixel budget, so an oversized image is refused before its
 * pixels are decoded. Failures surface as InvalidDataException naming the path, except running out
 * of memory, which passes through unchanged.
 */
using Hornbill.Engine.Assets;
using StbImageSharp;

namespace Hornbill.Engine.Bundles;

/// <summary>Decodes PNG and JPEG files into RGBA <see cref="Texture2D"/>s (rows from the top).</summary>
public sealed class TextureLoader : IAssetLoader
{
    public string Kind => "texture";
    public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg"];

    public DecodedAsset Decode(AssetInput input)
    {
        var bytes = input.Bytes.ToArray();
        ImageInfo? info;
        try
        {
            using var header = new ImageBytes(bytes);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{input.Path}' is not a PNG or JPEG image: {e.Message}", e);
        }
        if (info is not { } i) throw new InvalidDataException($"'{input.Path}' is not a PNG or JPEG image");
        // the header's size decides the allocation, so it is checked before decoding
        if (i.Width <= 0 || i.Height <= 0 || i.Width > input.Limits.MaxTextureSide || i.Height > input.Limits.MaxTextureSide
            || (long)i.Width * i.Height > input.Limits.MaxTexturePixels)
            throw new InvalidDataException($"'{input.Path}' is {i.Width}x{i.Height}; textures are at most {input.Limits.MaxTextureSide} pixels a side and {input.Limits.MaxTexturePixels} pixels");
        // Claimed only after the per-image checks, so an image they refuse takes nothing from the
        // budget shared with related inputs.
        input.ClaimPixels((long)i.Width * i.Height);

        ImageResult image;
        try
        {
            using var stream = new ImageBytes(bytes);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{input.Path}' could not be decoded: {e.Message}", e);
        }
        // The limits were applied to the header's size, so the decoded image must match it
        // exactly, at four bytes per pixel: 2x3 needs 24 bytes.
        if (image?.Data is null || image.Width != i.Width || image.Height != i.Height || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException($"'{input.Path}' could not be decoded");
        var pixels = image.Data;
        int width = image.Width, height = image.Height;
        return DecodedAsset.Ready(MakeTexture(input.Path, width, height, pixels));
    }

    private static Texture2D MakeTexture(string name, int width, int height, byte[] pixels)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        texture.SetRawPixels(width, height, TextureFormat.RGBA32, pixels);
        return texture;
    }
}
