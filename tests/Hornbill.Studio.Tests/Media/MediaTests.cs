/*
 * Checks generated media by reading the files back: narration as raw WAV bytes, video through
 * OpenCV. Each test writes into a new temporary folder, so leftovers of other runs cannot affect
 * it.
 */
using Hornbill.Studio.Media;
using Hornbill.Studio.Volumes;
using OpenCvSharp;

namespace Hornbill.Studio.Tests.Media;

public class MediaTests
{
    [Fact]
    public void Synthesised_narration_is_a_valid_wav_whose_length_follows_the_words()
    {
        string folder = RepositoryPaths.NewTempFolder();
        string shortPath = Path.Combine(folder, "short.wav"), longPath = Path.Combine(folder, "long.wav");

        NarrationVoice.WriteChimes("one two", shortPath);
        NarrationVoice.WriteChimes("one two three four five six seven eight", longPath);

        foreach (var path in new[] { shortPath, longPath })
        {
            byte[] wav = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
            // Offsets are those of a plain 44-byte header: a file of 1044 bytes must state 1036 at
            // offset 4, which leaves out the first 8 bytes, and 1000 at 40, the samples alone.
            Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
            Assert.Equal(NarrationVoice.SampleRate, BitConverter.ToInt32(wav, 24));
        }
        // Eight words must give more than one and a half times the file of two: 1000 bytes would
        // call for over 1500.
        Assert.True(new FileInfo(longPath).Length > 3 * new FileInfo(shortPath).Length / 2);
    }

    [Fact]
    public void A_content_video_opens_with_its_size_and_frame_count()
    {
        var volume = VolumeSource.LoadAll(RepositoryPaths.Content).First(v => v.Id == "astronomy");
        string path = Path.Combine(RepositoryPaths.NewTempFolder(), "moon.mp4");

        ContentVideo.Write(volume, volume.Pages[1], path, seconds: 1);

        using var capture = new VideoCapture(path);
        Assert.True(capture.IsOpened());
        Assert.Equal(ContentVideo.Width, capture.FrameWidth);
        Assert.Equal(ContentVideo.Height, capture.FrameHeight);
        int frames = 0;
        using var frame = new Mat();
        while (capture.Read(frame) && !frame.Empty()) frames++;
        // Frames are counted by decoding to the end, and one second of video must yield exactly
        // Fps of them.
        Assert.Equal(ContentVideo.Fps, frames);
        // The temporary file beside the target must be gone once writing has finished.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, ".moon.tmp.mp4")));
    }
}
