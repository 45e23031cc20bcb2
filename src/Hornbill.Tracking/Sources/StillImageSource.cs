/*
 * Serves one picture, held in memory from construction to disposal, as an endless camera stream.
 * Each read first waits on the pacer, which keeps the time the next frame is due, then copies the
 * picture into the caller's matrix.
 */
using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>One picture shown again and again at a steady rate.</summary>
public sealed class StillImageSource : ICameraSource
{
    private readonly Mat _image;
    private readonly FramePacer _pacer;

    public StillImageSource(string path, double framesPerSecond = 30)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Camera image '{path}' does not exist; give the path of a PNG or JPEG file", path);
        _image = Cv2.ImRead(path, ImreadModes.Color);
        // ImRead returns an empty matrix rather than throwing when it cannot decode a file.
        if (_image.Empty()) throw new InvalidDataException($"Camera image '{path}' could not be decoded; give a PNG or JPEG file");
        Description = "image " + Path.GetFileName(path);
        Intrinsics = CameraIntrinsics.FromFieldOfView(_image.Cols, _image.Rows);
        _pacer = new FramePacer(framesPerSecond);
    }

    public StillImageSource(Mat image, double framesPerSecond = 0)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Cloned because Dispose releases this matrix; the caller still owns the one it passed in.
        _image = image.Clone();
        Description = "image";
        Intrinsics = CameraIntrinsics.FromFieldOfView(_image.Cols, _image.Rows);
        _pacer = new FramePacer(framesPerSecond);
    }

    public string Description { get; }
    public CameraIntrinsics Intrinsics { get; }

    public bool Read(Mat bgr)
    {
        _pacer.Wait();
        _image.CopyTo(bgr);
        return true;
    }

    public bool SetFocusMode(FocusMode mode) => true;

    public void Dispose() => _image.Dispose();
}

/// <summary>Sleeps so that frames come no faster than a rate (0: as fast as asked).</summary>
internal sealed class FramePacer(double framesPerSecond)
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _next;

    public void Wait()
    {
        if (framesPerSecond <= 0) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (_next > now) Thread.Sleep(TimeSpan.FromSeconds(_next - now));
        // Counting from the later of due time and now drops lost time instead of catching up in a
        // burst: at 10 frames per second, due 1.0 but called at 1.5, the next is due at 1.6.
        _next = Math.Max(_next, now) + 1 / framesPerSecond;
    }
}
