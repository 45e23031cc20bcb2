/*
 * Turns the camera's configuration keys into a mount and optional intrinsics, and turns measured
 * intrinsics back into key-value pairs for storage. DesktopSettings.FromConfiguration calls both
 * readers, which report unusable text as a SettingsException naming the setting. The error value
 * written with a calibration is not among CalibrationKeys, so reading ignores it.
 */
using System.Globalization;
using Hornbill.Tracking;
using Hornbill.Tracking.Sources;
using Microsoft.Extensions.Configuration;

namespace Hornbill.Desktop.Hosting;

/// <summary>
/// The camera's mount and calibration settings: "camera:mirror" (true or false), "camera:turn" (0, 90, 180 or 270
/// degrees clockwise) and "camera:calibration" with "width", "height", "fx", "fy", "cx", "cy" (pixels) as
/// <c>hornbill calibrate</c> writes them.
/// </summary>
public static class CameraSettings
{
    public const string Mirror = "camera:mirror", Turn = "camera:turn", Calibration = "camera:calibration";

    /// <summary>The keys of a calibration, in the order written.</summary>
    public static readonly IReadOnlyList<string> CalibrationKeys = ["width", "height", "fx", "fy", "cx", "cy"];

    public static CameraMount ReadMount(IConfiguration config)
    {
        bool mirror = DesktopSettings.Bool(config, Mirror) ?? false;
        int turn = 0;
        // An unset or blank turn skips this check and stays 0; text that is no whole number, or a
        // number outside CameraMount.Turns, throws.
        if (Value(config, Turn) is { } t && (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out turn) || !CameraMount.Turns.Contains(turn)))
            throw new SettingsException($"Setting '{Turn}' is '{t}'; give 0, 90, 180 or 270 (degrees the picture is turned clockwise)");
        return new CameraMount(mirror, turn);
    }

    public static CameraIntrinsics? ReadCalibration(IConfiguration config)
    {
        var values = CalibrationKeys.ToDictionary(k => k, k => Value(config, $"{Calibration}:{k}"));
        // A calibration is all or nothing: with no key set the result is null, while one to five
        // of the six keys is an error below.
        if (values.Values.All(v => v is null)) return null;
        // When nothing is missing, FirstOrDefault yields a default pair whose Key is null, so the
        // pattern fails and reading goes on.
        if (values.FirstOrDefault(v => v.Value is null).Key is { } missing)
            throw new SettingsException($"Setting '{Calibration}' has no '{missing}'; it needs {string.Join(", ", CalibrationKeys)} (run hornbill calibrate again)");
        double Number(string key, double min, double max)
        {
            string text = values[key]!;
            // The negated range test also rejects NaN, which parses but fails both comparisons.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value >= min && value <= max))
                throw new SettingsException($"Setting '{Calibration}:{key}' is '{text}'; give a number from {min} to {max}");
            return value;
        }
        double w = Number("width", 16, 16384), h = Number("height", 16, 16384);
        // A width of 1280.5 passes the range check but stops here, so the int casts below drop
        // nothing.
        if (w != Math.Floor(w) || h != Math.Floor(h))
            throw new SettingsException($"Setting '{Calibration}' has an image size of {values["width"]}×{values["height"]}; give whole numbers of pixels");
        // The limits of cx and cy come from the size just read: with width 1280, a cx of 1300
        // throws.
        return new CameraIntrinsics((int)w, (int)h, Number("fx", 1, 1e6), Number("fy", 1, 1e6), Number("cx", 0, w), Number("cy", 0, h));
    }

    /// <summary>The settings that store <paramref name="k"/>, as <see cref="ReadCalibration"/> reads them, with the error it was made with.</summary>
    public static IReadOnlyList<KeyValuePair<string, double>> CalibrationValues(CameraIntrinsics k, double reprojectionError) =>
    [
        new($"{Calibration}:width", k.Width),
        new($"{Calibration}:height", k.Height),
        new($"{Calibration}:fx", Math.Round(k.Fx, 3)),
        new($"{Calibration}:fy", Math.Round(k.Fy, 3)),
        new($"{Calibration}:cx", Math.Round(k.Cx, 3)),
        new($"{Calibration}:cy", Math.Round(k.Cy, 3)),
        new($"{Calibration}:error", Math.Round(reprojectionError, 4)),
    ];

    /// <summary>
    /// Blank text counts as unset, so an empty entry makes a calibration incomplete, not
    /// unparsable.
    /// </summary>
    private static string? Value(IConfiguration config, string key) => string.IsNullOrWhiteSpace(config[key]) ? null : config[key]!.Trim();
}
