using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Testing;

/// <summary>A screen reader that returns frames the test supplies (the desktop reads the real window).</summary>
public sealed class TestScreenReader : IScreenReader
{
    public ScreenFrame? Frame { get; set; }
    public int Reads { get; private set; }

    public ScreenFrame? ReadLastFrame()
    {
        Reads++;
        return Frame;
    }

    /// <summary>A frame filled by <paramref name="pixel"/>(x, yFromTop).</summary>
    public static ScreenFrame Make(int width, int height, Func<int, int, Color> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                rgba[i] = Byte(c.R); rgba[i + 1] = Byte(c.G); rgba[i + 2] = Byte(c.B); rgba[i + 3] = Byte(c.A);
            }
        return new ScreenFrame(width, height, rgba);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
