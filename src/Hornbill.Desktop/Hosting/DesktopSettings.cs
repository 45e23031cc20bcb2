using System.Globalization;
using Hornbill.Tracking;
using Hornbill.Tracking.Sources;
using Microsoft.Extensions.Configuration;

namespace Hornbill.Desktop.Hosting;

/// <summary>
/// The program's settings, read from <c>hornbill.json</c> in the working folder, then <c>HORNBILL_</c>
/// environment variables (<c>HORNBILL_WINDOW__WIDTH</c>), then the command line (<c>--scene Demo</c>,
/// <c>--window:width 800</c>); later sources win.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "hornbill.json";
    public const string EnvironmentPrefix = "HORNBILL_";

    /// <summary>The scene opened first; null opens the first scene of the build order.</summary>
    public string? Scene { get; init; }
    /// <summary>Run this many frames, then exit (null: until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Where to write the last frame as PNG when the program ends.</summary>
    public string? Screenshot { get; init; }
    /// <summary>The persistent data folder; null means the user's data folder.</summary>
    public string? DataFolder { get; init; }
    public int Fps { get; init; } = 60;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>Samples per pixel that smooth the edges of what is drawn: 4, or 0 for none.</summary>
    public int Msaa { get; init; } = 4;
    /// <summary>Base address of the registration and like services; null starts the built-in server.</summary>
    public string? RegistrationService { get; init; }
    /// <summary>Base address of the view-counter service; null uses the built-in server.</summary>
    public string? ViewCounterService { get; init; }
    /// <summary>Base address of the content packs; null uses the built-in server.</summary>
    public string? ContentServer { get; init; }
    /// <summary>"auto" (a webcam, else the virtual desk), "desk", "webcam", "webcam:N", "video:PATH" or "image:PATH".</summary>
    public string CameraSource { get; init; } = "auto";
    /// <summary>camera:mirror and camera:turn: how the camera is mounted, undone on every frame.</summary>
    public CameraMount CameraMount { get; init; }
    /// <summary>camera:calibration (width, height, fx, fy, cx, cy): the camera's intrinsics from <c>hornbill calibrate</c>; null: guessed.</summary>
    public CameraIntrinsics? CameraCalibration { get; init; }
    /// <summary>The camera as these settings give it.</summary>
    public CameraSetup Camera => new(CameraSource, CameraMount, CameraCalibration);
    /// <summary>A fixed device location; when unset the location service reports itself disabled by the user.</summary>
    public double? Latitude { get; init; }
    public double? Longitude { get; init; }
    /// <summary>The streaming assets folder (scenes, datasets); null: beside the program, else the content tool's output.</summary>
    public string? StreamingFolder { get; init; }
    /// <summary>The content packs the built-in server serves; null: "packs" in the streaming folder, else the content tool's output.</summary>
    public string? PacksFolder { get; init; }
    /// <summary>A font file to use instead of the one fontconfig picks.</summary>
    public string? FontFile { get; init; }
    /// <summary>
    /// Classroom mode for this run (full screen, text for a room, the presenter remote's keys); null: as the app's
    /// settings screen stored it.
    /// </summary>
    public bool? Classroom { get; init; }
    /// <summary>The display classroom mode fills, counted from 0; null: the primary display.</summary>
    public int? Display { get; init; }

    /// <summary>Reads the settings from the file in <paramref name="workingFolder"/>, the environment and <paramref name="args"/>.</summary>
    /// <exception cref="SettingsException">A value is not of the expected kind or out of range.</exception>
    public static DesktopSettings Load(string[] args, string? workingFolder = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        string folder = workingFolder ?? Directory.GetCurrentDirectory();
        IConfiguration config;
        try
        {
            config = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(Path.GetFullPath(folder), FileName), optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(WithSwitchValues(args))
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            throw new SettingsException($"Cannot read the settings: {e.Message}", e);
        }
        return FromConfiguration(config);
    }

    /// <summary>Settings that may stand alone on the command line as switches: <c>--classroom</c> means <c>--classroom true</c>.</summary>
    public static readonly IReadOnlyList<string> Switches = ["classroom"];

    /// <summary>The command line with a bare switch given its value, so <c>--classroom --frames 5</c> reads as meant.</summary>
    public static string[] WithSwitchValues(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new List<string>(args.Length + 1);
        for (int i = 0; i < args.Length; i++)
        {
            result.Add(args[i]);
            string name = args[i].TrimStart('-', '/');
            bool isSwitch = args[i].StartsWith('-') && !args[i].Contains('=') && Switches.Contains(name, StringComparer.OrdinalIgnoreCase);
            bool valueFollows = i + 1 < args.Length && !args[i + 1].StartsWith('-');
            if (isSwitch && !valueFollows) result.Add("true");
        }
        return [.. result];
    }

    public static DesktopSettings FromConfiguration(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var defaults = new DesktopSettings();
        return new DesktopSettings
        {
            Scene = Text(config, "scene"),
            Frames = Int(config, "frames", 1, int.MaxValue),
            Screenshot = Text(config, "screenshot"),
            DataFolder = Text(config, "data"),
            Fps = Int(config, "fps", 1, 1000) ?? defaults.Fps,
            WindowWidth = Int(config, "window:width", 64, 16384) ?? defaults.WindowWidth,
            WindowHeight = Int(config, "window:height", 64, 16384) ?? defaults.WindowHeight,
            Msaa = Samples(config, "window:msaa") ?? defaults.Msaa,
            RegistrationService = Address(config, "services:registration"),
            ViewCounterService = Address(config, "services:viewcounter"),
            ContentServer = Address(config, "services:content"),
            CameraSource = Text(config, "camera:source") ?? defaults.CameraSource,
            CameraMount = CameraSettings.ReadMount(config),
            CameraCalibration = CameraSettings.ReadCalibration(config),
            Latitude = Double(config, "location:latitude", -90, 90),
            Longitude = Double(config, "location:longitude", -180, 180),
            FontFile = Text(config, "text:font"),
            StreamingFolder = Text(config, "streaming"),
            PacksFolder = Text(config, "server:packs"),
            Classroom = Bool(config, "classroom"),
            Display = Int(config, "window:display", 0, 63),
        };
    }

    private static string? Text(IConfiguration config, string key)
    {
        string? value = config[key];
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static int? Int(IConfiguration config, string key, int min, int max)
    {
        string? text = Text(config, key);
        if (text is null) return null;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new SettingsException($"Setting '{key}' is '{text}'; give a whole number from {min} to {max}");
        return value;
    }

    internal static bool? Bool(IConfiguration config, string key)
    {
        string? text = Text(config, key);
        if (text is null) return null;
        return text.ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => throw new SettingsException($"Setting '{key}' is '{text}'; give true or false"),
        };
    }

    private static int? Samples(IConfiguration config, string key)
    {
        string? text = Text(config, key);
        if (text is null) return null;
        if (text is not ("0" or "4")) throw new SettingsException($"Setting '{key}' is '{text}'; give 4 (smooth edges) or 0 (none)");
        return int.Parse(text, CultureInfo.InvariantCulture);
    }

    private static double? Double(IConfiguration config, string key, double min, double max)
    {
        string? text = Text(config, key);
        if (text is null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value >= min && value <= max))
            throw new SettingsException($"Setting '{key}' is '{text}'; give a number from {min} to {max}");
        return value;
    }

    private static string? Address(IConfiguration config, string key)
    {
        string? text = Text(config, key);
        if (text is null) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new SettingsException($"Setting '{key}' is '{text}'; give an http:// or https:// address");
        return text.TrimEnd('/');
    }
}

/// <summary>A setting that cannot be used; the message names the setting and what it needs.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
