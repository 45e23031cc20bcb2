/*
 * Tests `SettingsFile.Merge`, which writes single values under colon-separated keys into a
 * settings file. Successful merges are read back through `DesktopSettings.Load`; failed ones must
 * throw a `SettingsException` and leave the text as it was.
 */
using System.Text.Json.Nodes;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Support;

namespace Hornbill.Desktop.Tests.Hosting;

public sealed class SettingsFileTests
{
    [Fact]
    public void StoredValuesJoinTheUsersOtherSettingsWhateverTheCaseOfTheirObjects()
    {
        using var folder = new TempFolder();
        string file = folder.File(DesktopSettings.FileName);
        File.WriteAllText(file, """
            // the user's own file
            { "Window": { "width": 800 }, "CAMERA": { "source": "desk", "turn": 90, }, "fps": 30 }
            """);

        // The file has a comment, a trailing comma and the key `CAMERA`, and the merge must accept
        // all three. The second value needs a `calibration` object that does not exist yet.
        SettingsFile.Merge(file, [new("camera:source", JsonValue.Create("webcam:2")), new("camera:calibration:error", JsonValue.Create(0.25))]);

        var settings = DesktopSettings.Load([], folder.Path);
        Assert.Equal("webcam:2", settings.CameraSource);
        Assert.Equal(90, settings.CameraMount.Turn);
        Assert.Equal((800, 30), (settings.WindowWidth, settings.Fps));
        // This parser rejects comments and trailing commas by default, so the merged file must be
        // strict JSON.
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal(0.25, json["CAMERA"]!["calibration"]!["error"]!.GetValue<double>());
        // Lookup here is case-sensitive, so null shows that no second camera object was added
        // beside `CAMERA`.
        Assert.Null(json["camera"]);
        // No temporary or backup file may remain in the folder.
        Assert.Equal([DesktopSettings.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("""{ "camera": "desk" }""", "has 'camera' as a value, not an object")]
    public void AFileThatCannotTakeTheValuesIsLeftAsItWas(string content, string message)
    {
        using var folder = new TempFolder();
        string file = folder.File(DesktopSettings.FileName);
        File.WriteAllText(file, content);

        var error = Assert.Throws<SettingsException>(() => SettingsFile.Merge(file, [new("camera:source", JsonValue.Create("webcam:0"))]));

        Assert.Contains(message, error.Message);
        Assert.Equal(content, File.ReadAllText(file));
    }

    [Fact]
    public void AMissingFileIsCreated()
    {
        using var folder = new TempFolder();
        string file = folder.File(DesktopSettings.FileName);

        SettingsFile.Merge(file, [new("camera:mirror", JsonValue.Create(true))]);

        Assert.True(DesktopSettings.Load([], folder.Path).CameraMount.Mirror);
    }
}
