using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>
/// The camera the AR screen looks through, as the settings give it: which source (<see cref="CameraSources"/>),
/// how the camera is mounted, and its calibration when one was made. The mount and the calibration belong to a real
/// camera (a webcam, or a video or picture taken with one); the virtual desk is a camera of its own and ignores them.
/// </summary>
public sealed record CameraSetup(string? Source = null, CameraMount Mount = default, CameraIntrinsics? Calibration = null)
{
    public const string DeskIgnoresLine = "The virtual desk is not mounted or calibrated: camera:mirror, camera:turn and camera:calibration apply to a webcam, a video or an image";

    /// <summary>
    /// Opens the source, mounted and calibrated. The calibration is used when its image size is the camera's
    /// (a calibration made in another camera mode does not fit); <paramref name="log"/> hears which intrinsics are used, and why.
    /// </summary>
    public ICameraSource Open(Func<IReadOnlyList<Mat>> deskPages, Action<string>? log = null, bool paced = true)
    {
        var camera = CameraSources.Open(Source, deskPages, paced);
        if (camera is VirtualDesk)
        {
            if (!Mount.IsNone || Calibration is not null) log?.Invoke(DeskIgnoresLine);
            return camera;
        }
        var own = camera.Intrinsics;
        CameraIntrinsics? calibrated = null;
        if (Calibration is { } k)
        {
            if (k.Width == own.Width && k.Height == own.Height)
            {
                calibrated = k;
                log?.Invoke($"Camera calibration in use for the {camera.Description}: focal length {k.Fx:0.0}×{k.Fy:0.0} px, principal point ({k.Cx:0.0}, {k.Cy:0.0})");
            }
            else
            {
                log?.Invoke($"Camera calibration not used: it was made at {k.Width}×{k.Height} and the {camera.Description} gives {own.Width}×{own.Height}; " +
                    $"a centred camera with a {own.VerticalFovDegrees:0}° field of view is assumed (calibrate again in this mode)");
            }
        }
        if (calibrated is null && Mount.IsNone) return camera;
        if (!Mount.IsNone) log?.Invoke($"Camera mounted: {Mount}");
        return new MountedSource(camera, Mount, calibrated);
    }
}
