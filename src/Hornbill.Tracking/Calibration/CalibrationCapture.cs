using System.Diagnostics;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Calibration;

/// <summary>
/// Takes views of the chessboard from a camera for a <see cref="ChessboardCalibrator"/>: frames are read until
/// <see cref="WantedViews"/> views are kept, a video has played through once, a still picture has been looked at,
/// or <see cref="TimeLimit"/> has passed (a live camera). Progress is told as it goes: each view kept, and every few
/// seconds while none is found, so the person holding the sheet knows what the camera sees.
/// </summary>
public sealed class CalibrationCapture(ICameraSource camera, ChessboardCalibrator calibrator)
{
    public int WantedViews { get; init; } = 15;
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>How often to say that nothing was kept lately.</summary>
    public TimeSpan QuietReport { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Frames read so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Reads frames and offers them to the calibrator until one of the limits; returns the views kept.</summary>
    public int Run(Action<string>? progress = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var lastNews = TimeSpan.Zero;
        int failedReads = 0, boards = 0;
        using var frame = new Mat();
        while (calibrator.Views < WantedViews && clock.Elapsed < TimeLimit && !cancel.IsCancellationRequested)
        {
            bool read = camera.Read(frame) && !frame.Empty();
            if (camera is VideoFileSource { Rewinds: > 0 }) break; // each frame of a video once: this one is its first again
            if (!read)
            {
                if (++failedReads >= 50) { progress?.Invoke($"The {camera.Description} gives no frames; stopped"); break; }
                Thread.Sleep(20);
                continue;
            }
            failedReads = 0;
            Frames++;
            var outcome = calibrator.Offer(frame);
            if (outcome != ViewOutcome.NoBoard) boards++;
            if (outcome == ViewOutcome.Kept)
            {
                progress?.Invoke($"View {calibrator.Views} of {WantedViews} kept (frame {Frames})");
                lastNews = clock.Elapsed;
            }
            else if (clock.Elapsed - lastNews >= QuietReport)
            {
                progress?.Invoke(boards == 0
                    ? $"No chessboard seen yet in {Frames} frames: show the whole sheet to the camera"
                    : "The board is seen but has not moved: move the sheet to another part of the picture, or tilt it");
                lastNews = clock.Elapsed;
            }
            if (camera is StillImageSource) break; // one picture is one view
        }
        return calibrator.Views;
    }
}
