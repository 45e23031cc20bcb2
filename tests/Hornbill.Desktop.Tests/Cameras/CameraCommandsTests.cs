/*
 * Runs the camera commands and checks their output, exit codes and the settings file they leave
 * behind. For calibration, SheetVideo renders a chessboard through a known camera, Run passes the
 * video to the command, and the stored result is compared with that camera. Refused commands must
 * leave the settings as they were. A temporary folder holds the settings, data and videos of each
 * test.
 */
using Hornbill.Desktop.Cameras;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Tracking;
using Hornbill.Tracking.Calibration;
using Hornbill.Tracking.Sources;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Desktop.Tests.Cameras;

public sealed class CameraCommandsTests : IDisposable
{
    // off centre and narrower than the guessed field of view, as a real camera is
    private static readonly CameraIntrinsics Known = new(640, 480, 610, 610, 344, 221);
    /// <summary>
    /// Settings that calibration does not own. They must survive a successful run and stay
    /// unchanged to the letter after a refused one.
    /// </summary>
    private const string UsersFile = """{ "window": { "width": 1024 }, "camera": { "mirror": true } }""";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A video of the sheet moved before the camera, each pose held for three frames.</summary>
    private string SheetVideo(int poses)
    {
        string path = _folder.File($"sheet-{poses}.avi");
        using var views = new ChessboardViews(Known);
        using var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(640, 480));
        var all = ChessboardViews.VariedPoses(poses);
        // The index is also passed to the renderer, and all three copies of a pose come from the
        // same rendered frame.
        for (int i = 0; i < all.Count; i++)
        {
            using var frame = views.Render(all[i], i);
            for (int r = 0; r < 3; r++) writer.Write(frame);
        }
        return path;
    }

    private (int? Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        // The data folder is added to each call, and the temporary folder serves as the place
        // where settings are read and written.
        int? code = CameraCommands.TryRun([.. args, "--data", _folder.File("data")], output, null, _folder.Path);
        return (code, output.ToString());
    }

    [Fact]
    public void CalibratingFromAVideoOfTheSheetStoresTheCameraBesideTheUsersSettingsAndARunUsesIt()
    {
        File.WriteAllText(_folder.File(DesktopSettings.FileName), UsersFile);

        // Sixteen poses give one more than the 15 views the command keeps.
        var (code, output) = Run("calibrate", "--camera:source", "video:" + SheetVideo(16));

        Assert.True(code == 0, output);
        Assert.True(File.Exists(_folder.File("data/" + CalibrateCommand.SheetFileName)));
        Assert.Contains("squares of 25.0 mm", output);
        Assert.Contains("View 15 of 15 kept", output);
        Assert.Contains("Reprojection error: 0.", output);
        var settings = DesktopSettings.Load([], _folder.Path);
        var k = Assert.IsType<CameraIntrinsics>(settings.CameraCalibration);
        // Two percent of a focal length of 610 allows about 598 to 622, and the centre may be 4
        // pixels off. The known centre (344, 221) is far enough from the image's middle (320, 240)
        // that a guessed camera would fail.
        Assert.InRange(k.Fx / Known.Fx, 0.98, 1.02);
        Assert.InRange(k.Fy / Known.Fy, 0.98, 1.02);
        Assert.InRange(k.Cx, Known.Cx - 4, Known.Cx + 4);
        Assert.InRange(k.Cy, Known.Cy - 4, Known.Cy + 4);
        // The mirror flag and the width come from the user's file, so they show that the
        // calibration was merged into it instead of replacing it.
        Assert.True(settings.CameraMount.Mirror);
        Assert.Equal(1024, settings.WindowWidth);
        // the AR screen's camera: the calibration, mirrored as the camera is mounted
        using var source = (settings.Camera with { Source = "video:" + SheetVideo(3) }).Open(() => []);
        // The stored calibration describes the unmirrored camera. The mount's mirroring is applied
        // when the source is opened, so storing a mirrored one would apply it twice.
        Assert.Equal(new CameraMount(Mirror: true).Apply(k), source.Intrinsics);
    }

    [Fact]
    public void TooFewViewsAreRefusedAndNothingIsStored()
    {
        File.WriteAllText(_folder.File(DesktopSettings.FileName), UsersFile);

        var (code, output) = Run("calibrate", "--camera:source", "video:" + SheetVideo(4));

        // Too few views end with exit code 1 and a printed reason, while a source that cannot be
        // used throws a SettingsException.
        Assert.Equal(1, code);
        Assert.Contains($"Calibration refused: Calibration needs at least {ChessboardCalibrator.MinViews} views of the chessboard", output);
        Assert.Contains("Nothing was stored", output);
        Assert.Equal(UsersFile, File.ReadAllText(_folder.File(DesktopSettings.FileName)));
    }

    [Theory]
    [InlineData("desk", "There is no camera to calibrate: the virtual desk shows book pages")]
    [InlineData("webcam:7", "Webcam 7 could not be opened")]
    public void CalibratingWithoutACameraSaysWhatToDo(string source, string message)
    {
        var error = Assert.Throws<SettingsException>(() => Run("calibrate", "--camera:source", source));

        Assert.Contains(message, error.Message);
        // No settings file existed before, and the failed command must not create one.
        Assert.False(File.Exists(_folder.File(DesktopSettings.FileName)));
    }

    [Fact]
    public void TheSheetAloneIsWrittenWhereItIsAsked()
    {
        var (code, output) = Run("calibrate", "--sheet-only", "--sheet", _folder.File("print/sheet.png"));

        Assert.Equal(0, code);
        Assert.StartsWith($"Calibration sheet: {_folder.File("print/sheet.png")} (A4, 7 × 10 squares of 25.0 mm at 300 dpi", output);
        using var sheet = Cv2.ImRead(_folder.File("print/sheet.png"));
        // A4 is 210 × 297 mm; at 300 dpi that is 210 / 25.4 × 300 ≈ 2480 by 297 / 25.4 × 300 ≈
        // 3508 pixels.
        Assert.Equal((2480, 3508), (sheet.Width, sheet.Height));
    }

    [Fact]
    public void ChoosingACameraStoresItOnlyWhenItOpened()
    {
        var cameras = new[] { new FoundCamera(2, "Desk visualiser", 1280, 720) };
        var output = new StringWriter();

        // A bare number is accepted and stored in its full form, "webcam:2".
        CameraCommands.Use("2", cameras, output, _folder.Path);
        Assert.Equal("webcam:2", DesktopSettings.Load([], _folder.Path).CameraSource);
        // Only camera 2 is in the list of cameras that opened, so webcam:0 is refused.
        var error = Assert.Throws<SettingsException>(() => CameraCommands.Use("webcam:0", cameras, output, _folder.Path));
        Assert.Contains("webcam:0 did not open; ./hornbill run --list-cameras lists the cameras that do", error.Message);
        // The virtual desk needs no entry in the list.
        CameraCommands.Use("desk", cameras, output, _folder.Path);

        Assert.Equal("desk", DesktopSettings.Load([], _folder.Path).CameraSource);
        Assert.Contains("camera:source is now webcam:2", output.ToString());
    }

    [Fact]
    public void TheProgramListsNoCameraPlainlyOnThisMachineAndOpensNoWindow()
    {
        var result = DesktopProgram.Run(_folder.Path, ["--list-cameras", "--data", "data"], timeoutSeconds: 30);

        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("Cameras that open:\n  no camera found\n", result.Output.Replace("\r", ""));
        // Raylib logs this line when it sets up a window, so its absence shows that none was
        // opened.
        Assert.DoesNotContain("INFO: DISPLAY", result.Output);
    }

    [Fact]
    public void ARunWithoutACameraCommandIsNotOne()
    {
        // Null means that the arguments hold no camera command, which differs from exit code 0 for
        // one that succeeded.
        Assert.Null(CameraCommands.TryRun(["--frames", "3"], TextWriter.Null, null, _folder.Path));
    }
}
