/*
 * Decodes a small generated video and checks that the frame asked for is the one delivered.
 * WriteVideo gives each frame its own grey level, so a test can tell from one pixel which frame it
 * got. The tests read in order, jump both ways, skip past the decoder's queue and read past the
 * end; the last one goes through a VideoPlayer in a TestWorld instead of calling the decoder
 * itself.
 */
using Hornbill.Desktop.Tests.Support;
using Hornbill.Desktop.Video;
using Hornbill.Engine.Video;
using Hornbill.Testing;
using OpenCvSharp;

namespace Hornbill.Desktop.Tests.Video;

public sealed class OpenCvVideoDecoderTests : IDisposable
{
    /// <summary>
    /// With twelve frames the brightest level is 20 × 11 = 220, which still fits in a byte.
    /// </summary>
    private const int Frames = 12;
    private readonly TempFolder _folder = new();

    /// <summary>A small video whose frame i is filled with grey level 20 × i, so each frame can be recognised.</summary>
    private string WriteVideo()
    {
        string path = _folder.File("levels.avi");
        using var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(32, 24));
        Assert.True(writer.IsOpened(), "OpenCV cannot write MJPG videos here");
        for (int i = 0; i < Frames; i++)
        {
            // Mat takes rows before columns while Size takes the width first, so both describe a
            // picture 32 wide and 24 high.
            using var frame = new Mat(24, 32, MatType.CV_8UC3, new Scalar(20 * i, 20 * i, 20 * i));
            writer.Write(frame);
        }
        // Returning disposes the writer, which finishes the file before the caller opens it.
        return path;
    }

    [Fact]
    public void ReadsFramesInOrderAndAfterSeeksBothWays()
    {
        using var decoder = new OpenCvVideoDecoderFactory().Open("file://" + WriteVideo());
        var pixels = new byte[32 * 24 * 3];

        Assert.Equal((32, 24, Frames), (decoder.Width, decoder.Height, (int)decoder.FrameCount));
        Assert.Equal(10, decoder.FrameRate, 0.01);
        foreach (long index in new long[] { 0, 1, 2, 3, 9, 10, 4, 5, 0 })
        {
            Assert.True(decoder.ReadFrame(index, pixels), $"frame {index}");
            // Byte 1200 is the first channel of the pixel in row 12, column 16. MJPG is lossy, so
            // the level may be off by 6; that is less than half the step of 20, so a neighbouring
            // frame cannot pass.
            Assert.InRange(pixels[32 * 12 * 3 + 16 * 3], 20 * index - 6, 20 * index + 6);
        }
    }

    [Fact]
    public void SkippingPastAFullQueueDecodesOnToTheFrameWanted()
    {
        using var decoder = new OpenCvVideoDecoder(WriteVideo());
        var pixels = new byte[32 * 24 * 3];
        Assert.True(decoder.ReadFrame(0, pixels));
        // a player that fell behind: the worker has filled its queue with the next frames and waits for room
        Thread.Sleep(500);

        // This must stay below Frames, so a QueueCapacity of 9 or more needs a longer video, and
        // then smaller grey steps, since 20 × 13 no longer fits in a byte.
        long wanted = OpenCvVideoDecoder.QueueCapacity + 3;
        Assert.True(decoder.ReadFrame(wanted, pixels), "the frame after the skipped ones");
        Assert.InRange(pixels[32 * 12 * 3 + 16 * 3], 20 * wanted - 6, 20 * wanted + 6);
    }

    [Fact]
    public void PastTheLastFrameThereIsNothingToRead()
    {
        using var decoder = new OpenCvVideoDecoder(WriteVideo());
        var pixels = new byte[32 * 24 * 3];

        Assert.True(decoder.ReadFrame(Frames - 1, pixels));
        Assert.False(decoder.ReadFrame(Frames, pixels));
    }

    [Theory]
    [InlineData("http://example.com/video.mp4")]
    [InlineData("/no/such/video.mp4")]
    public void RefusesWhatItCannotOpenWithAMessage(string url)
    {
        var error = Record.Exception(() => new OpenCvVideoDecoderFactory().Open(url));

        Assert.NotNull(error);
        Assert.Contains("video", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AVideoPlayerPlaysThroughOpenCvOnTheEngineClock()
    {
        using var test = new TestWorld();
        test.World.SetService<IVideoDecoderFactory>(new OpenCvVideoDecoderFactory());
        var player = test.Add<VideoPlayer>("Screen");
        player.Url = WriteVideo();
        player.Play();
        test.StepUntilReal(() => player.IsPrepared, what: "the video prepared");

        test.StepUntilReal(() => player.ShownFrame >= 5, what: "frame 5 shown");

        // frame i is grey level 20 × i; RGB24 rows from the top
        var texture = player.Texture!;
        int level = texture.RawPixels[(12 * 32 + 16) * 3];
        // Playback may already be past frame 5 when the wait ends, so the level is compared with
        // the frame shown now.
        Assert.InRange(level, 20 * player.ShownFrame - 6, 20 * player.ShownFrame + 6);
        Assert.Null(player.Error);
    }

    public void Dispose() => _folder.Dispose();
}
