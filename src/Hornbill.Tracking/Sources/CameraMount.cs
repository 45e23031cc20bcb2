using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>
/// How a camera is mounted, undone on every frame before it is tracked and drawn: a camera that gives a mirrored
/// picture (many document cameras do) is mirrored back left to right first, then the picture is turned clockwise by
/// <see cref="Turn"/> degrees (a camera fixed sideways or facing the teacher).
/// </summary>
public readonly record struct CameraMount(bool Mirror = false, int Turn = 0)
{
    /// <summary>The turns a frame can be given, in degrees clockwise.</summary>
    public static readonly IReadOnlyList<int> Turns = [0, 90, 180, 270];

    /// <summary>Whether frames pass unchanged.</summary>
    public bool IsNone => !Mirror && Turn == 0;

    /// <summary>The size of a mounted frame taken from a <paramref name="width"/>×<paramref name="height"/> camera.</summary>
    public (int Width, int Height) Size(int width, int height) => Turn is 90 or 270 ? (height, width) : (width, height);

    /// <summary>Where pixel (<paramref name="x"/>, <paramref name="y"/>) of a <paramref name="width"/>×<paramref name="height"/> camera frame lands in the mounted frame (pixel centres at whole numbers, as OpenCV's).</summary>
    public (double X, double Y) Map(double x, double y, int width, int height)
    {
        if (Mirror) x = width - 1 - x;
        return Turn switch
        {
            90 => (height - 1 - y, x),
            180 => (width - 1 - x, height - 1 - y),
            270 => (y, width - 1 - x),
            _ => (x, y),
        };
    }

    /// <summary>The intrinsics of the mounted frames of a camera whose own frames have <paramref name="k"/>.</summary>
    public CameraIntrinsics Apply(CameraIntrinsics k)
    {
        var (width, height) = Size(k.Width, k.Height);
        var (cx, cy) = Map(k.Cx, k.Cy, k.Width, k.Height);
        bool across = Turn is 90 or 270;
        return new CameraIntrinsics(width, height, across ? k.Fy : k.Fx, across ? k.Fx : k.Fy, cx, cy);
    }

    /// <summary>The OpenCV turn of <see cref="Turn"/>; null for none.</summary>
    internal RotateFlags? Rotation => Turn switch
    {
        90 => RotateFlags.Rotate90Clockwise,
        180 => RotateFlags.Rotate180,
        270 => RotateFlags.Rotate90Counterclockwise,
        _ => null,
    };

    public override string ToString() => IsNone ? "as it comes" : string.Join(", ", new[] { Mirror ? "mirrored" : null, Turn != 0 ? $"turned {Turn}°" : null }.Where(p => p is not null));
}
