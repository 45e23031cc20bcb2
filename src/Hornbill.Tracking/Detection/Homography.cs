using System.Runtime.CompilerServices;
using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// A 3×3 plane-to-plane mapping held by value (row-major), so results outlive OpenCV's matrices and making or
/// composing one allocates nothing (the tracking thread does so for every page on every frame).
/// </summary>
public readonly struct Homography
{
    [InlineArray(9)]
    private struct Entries
    {
        private double _first;
    }

    private readonly Entries _m;

    public Homography(double[] m)
    {
        if (m is not { Length: 9 }) throw new ArgumentException("A homography has 9 entries", nameof(m));
        for (int i = 0; i < 9; i++) _m[i] = m[i];
    }

    public Homography(double m0, double m1, double m2, double m3, double m4, double m5, double m6, double m7, double m8)
    {
        _m[0] = m0; _m[1] = m1; _m[2] = m2;
        _m[3] = m3; _m[4] = m4; _m[5] = m5;
        _m[6] = m6; _m[7] = m7; _m[8] = m8;
    }

    public static Homography Identity => new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    public double this[int row, int col] => _m[row * 3 + col];

    public bool IsValid
    {
        get
        {
            for (int i = 0; i < 9; i++)
                if (!double.IsFinite(_m[i])) return false;
            return Math.Abs(_m[8]) > 1e-12;
        }
    }

    /// <summary>Reads a 3×3 CV_64F matrix (null when it is empty, as OpenCV returns for a failed fit).</summary>
    public static Homography? FromMat(Mat m)
    {
        if (m.Empty() || m.Rows != 3 || m.Cols != 3) return null;
        var values = new double[9];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) values[r * 3 + c] = m.At<double>(r, c);
        var h = new Homography(values);
        return h.IsValid ? h : null;
    }

    public Mat ToMat()
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) m.Set(r, c, _m[r * 3 + c]);
        return m;
    }

    public Point2f Project(Point2f p)
    {
        double w = _m[6] * p.X + _m[7] * p.Y + _m[8];
        return new Point2f((float)((_m[0] * p.X + _m[1] * p.Y + _m[2]) / w), (float)((_m[3] * p.X + _m[4] * p.Y + _m[5]) / w));
    }

    public Point2f[] Project(IReadOnlyList<Point2f> points)
    {
        var result = new Point2f[points.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Project(points[i]);
        return result;
    }

    /// <summary>Projects <paramref name="points"/> into <paramref name="into"/> (as long at least).</summary>
    public void Project(ReadOnlySpan<Point2f> points, Span<Point2f> into)
    {
        for (int i = 0; i < points.Length; i++) into[i] = Project(points[i]);
    }

    /// <summary>This mapping after <paramref name="first"/>: p ↦ this(first(p)).</summary>
    public Homography After(Homography first)
    {
        var r = new Entries();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                r[i * 3 + j] = _m[i * 3] * first._m[j] + _m[i * 3 + 1] * first._m[3 + j] + _m[i * 3 + 2] * first._m[6 + j];
        double s = Math.Abs(r[8]) > 1e-12 ? r[8] : 1;
        return new Homography(r[0] / s, r[1] / s, r[2] / s, r[3] / s, r[4] / s, r[5] / s, r[6] / s, r[7] / s, r[8] / s);
    }

    /// <summary>Moves the mapping's output by (dx, dy) pixels.</summary>
    public Homography Translated(double dx, double dy) => new Homography(1, 0, dx, 0, 1, dy, 0, 0, 1).After(this);

    /// <summary>Scales the mapping's input: the same plane given in pixels <paramref name="factor"/> times larger.</summary>
    public Homography InputScaled(double factor) => After(new Homography(1 / factor, 0, 0, 0, 1 / factor, 0, 0, 0, 1));

    /// <summary>How many output pixels one input pixel spans near <paramref name="p"/> (square root of the local area ratio).</summary>
    public double LocalScale(Point2f p)
    {
        var a = Project(p);
        var bx = Project(new Point2f(p.X + 1, p.Y));
        var by = Project(new Point2f(p.X, p.Y + 1));
        double area = Math.Abs((bx.X - a.X) * (by.Y - a.Y) - (bx.Y - a.Y) * (by.X - a.X));
        return Math.Sqrt(area);
    }
}
