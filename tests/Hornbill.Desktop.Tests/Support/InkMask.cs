namespace Hornbill.Desktop.Tests.Support;

/// <summary>Comparing where text left ink: bounding boxes and overlap of two masks.</summary>
public static class InkMask
{
    public static int Count(bool[,] mask)
    {
        int n = 0;
        foreach (bool b in mask) if (b) n++;
        return n;
    }

    public static (int Left, int Top) TopLeft(bool[,] mask)
    {
        int left = int.MaxValue, top = int.MaxValue;
        for (int y = 0; y < mask.GetLength(1); y++)
            for (int x = 0; x < mask.GetLength(0); x++)
                if (mask[x, y]) { left = Math.Min(left, x); top = Math.Min(top, y); }
        return (left, top);
    }

    /// <summary>
    /// The best intersection-over-union of <paramref name="reference"/> over <paramref name="seen"/>, with the
    /// reference's ink box put on the seen ink box and then nudged by up to <paramref name="slack"/> pixels.
    /// </summary>
    public static double BestOverlap(bool[,] seen, bool[,] reference, int slack = 2)
    {
        var (sl, st) = TopLeft(seen);
        var (rl, rt) = TopLeft(reference);
        double best = 0;
        for (int dy = -slack; dy <= slack; dy++)
            for (int dx = -slack; dx <= slack; dx++)
                best = Math.Max(best, Overlap(seen, reference, sl - rl + dx, st - rt + dy));
        return best;
    }

    private static double Overlap(bool[,] seen, bool[,] reference, int offsetX, int offsetY)
    {
        int both = 0, either = 0;
        int w = seen.GetLength(0), h = seen.GetLength(1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int rx = x - offsetX, ry = y - offsetY;
                bool r = rx >= 0 && ry >= 0 && rx < reference.GetLength(0) && ry < reference.GetLength(1) && reference[rx, ry];
                if (seen[x, y] && r) both++;
                if (seen[x, y] || r) either++;
            }
        return either == 0 ? 0 : (double)both / either;
    }
}
