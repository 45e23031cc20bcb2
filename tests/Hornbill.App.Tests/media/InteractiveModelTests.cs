/*
 * Tests that the video, animation and separate sound of one content start, pause and rewind as a
 * unit, and that missing pieces do no harm. Full builds a content with all three, and SetMovie
 * requests the start, which waits for the video to be prepared. How many frames that takes is not
 * fixed, so the tests poll with StepUntilReal before they check AllPlaying or move time on with
 * Advance.
 */
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Logging;

namespace Hornbill.App.Tests.Media;

public sealed class InteractiveModelTests : AppTest
{
    private readonly ArScene _ar;

    public InteractiveModelTests() => _ar = new ArScene(T);

    private InteractiveModel Full() =>
        MediaContent.Build(T, MediaContent.WriteVideo(Path.Combine(T.Root, "VDO")), animated: true, splitSound: true);

    /// <summary>
    /// An enabled animator counts as playing. All three pieces must exist, as they do in a model
    /// from Full.
    /// </summary>
    private bool AllPlaying(InteractiveModel m) => m.media!.IsPlaying && m._anim!.Enabled && m.audioSource!.IsPlaying;

    [Fact]
    public void A_content_without_media_only_registers_with_the_lock_controller()
    {
        var model = MediaContent.Build(T);

        model.SetMovie();
        model.Play();
        model.Stop();
        model.Reset(false);
        model.EndAnimationAndResetLoop();
        // Gives a delayed start the frames to run, so that an error it logs is caught below.
        T.Steps(3);

        Assert.Same(model, SystemLock.vdoManagerNow);
        Assert.Empty(model.GetMediaControl());
        Assert.DoesNotContain(T.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Video_animation_and_sound_start_in_the_same_frame_once_the_video_is_prepared()
    {
        var model = Full();
        T.Step();

        model.SetMovie();
        model.Play();
        Assert.Same(model.mediaSound, model.audioSource!.Clip);
        // Stops at the first sign of any piece being ready or running, so one that started a frame
        // ahead of the others makes the next check fail.
        T.StepUntilReal(() => model.media!.IsPrepared || model._anim!.Enabled || model.audioSource.IsPlaying, what: "video prepared");

        Assert.True(AllPlaying(model));
    }

    [Fact]
    public void A_stop_before_the_video_is_prepared_does_not_cancel_the_start()
    {
        var model = Full();
        T.Step();
        model.SetMovie();

        // SetMovie has already requested the start, and no Play follows, so what starts later
        // comes from that request.
        model.Stop();
        T.StepUntilReal(() => AllPlaying(model), what: "started anyway");

        Assert.True(model.media!.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_rewinds_everything_and_leaves_it_paused(bool notClearAnim)
    {
        var model = Full();
        // A value other than zero shows that neither reset call touches the state number.
        model._animState = 3;
        T.Step();
        model.SetMovie();
        T.StepUntilReal(() => AllPlaying(model));
        T.Advance(0.5f);
        // The arm must have left its rest height, or the zero expected after the reset would prove
        // nothing.
        Assert.NotEqual(0f, model.Arm().LocalPosition.Y);

        model.Reset(notClearAnim);
        model.ResetToStandby();
        // Anything still running would move away from its start in this time.
        T.Advance(0.3f);

        Assert.False(model._anim!.Enabled);
        Assert.Equal(0f, model.Arm().LocalPosition.Y);
        Assert.False(model.media!.IsPlaying);
        Assert.Equal(0, model.media.Frame);
        Assert.False(model.audioSource!.IsPlaying);
        Assert.Equal(0, model.audioSource.Time);
        Assert.Equal(3, model._animState);
    }

    [Fact]
    public void Play_right_after_reset_restarts_from_the_beginning()
    {
        var model = Full();
        T.Step();
        model.SetMovie();
        T.StepUntilReal(() => AllPlaying(model));
        // At 10 frames per second the video is now near frame 15, so frame 0 or 1 afterwards can
        // only follow a rewind.
        T.Advance(1.5f);

        model.Reset(false);
        model.Play();
        T.Step();

        Assert.True(AllPlaying(model));
        Assert.True(model.media!.Frame <= 1, $"video at frame {model.media.Frame}");
        Assert.True(model.audioSource!.Time < 0.05, $"sound at {model.audioSource.Time}");
    }

    [Fact]
    public void Paused_media_resume_where_they_were()
    {
        var model = Full();
        T.Step();
        model.SetMovie();
        T.StepUntilReal(() => AllPlaying(model));
        T.Advance(1f);

        model.Stop();
        long frame = model.media!.Frame;
        double sound = model.audioSource!.Time;
        T.Advance(0.5f);
        Assert.Equal((frame, sound), (model.media.Frame, model.audioSource.Time));

        model.Play();
        T.Steps(3);
        Assert.True(model.media.Frame >= frame && model.audioSource.Time > sound);
    }

    [Fact]
    public void Each_call_for_the_video_players_gives_a_new_list()
    {
        var withVideo = MediaContent.Build(T, videoPath: "clip.hbfs");

        var first = withVideo.GetMediaControl();
        var second = withVideo.GetMediaControl();

        Assert.Equal([withVideo.media!], first);
        Assert.NotSame(first, second);
        // A manager with no media of its own gives an empty list, not null.
        Assert.Empty(new MultimediaManager().GetMediaControl());
    }

    [Fact]
    public void A_video_that_cannot_be_opened_is_logged_once_and_the_rest_still_plays()
    {
        var model = MediaContent.Build(T, Path.Combine(T.Root, "missing.hbfs"), animated: true, splitSound: true);
        T.Step();

        model.SetMovie();
        model.Play();
        // The video is left out of the condition because its file was never written.
        T.StepUntilReal(() => model._anim!.Enabled && model.audioSource!.IsPlaying, what: "animation and sound started");
        // An error logged anew in each frame would show up as more than one line.
        T.Steps(3);

        Assert.Single(T.LogLines(LogLevel.Error), l => l.Contains("missing.hbfs") && l.Contains("cannot be played"));
        Assert.False(model.media!.IsPlaying);
    }
}
