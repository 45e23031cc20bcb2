using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Desktop.Ar;

/// <summary>
/// Opens the camera the settings name for an AR scene's session (a webcam when one opens, else the virtual desk over
/// the scene's pages), mounted and calibrated as they say (as chosen when the scene opens); <paramref name="log"/> hears which intrinsics are used.
/// </summary>
public sealed class DesktopCameraFactory(Func<CameraSetup> camera, Action<string>? log = null) : ICameraSourceFactory
{
    public ICameraSource Open(IReadOnlyList<Mat> deskPages) => camera().Open(() => deskPages, log);
}
