using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>Opens the camera source a setting names.</summary>
public static class CameraSources
{
    /// <summary>
    /// "webcam" or "webcam:N", "video:PATH", "image:PATH", "desk"; null or "auto": a webcam when one opens, otherwise
    /// the virtual desk over <paramref name="deskPages"/>. An unknown setting is an error naming the forms. A video
    /// plays at its own rate unless not <paramref name="paced"/> (then as fast as it is read).
    /// </summary>
    public static ICameraSource Open(string? setting, Func<IReadOnlyList<Mat>> deskPages, bool paced = true)
    {
        string s = (setting ?? "auto").Trim();
        if (s is "" or "auto") return WebcamSource.TryOpen() as ICameraSource ?? new VirtualDesk(deskPages());
        if (s == "desk") return new VirtualDesk(deskPages());
        if (s == "webcam" || s.StartsWith("webcam:", StringComparison.Ordinal))
        {
            int index = s == "webcam" ? 0 : int.TryParse(s[7..], out int i) ? i : throw new ArgumentException($"Camera setting '{s}': the webcam number must be an integer, e.g. webcam:0");
            return WebcamSource.TryOpen(index) ?? throw new InvalidOperationException($"Webcam {index} could not be opened; check that it is plugged in, or use 'desk'");
        }
        if (s.StartsWith("video:", StringComparison.Ordinal)) return new VideoFileSource(s[6..], paced);
        if (s.StartsWith("image:", StringComparison.Ordinal)) return new StillImageSource(s[6..]);
        throw new ArgumentException($"Camera setting '{s}' is not known; use auto, desk, webcam, webcam:N, video:PATH or image:PATH");
    }
}
