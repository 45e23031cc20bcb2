/*
 * Checks copying pixels from the last drawn frame into textures, through the IScreenReader service
 * registered in the world. xUnit creates a new instance for each test, so each one starts with its
 * own world and a reader that holds no frame until Draw is called.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Assets;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TestScreenReader _screen = new();

    public ScreenCaptureTests() => _t.World.SetService<IScreenReader>(_screen);

    public void Dispose() => _t.Dispose();

    // a 4x3 screen whose pixel at (x, row from top) has red = x and green = row
    private void Draw() => _screen.Frame = TestScreenReader.Make(4, 3, (x, y) => Color.FromBytes((byte)x, (byte)y, 9, 128));

    [Fact]
    public void Capture_copies_the_whole_last_frame_as_rgb24()
    {
        Draw();

        var shot = ScreenCapture.Capture(_t.World);

        Assert.Equal((4, 3, TextureFormat.RGB24), (shot.Width, shot.Height, shot.Format));
        // Row 0 of the texture is the top row of the screen, and the frame's alpha of 128 is
        // dropped by the RGB24 format.
        Assert.Equal(Color.FromBytes(3, 0, 9), shot.GetPixel(3, 0));
        Assert.Equal(Color.FromBytes(1, 2, 9), shot.GetPixel(1, 2));
    }

    [Fact]
    public void Read_pixels_takes_a_rectangle_with_the_screen_origin_at_the_bottom_left()
    {
        Draw();
        var target = new Texture2D(3, 3, TextureFormat.RGBA32);

        // the bottom two rows of the screen, columns 1..2, placed at (1, 1) of the texture
        target.ReadPixels(_t.World, x: 1, y: 0, width: 2, height: 2, destX: 1, destY: 1);

        // With y = 0 at the bottom, two rows of a 3-row screen are rows 1 and 2 from the top.
        // Green 1 here and 2 below shows the picture is not flipped; counting y from the top would
        // give green 0.
        Assert.Equal(Color.FromBytes(1, 1, 9, 128), target.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(2, 2, 9, 128), target.GetPixel(2, 2));
        Assert.Equal(Color.Clear, target.GetPixel(0, 0));
    }

    [Fact]
    public void Reading_without_a_frame_or_a_reader_names_the_fix()
    {
        // Draw is deliberately not called, so the reader exists but has no frame; the second world
        // has no reader at all.
        Assert.Contains("Nothing was drawn yet", Assert.Throws<InvalidOperationException>(() => ScreenCapture.Capture(_t.World)).Message);
        using var bare = new TestWorld();
        Assert.Contains("IScreenReader", Assert.Throws<InvalidOperationException>(() => ScreenCapture.Capture(bare.World)).Message);
    }
}
