/*
 * Checks how gallery pictures are named and that three screenshot methods of CaptureShared only
 * read a frame. The second test runs on a full CaptureScreen, whose doubles count reads and record
 * what is saved or shared.
 */
using Hornbill.App.Capture;

namespace Hornbill.App.Tests.Capture;

public sealed class CaptureSharedTests : AppTest
{
    /// <summary>
    /// The number counts 100 ns ticks since 1601 in UTC, so one tick more ends in 1, and 12:40:22
    /// at +07:00 counts as 05:40:22.
    /// </summary>
    [Theory]
    [InlineData("2020-01-01T00:00:00.0000000Z", "Recall_132223104000000000.png")]
    [InlineData("2020-01-01T00:00:00.0000001Z", "Recall_132223104000000001.png")]
    [InlineData("2026-12-23T12:40:22.0000000+07:00", "Recall_134424780220000000.png")]
    [InlineData("1601-01-01T00:00:00.0000000Z", "Recall_0.png")]
    public void Gallery_names_carry_the_time_as_a_windows_file_time(string time, string expected) =>
        Assert.Equal(expected, CaptureShared.GalleryFileName(DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(nameof(CaptureShared.PostFaceScreenshot))]
    [InlineData(nameof(CaptureShared.SendMailScreenshot))]
    [InlineData(nameof(CaptureShared.SharedScreenshotMedia))]
    public void The_unoffered_screenshot_posts_read_the_finished_frame_and_send_nothing(string button)
    {
        var s = new CaptureScreen(T);
        int readsBefore = s.Reader.Reads;

        typeof(CaptureShared).GetMethod(button)!.Invoke(s.Shared, null);
        // The call itself reads nothing; the read comes during the next step.
        Assert.Equal(readsBefore, s.Reader.Reads);
        T.Step();

        Assert.Equal(readsBefore + 1, s.Reader.Reads);
        Assert.Empty(s.Devices.Gallery.Saved);
        Assert.Empty(s.Devices.ShareSheet.Shared);
        Assert.False(File.Exists(s.CaptureFile));
    }
}
