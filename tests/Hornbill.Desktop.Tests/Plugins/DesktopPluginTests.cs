/*
 * Checks the desktop versions of device services: sharing a picture, opening a link and reporting
 * a location. Each test builds its own TestWorld and reads the outcome from the written file, the
 * ScreenNotice, the warning log or the service's status. The opener program is picked by name, so
 * no real viewer or browser starts: "true" exits at once with success, and a name that does not
 * exist makes the launch fail.
 */
using Hornbill.Desktop.Plugins;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Logging;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Plugins;

public sealed class DesktopPluginTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no notice carries over.
    /// </summary>
    private readonly ScreenNotice _notice = new();

    [Fact]
    public void SharingWritesAPngAndHandsItToTheOpener()
    {
        using var test = new TestWorld();
        var sheet = new DesktopShareSheet(test.World, new DesktopOpener("true"), _notice);

        sheet.ShareImage(new Texture2D(4, 4));

        Assert.True(File.Exists(sheet.LastFile));
        // A second texture made the same way gives the expected bytes, so encoding must be
        // repeatable.
        Assert.Equal(ImageCodec.EncodePng(new Texture2D(4, 4)), File.ReadAllBytes(sheet.LastFile!));
        Assert.Null(_notice.Current(test.World.Time.UnscaledTime));
    }

    [Fact]
    public void SharingWithoutAnOpenerOrAPictureShowsWhy()
    {
        using var test = new TestWorld();
        var sheet = new DesktopShareSheet(test.World, new DesktopOpener("no-such-opener-program"), _notice);

        sheet.ShareImage(new Texture2D(4, 4));
        Assert.Contains("Cannot share the picture", _notice.Current(test.World.Time.UnscaledTime));

        sheet.ShareImage(null);
        Assert.Equal("There is no picture to share", _notice.Current(test.World.Time.UnscaledTime));
        // One warning for each failed share, besides the notice.
        Assert.Equal(2, test.LogLines(LogLevel.Warning).Count);
    }

    [Theory]
    [InlineData("ftp://example.com/file", "Refused to open")]
    [InlineData("file:///etc/passwd", "Refused to open")]
    [InlineData("https://example.com/page", "Cannot open example.com")]
    public void TheBrowserOpensOnlyWebLinks(string url, string expected)
    {
        using var test = new TestWorld();
        var opener = new DesktopUrlOpener(test.World, new DesktopOpener("no-such-opener-program"), _notice);

        // The https link passes the scheme check and fails only at the launch, with a message that
        // names the host.
        opener.Open(new Uri(url));

        Assert.Contains(test.LogLines(LogLevel.Warning), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void LocationComesFromTheSettingsAfterAFrame()
    {
        using var test = new TestWorld();
        var location = new SettingLocationService(test.World, 13.75, 100.5);

        location.Start();
        // Start alone does not finish: the status turns to Running in the step that follows.
        Assert.Equal(LocationServiceStatus.Initializing, location.Status);
        test.Step();

        Assert.True(location.IsEnabledByUser);
        Assert.Equal(LocationServiceStatus.Running, location.Status);
        // 13.75 and 100.5 are exact in a float, so plain equality holds after the narrowing from
        // double.
        Assert.Equal(13.75f, location.LastData.Latitude);
        Assert.Equal(100.5f, location.LastData.Longitude);
    }

    [Fact]
    public void WithoutALocationSettingTheUserHasItTurnedOff()
    {
        using var test = new TestWorld();
        var location = new SettingLocationService(test.World, null, null);

        location.Start();
        test.Step();

        Assert.False(location.IsEnabledByUser);
        Assert.Equal(LocationServiceStatus.Failed, location.Status);
        Assert.Equal(default, location.LastData);
    }
}
