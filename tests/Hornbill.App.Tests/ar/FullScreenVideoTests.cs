/*
 * Covers the loss of a page marked isVdoContent: its content hides and the video plays on the
 * full-screen canvas until the lock is cleared, or a note appears when nothing can be played. The
 * two canvas tests get an already sighted page from FullScreenPage, report the loss themselves and
 * step until the canvas has settled. The fitting arithmetic is checked apart, by direct calls to
 * FullScreenVideo.Fit.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Video;

namespace Hornbill.App.Tests.AR;

/// <summary>A full-screen content locks onto the lock controller's canvas, which plays the hidden content's video.</summary>
public sealed class FullScreenVideoTests : AppTest
{
    private readonly ArScene _ar;

    public FullScreenVideoTests() => _ar = new ArScene(T);

    /// <summary>A full-screen page whose content carries a player of <paramref name="file"/> (none: no video).</summary>
    private ObjectManagerVDO FullScreenPage(string? file)
    {
        var (page, media) = _ar.LoadedPage("heart", m => m.isVdoContent = true);
        if (file is not null)
        {
            var player = T.Create("Screen", page.content!).AddComponent<VideoPlayer>();
            player.Url = file;
            player.IsLooping = true;
            media.Videos.Add(player);
        }
        // A frame runs with the player in place before the sighting; callers must still report the
        // loss, which is what opens the canvas.
        T.Step();
        _ar.Found(page);
        return page;
    }

    private string WideVideo()
    {
        string path = Path.Combine(T.Root, "heartbeat.hbfs");
        // Twenty frames at 10 a second last two seconds. The test plays about 0.8 seconds of that,
        // so the frame number does not wrap and can be compared as rising.
        FrameSequence.Write(path, 10, Enumerable.Range(0, 20).Select(_ => new Texture2D(16, 9)));
        return path;
    }

    [Fact]
    public void The_canvas_plays_the_content_video_in_its_shape_pauses_and_closes_with_the_lock()
    {
        string file = WideVideo();
        var page = FullScreenPage(file);
        var video = _ar.FullVideo;

        _ar.Lost(page);
        T.StepUntilReal(() => video.screen!.SceneObject.ActiveSelf, what: "the video on the full-screen canvas");

        Assert.True(_ar.CanvasFull.Enabled);
        Assert.False(page.content!.ActiveSelf);
        Assert.Equal(file, video.player!.Url);
        Assert.Same(video.player.Texture, video.screen!.Texture);
        Assert.Equal(new Vector2(640, 360), video.screen.RectTransform.SizeDelta);
        Assert.False(video.note!.ActiveSelf);
        Assert.True(video.pauseBtn!.ActiveSelf && !video.playBtn!.ActiveSelf);
        // Half a second is five frames; asking for 4 leaves room for one frame of lag.
        T.Advance(0.5f);
        Assert.True(video.player.Frame >= 4, $"the video plays (frame {video.player.Frame})");

        video.Pause();
        long at = video.player.Frame;
        T.Advance(0.5f);
        Assert.Equal(at, video.player.Frame);
        Assert.True(video.playBtn.ActiveSelf && !video.pauseBtn.ActiveSelf);
        video.Play();
        T.Advance(0.3f);
        Assert.True(video.player.Frame > at);

        _ar.Lock.ClearLock();
        Assert.False(_ar.CanvasFull.Enabled);
        Assert.False(video.player.IsPrepared || video.player.IsPlaying);
        Assert.False(video.screen.SceneObject.ActiveSelf || video.pauseBtn.ActiveSelf || video.playBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_video_to_play_the_canvas_shows_its_note(bool brokenFile)
    {
        string? file = null;
        if (brokenFile)
        {
            file = Path.Combine(T.Root, "broken.hbfs");
            File.WriteAllText(file, "not a video");
        }
        var page = FullScreenPage(file);
        var video = _ar.FullVideo;

        _ar.Lost(page);
        T.StepUntilReal(() => video.note!.ActiveSelf, what: "the note");
        T.Steps(2);

        Assert.True(_ar.CanvasFull.Enabled);
        Assert.False(video.screen!.SceneObject.ActiveSelf || video.pauseBtn!.ActiveSelf);
        // Without a file only the prefix is searched for, so that case demands that no line starts
        // with it.
        Assert.Equal(brokenFile, T.LogLines().Any(l => l.StartsWith("Full-screen video " + file, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The smaller ratio of box to video sets the scale: 9 by 16 in 640 by 360 takes 22.5 rather
    /// than 71.1, giving 202.5 by 360. A 0 by 0 video has no shape to keep and gets the whole box.
    /// </summary>
    [Theory]
    [InlineData(640, 640, 16, 9, 640, 360)]
    [InlineData(640, 360, 9, 16, 202.5f, 360)]
    [InlineData(640, 360, 0, 0, 640, 360)]
    public void The_video_is_fitted_into_the_screen_keeping_its_shape(float boxW, float boxH, int w, int h, float fitW, float fitH) =>
        Assert.Equal(new Vector2(fitW, fitH), FullScreenVideo.Fit(new Vector2(boxW, boxH), w, h));
}
