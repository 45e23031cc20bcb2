/*
 * Draws synthetic pages into a new 8-bit BGR image that the caller owns and disposes. A public
 * method makes one Random from its seed and hands it down through the private helpers, which take
 * their colours, words and positions from it in turn. The order and number of those draws
 * therefore fix the page: one draw added, dropped or moved changes whatever is drawn after it for
 * the same seed. LookAlikeOf starts from a copy of a given page instead of blank paper.
 */
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>
/// Page styles other than <see cref="PageArt"/>'s, to measure the detector on pages it was not tuned on: pages
/// mostly of photographs, pages of dense printed text, and line diagrams on a flat coloured ground. The same seed
/// gives the same page.
/// </summary>
public static class PageStyles
{
    private static readonly HersheyFonts[] Faces = [HersheyFonts.HersheySimplex, HersheyFonts.HersheyComplex, HersheyFonts.HersheyDuplex, HersheyFonts.HersheyTriplex];
    /// <summary>
    /// The alphabet followed by the vowels and e, t, n, r, s again, so those come up more often: e
    /// is 3 of the 36 letters, q only 1.
    /// </summary>
    private const string Letters = "abcdefghijklmnopqrstuvwxyzaeiouetnrs";

    /// <summary>Two to four photographs filling most of the page, a caption under each, a title above.</summary>
    public static Mat PhotoHeavy(int seed, int width = 480, int height = 640)
    {
        var rng = new Random(seed);
        var page = Paper(rng, width, height);
        int margin = width / 16;
        Title(page, rng, new Rect(margin, margin / 2, width - 2 * margin, height / 14));
        int top = height / 14 + margin;
        // One row gets one or two columns and two rows get two, so a page holds 1, 2 or 4
        // photographs.
        int rows = 1 + rng.Next(2), columns = rows == 1 ? 1 + rng.Next(2) : 2;
        // Half a margin separates neighbouring cells. At 480×640 with two rows and two columns,
        // margin is 30 and top is 75, which gives cells of 202×260.
        int cellW = (width - 2 * margin - (columns - 1) * margin / 2) / columns;
        int cellH = (height - top - margin - (rows - 1) * margin / 2) / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var cell = new Rect(margin + c * (cellW + margin / 2), top + r * (cellH + margin / 2), cellW, cellH);
                // The lowest 22 pixels of the cell are left for the caption, whose baseline lies 6
                // above the cell's bottom.
                var photo = new Rect(cell.X, cell.Y, cell.Width, cell.Height - 22);
                Photo(page, rng, photo);
                Line(page, rng, new Point(cell.X, cell.Bottom - 6), cell.Width, 0.38, new Scalar(50, 50, 50));
            }
        return page;
    }

    /// <summary>Two columns of dense printed text under a heading, with a small boxed note.</summary>
    public static Mat TextHeavy(int seed, int width = 480, int height = 640)
    {
        var rng = new Random(seed);
        var page = Paper(rng, width, height);
        int margin = width / 14;
        Title(page, rng, new Rect(margin, margin / 2, width - 2 * margin, height / 14));
        int top = height / 14 + margin;
        int gutter = margin / 2, column = (width - 2 * margin - gutter) / 2;
        var ink = new Scalar(25 + rng.Next(20), 25 + rng.Next(20), 25 + rng.Next(20));
        // Half the seeds get a note, in the right column from the middle of the text area down;
        // otherwise the empty rectangle's zero width marks that there is none.
        var note = rng.Next(2) == 0 ? new Rect(margin + column + gutter, top + (height - top) / 2, column, height / 6) : new Rect();
        for (int c = 0; c < 2; c++)
            for (int y = top; y < height - margin; y += 13)
            {
                var x = margin + c * (column + gutter);
                // y is a baseline and letters rise above it, so the right column skips baselines
                // less than 13 pixels above or below the box as well as those inside it. At
                // 480×640 the note spans 359 to 465, and baselines between 346 and 478 are left
                // out.
                if (note.Width > 0 && note.Contains(new Point(x + 1, y)) || note.Width > 0 && y > note.Y - 13 && y < note.Bottom + 13 && c == 1) continue;
                // paragraphs: now and then a short last line and a blank
                if (rng.Next(9) == 0) { Line(page, rng, new Point(x, y), column * (30 + rng.Next(50)) / 100, 0.36, ink); y += 13; continue; }
                Line(page, rng, new Point(x, y), column, 0.36, ink);
            }
        if (note.Width > 0)
        {
            Cv2.Rectangle(page, note, RandomColor(rng, 60, 200), 2);
            for (int y = note.Y + 18; y < note.Bottom - 6; y += 14) Line(page, rng, new Point(note.X + 8, y), note.Width - 16, 0.4, ink);
        }
        return page;
    }

    /// <summary>Boxes, circles and arrows joined by lines, with short labels, on a flat coloured ground.</summary>
    public static Mat DiagramsOnFlatColour(int seed, int width = 480, int height = 640)
    {
        var rng = new Random(seed);
        var ground = RandomColor(rng, 90, 230);
        var page = new Mat(height, width, MatType.CV_8UC3, ground);
        int margin = width / 14;
        Title(page, rng, new Rect(margin, margin / 2, width - 2 * margin, height / 14));
        // Contrast is chosen per channel: with the ground between 90 and 229, the ink differs from
        // it by at least 95 in each. A ground of (200, 100, 160) gets ink (30, 245, 30).
        var ink = new Scalar(ground[0] > 150 ? 30 : 245, ground[1] > 150 ? 30 : 245, ground[2] > 150 ? 30 : 245);
        var nodes = new List<Point>();
        int count = 5 + rng.Next(5);
        // The ranges keep centres below the title and two margins from the sides, leaving room for
        // shapes of up to 47 pixels and the label beneath them.
        for (int i = 0; i < count; i++)
            nodes.Add(new Point(margin * 2 + rng.Next(width - 4 * margin), height / 7 + margin + rng.Next(height - height / 7 - 3 * margin)));
        // Joining each node to one before it in the list links them all into one tree. The lines
        // go in before the shapes, which then cover their ends at the centres.
        for (int i = 1; i < count; i++)
        {
            var from = nodes[rng.Next(i)];
            if (rng.Next(2) == 0) Cv2.ArrowedLine(page, from, nodes[i], ink, 2, LineTypes.AntiAlias, 0, 0.06);
            else Cv2.Line(page, from, nodes[i], ink, 2, LineTypes.AntiAlias);
        }
        foreach (var n in nodes)
        {
            var fill = RandomColor(rng, 0, 255);
            int size = 18 + rng.Next(30);
            switch (rng.Next(3))
            {
                case 0: Cv2.Circle(page, n, size, fill, -1, LineTypes.AntiAlias); Cv2.Circle(page, n, size, ink, 2, LineTypes.AntiAlias); break;
                case 1:
                    var box = new Rect(n.X - size, n.Y - size * 2 / 3, size * 2, size * 4 / 3);
                    Cv2.Rectangle(page, box, fill, -1);
                    Cv2.Rectangle(page, box, ink, 2);
                    break;
                default:
                    Point[] tri = [new(n.X, n.Y - size), new(n.X + size, n.Y + size * 2 / 3), new(n.X - size, n.Y + size * 2 / 3)];
                    Cv2.FillPoly(page, [tri], fill, LineTypes.AntiAlias);
                    Cv2.Polylines(page, [tri], true, ink, 2, LineTypes.AntiAlias);
                    break;
            }
            Cv2.PutText(page, Word(rng, 3 + rng.Next(6)), new Point(n.X - size, n.Y + size + 16), Faces[rng.Next(Faces.Length)], 0.5, ink, 1, LineTypes.AntiAlias);
        }
        return page;
    }

    /// <summary>
    /// A look-alike of <paramref name="page"/>: the same header and footer (its top <paramref name="keepTop"/> and bottom
    /// <paramref name="keepBottom"/> shares), and between them another title, a framed photograph and other text,
    /// drawn from <paramref name="seed"/>, as another page of the same book would have.
    /// </summary>
    public static Mat LookAlikeOf(Mat page, int seed, double keepTop = 0.12, double keepBottom = 0.1)
    {
        var rng = new Random(seed);
        var result = page.Clone();
        // Rows from top up to bottom are redrawn and the rest stays as copied; 640 rows with the
        // default shares give 76 and 576.
        int top = (int)(page.Rows * keepTop), bottom = page.Rows - (int)(page.Rows * keepBottom);
        int margin = page.Cols / 16;
        // The paper colour is the mean of the four rows just above the kept footer, so marks there
        // tint it; bottom must be at least 4.
        var paper = Cv2.Mean(new Mat(page, new Rect(0, bottom - 4, page.Cols, 4)));
        Cv2.Rectangle(result, new Rect(0, top, page.Cols, bottom - top), paper, -1);
        var ink = new Scalar(40, 40, 40);
        Title(result, rng, new Rect(margin, top + margin / 2, page.Cols - 2 * margin, page.Rows / 16));
        int y = top + page.Rows / 16 + margin;
        // The photograph takes half the height left under the title, and text lines fill what
        // remains.
        var photo = new Rect(margin, y, page.Cols - 2 * margin, (bottom - y) / 2);
        Photo(result, rng, photo);
        Cv2.Rectangle(result, photo, RandomColor(rng, 40, 160), 3);
        for (int line = photo.Bottom + 22; line < bottom - margin / 2; line += 16)
            Line(result, rng, new Point(margin, line), page.Cols - 2 * margin, 0.42, ink);
        return result;
    }

    private static Mat Paper(Random rng, int width, int height) =>
        new(height, width, MatType.CV_8UC3, new Scalar(232 + rng.Next(16), 236 + rng.Next(16), 240 + rng.Next(14)));

    /// <summary>
    /// The area's left edge, top and height place and scale the text; its width is not consulted. A
    /// height of 45 gives scale 1.125.
    /// </summary>
    private static void Title(Mat page, Random rng, Rect area)
    {
        var colour = RandomColor(rng, 20, 160);
        Cv2.PutText(page, Word(rng, 5 + rng.Next(4)) + " " + Word(rng, 3 + rng.Next(5)), new Point(area.X, area.Y + area.Height * 3 / 4),
            Faces[rng.Next(Faces.Length)], area.Height / 40.0, colour, 2, LineTypes.AntiAlias);
    }

    // a line of words of printed text, as long as the column allows
    private static void Line(Mat page, Random rng, Point start, int width, double scale, Scalar ink)
    {
        var face = HersheyFonts.HersheySimplex;
        int x = start.X;
        while (true)
        {
            string word = Word(rng, 1 + rng.Next(9));
            var size = Cv2.GetTextSize(word, face, scale, 1, out _);
            // The first word that does not fit ends the line and leaves a ragged right edge. It
            // has already used its draws, so changing the width or scale also shifts what the seed
            // gives afterwards.
            if (x + size.Width > start.X + width) break;
            Cv2.PutText(page, word, new Point(x, start.Y), face, scale, ink, 1, LineTypes.AntiAlias);
            x += size.Width + 5;
        }
    }

    private static string Word(Random rng, int length) => new([.. Enumerable.Range(0, length).Select(_ => Letters[rng.Next(Letters.Length)])]);

    // a photograph's look: light falling across a scene of soft shapes over textures of several grains
    private static void Photo(Mat page, Random rng, Rect area)
    {
        // A view into the page's own pixels: drawing here changes the page, with coordinates
        // counted from the area's corner. The area must lie inside the page.
        using var roi = new Mat(page, area);
        using var sum = new Mat(area.Size, MatType.CV_32FC3, Scalar.All(0));
        // Randu draws from OpenCV's generator, not from rng, so that one is seeded from rng to
        // keep the page repeatable.
        Cv2.SetTheRNG((ulong)rng.Next() + 1);
        foreach (var (grain, weight) in new[] { (48, 0.5), (12, 0.3), (3, 0.2) })
        {
            // A larger grain means fewer noise cells and so broader patches once enlarged; at
            // least 2×2 remain when the area is smaller than the grain. The weights add up to 1,
            // which keeps the sum near the 0 to 255 range.
            using var noise = new Mat(Math.Max(2, area.Height / grain), Math.Max(2, area.Width / grain), MatType.CV_32FC3);
            Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
            using var big = new Mat();
            Cv2.Resize(noise, big, area.Size, 0, 0, InterpolationFlags.Cubic);
            Cv2.AddWeighted(sum, 1, big, weight, 0, sum);
        }
        var tint = RandomColor(rng, 40, 255);
        using var tinted = new Mat();
        Cv2.Multiply(sum, new Scalar(tint[0] / 255, tint[1] / 255, tint[2] / 255), tinted);
        // This writes through to the page only because size and type match the view; with another
        // type OpenCV would allocate a separate image.
        tinted.ConvertTo(roi, MatType.CV_8UC3);
        // The limit is drawn again at each test, giving 3 to 7 shapes. Drawing it once beforehand
        // would change the pages that existing seeds give.
        for (int i = 0; i < 3 + rng.Next(5); i++)
        {
            var colour = RandomColor(rng, 0, 255);
            var centre = new Point(rng.Next(area.Width), rng.Next(area.Height));
            var axes = new Size(8 + rng.Next(area.Width / 4 + 1), 8 + rng.Next(area.Height / 4 + 1));
            Cv2.Ellipse(roi, centre, axes, rng.Next(180), 0, 360, colour, -1, LineTypes.AntiAlias);
            // A highlight a third of the size, moved up and to the right and 60 lighter, makes the
            // shape look lit from that side.
            Cv2.Ellipse(roi, new Point(centre.X + axes.Width / 4, centre.Y - axes.Height / 4), new Size(axes.Width / 3, axes.Height / 3), 0, 0, 360,
                new Scalar(Math.Min(255, colour[0] + 60), Math.Min(255, colour[1] + 60), Math.Min(255, colour[2] + 60)), -1, LineTypes.AntiAlias);
        }
        Cv2.GaussianBlur(roi, roi, new Size(0, 0), 1.2);
    }

    /// <summary>
    /// The upper bound is exclusive: 40 and 160 give channels from 40 to 159.
    /// </summary>
    private static Scalar RandomColor(Random rng, int low, int high) =>
        new(low + rng.Next(high - low), low + rng.Next(high - low), low + rng.Next(high - low));
}
