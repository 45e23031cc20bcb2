using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Whether a found page outline can be a real page: a convex, unmirrored quadrilateral of sensible size whose
/// sides are not squashed beyond what a steep view of a flat page gives. Random matches that happen to agree on a
/// homography rarely pass all of these.
/// </summary>
/// <remarks>
/// Opposite sides of a page are parallel, so their lengths in the view go as one over their distances from the
/// camera, and those differ by at most the page's length between them: a side r times as long as its opposite one lies
/// at most (page length) / (r − 1) from the camera, and seen that close it is long in the view. So the ratio allowed
/// grows with the longer side's length: a page held close and steep reaches far out of the view with its near side.
/// </remarks>
public static class HomographyChecks
{
    public const double MinAreaFraction = 0.004;
    public const double MaxAreaFraction = 12;
    public const double MaxOppositeSideRatio = 5;
    /// <summary>
    /// How much more than 1 the ratio of opposite sides may be, per view diagonal of the longer side's length: r − 1 is at
    /// most the page's length over the side's, times the side's length in the view over the focal length; 3 holds for
    /// pages up to 1.5 times as long as wide seen by a camera of up to 90° across its diagonal (focal length half the
    /// diagonal).
    /// </summary>
    public const double OppositeSideRatioPerDiagonal = 3;
    public const double MinSidePixels = 10;

    public static bool IsPlausible(ReadOnlySpan<Point2f> corners, Size frame)
    {
        if (!IsRoughlyPlausible(corners, frame)) return false;
        Span<double> sides = stackalloc double[4];
        double shortest = double.MaxValue;
        for (int i = 0; i < 4; i++) shortest = Math.Min(shortest, sides[i] = Distance(corners[i], corners[(i + 1) % 4]));
        if (shortest < MinSidePixels) return false;
        double diagonal = Math.Sqrt((double)frame.Width * frame.Width + (double)frame.Height * frame.Height);
        if (!SidesMatch(sides[0], sides[2], diagonal) || !SidesMatch(sides[1], sides[3], diagonal)) return false;
        // a page larger than the view by far in one direction while tiny in the other is a degenerate fit
        double w = (sides[0] + sides[2]) / 2, h = (sides[1] + sides[3]) / 2;
        return Ratio(w, h) <= 8;
    }

    /// <summary>The outline is a convex, unmirrored quadrilateral of sensible size; its proportions are not judged.</summary>
    public static bool IsRoughlyPlausible(ReadOnlySpan<Point2f> corners, Size frame)
    {
        if (corners.Length != 4) return false;
        foreach (var c in corners)
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) return false;
        // page corners go clockwise on screen (y down); every turn must go the same way
        double area = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i]; var b = corners[(i + 1) % 4]; var c = corners[(i + 2) % 4];
            double cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross <= 0) return false;
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        area = Math.Abs(area) / 2;
        double frameArea = (double)frame.Width * frame.Height;
        return area >= MinAreaFraction * frameArea && area <= MaxAreaFraction * frameArea;
    }

    // the longer of two opposite sides may be as many times the shorter as its closeness to the camera allows
    private static bool SidesMatch(double a, double b, double diagonal) =>
        Ratio(a, b) <= Math.Max(MaxOppositeSideRatio, 1 + OppositeSideRatioPerDiagonal * Math.Max(a, b) / diagonal);

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));
}
