/*
 * Exercises the sources that read from disk: a short video that loops, a still picture that
 * repeats, and the exceptions for broken and missing files. xUnit creates the class anew for each
 * test, so each gets its own temporary directory, deleted in Dispose, while the page pictures are
 * shared through the fixture.
 */
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Sources;

public sealed class FileSourceTests(SmallPages pages) : IClassFixture<SmallPages>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hornbill-sources-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_video_file_plays_its_frames_and_starts_again_at_the_end()
    {
        string path = Path.Combine(_dir, "lesson.avi");
        // The writer has to be disposed before the file is opened for reading, because that
        // completes the AVI.
        using (var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(240, 320)))
        {
            Assert.True(writer.IsOpened());
            for (int i = 0; i < 3; i++) writer.Write(pages.Images[i]);
        }
        using var source = new VideoFileSource(path, paced: false);
        using var frame = new Mat();
        var means = new List<double>();

        // The fourth read of a three-frame video must wrap round, so means[3] should match
        // means[0].
        for (int i = 0; i < 4; i++)
        {
            Assert.True(source.Read(frame));
            means.Add(Cv2.Mean(frame).Val0);
        }

        Assert.Equal((240, 320), (source.Intrinsics.Width, source.Intrinsics.Height));
        Assert.InRange(Math.Abs(means[3] - means[0]), 0, 1.0);
        // Without this, a source stuck on its first frame would pass the check above.
        Assert.True(Math.Abs(means[1] - means[0]) > 0.1 || Math.Abs(means[2] - means[0]) > 0.1);
    }

    [Fact]
    public void A_still_image_repeats_and_unreadable_files_are_named_in_the_error()
    {
        string png = Path.Combine(_dir, "page.png");
        Cv2.ImWrite(png, pages.Images[0]);
        string broken = Path.Combine(_dir, "broken.png");
        // The file exists but does not decode, which raises a different exception from a missing
        // file.
        File.WriteAllBytes(broken, [1, 2, 3]);
        using var source = new StillImageSource(png, framesPerSecond: 0);
        using var a = new Mat();
        using var b = new Mat();

        Assert.True(source.Read(a) && source.Read(b));
        Assert.Equal(0, Cv2.Norm(a, b));
        Assert.Contains("broken.png", Assert.Throws<InvalidDataException>(() => new StillImageSource(broken)).Message);
        Assert.Throws<FileNotFoundException>(() => new VideoFileSource(Path.Combine(_dir, "missing.mp4")));
        Assert.Null(WebcamSource.TryOpen(63));
    }
}
