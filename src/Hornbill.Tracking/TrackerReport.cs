namespace Hornbill.Tracking;

/// <summary>A camera image in memory: RGB, 8 bits per channel, rows from the top.</summary>
public sealed record CameraImage(int Width, int Height, byte[] Rgb)
{
    public static CameraImage Blank(int width, int height) => new(width, height, new byte[width * height * 3]);

    /// <summary>The pool the image goes back to once no longer shown (null: it is simply dropped).</summary>
    internal Service.CameraImagePool? Pool { get; init; }

    /// <summary>Gives the image back for another camera frame to be written into; nothing may read it after.</summary>
    internal void Release() => Pool?.Return(this);
}

/// <summary>
/// What the tracker found in one camera frame. Made on the tracking thread, handed to
/// <see cref="TrackerSystem.Publish"/>, and applied on the main thread at the start of the next engine frame.
/// Targets not named in <see cref="Observations"/> keep their status. The tracking service reuses its reports: once
/// applied, a report goes back to the service's pool and is filled again for a later frame.
/// </summary>
public sealed class TrackerReport
{
    public long CameraFrame { get; set; }
    public IReadOnlyList<TargetObservation> Observations { get; set; } = [];
    /// <summary>The camera image the observations were made on (null: keep the last background).</summary>
    public CameraImage? Image { get; set; }
    /// <summary>The camera's intrinsics (null: unchanged).</summary>
    public CameraIntrinsics? Intrinsics { get; set; }

    /// <summary>The pool the report goes back to once applied (null: it is simply dropped).</summary>
    internal Service.TrackerReportPool? Pool { get; init; }

    /// <summary>The list a pooled report's observations are written into, kept with it.</summary>
    internal List<TargetObservation> Written { get; } = [];

    /// <summary>Gives the report back to be filled for another frame; nothing may read it after.</summary>
    internal void Release()
    {
        if (Pool is null) return;
        Image = null;
        Pool.Return(this);
    }
}

/// <summary>A camera that can be asked for a focus mode (a webcam may refuse continuous auto-focus).</summary>
public interface ICameraControl
{
    /// <summary>Asks the device for <paramref name="mode"/>; false when the device refuses it.</summary>
    bool SetFocusMode(FocusMode mode);
}
