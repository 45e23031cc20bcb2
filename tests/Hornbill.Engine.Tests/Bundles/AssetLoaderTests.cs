/*
 * Checks that asset loaders turn file bytes into engine assets: images into textures, other files
 * into raw bytes, and malformed images into an InvalidDataException that names the path. The
 * static helpers encode the sample images in memory, so no image files are read, and Png also
 * supplies the texture of the bundle fixtures. A last test registers a custom loader and looks it
 * up by kind and by extension.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Mathematics;
using StbImageWriteSharp;

namespace Hornbill.Engine.Tests.Bundles;

public class AssetLoaderTests
{
    /// <summary>A 3x2 RGBA image: red, green, blue on top; white, black, half-transparent grey below.</summary>
    public static byte[] SamplePixels() =>
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    ];

    /// <summary>
    /// Without arguments this encodes the 3x2 sample. A caller with its own pixels must pass the
    /// matching size too, at four bytes per pixel.
    /// </summary>
    public static byte[] Png(byte[]? pixels = null, int width = 3, int height = 2)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels ?? SamplePixels(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg()
    {
        var pixels = new byte[16 * 16 * 4];
        // One flat colour, so lossy compression shifts it only a little. 200 / 255 is about 0.78
        // and 40 / 255 about 0.16, both near the middle of the ranges the JPEG test accepts.
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = 200; pixels[i + 1] = 40; pixels[i + 2] = 40; pixels[i + 3] = 255; }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, 95);
        return stream.ToArray();
    }

    [Fact]
    public void A_png_decodes_to_its_pixels_rows_from_the_top()
    {
        var texture = Assert.IsType<Texture2D>(AssetLoaders.Default.Load("textures/sample.png", Png()));

        Assert.Equal((3, 2, "textures/sample.png"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(2, 0));
        // Pixel (2, 1) starts at byte (1 * 3 + 2) * 4 = 20 of the sample. An image decoded
        // bottom-up would give blue here.
        Assert.Equal(Color.FromBytes(128, 128, 128, 128), texture.GetPixel(2, 1));
    }

    [Fact]
    public void A_jpeg_decodes_close_to_its_colour()
    {
        // The upper-case extension must still find the image loader.
        var texture = Assert.IsType<Texture2D>(AssetLoaders.Default.Load("photo.JPG", Jpeg()));

        var c = texture.GetPixel(8, 8);
        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.InRange(c.R, 0.7f, 0.86f);
        Assert.InRange(c.G, 0.05f, 0.25f);
    }

    [Theory]
    [InlineData("notes.txt", null)]
    [InlineData("model.unknownext", null)]
    [InlineData("textures/raw.png", "bytes")]
    public void Other_files_and_the_bytes_kind_load_as_raw_bytes(string path, string? kind)
    {
        // The first three bytes are the UTF-8 byte order mark: Bytes has to keep it while Text
        // drops it. The row with a .png path shows that an explicit kind wins over the extension.
        byte[] bytes = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'];

        var asset = Assert.IsType<TextAsset>(AssetLoaders.Default.Load(path, bytes, kind));

        Assert.Equal(bytes, asset.Bytes);
        Assert.Equal("hi", asset.Text);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("huge header")]
    public void Bad_images_give_a_clear_error(string what)
    {
        var png = Png();
        // The last arm encodes a valid 2x2 image and then claims a width of 100000. The pattern
        // "is var p" matches any value and serves to name the array.
        byte[] bytes = what switch
        {
            "garbage" => [1, 2, 3, 4, 5, 6, 7, 8],
            "truncated" => png[..(png.Length / 2)],
            _ => Png(new byte[4 * 4], 2, 2) is var p ? SetWidth(p, 100_000) : [],
        };

        var error = Assert.Throws<InvalidDataException>(() => AssetLoaders.Default.Load("bad.png", bytes));

        Assert.Contains("'bad.png'", error.Message);
    }

    [Fact]
    public void A_registered_loader_takes_its_kind_and_extensions()
    {
        // A fresh registry, not AssetLoaders.Default, which the other tests share.
        var loaders = new AssetLoaders();
        loaders.AddFrom(typeof(AssetLoaders).Assembly);
        loaders.Register(new UpperLoader());

        var asset = Assert.IsType<TextAsset>(loaders.Load("a.upper", "abc"u8.ToArray()));

        Assert.Equal("ABC", asset.Text);
        Assert.Same(loaders.ForKind("upper"), loaders.Find("b.UPPER", null));
        Assert.Contains("texture", loaders.Kinds);
    }

    private sealed class UpperLoader : IAssetLoader
    {
        public string Kind => "upper";
        public IReadOnlyList<string> Extensions { get; } = [".upper"];
        public DecodedAsset Decode(AssetInput input) =>
            DecodedAsset.OnMainThread(() => new TextAsset(System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(input.Bytes.Span).ToUpperInvariant())));
    }

    /// <summary>Writes a width into a PNG's header chunk (the decoder does not check the chunk's checksum).</summary>
    private static byte[] SetWidth(byte[] png, int width)
    {
        // The width follows the 8-byte signature and the chunk's 4-byte length and 4-byte type, so
        // it starts at 16, high byte first: 100000 becomes 00 01 86 A0. The array is changed in
        // place and returned.
        png[16] = (byte)(width >> 24);
        png[17] = (byte)(width >> 16);
        png[18] = (byte)(width >> 8);
        png[19] = (byte)width;
        return png;
    }
}
