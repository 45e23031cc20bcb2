using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Desktop.Ar;

/// <summary>Opens the camera the settings name for an AR scene's session: a webcam when one opens, else the virtual desk over the scene's pages.</summary>
public sealed class DesktopCameraFactory(string cameraSetting) : ICameraSourceFactory
{
    public ICameraSource Open(IReadOnlyList<Mat> deskPages) => CameraSources.Open(cameraSetting, () => deskPages);
}
