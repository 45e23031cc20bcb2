namespace Hornbill.Tracking.Sources;

/// <summary>A camera a settings screen offers: the camera:source setting that opens it, and what to call it.</summary>
public sealed record CameraOption(string Setting, string Label);

/// <summary>
/// The program's choice of camera, for the settings screen (the desktop program provides it as a world service):
/// the cameras on offer, the one chosen, and choosing another, which is stored for the next start and used from the
/// next AR screen on. Looking for cameras opens devices, which can take seconds, so it runs off the main thread.
/// </summary>
public interface ICameraChooser
{
    /// <summary>Starts looking for the cameras that open, unless a look is under way; <see cref="Options"/> is replaced when it ends.</summary>
    void Look();

    /// <summary>Whether a look is under way.</summary>
    bool IsLooking { get; }

    /// <summary>The choices: automatic, the virtual desk, each webcam that opened at the last look, and the setting in use if it is none of these.</summary>
    IReadOnlyList<CameraOption> Options { get; }

    /// <summary>The camera:source setting in use.</summary>
    string Current { get; }

    /// <summary>Uses <paramref name="setting"/> from the next AR screen on and stores it; null when stored, else why it could not be.</summary>
    string? Choose(string setting);
}
