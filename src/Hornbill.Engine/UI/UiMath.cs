using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

/// <summary>Matrix helpers for the UI layout pass, with a fast path for the common unrotated element.</summary>
internal static class UiMath
{
    /// <summary>The world matrix of <paramref name="t"/> given its parent's world matrix.</summary>
    public static Matrix4x4 Compose(Transform t, in Matrix4x4 parent)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var r = t.LocalRotation;
        if (r.IsIdentity && IsAxisAligned(parent))
        {
            return new Matrix4x4(
                s.X * parent.M11, 0, 0, 0,
                0, s.Y * parent.M22, 0, 0,
                0, 0, s.Z * parent.M33, 0,
                p.X * parent.M11 + parent.M41, p.Y * parent.M22 + parent.M42, p.Z * parent.M33 + parent.M43, 1);
        }
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p) * parent;
    }

    /// <summary>No rotation, shear or projection: only scale and translation.</summary>
    public static bool IsAxisAligned(in Matrix4x4 m) =>
        m.M12 == 0 && m.M13 == 0 && m.M14 == 0 && m.M21 == 0 && m.M23 == 0 && m.M24 == 0 && m.M31 == 0 && m.M32 == 0 && m.M34 == 0;

    public static Vector3 Apply(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42, x * m.M13 + y * m.M23 + m.M43);

    public static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
