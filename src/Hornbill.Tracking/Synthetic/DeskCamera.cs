using System.Numerics;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>
/// A camera over pages lying on a desk (desk axes: x right, y down the page, z into the desk, in metres). It orbits
/// the point it looks at: <see cref="Distance"/> from it, tilted away from straight down by <see cref="Tilt"/>,
/// turned about the desk's normal by <see cref="Heading"/> and about its own axis by <see cref="Roll"/> (degrees).
/// </summary>
public readonly record struct DeskCamera(Vector2 LookAt, double Distance, double Tilt = 0, double Heading = 0, double Roll = 0)
{
    /// <summary>
    /// Where the corners of a page lying at <paramref name="topLeft"/> with <paramref name="size"/> (metres) appear in the
    /// image (top-left, top-right, bottom-right, bottom-left); null when a corner is behind the camera.
    /// </summary>
    public Point2f[]? Project(CameraIntrinsics k, Vector2 topLeft, Vector2 size)
    {
        var result = new Point2f[4];
        return Project(k, topLeft, size, result) ? result : null;
    }

    /// <summary>As the array form, into <paramref name="result"/> (four long); false when a corner is behind the camera.</summary>
    public bool Project(CameraIntrinsics k, Vector2 topLeft, Vector2 size, Span<Point2f> result)
    {
        var rotation = Matrix4x4.CreateRotationZ((float)(Heading * Math.PI / 180)) * Matrix4x4.CreateRotationX((float)(Tilt * Math.PI / 180)) * Matrix4x4.CreateRotationZ((float)(Roll * Math.PI / 180));
        var toWorld = Matrix4x4.Transpose(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, toWorld);
        var centre = new Vector3(LookAt, 0) - forward * (float)Distance;
        Span<Vector2> corners = [topLeft, topLeft + new Vector2(size.X, 0), topLeft + size, topLeft + new Vector2(0, size.Y)];
        for (int i = 0; i < 4; i++)
        {
            var c = Vector3.Transform(new Vector3(corners[i], 0) - centre, rotation);
            if (c.Z < 0.02f) return false;
            result[i] = new Point2f((float)(k.Fx * c.X / c.Z + k.Cx), (float)(k.Fy * c.Y / c.Z + k.Cy));
        }
        return true;
    }

    /// <summary>The distance at which a page <paramref name="pageHeight"/> metres tall, seen straight on, fills <paramref name="share"/> of the image's height.</summary>
    public static double DistanceFor(CameraIntrinsics k, double pageHeight, double share) => k.Fy * pageHeight / (share * k.Height);

    /// <summary>Whether any part of the outline lies in the image.</summary>
    public static bool OnScreen(CameraIntrinsics k, ReadOnlySpan<Point2f> corners)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = Math.Min(minX, c.X); maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, c.Y); maxY = Math.Max(maxY, c.Y);
        }
        return maxX > 0 && minX < k.Width && maxY > 0 && minY < k.Height;
    }
}
