/*
 * Tests how `DesktopSettings.Load` combines the settings file in a folder, `HORNBILL_` environment
 * variables and command-line arguments, with later sources winning. Each test writes its own file
 * in a temp folder, loads it and compares the typed result or the `SettingsException`. Variables
 * are shared by the whole process, so tests that set one clear it in a `finally`. One further test
 * covers the folder search in `DesktopPaths`.
 */
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Support;

namespace Hornbill.Desktop.Tests.Hosting;

public sealed class DesktopSettingsTests
{
    [Fact]
    public void TheCommandLineWinsOverTheEnvironmentWhichWinsOverTheFile()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopSettings.FileName), """
            { "fps": 30, "scene": "FromFile", "window": { "width": 800, "height": 600 },
              "services": { "registration": "http://file.example/" }, "camera": { "source": "desk" } }
            """);
        // A double underscore stands for the colon in a nested key, so this variable is
        // `window:width`.
        const string variable = "HORNBILL_WINDOW__WIDTH";
        Environment.SetEnvironmentVariable(variable, "1024");
        try
        {
            // The sources overlap on purpose: the scene is in the file and in the arguments, and
            // the width is in the file and in the environment.
            var settings = DesktopSettings.Load(["--scene", "FromArgs", "--frames", "4", "--data", "d", "--window:msaa", "0"], folder.Path);

            Assert.Equal("FromArgs", settings.Scene);
            Assert.Equal(4, settings.Frames);
            Assert.Equal("d", settings.DataFolder);
            Assert.Equal(30, settings.Fps);
            // The width 1024 comes from the environment while the height 600 stays from the file,
            // so sources merge value by value and not by whole object.
            Assert.Equal((1024, 600), (settings.WindowWidth, settings.WindowHeight));
            // The slash at the end of the file's address is dropped, so a path can be appended
            // directly.
            Assert.Equal("http://file.example", settings.RegistrationService);
            Assert.Equal("desk", settings.CameraSource);
            Assert.Equal(0, settings.Msaa);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void DefaultsWithoutAnySource()
    {
        using var folder = new TempFolder();

        var settings = DesktopSettings.Load([], folder.Path);

        // The two are separate instances, so this compares them by value and covers each setting
        // that takes part in equality.
        Assert.Equal(new DesktopSettings(), settings);
        Assert.Null(settings.RegistrationService);
        Assert.Null(settings.Latitude);
    }

    /// <summary>
    /// The cases cover range limits, unparsable numbers, an unsupported address scheme, fixed
    /// choices and an incomplete group. The last one gives only `fx`, and the message names the
    /// missing `width` instead.
    /// </summary>
    [Theory]
    [InlineData("--fps", "0", "'fps'")]
    [InlineData("--frames", "-1", "'frames'")]
    [InlineData("--window:width", "huge", "'window:width'")]
    [InlineData("--window:msaa", "8", "'window:msaa'")]
    [InlineData("--services:content", "ftp://host/packs", "'services:content'")]
    [InlineData("--location:latitude", "91", "'location:latitude'")]
    [InlineData("--camera:mirror", "mirrored", "'camera:mirror' is 'mirrored'; give true or false")]
    [InlineData("--camera:turn", "45", "'camera:turn' is '45'; give 0, 90, 180 or 270")]
    [InlineData("--camera:calibration:fx", "600", "'camera:calibration' has no 'width'")]
    public void BadValuesAreRefusedNamingTheSetting(string key, string value, string named)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<SettingsException>(() => DesktopSettings.Load([key, value], folder.Path));

        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void TheCamerasMountAndCalibrationComeFromTheFileAsTheCalibrationWroteThem()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopSettings.FileName), """
            { "camera": { "source": "webcam:1", "mirror": "true", "turn": 270,
              "calibration": { "width": 640, "height": 480, "fx": 612.5, "fy": 611, "cx": 344.25, "cy": 221, "error": 0.2 } } }
            """);

        var settings = DesktopSettings.Load([], folder.Path);

        // `mirror` is the string "true" in the file and still reads as a boolean. The
        // calibration's `error` has no place in the expected value, so its presence must not stop
        // the file from loading.
        Assert.Equal(new Hornbill.Tracking.Sources.CameraSetup("webcam:1", new(Mirror: true, Turn: 270), new(640, 480, 612.5, 611, 344.25, 221)), settings.Camera);
        // The argument replaces only `cx`; the width remains 640 from the file, and a `cx` of 700
        // lies beyond it.
        Assert.Throws<SettingsException>(() => DesktopSettings.Load(["--camera:calibration:cx", "700"], folder.Path));
    }

    [Fact]
    public void AnUnreadableFileIsASettingsError()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopSettings.FileName), "{ not json");

        var error = Assert.Throws<SettingsException>(() => DesktopSettings.Load([], folder.Path));

        Assert.Contains("Cannot read the settings", error.Message);
    }

    [Fact]
    public void AnEmptyFolderLeftByAnEarlierRunDoesNotHideTheNextOneWithContent()
    {
        using var folder = new TempFolder();
        string empty = Directory.CreateDirectory(folder.File("shipped")).FullName;
        string built = Directory.CreateDirectory(folder.File("built")).FullName;
        File.WriteAllText(Path.Combine(built, "build.json"), "{}");

        // `shipped` comes first and exists, but holds nothing, so `built` is chosen. When no
        // candidate has content the result is null.
        Assert.Equal(built, DesktopPaths.FirstExisting(empty, built));
        Assert.Null(DesktopPaths.FirstExisting(empty));
    }

    /// <summary>
    /// A bare `--classroom` means true, and it must not take the following `--frames` as its value
    /// or disturb the 3 after it. Without the switch the setting is null, which keeps "not given"
    /// apart from false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--classroom" }, true)]
    [InlineData(new[] { "--classroom", "--frames", "3" }, true)]
    [InlineData(new[] { "--frames", "3", "--classroom" }, true)]
    [InlineData(new[] { "--classroom", "false" }, false)]
    [InlineData(new[] { "--classroom=off" }, false)]
    [InlineData(new[] { "--classroom", "true" }, true)]
    public void Classroom_is_a_switch_on_the_command_line_and_takes_a_value_too(string[] args, bool? classroom)
    {
        using var folder = new TempFolder();

        var settings = DesktopSettings.Load(args, folder.Path);

        Assert.Equal(classroom, settings.Classroom);
        if (args.Contains("--frames")) Assert.Equal(3, settings.Frames);
    }

    [Fact]
    public void Classroom_and_the_display_come_from_the_file_and_the_environment()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopSettings.FileName), """{ "classroom": true, "window": { "display": 1 } }""");
        Assert.Equal((true, 1), (DesktopSettings.Load([], folder.Path).Classroom, DesktopSettings.Load([], folder.Path).Display));

        // The file still says true, so false can only come from the variable.
        Environment.SetEnvironmentVariable("HORNBILL_CLASSROOM", "false");
        try
        {
            Assert.False(DesktopSettings.Load([], folder.Path).Classroom);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HORNBILL_CLASSROOM", null);
        }
    }

    [Theory]
    [InlineData("--classroom", "maybe", "'classroom'")]
    [InlineData("--window:display", "-1", "'window:display'")]
    public void Bad_values_are_refused_naming_the_setting(string key, string value, string named)
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<SettingsException>(() => DesktopSettings.Load([key, value], folder.Path));
        Assert.Contains(named, error.Message);
    }
}
