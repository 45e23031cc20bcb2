using System.Text.Json.Nodes;
using Hornbill.Desktop.Hosting;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Cameras;

/// <summary>
/// The program's camera commands, run instead of the window: <c>--list-cameras</c> lists the webcams that open (and,
/// at a terminal, asks which one to use), <c>--use-camera N</c> stores the choice as camera:source in
/// <c>hornbill.json</c>, and <c>calibrate</c> measures the camera from the printed chessboard
/// (<see cref="CalibrateCommand"/>). Every other option is a setting as for a run (<c>--camera:source</c>, <c>--data</c>).
/// </summary>
public static class CameraCommands
{
    public const string ListOption = "--list-cameras", UseOption = "--use-camera", CalibrateVerb = "calibrate";

    /// <summary>Runs the camera command <paramref name="args"/> name; null when they name none (a normal run).</summary>
    /// <param name="input">Where a chosen camera is typed; null asks nothing (standard input is not a terminal).</param>
    public static int? TryRun(string[] args, TextWriter output, TextReader? input, string? workingFolder = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = args.ToList();
        if (rest.Count > 0 && rest[0] == CalibrateVerb) return CalibrateCommand.Run(rest[1..], output, workingFolder);
        if (rest.Remove(ListOption)) return List(rest, output, input, workingFolder);
        int use = rest.IndexOf(UseOption);
        if (use >= 0)
        {
            if (use + 1 >= rest.Count) throw new SettingsException($"{UseOption} needs the camera: a number from {ListOption}, or desk or auto");
            string choice = rest[use + 1];
            rest.RemoveRange(use, 2);
            DesktopSettings.Load([.. rest], workingFolder); // the other options must be sound too
            return Use(choice, new CameraList().Probe(), output, workingFolder);
        }
        return null;
    }

    private static int List(List<string> rest, TextWriter output, TextReader? input, string? workingFolder)
    {
        var settings = DesktopSettings.Load([.. rest], workingFolder);
        output.WriteLine("Cameras that open:");
        var cameras = new CameraList().Probe(line => output.WriteLine("  " + line));
        foreach (string line in CameraList.Describe(cameras)) output.WriteLine("  " + line);
        output.WriteLine($"In use: camera:source {settings.CameraSource}");
        if (cameras.Count == 0)
        {
            output.WriteLine("Without a camera the AR screen looks at the virtual desk; plug one in and list again.");
            return 0;
        }
        output.WriteLine($"To use one: ./hornbill run {UseOption} N (stored in {SettingsFile.PathIn(workingFolder)} as camera:source webcam:N)");
        if (input is null) return 0;
        output.Write("Number of the camera to use (Enter keeps the setting as it is): ");
        string? typed = input.ReadLine()?.Trim();
        return string.IsNullOrEmpty(typed) ? 0 : Use(typed, cameras, output, workingFolder);
    }

    /// <summary>Stores <paramref name="choice"/> (a webcam number, "webcam:N", "desk" or "auto") as camera:source; a webcam must be one that opened.</summary>
    public static int Use(string choice, IReadOnlyList<FoundCamera> cameras, TextWriter output, string? workingFolder)
    {
        string setting = choice.Trim();
        if (setting is not ("desk" or "auto"))
        {
            string number = setting.StartsWith("webcam:", StringComparison.Ordinal) ? setting[7..] : setting;
            if (!int.TryParse(number, out int index) || index < 0)
                throw new SettingsException($"Camera '{choice}' is not known; give a number from {ListOption}, webcam:N, desk or auto");
            if (cameras.All(c => c.Index != index))
                throw new SettingsException($"webcam:{index} did not open; ./hornbill run {ListOption} lists the cameras that do");
            setting = "webcam:" + index;
        }
        string file = SettingsFile.PathIn(workingFolder);
        SettingsFile.Merge(file, [new("camera:source", JsonValue.Create(setting))]);
        output.WriteLine($"camera:source is now {setting} (in {file})");
        return 0;
    }
}
