using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>A video file played at its own frame rate, from the start again when it ends.</summary>
public sealed class VideoFileSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly FramePacer _pacer;

    public VideoFileSource(string path, bool paced = true)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Camera video '{path}' does not exist", path);
        _capture = new VideoCapture(path);
        if (!_capture.IsOpened()) throw new InvalidDataException($"Camera video '{path}' could not be opened; give a video file OpenCV can decode");
        double fps = _capture.Fps is > 1 and < 240 ? _capture.Fps : 30;
        _pacer = new FramePacer(paced ? fps : 0);
        Description = "video " + Path.GetFileName(path);
        Intrinsics = CameraIntrinsics.FromFieldOfView(Math.Max(1, _capture.FrameWidth), Math.Max(1, _capture.FrameHeight));
    }

    public string Description { get; }
    public CameraIntrinsics Intrinsics { get; }

    /// <summary>How many times the video has ended and started over; a reader that wants each frame once stops at 1.</summary>
    public int Rewinds { get; private set; }

    public bool Read(Mat bgr)
    {
        _pacer.Wait();
        if (_capture.Read(bgr) && !bgr.Empty()) return true;
        Rewinds++;
        _capture.Set(VideoCaptureProperties.PosFrames, 0);
        return _capture.Read(bgr) && !bgr.Empty();
    }

    public bool SetFocusMode(FocusMode mode) => true;

    public void Dispose() => _capture.Dispose();
}
