using System.Text.Json.Nodes;
using Hornbill.Desktop.Hosting;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Cameras;

/// <summary>
/// The settings screen's camera choice on the desktop: cameras are listed with <see cref="CameraList"/> on a worker
/// thread, and a choice replaces the source of <see cref="Setup"/> (which the AR screens open their camera from, so it
/// takes effect at the next one) and is stored as camera:source in <c>hornbill.json</c>, beside the other settings.
/// The mount and calibration stay as they are.
/// </summary>
public sealed class DesktopCameraChooser(CameraSetup setup, string settingsFile, Func<IReadOnlyList<FoundCamera>>? probe = null) : ICameraChooser
{
    private readonly Func<IReadOnlyList<FoundCamera>> _probe = probe ?? (() => new CameraList().Probe());
    private volatile CameraSetup _setup = setup;
    private volatile IReadOnlyList<FoundCamera> _found = [];
    private Task? _looking;

    /// <summary>The camera as chosen now; read by whoever opens the camera.</summary>
    public CameraSetup Setup => _setup;

    public bool IsLooking => _looking is { IsCompleted: false };

    public string Current => (_setup.Source ?? "auto").Trim() is { Length: > 0 } s ? s : "auto";

    public IReadOnlyList<CameraOption> Options
    {
        get
        {
            var options = new List<CameraOption>
            {
                new("auto", "Automatic · อัตโนมัติ"),
                new("desk", "Virtual desk · โต๊ะเสมือน"),
            };
            options.AddRange(_found.Select(c => new CameraOption(c.Setting, $"{c.Name} ({c.Setting}, {c.Width}×{c.Height})")));
            if (options.All(o => o.Setting != Current)) options.Add(new CameraOption(Current, Current));
            return options;
        }
    }

    public void Look()
    {
        if (IsLooking) return;
        _looking = Task.Run(() => _found = _probe());
    }

    public string? Choose(string setting)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(setting);
        _setup = _setup with { Source = setting };
        try
        {
            SettingsFile.Merge(settingsFile, [new("camera:source", JsonValue.Create(setting))]);
            return null;
        }
        catch (SettingsException e)
        {
            return "Used now, but not stored: " + e.Message;
        }
    }
}
