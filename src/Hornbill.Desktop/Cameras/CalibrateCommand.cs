using System.Globalization;
using System.Text.Json.Nodes;
using Hornbill.Desktop.Hosting;
using Hornbill.Tracking.Calibration;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Desktop.Cameras;

/// <summary>
/// <c>hornbill calibrate</c>: writes the printable chessboard sheet, takes views of it from the camera the settings
/// name (camera:source: a webcam, or a video or picture of the sheet), calibrates, prints the focal length,
/// principal point and reprojection error, and stores the result as camera:calibration in <c>hornbill.json</c> of
/// the working folder, beside the settings already there. The camera is calibrated as it gives its frames; its
/// mount (camera:mirror, camera:turn) is applied on top when the AR screen runs.
/// Options: <c>--views N</c> (15), <c>--seconds N</c> (90, for a live camera), <c>--sheet PATH</c>,
/// <c>--sheet-only</c> (write the sheet and stop).
/// </summary>
public static class CalibrateCommand
{
    public const string SheetFileName = "calibration-sheet-A4.png";

    public static int Run(List<string> args, TextWriter output, string? workingFolder = null)
    {
        int views = Whole(Take(args, "--views"), "--views", ChessboardCalibrator.MinViews, 200) ?? 15;
        int seconds = Whole(Take(args, "--seconds"), "--seconds", 5, 3600) ?? 90;
        string? sheetPath = Take(args, "--sheet");
        bool sheetOnly = args.Remove("--sheet-only");
        var settings = DesktopSettings.Load([.. args], workingFolder);

        sheetPath ??= Path.Combine(DesktopPaths.For(settings).PersistentDataPath, SheetFileName);
        if (sheetOnly || !File.Exists(sheetPath)) ChessboardSheet.Write(sheetPath);
        output.WriteLine($"Calibration sheet: {sheetPath} (A4, {ChessboardSheet.SquaresAcross} × {ChessboardSheet.SquaresDown} squares of " +
            $"{ChessboardSheet.SquareMillimetres.ToString("0.0", CultureInfo.InvariantCulture)} mm at {ChessboardSheet.DotsPerInch} dpi; print it at 100 %, not fitted to the page, and keep it flat)");
        if (sheetOnly) return 0;

        using var camera = OpenCamera(settings.CameraSource);
        var size = camera.Intrinsics;
        output.WriteLine($"Calibrating the {camera.Description} ({size.Width}×{size.Height}): show the whole sheet, flat, in every part of the picture, " +
            "and tilt it towards each side in turn");
        if (!settings.CameraMount.IsNone) output.WriteLine($"(its frames are measured as the camera gives them; the mount, {settings.CameraMount}, is applied on top)");

        CameraCalibration result;
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); }; // Ctrl+C: calibrate from the views so far
        Console.CancelKeyPress += onCancel;
        try
        {
            var calibrator = new ChessboardCalibrator();
            new CalibrationCapture(camera, calibrator) { WantedViews = views, TimeLimit = TimeSpan.FromSeconds(seconds) }.Run(output.WriteLine, stop.Token);
            result = calibrator.Calibrate();
        }
        catch (CalibrationException e)
        {
            output.WriteLine($"Calibration refused: {e.Message}");
            output.WriteLine("Nothing was stored; the settings are as they were.");
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        foreach (string line in result.Describe()) output.WriteLine(line);
        string file = SettingsFile.PathIn(workingFolder);
        SettingsFile.Merge(file, CameraSettings.CalibrationValues(result.Intrinsics, result.ReprojectionError)
            .Select(v => new KeyValuePair<string, JsonNode?>(v.Key, JsonValue.Create(v.Value))));
        output.WriteLine($"Stored in {file} as camera:calibration; the AR screen uses it whenever the camera gives {size.Width}×{size.Height} frames");
        return 0;
    }

    /// <summary>The camera to calibrate: a webcam, video or picture; never the virtual desk, which shows pages, not the sheet.</summary>
    private static ICameraSource OpenCamera(string source)
    {
        try
        {
            return CameraSources.Open(source, () => throw new CalibrationException("no camera"), paced: false);
        }
        catch (CalibrationException)
        {
            throw new SettingsException("There is no camera to calibrate: the virtual desk shows book pages, not the sheet. Plug a camera in " +
                $"(./hornbill run {CameraCommands.ListOption}), or calibrate from a video of the sheet: --camera:source video:PATH");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            throw new SettingsException(e.Message, e);
        }
    }

    private static string? Take(List<string> args, string option)
    {
        int at = args.IndexOf(option);
        if (at < 0) return null;
        if (at + 1 >= args.Count) throw new SettingsException($"{option} needs a value");
        string value = args[at + 1];
        args.RemoveRange(at, 2);
        return value;
    }

    private static int? Whole(string? text, string option, int min, int max)
    {
        if (text is null) return null;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new SettingsException($"{option} is '{text}'; give a whole number from {min} to {max}");
        return value;
    }
}
