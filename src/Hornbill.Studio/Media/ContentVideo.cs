using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;
using OpenCvSharp;
using SkiaSharp;

namespace Hornbill.Studio.Media;

/// <summary>
/// Makes a page's content video: its diagram, slowly zoomed and panned, with the labels appearing one by one and
/// a progress bar, encoded as MPEG-4 (mp4v) through OpenCV. The further videos of a content (<c>variant</c> 1, 2, …)
/// are tinted apart and titled with the page's label of that number.
/// </summary>
public static class ContentVideo
{
    public const int Width = 640, Height = 360, Fps = 25;

    public static void Write(VolumeSource volume, PageSource page, string path, double seconds = 6, int variant = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileNameWithoutExtension(path) + ".tmp.mp4");
        int frames = (int)(seconds * Fps);
        var accent = SKColor.Parse(volume.Colour);
        if (variant > 0) accent = accent.WithHue(variant);
        using (var writer = new VideoWriter(temp, VideoWriter.FourCC('m', 'p', '4', 'v'), Fps, new OpenCvSharp.Size(Width, Height)))
        {
            if (!writer.IsOpened()) throw new InvalidDataException($"OpenCV cannot write MPEG-4 video to {temp}");
            using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
            using var frame = new Mat(Height, Width, MatType.CV_8UC4);
            using var bgr = new Mat();
            for (int f = 0; f < frames; f++)
            {
                DrawFrame(surface.Canvas, page, accent, (float)f / Math.Max(1, frames - 1), variant);
                surface.ReadPixels(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul), frame.Data, (int)frame.Step(), 0, 0);
                Cv2.CvtColor(frame, bgr, ColorConversionCodes.BGRA2BGR);
                writer.Write(bgr);
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void DrawFrame(SKCanvas canvas, PageSource page, SKColor accent, float t, int variant)
    {
        canvas.Clear(DiagramContext.Tint(accent, 0.9f));
        float zoom = 0.55f + 0.1f * t;
        canvas.Save();
        canvas.Translate(Width / 2f, Height / 2f + 10);
        canvas.Scale(zoom);
        canvas.RotateDegrees(MathF.Sin(t * MathF.PI * 2) * 3);
        var box = new SKRect(-540, -300, 540, 300);
        int shown = (int)MathF.Floor(t * (page.Labels.Count + 1));
        if (page.Diagram.Length > 0)
            Diagrams.Draw(page.Diagram, new DiagramContext(canvas, box, accent, page.Name.Length, page.Labels.Take(shown).ToArray()));
        canvas.Restore();
        using var band = new SKPaint { Color = accent };
        canvas.DrawRect(0, 0, Width, 40, band);
        using var font = new SKFont(PageFonts.Bold, 24);
        TextBlock.DrawCentred(canvas, variant > 0 && variant < page.Labels.Count ? page.Labels[variant] : page.Title, Width / 2f, 29, font, SKColors.White);
        using var bar = new SKPaint { Color = accent };
        canvas.DrawRect(0, Height - 8, Width * t, 8, bar);
    }

    /// <summary>The colour turned round the colour wheel by a third per step, so each further video has its own.</summary>
    private static SKColor WithHue(this SKColor colour, int steps)
    {
        colour.ToHsv(out float h, out float s, out float v);
        return SKColor.FromHsv((h + 120 * steps) % 360, Math.Max(s, 50), v);
    }
}
