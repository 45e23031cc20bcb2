using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>
/// Where camera frames come from. <see cref="Read"/> is called on the tracking thread and may block until the
/// next frame is due; <see cref="ICameraControl.SetFocusMode"/> may be called from the main thread.
/// </summary>
public interface ICameraSource : ICameraControl, IDisposable
{
    /// <summary>A short description for logs ("webcam 0", "video lesson.mp4", "virtual desk").</summary>
    string Description { get; }

    /// <summary>The camera's intrinsics (a default field of view when the device does not tell).</summary>
    CameraIntrinsics Intrinsics { get; }

    /// <summary>Fills <paramref name="bgr"/> with the next frame (8-bit BGR); false when no frame came.</summary>
    bool Read(Mat bgr);
}
