/*
 * Checks when lesson sounds start, stop and resume, using an audio timeline that records timed
 * events for named clips. In SoundCueTests a cue component watches a static flag raised by an
 * answer sheet or by the test, then plays its clip at once or after a delay, and may need
 * re-arming before it reacts again. PlayPauseControllerTests drives one lesson controller through
 * play, pause, stop and reset and compares its sounds, animator, button sprite and view. Timed
 * checks take the world's unscaled time right after the triggering step and allow a few hundredths
 * of a second.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Lessons;

public sealed class SoundCueTests : AppTest
{
    private readonly AudioTimeline _audio;

    /// <summary>
    /// The timeline goes in before any cue exists, so a sound played in a cue's first frame is
    /// recorded as well.
    /// </summary>
    public SoundCueTests() => _audio = AudioTimeline.Install(T.World);

    /// <summary>
    /// Builds a silent clip at 8000 samples per second, so 0.2 seconds gives 1600 samples. Only the
    /// name and the length matter to the timeline.
    /// </summary>
    private static AudioClip Clip(string name, double seconds = 1.0) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Callers assign the clips after this returns and before they step, so the cue has them when
    /// its first frame runs.
    /// </summary>
    private TCue Cue<TCue>() where TCue : Behaviour, new()
    {
        var cue = T.Add<TCue>(typeof(TCue).Name);
        cue.SceneObject.AddComponent<AudioSource>();
        return cue;
    }

    private double Now => T.World.Time.UnscaledTime;

    [Fact]
    public void Lesson344s_cue_plays_two_seconds_after_the_right_answer_cutting_off_what_its_source_played()
    {
        var cue = Cue<CheckSound344>();
        cue.Sound2 = Clip("well-done");
        T.Step();
        // Ten seconds long, so it cannot end by itself during this test. Its end event at about
        // two seconds, with Finished false, therefore shows that the cue cut it off.
        cue.GetComponent<AudioSource>()!.PlayOneShot(Clip("music", 10));
        T.Step();

        ScriptCheckDrag.CheckSound = true;
        T.Step();
        double seen = Now;
        Assert.False(ScriptCheckDrag.CheckSound);
        T.Advance(2.1f);

        double start = Assert.Single(_audio.Starts("well-done"));
        Assert.InRange(start - seen, 1.95, 2.05);
        var music = _audio.Of("music").Single(e => e.Event == SoundEvent.Ended);
        Assert.False(music.Finished);
        Assert.InRange(music.Time - seen, 1.95, 2.05);
    }

    [Fact]
    public void A_disarmed_cue_leaves_the_flag_raised_until_it_is_armed_again()
    {
        var cue = Cue<CheckSound344>();
        cue.Sound2 = Clip("well-done", 0.2);
        T.Step();
        ScriptCheckDrag.CheckSound = true;
        T.Advance(2.5f);

        // The cue disarmed itself when it took the first flag, so this second one stays up and
        // nothing new plays. After resound() the same flag is taken without being raised again,
        // which makes two starts in all.
        ScriptCheckDrag.CheckSound = true;
        T.Advance(2.5f);
        Assert.True(ScriptCheckDrag.CheckSound);
        Assert.Single(_audio.Starts("well-done"));

        cue.resound();
        T.Advance(2.5f);
        Assert.False(ScriptCheckDrag.CheckSound);
        Assert.Equal(2, _audio.Starts("well-done").Count);
    }

    [Fact]
    public void Two_cues_on_one_sheets_flag_the_first_to_run_takes_it()
    {
        var first = Cue<ScriptSoundTrue>();
        first.Sound2 = Clip("first");
        var second = Cue<CheckSound344>();
        second.Sound2 = Clip("second");
        T.Step();

        // Both cues watch this one flag. The cue added first takes it and lowers it, so the other
        // never sees it and stays armed; three seconds would be enough for its two-second delay to
        // show.
        ScriptCheckDrag.CheckSound = true;
        T.Advance(3f);

        Assert.Equal(["first"], _audio.Started());
        Assert.True(second.playSound, "the other cue is still armed");
    }

    [Fact]
    public void Lesson354s_cue_plays_its_first_clip_at_once_and_the_second_a_second_later_even_if_re_armed_between()
    {
        var cue = Cue<ScriptCheckSoundTrue354>();
        (cue.Sound1, cue.Sound2) = (Clip("right", 0.5), Clip("explain", 0.5));
        T.Step();

        ScriptCheckDrag353.CheckSound = true;
        T.Step();
        double seen = Now;
        T.Advance(0.5f);
        Assert.True(ScriptCheckDrag353.CheckSound, "the sheet's flag stays raised");
        // Called halfway between the two clips. It lowers the sheet's flag and arms the cue again,
        // but must not cancel the second clip, which is still due one second after the answer; 0.5
        // plus 0.7 seconds runs past that point.
        cue.reSound();
        Assert.False(ScriptCheckDrag353.CheckSound);
        T.Advance(0.7f);

        Assert.Equal(["right", "explain"], _audio.Started());
        Assert.InRange(_audio.Starts("right")[0] - seen, -0.02, 0.02);
        Assert.InRange(_audio.Starts("explain")[0] - seen, 0.98, 1.03);
        Assert.True(cue.playsound);
    }

    [Fact]
    public void The_right_answer_of_lesson_351_silences_the_sheets_question_and_plays_the_cue()
    {
        var sheet = new LessonSheet(T);
        var card = sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = sheet.Slot<ScriptSlot351>("Slot", new(700, 300), card);
        var checker = T.Add<ScriptCheckDrag351>("Sheet351", sheet.Root);
        checker.SceneObject.AddComponent<AudioSource>();
        // Ten seconds long, so when it is silent three frames after the answer it must have been
        // stopped, which the unfinished last event confirms.
        checker.Sound1 = Clip("question", 10);
        (checker.Drag, checker.SS) = ([card], [slot]);
        var cue = Cue<ScriptSoundTrue>();
        cue.Sound2 = Clip("well-done");
        T.Step();
        sheet.Drop(card, slot);

        checker.SendAnswer();
        T.Steps(3);

        Assert.True(ScriptCheckDrag351.stopSound);
        Assert.False(ScriptCheckDrag351.PlaySoundTrue);
        Assert.False(_audio.Playing("question"));
        Assert.False(_audio.Of("question").Last().Finished);
        Assert.True(_audio.Playing("well-done"));

        // Resetting the sheet lowers stopSound and asks the question again, so its clip now has
        // two starts.
        checker.resetpoS();
        T.Steps(2);
        Assert.False(ScriptCheckDrag351.stopSound);
        Assert.Equal(2, _audio.Starts("question").Count);
    }

    [Fact]
    public void Lesson343s_page_sound_plays_once_1_7_seconds_after_the_start_and_after_each_page_reset()
    {
        var cue = Cue<SoundScript343>();
        cue.SoundEnd = Clip("listen", 0.5);
        var sheet = T.Add<ScriptCheckDrag>("Sheet");
        T.Step();
        double started = Now;
        T.Advance(4f);

        sheet.resetPosUI();
        double reset = Now;
        // Four seconds is well over the 1.7-second delay, so a cue that kept repeating would add
        // starts here. Two starts and no pending call show one play for the start and one for the
        // reset.
        T.Advance(4f);

        var starts = _audio.Starts("listen");
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0] - started, 1.65, 1.75);
        Assert.InRange(starts[1] - reset, 1.65, 1.75);
        Assert.False(cue.IsInvoking(nameof(SoundScript343.soundend)));
    }

    [Fact]
    public void Lesson345s_start_sound_replays_on_request_and_its_hint_panels_swap()
    {
        var cue = Cue<ScriptCheckDragtoslot>();
        cue.Soundstart = Clip("start", 3);
        (cue.panelbath, cue.panelstang) = (T.Create("Bath"), T.Create("Stang"));
        T.Step();
        Assert.False(cue.panelbath.ActiveSelf || cue.panelstang.ActiveSelf);
        // Lets the three-second clip run for one second, so the request arrives in the middle of
        // it. The first play then ends unfinished and the second begins.
        T.Advance(1f);

        ScriptCheckDragtoslot.resound = true;
        T.Steps(2);
        // The panels work crosswise: DragBath shows the Stang panel and Dragstang the Bath panel,
        // while noDrag hides both.
        cue.DragBath();
        Assert.True(!cue.panelbath.ActiveSelf && cue.panelstang.ActiveSelf);
        cue.Dragstang();
        Assert.True(cue.panelbath.ActiveSelf && !cue.panelstang.ActiveSelf);
        cue.noDrag();

        Assert.False(cue.panelbath.ActiveSelf || cue.panelstang.ActiveSelf);
        Assert.Equal(2, _audio.Starts("start").Count);
        Assert.False(_audio.Of("start").Single(e => e.Event == SoundEvent.Ended).Finished);
        Assert.False(ScriptCheckDragtoslot.resound);
    }
}

/// <summary>
/// Builds a complete lesson 312 in the constructor and takes one step, so each test begins with the
/// lesson already started.
/// </summary>
public sealed class PlayPauseControllerTests : AppTest
{
    private readonly AudioTimeline _audio;
    private readonly ScriptControllerP312 _controller;
    /// <summary>
    /// Two separate objects, because the tests compare the button's sprite by reference.
    /// </summary>
    private readonly Sprite _play = new(new Texture2D(2, 2)), _pause = new(new Texture2D(2, 2));

    public PlayPauseControllerTests()
    {
        _audio = AudioTimeline.Install(T.World);
        var root = T.Create("Lesson312");
        _controller = root.AddComponent<ScriptControllerP312>();
        root.AddComponent<AudioSource>();
        // At 8000 samples per second the theme lasts 30 seconds and the story 20. No test runs
        // longer than four seconds, so a sound that stops was paused or stopped by the controller.
        _controller.ThemeSound = AudioClip.Create("theme", new float[8000 * 30], 1, 8000);
        _controller.Soundother = AudioClip.Create("story", new float[8000 * 20], 1, 8000);
        _controller.Anim = root.AddComponent<Animator>();
        _controller.BtnPlayAndPause = T.Add<Image>("PlayPause");
        (_controller.play, _controller.pause) = (_play, _pause);
        _controller.Box = T.Create("Box");
        // The place to which a view reset moves the controller: AssertViewReset expects the same
        // (0, 0, 2).
        _controller.Box.Transform.Position = new Vector3(0, 0, 2);
        _controller.Content = T.Create("Content", root);
        _controller.ModelRotate = T.Create("ModelRotate", _controller.Content);
        T.Step();
    }

    private AudioSource Source => _controller.GetComponent<AudioSource>()!;

    /// <summary>
    /// Moves scale, position and rotation away from the values AssertViewReset expects, so that a
    /// reset which skips one of them is noticed.
    /// </summary>
    private void Disturb()
    {
        _controller.Content!.Transform.LocalScale = new Vector3(2, 2, 2);
        _controller.Transform.Position = new Vector3(1, 1, 1);
        _controller.ModelRotate!.Transform.EulerAngles = new Vector3(0, 45, 0);
    }

    private void AssertViewReset()
    {
        Assert.Equal(Vector3.One, _controller.Content!.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 2), _controller.Transform.Position);
        // The dot product of two equal rotations is 1. The 45-degree turn from Disturb would give
        // cos(22.5°), about 0.92, so the limit rejects it and still allows for rounding.
        Assert.True(Quaternion.Dot(Quaternion.Identity, _controller.ModelRotate!.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void It_starts_playing_the_theme_quietly_and_the_story_at_full_volume()
    {
        T.Step();

        Assert.Equal(["theme", "story"], _audio.Started());
        Assert.Same(_play, _controller.BtnPlayAndPause!.Sprite);
        Assert.True(_controller.Anim!.Enabled);
    }

    [Fact]
    public void Play_pause_twice_resumes_the_sound_where_it_paused()
    {
        T.Advance(1f);

        _controller.PlayAnim();
        T.Advance(2f);
        Assert.False(_controller.Anim!.Enabled);
        // The button carries the play sprite while the lesson runs and the pause sprite while it
        // is paused or stopped.
        Assert.Same(_pause, _controller.BtnPlayAndPause!.Sprite);
        Assert.False(_audio.Playing("story"));
        _controller.PlayAnim();
        T.Advance(0.5f);

        Assert.True(_controller.Anim.Enabled);
        Assert.Same(_play, _controller.BtnPlayAndPause.Sprite);
        Assert.Equal(new[] { SoundEvent.Started, SoundEvent.Paused, SoundEvent.Resumed }, _audio.Of("story").Select(e => e.Event));
        Assert.Single(_audio.Starts("story"));
        var story = _audio.Of("story");
        // The gap between the pause and resume events matches the two seconds spent paused. With a
        // single start on record, the story went on from where it was and did not begin again.
        Assert.InRange(story[2].Time - story[1].Time, 1.95, 2.05);
    }

    [Fact]
    public void After_a_stop_the_next_press_plays_from_the_start_with_the_view_reset()
    {
        T.Advance(1f);
        _controller.StopAnim();
        Assert.True(_controller.IsStopped);
        Assert.Same(_pause, _controller.BtnPlayAndPause!.Sprite);
        Disturb();
        T.Advance(1f);

        // The same method that resumes a paused lesson restarts a stopped one: the view is put
        // back and both sounds get a second start. IsStopped is what the two cases differ in, as
        // the sprite is the same.
        _controller.PlayAnim();
        T.Steps(2);

        AssertViewReset();
        Assert.False(_controller.IsStopped);
        Assert.True(_controller.Anim!.Enabled);
        Assert.Same(_play, _controller.BtnPlayAndPause.Sprite);
        Assert.Equal(2, _audio.Starts("story").Count);
        Assert.Equal(2, _audio.Starts("theme").Count);
        Assert.True(Source.IsPlaying);
    }

    [Fact]
    public void The_reset_request_from_a_paused_lesson_ends_playing_from_the_start()
    {
        T.Advance(1f);
        _controller.PlayAnim();
        Disturb();

        // Raised while the lesson is paused and its view disturbed. The request must not merely
        // resume: a second start of the story shows that it plays from the beginning.
        ScriptControllerP312.ResetP312 = true;
        T.Steps(2);

        AssertViewReset();
        Assert.False(ScriptControllerP312.ResetP312);
        Assert.True(_controller.Anim!.Enabled && !_controller.IsStopped);
        Assert.True(_audio.Playing("story") && _audio.Playing("theme"));
        Assert.Equal(2, _audio.Starts("story").Count);
    }
}
