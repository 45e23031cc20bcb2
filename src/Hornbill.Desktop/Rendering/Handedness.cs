using System.Numerics;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+Z forward) meets Raylib's right-handed one: Z is
/// flipped. Matrices here are System.Numerics (row vectors); <see cref="ToRaylib(Matrix4x4)"/> transposes them
/// into the column-vector layout Raylib reads.
/// </summary>
public static class Handedness
{
    /// <summary>Negates Z.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine object-to-world matrix as a Raylib model matrix (object space stays the engine's).</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => localToWorld * FlipZ;

    /// <summary>An engine world-to-camera matrix as a Raylib view matrix (camera looking along −Z).</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => FlipZ * worldToCamera * FlipZ;

    /// <summary>An engine projection (camera space +Z forward) as one for Raylib's camera space (−Z forward).</summary>
    public static Matrix4x4 Projection(Matrix4x4 projection) => FlipZ * projection;

    /// <summary>The same transform in the memory layout Raylib and rlgl expect.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
