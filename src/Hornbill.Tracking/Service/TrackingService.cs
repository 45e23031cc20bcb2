using System.Diagnostics;
using Hornbill.Tracking.Buffers;
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Flow;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Service;

/// <summary>
/// The tracking thread: reads frames from a camera source, runs the detector and tracker on them and hands each
/// frame's report (statuses, poses, the camera image) to the world's <see cref="TrackerSystem"/>, which applies it
/// on the main thread at the start of the next frame. Only the targets the scene has enabled are looked for.
/// </summary>
public sealed class TrackingService : IDisposable
{
    private readonly TrackerSystem _system;
    private readonly ICameraSource _source;
    private readonly FrameTracker _tracker;
    private readonly IReadOnlyList<TargetModel> _targets;
    private readonly Action<string>? _onError;
    private readonly Thread _thread;
    private volatile bool _stop;

    /// <param name="targets">The targets to look for; the service owns them from now on and disposes them with itself.</param>
    /// <param name="onError">Told (on the tracking thread) about a failure; the thread goes on with the next frame.</param>
    public TrackingService(TrackerSystem system, ICameraSource source, IReadOnlyList<TargetModel> targets, TrackerOptions? options = null, Action<string>? onError = null)
    {
        _system = system ?? throw new ArgumentNullException(nameof(system));
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _targets = targets;
        _tracker = new FrameTracker(new Detector(targets, options?.Detection), options);
        _onError = onError;
        _system.CameraControl = source;
        _thread = new Thread(Run) { IsBackground = true, Name = "Hornbill tracking" };
    }

    /// <summary>Camera frames processed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Mean milliseconds of tracker work per frame over the last second or so.</summary>
    public double MeanFrameMs { get; private set; }

    /// <summary>The camera images handed to the main thread, reused once shown.</summary>
    public CameraImagePool Images { get; } = new();

    /// <summary>The reports handed to the main thread, reused once applied.</summary>
    public TrackerReportPool Reports { get; } = new();

    /// <summary>Searches for pages not followed started so far; a still view around the followed pages is not searched again.</summary>
    public long Searches => _tracker.Searches;

    /// <summary>Managed bytes the searches beside the tracking have allocated on their worker threads so far.</summary>
    public long SearchAllocatedBytes => _tracker.SearchAllocatedBytes;

    /// <summary>Managed bytes the tracking thread has allocated so far, as of its last frame.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    private long _allocated;

    public TrackingService Start()
    {
        _thread.Start();
        return this;
    }

    private void Run()
    {
        Cv2.SetNumThreads(1);
        var clock = Stopwatch.StartNew();
        // the frame's matrices are kept, with their OpenCV arguments: a steady view allocates nothing per frame
        using var bgr = new HeldMat();
        using var gray = new HeldMat();
        using var rgb = new HeldMat();
        while (!_stop)
        {
            try
            {
                if (!_source.Read(bgr.Mat) || bgr.Mat.Empty()) { Thread.Sleep(10); continue; }
                long start = Stopwatch.GetTimestamp();
                Cv.CvtColor(bgr, gray, ColorConversionCodes.BGR2GRAY);
                var report = Reports.Rent();
                _tracker.Process(gray.Mat, clock.Elapsed.TotalSeconds, _source.Intrinsics, _system.EnabledTargetNames, report.Written);
                MeanFrameMs = MeanFrameMs * 0.97 + Stopwatch.GetElapsedTime(start).TotalMilliseconds * 0.03;
                Cv.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
                var image = Images.Rent(rgb.Mat.Cols, rgb.Mat.Rows);
                System.Runtime.InteropServices.Marshal.Copy(rgb.Mat.Data, image.Rgb, 0, image.Rgb.Length);
                report.CameraFrame = Frames++;
                report.Image = image;
                report.Intrinsics = _source.Intrinsics;
                _system.Publish(report);
                Interlocked.Exchange(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
            }
            // the thread's top level: anything a frame or a device throws is reported, and the next frame is tried
            catch (Exception e)
            {
                _onError?.Invoke($"Tracking failed on a camera frame from {_source.Description}: {e.Message}");
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Stops the thread (waits for the frame in hand) and releases the source and the tracker.</summary>
    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        if (ReferenceEquals(_system.CameraControl, _source)) _system.CameraControl = null;
        // the tracker first: it waits for a search still running on the detector
        _tracker.Dispose();
        _tracker.Detector.Dispose();
        _source.Dispose();
        foreach (var t in _targets) t.Dispose();
    }
}
