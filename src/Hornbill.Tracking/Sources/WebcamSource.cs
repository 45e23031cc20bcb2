using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>A webcam through OpenCV's V4L2 back end, asked for 640×480.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly object _gate = new();

    private WebcamSource(VideoCapture capture, int index)
    {
        _capture = capture;
        Description = "webcam " + index;
        Intrinsics = CameraIntrinsics.FromFieldOfView(Math.Max(1, capture.FrameWidth), Math.Max(1, capture.FrameHeight), 45);
    }

    public string Description { get; }
    public CameraIntrinsics Intrinsics { get; }

    /// <summary>Opens webcam <paramref name="index"/>; null when there is none (no /dev/video device, or it will not open).</summary>
    public static WebcamSource? TryOpen(int index = 0, int width = 640, int height = 480)
    {
        if (OperatingSystem.IsLinux() && !File.Exists($"/dev/video{index}")) return null;
        var capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened()) { capture.Dispose(); return null; }
        capture.Set(VideoCaptureProperties.FrameWidth, width);
        capture.Set(VideoCaptureProperties.FrameHeight, height);
        using var probe = new Mat();
        if (!capture.Read(probe) || probe.Empty()) { capture.Dispose(); return null; }
        return new WebcamSource(capture, index);
    }

    public bool Read(Mat bgr)
    {
        lock (_gate) return _capture.Read(bgr) && !bgr.Empty();
    }

    /// <summary>V4L2 knows auto-focus on or off (and a fixed focus for infinity); other modes are refused.</summary>
    public bool SetFocusMode(FocusMode mode)
    {
        lock (_gate)
        {
            return mode switch
            {
                FocusMode.ContinuousAuto => _capture.Set(VideoCaptureProperties.AutoFocus, 1),
                FocusMode.Normal => _capture.Set(VideoCaptureProperties.AutoFocus, 0),
                FocusMode.Infinity => _capture.Set(VideoCaptureProperties.AutoFocus, 0) && _capture.Set(VideoCaptureProperties.Focus, 0),
                _ => false,
            };
        }
    }

    public void Dispose()
    {
        lock (_gate) _capture.Dispose();
    }
}
