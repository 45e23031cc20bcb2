/*
 * Checks that textures survive encoding to PNG and decoding again, that JPEG data decodes, and
 * that unusable image data is refused. Most tests start from one small pattern whose pixels all
 * differ, so a swapped axis, channel or row shows up as a wrong value.
 */
using System.Buffers.Binary;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;
using StbImageWriteSharp;

namespace Hornbill.Engine.Tests.Assets;

public sealed class ImageCodecTests
{
    private static Texture2D Pattern(TextureFormat format)
    {
        var tex = new Texture2D(5, 3, format);
        // Every channel stays within a byte: the far corner (4, 2) gives 200, 200, 6 and alpha 255
        // - 160 = 95, the colour the LoadImage test expects.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                tex.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), (byte)(x + y), (byte)(255 - x * 40)));
        return tex;
    }

    [Theory]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.RGBA32)]
    public void Png_round_trip_keeps_size_format_and_every_pixel(TextureFormat format)
    {
        var original = Pattern(format);

        byte[] png = original.EncodeToPng();
        var decoded = ImageCodec.Decode(png, "page");

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal((5, 3, format), (decoded.Width, decoded.Height, decoded.Format));
        Assert.Equal(original.RawPixels, decoded.RawPixels);
        Assert.Equal("page", decoded.Name);
    }

    [Fact]
    public void Load_image_replaces_size_and_format_and_counts_as_a_change()
    {
        var target = new Texture2D(1, 1, TextureFormat.RGB24);
        // Read before loading, since the test only asks that the version grows, not by how much.
        long version = target.Version;

        target.LoadImage(Pattern(TextureFormat.RGBA32).EncodeToPng());

        Assert.Equal((5, 3, TextureFormat.RGBA32), (target.Width, target.Height, target.Format));
        Assert.True(target.Version > version);
        Assert.Equal(Color.FromBytes(200, 200, 6, 95), target.GetPixel(4, 2));
    }

    [Fact]
    public void Jpeg_decodes_to_rgb24()
    {
        var tex = new Texture2D(16, 16, TextureFormat.RGB24);
        // JPEG is lossy, so one flat colour is used and the result is compared within 10 byte
        // levels of 200 and 40.
        tex.Fill(Color.FromBytes(200, 40, 40));
        using var jpg = new MemoryStream();
        new ImageWriter().WriteJpg(tex.RawPixels, 16, 16, ColorComponents.RedGreenBlue, jpg, 95);

        var decoded = ImageCodec.Decode(jpg.ToArray());

        Assert.Equal(TextureFormat.RGB24, decoded.Format);
        var c = decoded.GetPixel(8, 8);
        Assert.InRange(c.R * 255, 190, 210);
        Assert.InRange(c.G * 255, 30, 50);
    }

    [Fact]
    public void Garbage_and_oversized_images_are_refused_before_decoding()
    {
        byte[] huge = Pattern(TextureFormat.RGB24).EncodeToPng();
        // The width follows the 8-byte signature and the chunk's 4-byte length and 4-byte type,
        // hence offset 16. Neither the chunk's checksum nor the pixel data fits the new width, so
        // getting the size message shows that the limit is tested first.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 40000); // IHDR width

        Assert.Contains("is not a PNG", Assert.Throws<InvalidDataException>(() => ImageCodec.Decode("hello"u8.ToArray(), "x")).Message);
        Assert.Contains("at most 16384", Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(huge, "huge")).Message);
    }
}
