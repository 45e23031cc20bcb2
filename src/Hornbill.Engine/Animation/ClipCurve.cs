using System.Numerics;

namespace Hornbill.Engine.Animation;

/// <summary>What a curve of a clip drives on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Local rotation as Euler degrees (x, y, z), interpolated per angle.</summary>
    LocalEulerAngles,
    /// <summary>Local rotation as a quaternion (x, y, z, w), interpolated along the sphere (imported models).</summary>
    LocalRotation,
    /// <summary>Local scale (x, y, z).</summary>
    LocalScale,
    /// <summary>The object's own active flag (x ≥ 0.5 = active); always stepped.</summary>
    Active,
    /// <summary>The colour (r, g, b, a) of the first <see cref="IAnimatedColor"/> component (a renderer's material colour).</summary>
    Color,
}

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    /// <summary>The earlier key's value until the next key.</summary>
    Step,
    Linear,
    /// <summary>A smooth curve through the keys (tangents from the neighbouring keys, flat at the ends).</summary>
    Smooth,
}

/// <summary>A value of a curve at a time, in seconds from the clip's start.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>
/// Keys of one property of one object, found by <see cref="Path"/> below the animator's object
/// ("" = the animator's own object, "Arm/Hand" = child Hand of child Arm).
/// </summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, AnimatedProperty property, IEnumerable<Keyframe> keys, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        Path = path;
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? KeyInterpolation.Step : interpolation;
        Keys = [.. keys.OrderBy(k => k.Time)];
        if (Keys.Length == 0) throw new ArgumentException($"Curve '{path}' {property} has no keys", nameof(keys));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public KeyInterpolation Interpolation { get; }
    /// <summary>Keys by ascending time.</summary>
    public Keyframe[] Keys { get; }
    public float EndTime => Keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds; before the first key and after the last the end keys hold.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time || keys.Length == 1) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = FindSegment(time);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        float s = span > 0f ? (time - a.Time) / span : 1f;
        if (Interpolation == KeyInterpolation.Step) return a.Value;
        if (Property == AnimatedProperty.LocalRotation)
        {
            var qa = ToQuaternion(a.Value);
            var qb = ToQuaternion(b.Value);
            float t = Interpolation == KeyInterpolation.Smooth ? s * s * (3f - 2f * s) : s;
            var q = Quaternion.Slerp(qa, qb, t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        if (Interpolation == KeyInterpolation.Linear) return Vector4.Lerp(a.Value, b.Value, s);

        // cubic Hermite with Catmull-Rom style tangents (value per second), flat at the first and last key
        var m0 = i > 0 ? (b.Value - keys[i - 1].Value) / MathF.Max(1e-6f, b.Time - keys[i - 1].Time) : Vector4.Zero;
        var m1 = i + 2 < keys.Length ? (keys[i + 2].Value - a.Value) / MathF.Max(1e-6f, keys[i + 2].Time - a.Time) : Vector4.Zero;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * m1;
    }

    private int FindSegment(float time)
    {
        int lo = 0, hi = Keys.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    internal static Quaternion ToQuaternion(Vector4 v)
    {
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
