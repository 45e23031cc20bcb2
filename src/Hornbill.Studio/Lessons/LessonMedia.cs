/*
 * Makes a lesson's right, wrong and star pictures and its sounds in code, and returns each as the
 * bytes of a whole file. The pictures pass a drawing callback to Draw, which owns the Skia surface
 * and encodes the PNG. The two chimes are summed wave by wave in Notes, while spoken lines go
 * through NarrationVoice and stay on disk for later runs. Nothing is kept in memory between calls.
 */
using Hornbill.Studio.Media;
using SkiaSharp;

namespace Hornbill.Studio.Lessons;

/// <summary>The pictures of a lesson activity, drawn as PNG: the right tick, the wrong cross and the star.</summary>
public static class LessonPictures
{
    /// <summary>
    /// The circles and the star scale with this, but the points of the tick and the cross are plain
    /// pixels for a 160 square, so a new size needs new points.
    /// </summary>
    public const int Side = 160;

    public static byte[] Right() => Draw(c =>
    {
        using var fill = new SKPaint { Color = new SKColor(46, 125, 50), IsAntialias = true };
        c.DrawCircle(Side / 2f, Side / 2f, Side / 2f - 6, fill);
        using var tick = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        path.MoveTo(42, 84); path.LineTo(70, 112); path.LineTo(120, 52);
        c.DrawPath(path, tick);
    });

    public static byte[] Wrong() => Draw(c =>
    {
        using var fill = new SKPaint { Color = new SKColor(198, 40, 40), IsAntialias = true };
        c.DrawCircle(Side / 2f, Side / 2f, Side / 2f - 6, fill);
        using var cross = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(52, 52, 108, 108, cross);
        c.DrawLine(108, 52, 52, 108, cross);
    });

    /// <summary>A five-pointed gold star with a darker rim.</summary>
    public static byte[] Star() => Draw(c =>
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even steps take the outer radius, 74, and odd ones the inner, about 34.8. The angle
            // starts at minus 90 degrees, which is up because y grows downwards, and turns 36
            // degrees a step: point 0 is (80, 6), point 1 about (100.4, 51.9).
            float r = i % 2 == 0 ? Side / 2f - 6 : Side / 4.6f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(Side / 2f + r * MathF.Cos(a), Side / 2f + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using var fill = new SKPaint { Color = new SKColor(255, 193, 7), IsAntialias = true };
        using var rim = new SKPaint { Color = new SKColor(255, 143, 0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, fill);
        c.DrawPath(path, rim);
    });

    private static byte[] Draw(Action<SKCanvas> draw) => Draw(Side, Side, draw);

    /// <summary>A transparent picture of the given size drawn by <paramref name="draw"/>, as PNG.</summary>
    public static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul))
            ?? throw new InvalidOperationException("Could not create a drawing surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out, because data is disposed on return.
        return data.ToArray();
    }
}

/// <summary>The sounds of a lesson activity as 16-bit mono WAV: a bright rising chime for right, a low falling buzz for wrong.</summary>
public static class LessonSounds
{
    private const int Rate = NarrationVoice.SampleRate;

    public static byte[] Right() => Notes([523.25, 659.25, 783.99, 1046.5], 0.13, bright: true);

    public static byte[] Wrong() => Notes([311.13, 233.08], 0.24, bright: false);

    /// <summary>A spoken line (or its chime melody when no voice is installed), cached under <paramref name="folder"/>.</summary>
    public static byte[] Spoken(string text, string folder, string name)
    {
        string wav = Path.Combine(folder, name + ".wav");
        string said = wav + ".txt";
        // the cache follows the text, so a changed line is spoken again
        if (!File.Exists(wav) || !File.Exists(said) || File.ReadAllText(said) != text)
        {
            NarrationVoice.Write(text, wav);
            // Saved only after the sound is written, so if speaking a changed line throws, the old
            // text still differs and the next call tries again.
            File.WriteAllText(said, text);
        }
        return File.ReadAllBytes(wav);
    }

    private static byte[] Notes(double[] frequencies, double seconds, bool bright)
    {
        int each = (int)(Rate * seconds);
        // A note starts every "each" samples and rings for two such steps, so neighbours overlap,
        // and a fifth of a second is added for the tail. The last note of Right ends at 0.65 s of
        // 0.72 s; that of Wrong would end at 0.72 s, but the loop's bound cuts it at 0.68 s.
        var samples = new short[each * frequencies.Length + Rate / 5];
        for (int n = 0; n < frequencies.Length; n++)
        {
            double f = frequencies[n];
            for (int i = 0; i < each * 2 && n * each + i < samples.Length; i++)
            {
                double t = (double)i / Rate;
                double envelope = Math.Min(1, i / 200.0) * Math.Exp(-(bright ? 5.0 : 3.0) * t);
                double v = bright
                    ? Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(6 * Math.PI * f * t)
                    : Math.Sign(Math.Sin(2 * Math.PI * f * t)) * 0.5 + 0.4 * Math.Sin(2 * Math.PI * f * 1.01 * t);
                int at = n * each + i;
                // Added to what is there, because the note before is still ringing. At most two
                // notes meet, each below 1.25 times 7000, so the sum stays under 17,500 and the
                // clamp matters only if the loudness is raised.
                samples[at] = (short)Math.Clamp(samples[at] + v * envelope * 7000, short.MinValue, short.MaxValue);
            }
        }
        // The WAV writer takes a path, so the bytes go through a temporary file; the new Guid
        // keeps calls that run at once apart.
        string temp = Path.Combine(Path.GetTempPath(), "hornbill-sound-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.WriteMono16(temp, samples, Rate);
            return File.ReadAllBytes(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
