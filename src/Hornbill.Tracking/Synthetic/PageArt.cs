using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>
/// Draws page-like test images: a title band, columns of word-like marks, figures with shapes and gradients,
/// and a textured picture. The same seed gives the same page; different seeds give pages that look alike in
/// kind but differ in every detail, as the pages of one textbook do.
/// </summary>
public static class PageArt
{
    public static Mat Generate(int seed, int width = 480, int height = 640)
    {
        if (width < 64 || height < 64) throw new ArgumentOutOfRangeException(nameof(width), "Pages must be at least 64×64 pixels");
        var rng = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(236 + rng.Next(12), 240 + rng.Next(12), 244 + rng.Next(10)));
        int margin = width / 14;
        var ink = new Scalar(30 + rng.Next(30), 30 + rng.Next(30), 30 + rng.Next(30));

        int bandHeight = height / 9;
        var bandColor = RandomColor(rng, 40, 200);
        Cv2.Rectangle(page, new Rect(0, 0, width, bandHeight), bandColor, -1);
        Words(page, rng, new Rect(margin, bandHeight / 3, width / 2, bandHeight / 3), new Scalar(250, 250, 250), bandHeight / 3, 1);

        int y = bandHeight + margin / 2;
        bool figureLeft = rng.Next(2) == 0;
        while (y < height - margin)
        {
            int block = rng.Next(3);
            int blockHeight = Math.Min(height - margin - y, height / 6 + rng.Next(height / 6));
            if (blockHeight < 20) break;
            var area = new Rect(margin, y, width - 2 * margin, blockHeight);
            if (block == 0) Words(page, rng, area, ink, 7 + rng.Next(4), 2);
            else
            {
                int figureWidth = area.Width * (45 + rng.Next(20)) / 100;
                var figure = new Rect(figureLeft ? area.X : area.Right - figureWidth, area.Y, figureWidth, area.Height);
                var text = new Rect(figureLeft ? figure.Right + margin / 2 : area.X, area.Y, area.Width - figureWidth - margin / 2, area.Height);
                if (block == 1) Shapes(page, rng, figure); else Picture(page, rng, figure);
                Words(page, rng, text, ink, 7 + rng.Next(3), 2);
                figureLeft = !figureLeft;
            }
            y += blockHeight + margin / 2;
        }
        Cv2.PutText(page, (seed % 1000).ToString(), new Point(width - margin * 2, height - margin / 3), HersheyFonts.HersheySimplex, 0.5, ink, 1, LineTypes.AntiAlias);
        return page;
    }

    /// <summary>
    /// A page of the layout <paramref name="layoutSeed"/> makes (its header, text, figures and footer) whose middle third
    /// shows other content, drawn from <paramref name="contentSeed"/>: two such pages differ as two pages of one
    /// textbook chapter can, by one box.
    /// </summary>
    public static Mat LookAlike(int layoutSeed, int contentSeed, int width = 480, int height = 640)
    {
        var page = Generate(layoutSeed, width, height);
        var box = new Rect(width / 10, height / 3, width * 8 / 10, height / 3);
        using var content = Generate(contentSeed, box.Width, box.Height * 2);
        using var roi = new Mat(page, box);
        using (var middle = new Mat(content, new Rect(0, box.Height / 2, box.Width, box.Height))) middle.CopyTo(roi);
        Cv2.Rectangle(page, box, new Scalar(40, 110, 40), 3);
        return page;
    }

    /// <summary>A 2-pixel image from <paramref name="from"/> to <paramref name="to"/>; resized with linear interpolation it becomes a ramp.</summary>
    internal static Mat Ramp(Scalar from, Scalar to, bool vertical)
    {
        var ends = new Mat(vertical ? 2 : 1, vertical ? 1 : 2, MatType.CV_8UC3);
        ends.Set(0, 0, new Vec3b((byte)from[0], (byte)from[1], (byte)from[2]));
        ends.Set(vertical ? 1 : 0, vertical ? 0 : 1, new Vec3b((byte)to[0], (byte)to[1], (byte)to[2]));
        return ends;
    }

    private static Scalar RandomColor(Random rng, int low, int high) =>
        new(low + rng.Next(high - low), low + rng.Next(high - low), low + rng.Next(high - low));

    // rows of dark dashes of word-like lengths stand in for printed text
    private static void Words(Mat page, Random rng, Rect area, Scalar ink, int lineHeight, int gapScale)
    {
        if (area.Width < 10 || area.Height < lineHeight) return;
        for (int y = area.Y; y + lineHeight <= area.Bottom; y += lineHeight * gapScale)
        {
            int x = area.X;
            int lineEnd = area.Right - (rng.Next(5) == 0 ? rng.Next(area.Width / 2) : 0);
            while (x < lineEnd)
            {
                int w = Math.Min(lineEnd - x, lineHeight / 2 + rng.Next(lineHeight * 3));
                if (w < 2) break;
                int h = Math.Max(2, lineHeight - rng.Next(Math.Max(1, lineHeight / 3)));
                Cv2.Rectangle(page, new Rect(x, y + (lineHeight - h), w, h), ink, -1);
                // gaps inside a word keep the marks from being flat bars
                for (int gap = x + 3 + rng.Next(4); gap < x + w - 2; gap += 3 + rng.Next(5))
                    Cv2.Line(page, new Point(gap, y + lineHeight - h), new Point(gap, y + lineHeight - 1 - rng.Next(h / 2 + 1)), new Scalar(235, 238, 240), 1);
                x += w + lineHeight / 2 + rng.Next(lineHeight / 2 + 1);
            }
        }
    }

    private static void Shapes(Mat page, Random rng, Rect area)
    {
        using var roi = new Mat(page, area);
        var top = RandomColor(rng, 80, 255);
        var bottom = RandomColor(rng, 40, 200);
        using (var ends = Ramp(top, bottom, vertical: true)) Cv2.Resize(ends, roi, area.Size, 0, 0, InterpolationFlags.Linear);
        int count = 6 + rng.Next(8);
        for (int i = 0; i < count; i++)
        {
            var color = RandomColor(rng, 0, 255);
            var c = new Point(rng.Next(area.Width), rng.Next(area.Height));
            int size = 6 + rng.Next(Math.Max(7, Math.Min(area.Width, area.Height) / 3));
            switch (rng.Next(4))
            {
                case 0: Cv2.Circle(roi, c, size / 2, color, rng.Next(2) == 0 ? -1 : 2, LineTypes.AntiAlias); break;
                case 1: Cv2.Rectangle(roi, new Rect(c.X - size / 2, c.Y - size / 3, size, size * 2 / 3), color, rng.Next(2) == 0 ? -1 : 2); break;
                case 2:
                    var pts = Enumerable.Range(0, 3 + rng.Next(4)).Select(_ => new Point(c.X + rng.Next(-size, size), c.Y + rng.Next(-size, size))).ToArray();
                    Cv2.FillPoly(roi, [pts], color, LineTypes.AntiAlias);
                    break;
                default: Cv2.Line(roi, c, new Point(c.X + rng.Next(-size * 2, size * 2), c.Y + rng.Next(-size * 2, size * 2)), color, 1 + rng.Next(3), LineTypes.AntiAlias); break;
            }
        }
        Cv2.Rectangle(page, area, new Scalar(60, 60, 60), 1);
    }

    // a blurred random field with blobs: a photograph's texture without its content
    private static void Picture(Mat page, Random rng, Rect area)
    {
        using var noise = new Mat(Math.Max(2, area.Height / 8), Math.Max(2, area.Width / 8), MatType.CV_8UC3);
        Cv2.SetTheRNG((ulong)rng.Next() + 1);
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(256));
        using var big = new Mat();
        Cv2.Resize(noise, big, area.Size, 0, 0, InterpolationFlags.Cubic);
        using var roi = new Mat(page, area);
        big.CopyTo(roi);
        for (int i = 0; i < 5 + rng.Next(6); i++)
            Cv2.Ellipse(roi, new Point(rng.Next(area.Width), rng.Next(area.Height)), new Size(4 + rng.Next(area.Width / 4 + 1), 4 + rng.Next(area.Height / 4 + 1)),
                rng.Next(180), 0, 360, RandomColor(rng, 0, 255), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(roi, roi, new Size(3, 3), 0);
        Cv2.Rectangle(page, area, new Scalar(40, 40, 40), 2);
    }
}
