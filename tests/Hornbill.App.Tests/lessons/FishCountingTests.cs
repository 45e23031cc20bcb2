/*
 * Plays the fish counting lesson on simulated time and checks which fish, labels, panels and
 * sounds are present after narrations, taps, restarts and a return from lock mode. Each test
 * builds a FishLesson, runs one frame to start it, then moves the clock with T.Advance and taps
 * the step buttons. Waits add up from that first frame, so 31.9 followed by 0.2 lies just past the
 * 32 s mark. Sounds are read back from a recorder that holds only the voices of the latest mix.
 */
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Audio;

namespace Hornbill.App.Tests.Lessons;

public sealed class FishCountingTests : AppTest
{
    private readonly RecordingAudio _audio = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so every test gets an empty recorder, registered
    /// as the audio output before its lesson exists.
    /// </summary>
    public FishCountingTests() => T.World.SetService<IAudioOutput>(_audio);

    private FishLesson Started()
    {
        var fish = new FishLesson(T);
        T.Step();
        return fish;
    }

    [Fact]
    public void The_opening_adds_the_second_fish_at_32_s_then_the_question_the_finger_and_the_guide()
    {
        var f = Started();
        Assert.Equal([1], f.FishShown);
        Assert.Equal(0, f.LabelsShown);
        T.Step();
        Assert.Single(_audio.Playing(f.Opening));
        Assert.False(f.Lesson.Finger!.ActiveSelf || f.Lesson.Quest!.ActiveSelf || f.Lesson.Guide!.ActiveSelf || f.Lesson.BtnReset!.ActiveSelf);

        T.Advance(31.9f);
        Assert.Equal([1], f.FishShown);
        T.Advance(0.2f);
        Assert.Equal([1, 2], f.FishShown);
        Assert.True(f.Runs(1));

        // 32.1 + 8 = 40.1 s brings the question, 42.1 s the finger and 43.8 s the guide; hence the
        // 42.1 s other tests skip before their first tap.
        T.Advance(8f);
        Assert.True(f.Lesson.Quest!.ActiveSelf);
        Assert.False(f.Lesson.Finger!.ActiveSelf);
        T.Advance(2f);
        Assert.True(f.Lesson.Finger.ActiveSelf);
        Assert.Equal(f.Mark(26), f.FingerAt);
        Assert.False(f.Lesson.Guide!.ActiveSelf);
        T.Advance(1.7f);
        Assert.True(f.Lesson.Guide.ActiveSelf);
    }

    [Fact]
    public void Tapping_through_every_step_counts_to_ten_and_ends_with_eleven_quiet_closing_sounds_and_the_reset_button()
    {
        var f = Started();
        T.Advance(42.1f);

        // Step s shows fish 1 to s - 23 and s - 25 labels: step 26 gives three fish and one label,
        // step 33 gives ten fish and eight labels.
        for (int step = 26; step <= 33; step++)
        {
            f.Tap(T, step);
            Assert.Equal(Enumerable.Range(1, step - 23), f.FishShown);
            Assert.Equal(step - 25, f.LabelsShown);
            Assert.True(f.Runs(step - 23), $"fish ({step - 23}) swims at step {step}");
            if (step < 33)
            {
                T.Advance(1.6f);
                Assert.Equal(f.Mark(step + 1), f.FingerAt);
            }
            T.Advance((float)FishLesson.StepSeconds);
        }
        Assert.False(f.Lesson.Finger!.ActiveSelf || f.Lesson.Quest!.ActiveSelf || f.Lesson.Guide!.ActiveSelf);

        // The closing clip lasts one second, so this wait has to end inside that second or the
        // recorder would no longer hold its voices.
        T.Advance(1.8f);
        var closing = _audio.Playing(f.End);
        Assert.Equal(f.Lesson.Fish.Length, closing.Length);
        Assert.All(closing, v => Assert.Equal(ScriptControllerAnim.EndVolumeScale, v.Volume, 3));

        Assert.False(f.Lesson.BtnReset!.ActiveSelf);
        T.Advance(5.8f);
        Assert.True(f.Lesson.BtnReset.ActiveSelf);
    }

    [Fact]
    public void A_tap_while_a_narration_plays_is_ignored()
    {
        var f = Started();
        // Ten seconds in, the 20 s opening is still playing, so the tap must change nothing.
        T.Advance(10f);
        f.Tap(T, 26);
        Assert.Equal([1], f.FishShown);
        Assert.Equal(0, f.LabelsShown);

        T.Advance(32.1f);
        f.Tap(T, 26);
        // Step 26's one-second clip has only just begun, so this tap is dropped; the same tap
        // counts once StepSeconds have passed.
        f.Tap(T, 27);
        Assert.Equal([1, 2, 3], f.FishShown);
        Assert.Equal(1, f.LabelsShown);

        T.Advance((float)FishLesson.StepSeconds);
        f.Tap(T, 27);
        Assert.Equal([1, 2, 3, 4], f.FishShown);
    }

    [Fact]
    public void A_step_tapped_out_of_order_applies_its_own_fish_and_labels_and_moves_the_finger_after_it()
    {
        var f = Started();
        T.Advance(42.1f);
        f.Tap(T, 26);
        T.Advance((float)FishLesson.StepSeconds + 0.6f);

        // Step 27 is skipped. Fish (28 - 23 = 5) and labels (28 - 25 = 3) follow from the step
        // tapped, not from the number of taps.
        f.Tap(T, 28);

        Assert.Equal([1, 2, 3, 4, 5], f.FishShown);
        Assert.Equal(3, f.LabelsShown);
        T.Advance(1.6f);
        Assert.Equal(f.Mark(29), f.FingerAt);
    }

    [Fact]
    public void A_restart_keeps_the_calls_the_first_run_scheduled()
    {
        var f = Started();
        T.Advance(20f);
        f.Lesson.BackChoi();
        T.Step();
        Assert.Single(_audio.Playing(f.Opening));
        Assert.True(_audio.Playing(f.Opening)[0].SamplePosition < 100, "the opening narration starts again");

        // Fish 2 still comes at 32 s of the first run (20 + 11.7 + 0.4 = 32.1), not 32 s after the
        // restart. The second restart hides it again, and it returns by 52.4 s through the call
        // the first restart scheduled for 20 + 32 = 52 s.
        T.Advance(11.7f);
        Assert.Equal([1], f.FishShown);
        T.Advance(0.4f);
        Assert.Equal([1, 2], f.FishShown);

        f.Lesson.BackChoi();
        Assert.Equal([1], f.FishShown);
        T.Advance(20.3f);
        Assert.Equal([1, 2], f.FishShown);
    }

    [Fact]
    public void Lock_mode_closed_while_the_lesson_is_hidden_restarts_it_in_its_first_frame_back()
    {
        var f = Started();
        T.Advance(42.1f);
        f.Tap(T, 26);
        f.Root.SetActive(false);

        ResetFlags.RaiseAll();
        // The inactive lesson does not take up the flag, so it is still raised a second later; the
        // first frame after showing the root clears it.
        T.Advance(1f);
        Assert.True(ScriptControllerAnim.resetP3_1);

        f.Root.SetActive(true);
        T.Step();
        Assert.False(ScriptControllerAnim.resetP3_1);
        Assert.Equal([1], f.FishShown);
        Assert.Equal(0, f.LabelsShown);
        Assert.False(f.Lesson.Finger!.ActiveSelf);
        T.Step();
        Assert.Single(_audio.Playing(f.Opening));
    }

    [Fact]
    public void A_page_lost_into_lock_mode_keeps_counting_and_found_again_after_close_starts_over()
    {
        var ar = new ArScene(T);
        var (page, _) = ar.LoadedPage("fish");
        var f = new FishLesson(T, page.content);
        T.Step();

        ar.Found(page);
        T.Step();
        Assert.Equal([1], f.FishShown);
        T.Advance(32.1f);
        ar.Lost(page);
        // 32.1 + 10 = 42.1 s is the finger's usual moment, so losing the page neither paused nor
        // restarted the count.
        T.Advance(10f);
        Assert.Same(ar.LockAnchor.Transform, page.content!.Transform.Parent);
        Assert.True(f.Lesson.Finger!.ActiveSelf, "the lesson runs on in lock mode");
        f.Tap(T, 26);
        Assert.Equal([1, 2, 3], f.FishShown);

        ar.Lock.ClearLock();
        T.Step();
        Assert.False(page.content.ActiveSelf);
        ar.Found(page);
        T.Step();
        Assert.Equal([1], f.FishShown);
        Assert.Equal(0, f.LabelsShown);
        Assert.False(f.Lesson.Finger.ActiveSelf);
        Assert.False(ScriptControllerAnim.resetP3_1);
    }

    [Fact]
    public void Missing_fish_are_named_in_the_log_and_the_lesson_runs_with_the_rest()
    {
        var f = new FishLesson(T);
        // Fish 7 has to be hidden before the first frame, so Started() cannot be used here. It is
        // due only at step 30 (30 - 23 = 7), so step 26 still shows its three fish.
        f.Root.Transform.Find(ScriptControllerAnim.FishName(7))!.SceneObject.SetActive(false);
        T.Step();
        T.Advance(42.1f);

        f.Tap(T, 26);

        Assert.Contains(T.LogLines(), l => l.Contains(ScriptControllerAnim.FishName(7)));
        Assert.Equal([1, 2, 3], f.FishShown);
    }
}
