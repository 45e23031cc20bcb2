/*
 * Tests the controllers that depart from the single video with one sound: several videos at once,
 * narration that resumes, a second sound track and media exchanged while running. Several builds a
 * wall of video screens and Narrated a content with sound but no video, both on top of
 * MediaContent. The tests request the start with SetMovie or Play and then step the world before
 * they look at playback, since the start is not immediate. Where a restart must be told from a
 * resume, they first let some time pass and compare positions.
 */
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Video;

namespace Hornbill.App.Tests.Media;

public sealed class MediaVariantTests : AppTest
{
    private readonly ArScene _ar;

    public MediaVariantTests() => _ar = new ArScene(T);

    private string Video(string name) => MediaContent.WriteVideo(Path.Combine(T.Root, "VDO"), name);

    /// <summary>
    /// A null url leaves a null slot in the media array, so the other screens keep their index.
    /// </summary>
    private InteractiveModel_withMultipleVDO Several(params string?[] urls)
    {
        var root = T.Create("Wall");
        InteractiveModel_withMultipleVDO model;
        using (T.World.BeginBuild())
        {
            model = root.AddComponent<InteractiveModel_withMultipleVDO>();
            model.media = [.. urls.Select((url, i) =>
            {
                if (url is null) return null;
                var player = T.Create("Screen" + i, root).AddComponent<VideoPlayer>();
                player.Url = url;
                return player;
            })];
            model.isSplitSound = true;
            model.mediaSound = MediaContent.Track();
            model.audioSource = root.AddComponent<AudioSource>();
        }
        return model;
    }

    [Fact]
    public void Several_videos_are_prepared_and_played_together_and_listed_in_order()
    {
        var model = Several(Video("a.hbfs"), null, Video("b.hbfs"), Video("c.hbfs"));
        T.Step();

        model.SetMovie();
        T.StepUntilReal(() => model.media[0]!.IsPlaying, what: "first video playing");
        // The start waits for the first video alone, so the others may begin some frames later and
        // need their own wait.
        T.StepUntilReal(() => model.media.All(v => v is null || v.IsPlaying), what: "every video playing");
        Assert.True(model.audioSource!.IsPlaying);
        Assert.Same(model, SystemLock.vdoManagerNow);
        // The empty slot 1 is left out of the list, and the order of the rest is kept.
        Assert.Equal(new[] { model.media[0], model.media[2], model.media[3] }, model.GetMediaControl());

        T.Advance(0.5f);
        model.Reset(false);
        Assert.All(model.GetMediaControl(), v => Assert.Equal((false, 0L), (v.IsPlaying, v.Frame)));
        Assert.False(model.audioSource.IsPlaying);
    }

    [Fact]
    public void Only_the_first_video_is_waited_for()
    {
        // the second video never becomes ready: the first alone decides when everything starts
        var model = Several(Video("a.hbfs"), Path.Combine(T.Root, "VDO", "late.hbfs"));
        T.Step();
        model.SetMovie();
        T.StepUntilReal(() => model.media[0]!.IsPlaying, what: "first video playing");
        Assert.True(model.audioSource!.IsPlaying);
        Assert.False(model.media[1]!.IsPlaying);
    }

    [Fact]
    public void Several_videos_with_none_start_nothing()
    {
        // The media array is empty but the sound is set up, so the test shows that the sound does
        // not start without a first video.
        var model = Several();
        model.SetMovie();
        T.Steps(5);

        Assert.Empty(model.GetMediaControl());
        Assert.False(model.audioSource!.IsPlaying);
    }

    /// <summary>
    /// The type parameter T hides the test world of the same name, hence this.T throughout.
    /// </summary>
    private T Narrated<T>() where T : SingleVideoController, new() =>
        MediaContent.Build<T>(this.T, splitSound: true, setUp: m =>
        {
            // Only these two types have a second source. Its clip is set here directly, while the
            // first source gets its clip from mediaSound. Other types fall through with one track.
            switch (m)
            {
                case InteractivePrism1 p: p.audioSource2 = this.T.Create("Second", m.SceneObject).AddComponent<AudioSource>(); p.audioSource2.Clip = MediaContent.Track("second"); break;
                case InteractiveMultipleMediaForSwap1 s: s.audioSource2 = this.T.Create("Second", m.SceneObject).AddComponent<AudioSource>(); s.audioSource2.Clip = MediaContent.Track("second"); break;
            }
        });

    [Fact]
    public void A_prism_does_not_start_its_narration_over_but_resumes_it_after_a_pause()
    {
        var prism = Narrated<InteractivePrism>();
        prism.SetMovie();
        T.Steps(2);
        // Puts the narration about one second in, so a restart would show as a smaller time than
        // the one noted next.
        T.Advance(1f);
        double heard = prism.audioSource!.Time;

        prism.Play();
        T.Steps(2);
        Assert.True(prism.audioSource.Time > heard, "the running narration went on");

        prism.Stop();
        Assert.False(prism.audioSource.IsPlaying);
        prism.Play();
        T.Steps(2);
        Assert.True(prism.audioSource.IsPlaying);
        Assert.True(prism.audioSource.Time > heard, "resumed where it was paused");
    }

    [Fact]
    public void A_second_track_is_not_restarted_while_the_first_plays()
    {
        var prism = Narrated<InteractivePrism1>();
        prism.SetMovie();
        T.Steps(2);
        Assert.True(prism.audioSource!.IsPlaying && prism.audioSource2!.IsPlaying);

        // Only the second track is silenced. Play must leave it so, because the running first
        // track decides for both. Once Stop has silenced the first as well, Play starts the two
        // together.
        prism.audioSource2.Stop();
        prism.Play();
        T.Steps(2);
        Assert.False(prism.audioSource2.IsPlaying);

        prism.Stop();
        Assert.False(prism.audioSource.IsPlaying || prism.audioSource2.IsPlaying);
        prism.Play();
        T.Steps(2);
        Assert.True(prism.audioSource.IsPlaying && prism.audioSource2.IsPlaying);
        prism.Reset(false);
        Assert.Equal((0.0, 0.0), (prism.audioSource.Time, prism.audioSource2.Time));
    }

    [Fact]
    public void A_swap_content_with_two_tracks_starts_each_one_that_is_not_playing()
    {
        var swap = Narrated<InteractiveMultipleMediaForSwap1>();
        swap.SetMovie();
        T.Steps(2);
        // Here each source is judged by itself, unlike in the prism with two tracks: Play brings
        // back the silent one and leaves the running one alone.
        swap.audioSource2!.Stop();
        T.Advance(0.5f);

        swap.Play();
        T.Steps(2);

        Assert.True(swap.audioSource2.IsPlaying);
        // The first track had already run for half a second, so a restart would put it near zero.
        Assert.True(swap.audioSource!.Time > 0.5, "the first track went on");
    }

    [Fact]
    public void Swapping_media_starts_the_new_video_while_the_old_one_runs_on()
    {
        var swap = MediaContent.Build<InteractiveMultipleMediaForSwap>(T, Video("first.hbfs"), animated: true, splitSound: true);
        swap.SetMovie();
        T.StepUntilReal(() => swap.media!.IsPlaying, what: "first video");
        var old = swap.media!;
        var next = T.Create("Second", swap.SceneObject).AddComponent<VideoPlayer>();
        next.Url = Video("second.hbfs");
        var narration = MediaContent.Track("second narration");

        // The null in first place takes the animator away from the controller, and next becomes
        // its current video.
        swap.SetActiveMedia(null, next, true, narration);
        T.StepUntilReal(() => next.IsPlaying, what: "second video");

        // The swap replaces the reference without stopping the old player. From then on Reset and
        // GetMediaControl reach only the new one, so a caller that wants the old video stopped
        // must do it itself.
        Assert.True(old.IsPlaying);
        Assert.Same(narration, swap.audioSource!.Clip);
        Assert.Null(swap._anim);
        swap.Reset(false);
        swap.ResetToStandby();
        Assert.True(old.IsPlaying, "only the current media are rewound");
        Assert.Same(next, swap.media);
        Assert.Equal([next], swap.GetMediaControl());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_the_sound_of_a_swap_content(bool twoTracks)
    {
        // The two kinds clear their sound in opposite ways. With two tracks the source loses its
        // clip at once and mediaSound stays.
        SingleVideoController swap = twoTracks ? Narrated<InteractiveMultipleMediaForSwap1>() : Narrated<InteractiveMultipleMediaForSwap>();
        var first = swap.mediaSound;
        swap.SetMovie();
        Assert.Same(first, swap.audioSource!.Clip);

        ((InteractiveMultipleMediaForSwap)swap).ClearAudio();
        if (twoTracks)
        {
            // the source is emptied, the sound to load stays: set up again, it is loaded back
            Assert.Null(swap.audioSource.Clip);
            Assert.Same(first, swap.mediaSound);
            ((InteractiveMultipleMediaForSwap)swap).SetActiveMedia(null, null, true, null);
            // A null sound passed to the swap leaves the source empty, although mediaSound still
            // held a clip before the call.
            Assert.Null(swap.audioSource.Clip);
        }
        else
        {
            // With one track the source keeps its clip until the next SetMovie, which then loads
            // nothing.
            Assert.Same(first, swap.audioSource.Clip);
            swap.SetMovie();
            Assert.Null(swap.audioSource.Clip);
        }
    }

    [Fact]
    public void A_media_choice_button_shows_its_part_and_swaps_the_controllers_media()
    {
        var swap = MediaContent.Build<InteractiveMultipleMediaForSwap>(T, splitSound: true);
        var choice = swap.SceneObject.AddComponent<MediaChoice>();
        choice.controller = swap;
        choice.isSplitSound = true;
        choice.mediaSound = MediaContent.Track("choice");
        choice.show = T.Create("Gas", swap.SceneObject);
        choice.show.SetActive(false);
        var solid = T.Create("Solid", swap.SceneObject);
        // The null entry checks that gaps in the list of parts to hide are skipped.
        choice.hide = [solid, null];

        choice.Choose();

        Assert.Equal((true, false), (choice.show.ActiveSelf, solid.ActiveSelf));
        Assert.Same(choice.mediaSound, swap.audioSource!.Clip);
        // Choosing also makes this controller the lock's current one, as SetMovie does.
        Assert.Same(swap, SystemLock.vdoManagerNow);
    }
}
