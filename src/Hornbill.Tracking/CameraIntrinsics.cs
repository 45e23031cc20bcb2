namespace Hornbill.Tracking;

/// <summary>
/// A pinhole camera: image size in pixels, focal lengths and principal point in pixels (image origin top left,
/// y down).
/// </summary>
public readonly record struct CameraIntrinsics(int Width, int Height, double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>The field of view used when a camera does not tell its own.</summary>
    public const double DefaultVerticalFovDegrees = 50;

    /// <summary>A centred camera with square pixels and <paramref name="verticalFovDegrees"/> of vertical view.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double verticalFovDegrees = DefaultVerticalFovDegrees)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive");
        if (verticalFovDegrees is <= 1 or >= 179) throw new ArgumentOutOfRangeException(nameof(verticalFovDegrees), "Field of view must be between 1 and 179 degrees");
        double f = height / 2.0 / Math.Tan(verticalFovDegrees * Math.PI / 360);
        return new CameraIntrinsics(width, height, f, f, width / 2.0, height / 2.0);
    }

    /// <summary>The vertical field of view in degrees.</summary>
    public double VerticalFovDegrees => 2 * Math.Atan(Height / 2.0 / Fy) * 180 / Math.PI;

    /// <summary>The same camera for an image scaled to <paramref name="width"/>×<paramref name="height"/>.</summary>
    public CameraIntrinsics Scaled(int width, int height)
    {
        double sx = (double)width / Width, sy = (double)height / Height;
        return new CameraIntrinsics(width, height, Fx * sx, Fy * sy, Cx * sx, Cy * sy);
    }
}
