/*
 * Represents a rectangle by its minimum corner and size, deriving the other corner, centre and
 * overlap on demand. The fields are mutable and nothing checks the size, so the queries rely on
 * callers keeping width and height non-negative. Edges are inclusive in both Contains and
 * Overlaps.
 */
using System.Numerics;

namespace Hornbill.Engine.Mathematics;

/// <summary>An axis-aligned rectangle: position of its minimum corner, width and height (public fields, so scene files hold it).</summary>
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float X = x;
    public float Y = y;
    public float Width = width;
    public float Height = height;

    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// The corners are not reordered: xMin above xMax gives a negative width, and Contains then
    /// finds no point inside.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether <paramref name="point"/> lies inside, edges included.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>
    /// Rectangles that only share an edge count as overlapping, although Intersect gives them zero
    /// width or height.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.X <= XMax && other.XMax >= X && other.Y <= YMax && other.YMax >= Y;

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not overlap).</summary>
    public readonly Rect Intersect(Rect other)
    {
        // Each axis is clamped on its own: (0, 0, 10 x 10) with (20, 5, 10 x 10) has x from 20 to
        // 10 and y from 5 to 10, giving (20, 5, 0 x 5).
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override readonly string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
