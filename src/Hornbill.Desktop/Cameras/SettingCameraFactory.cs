using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Desktop.Cameras;

/// <summary>
/// Opens the camera the program's camera setting names for each AR scene: a webcam, a video file, a still image,
/// or the virtual desk over the scene's pages ("auto", the default, falls back to the desk when no webcam opens).
/// </summary>
public sealed class SettingCameraFactory(string setting) : ICameraSourceFactory
{
    public string Setting { get; } = setting;

    public ICameraSource Open(IReadOnlyList<Mat> deskPages)
    {
        ArgumentNullException.ThrowIfNull(deskPages);
        return CameraSources.Open(Setting, () => deskPages);
    }
}
