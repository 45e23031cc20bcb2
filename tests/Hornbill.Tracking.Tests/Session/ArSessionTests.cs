/*
 * Runs an ArSession in a TestWorld whose camera factory names a picture that does not exist, and
 * checks that the failure reaches the log as a single error and leaves the session not running. A
 * one-page dataset is written and selected first, so that the missing picture is what the session
 * trips over.
 */
using LogLevel = Hornbill.Engine.Logging.LogLevel;
using Hornbill.Testing;
using Hornbill.Tracking.Datasets;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Session;

public sealed class ArSessionTests(SmallPages pages) : IClassFixture<SmallPages>
{
    private sealed class MissingPicture : ICameraSourceFactory
    {
        public ICameraSource Open(IReadOnlyList<Mat> deskPages) => CameraSources.Open("image:/no/such/picture.png", () => deskPages);
    }

    [Fact]
    public void A_camera_picture_that_does_not_exist_is_one_clear_error_line_and_no_tracking()
    {
        using var t = new TestWorld();
        DatasetWriter.Write(Path.Combine(t.World.Paths.StreamingAssetsPath, ArSession.DatasetFolder), "book",
            [new DatasetPage("page1", 0.21, pages.Images[0])], SmallPages.Trainer);
        t.World.SetService<ICameraSourceFactory>(new MissingPicture());
        var session = t.Add<ArSession>("Session");
        session.datasets = ["book"];

        t.StepUntilReal(() => t.LogLines(LogLevel.Error).Any(), TimeSpan.FromSeconds(20), what: "the camera's error");
        // Stepping on after the first error gives a repeated one the chance to appear, which
        // Assert.Single below would then catch.
        t.Steps(3);

        Assert.False(session.IsRunning);
        Assert.Equal("The camera could not be opened: Camera image '/no/such/picture.png' does not exist; give the path of a PNG or JPEG file",
            Assert.Single(t.LogLines(LogLevel.Error)));
    }
}
