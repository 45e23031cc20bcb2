/*
 * Checks that lesson animations can be restarted at any moment and that questions, sounds and
 * panels follow along. The Lesson helper builds a controller on a model with an animator, a sound
 * source and a moving arm, and the tests then step frames and read the animator's state, the arm's
 * height and the recorded sounds. Most requests are static flags, raised by the tests, by keys or
 * by answer sheets and lowered by the controller in its update. Since a flag is taken in one frame
 * and the animator may change state in a later one, checks on the state usually follow two steps.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Testing;
using static Hornbill.App.Tests.Lessons.LessonSheet;

namespace Hornbill.App.Tests.Lessons;

public sealed class ReplayableAnimationTests : AppTest
{
    /// <summary>
    /// These names also come back as state names: firing "replay" or "take02" is checked by
    /// comparing State with the same string.
    /// </summary>
    private static readonly string[] Triggers = ["replay", "take01", "take02", "take03"];
    private readonly LessonSheet _sheet;
    private readonly RecordingAudio _audio = new();

    public ReplayableAnimationTests()
    {
        _sheet = new LessonSheet(T);
        // Installed in the constructor, before a test adds any component, so that sounds started
        // in a lesson's first frame are recorded too.
        T.World.SetService<IAudioOutput>(_audio);
    }

    /// <summary>A lesson controller on an animated, sounding model "Lesson" under the sheet, set up before it starts.</summary>
    private TLesson Lesson<TLesson>(Action<TLesson, Animator>? setUp = null, SceneObject? parent = null) where TLesson : Behaviour, new()
    {
        var root = T.Create("Lesson", parent ?? _sheet.Root);
        // The arm must carry exactly this name, because the Arm helper finds it by name to read
        // how far the animation has moved it.
        T.Create("Arm", root);
        TLesson lesson;
        using (T.World.BeginBuild())
        {
            var anim = root.AddComponent<Animator>();
            anim.Controller = LessonAnimation.Controller(Triggers);
            root.AddComponent<AudioSource>();
            lesson = root.AddComponent<TLesson>();
            setUp?.Invoke(lesson, anim);
        }
        return lesson;
    }

    private static string State(Component lesson) => lesson.GetComponent<Animator>()!.CurrentStateInfo.Name;
    /// <summary>
    /// The height works as a clock for the animation: after about four seconds of play it is above
    /// 3.5, and right after a restart it is below 0.1.
    /// </summary>
    private static float Arm(Component lesson) => lesson.Transform.Find("Arm")!.LocalPosition.Y;
    private static AudioClip Clip(string name) => LessonAnimation.Clip(name, 3);

    /// <summary>
    /// Each row names a lesson type, its static replay flag, and whether a flag raised before the
    /// lesson first starts is honoured. Only ScriptAnimP345 has true there; the others drop such an
    /// early flag.
    /// </summary>
    public static TheoryData<Type, string, bool> ReplayFlags => new()
    {
        { typeof(Anim344), nameof(Anim344.Reset344), false },
        { typeof(ScriptControllerAnim322), nameof(ScriptControllerAnim322.resetAnim322), false },
        { typeof(scriptAnim324), nameof(scriptAnim324.resetAnim324), false },
        { typeof(ScriptAnim333), nameof(ScriptAnim333.CheckResetAnim333), false },
        { typeof(ScriptAnimP345), nameof(ScriptAnimP345.reanim345), true },
    };

    [Theory]
    [MemberData(nameof(ReplayFlags))]
    public void Each_lesson_replays_mid_animation_on_its_flag_and_only_lesson_345_keeps_a_flag_raised_before_it_first_starts(Type type, string flag, bool replaysAtFirstStart)
    {
        // The flag is a public static field, so reflection reads and writes it with a null target.
        // It is raised here before the lesson exists, to see what the first start does with it.
        var field = type.GetField(flag)!;
        field.SetValue(null, true);
        // The lesson type is known only at run time, so the generic helper is closed over it by
        // reflection. The helper is a private instance method, hence the binding flags, and Invoke
        // does not fill in omitted optional arguments, hence the two nulls.
        var lesson = (Behaviour)typeof(ReplayableAnimationTests).GetMethod(nameof(Lesson), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(type).Invoke(this, [null, null])!;
        // No setup action was passed, so the animator reference is filled in here, before the
        // first step. ScriptAnimP345 has no line of its own because it is given no such reference.
        if (lesson is Anim344 a) a.AnimQuest = a.GetComponent<Animator>();
        if (lesson is ScriptControllerAnim322 c322) c322.Anim = c322.GetComponent<Animator>();
        if (lesson is scriptAnim324 c324) c324.ModelAnim = c324.GetComponent<Animator>();
        if (lesson is ScriptAnim333 c333) c333.Anim = c333.GetComponent<Animator>();
        string replay = type == typeof(ScriptAnim333) ? "take01" : "replay";

        T.Steps(2);
        Assert.False((bool)field.GetValue(null)!);
        // The flag is down in all cases, but the state tells the two behaviours apart: lesson 345
        // has gone to its replay state, while the others are still in the first state.
        Assert.Equal(replaysAtFirstStart ? replay : LessonAnimation.FirstState, State(lesson));

        // Lets the arm climb past 3.5 first. Otherwise the low value checked at the end could not
        // tell a restart from an animation that had hardly moved.
        T.Advance(4f);
        Assert.True(Arm(lesson) > 3.5f, "the animation plays on");
        field.SetValue(null, true);
        T.Steps(2);
        Assert.False((bool)field.GetValue(null)!);
        Assert.Equal(replay, State(lesson));
        Assert.True(Arm(lesson) < 0.1f, "the replay starts the animation from its beginning");
    }

    [Fact]
    public void Lesson345_flag_raised_by_lock_mode_while_its_content_is_hidden_replays_in_its_first_frame_back()
    {
        var lesson = Lesson<ScriptAnimP345>();
        T.Step();
        T.Advance(4f);
        lesson.SceneObject.SetActive(false);

        ResetFlags.RaiseAll();
        T.Advance(1f);
        // A hidden lesson does not update, so the flag stays up for the whole second and is taken
        // once the content is active again.
        Assert.True(ScriptAnimP345.reanim345);

        lesson.SceneObject.SetActive(true);
        T.Steps(2);
        Assert.False(ScriptAnimP345.reanim345);
        Assert.Equal("replay", State(lesson));
    }

    /// <summary>
    /// One sheet with two cards serves as both CD1 and CD2, so either question of the lesson reads
    /// the same answers. The step at the end lets the lesson and the sheet start before the test
    /// acts on them.
    /// </summary>
    private (Anim344 Lesson, ScriptCheckDrag Sheet, ScriptDragHandle[] Cards, Slot342[] Slots) Lesson344()
    {
        var cards = new[] { _sheet.Card<ScriptDragHandle>("A", new(200, 600)), _sheet.Card<ScriptDragHandle>("B", new(400, 600)) };
        var slots = new[] { _sheet.Slot<Slot342>("SlotA", new(300, 300), cards[0]), _sheet.Slot<Slot342>("SlotB", new(600, 300), cards[1]) };
        var sheet = T.Add<ScriptCheckDrag>("Sheet1", _sheet.Root);
        (sheet.Drag, sheet.SS, sheet.imgTruel, sheet.imgFlase, sheet.Animstar) = (cards, slots, _sheet.Thing("True"), _sheet.Thing("False"), _sheet.Thing("Star"));
        var lesson = Lesson<Anim344>((l, anim) =>
        {
            l.AnimQuest = anim;
            (l.Quest1, l.Quest2, l.ChecktrueQuest1, l.animstar) = (_sheet.Thing("Quest1"), _sheet.Thing("Quest2"), _sheet.Thing("Tick1"), _sheet.Thing("Stars"));
            (l.model1, l.model2, l.ImgTrue2, l.AnimStar, l.Nude) = (_sheet.Thing("Model1"), _sheet.Thing("Model2"), _sheet.Thing("True2"), _sheet.Thing("Star2"), _sheet.Thing("Nude"));
            l.Sound1 = Clip("again");
            l.CD1 = l.CD2 = sheet;
        });
        T.Step();
        return (lesson, sheet, cards, slots);
    }

    [Theory]
    [InlineData(KeyCode.G, 1)]
    [InlineData(KeyCode.R, 2)]
    public void Lesson344_key_G_replays_in_its_frame_and_R_in_the_next(KeyCode key, int framesToReplay)
    {
        var (lesson, _, _, _) = Lesson344();
        // Opened by hand as a marker: the replay closes this panel, so the frame in which it
        // disappears is the frame in which the replay ran.
        lesson.Quest1!.SetActive(true);
        T.Advance(4f);

        T.Input().KeyDown(key);
        T.Step();
        T.Input().KeyUp(key);
        // For G the panel must be closed after one step. For R it must still be open then, because
        // that key raises Reset344 and the replay follows in the next frame, which the extra step
        // supplies.
        Assert.Equal(framesToReplay == 1, !lesson.Quest1.ActiveSelf);
        if (framesToReplay > 1) T.Step();

        Assert.False(lesson.Quest1.ActiveSelf);
        Assert.False(Anim344.Reset344);
        Assert.True(lesson.model1!.ActiveSelf, "the first model is back after the frame's delayed calls");
        Assert.False(lesson.model2!.ActiveSelf);
        T.Steps(2);
        Assert.Equal("replay", State(lesson));
        Assert.Single(_audio.Playing(lesson.Sound1!));
    }

    [Fact]
    public void Lesson344_replay_still_pending_when_a_question_opens_is_dropped()
    {
        var (lesson, _, _, _) = Lesson344();
        T.Input().KeyDown(KeyCode.R);
        T.Step();
        T.Input().KeyUp(KeyCode.R);
        Assert.True(Anim344.Reset344);

        // Comes in the one frame between the key press and the replay. The question wins: its
        // panel stays open and the animator never leaves its first state.
        lesson.ShowQuest1();
        T.Steps(2);

        Assert.True(lesson.Quest1!.ActiveSelf);
        Assert.Equal(LessonAnimation.FirstState, State(lesson));
    }

    [Fact]
    public void Lesson344_right_answer_swaps_the_model_and_clears_the_sheet_flag_and_count()
    {
        var (lesson, sheet, cards, slots) = Lesson344();
        lesson.ShowQuest1();
        _sheet.Drop(cards[0], slots[0]);
        _sheet.Drop(cards[1], slots[1]);
        Assert.Equal(2, Slot342.o);

        sheet.SendAnswer();
        // The tick is switched on by hand so that its removal can be timed. It must still be there
        // after 19 seconds and be gone 0.3 seconds later.
        lesson.ChecktrueQuest1!.SetActive(true);
        T.Step();

        Assert.False(lesson.model1!.ActiveSelf || lesson.Quest1!.ActiveSelf);
        Assert.True(lesson.model2!.ActiveSelf);
        Assert.False(ScriptCheckDrag.AnimQuset);
        Assert.Equal(0, Slot342.o);
        T.Advance(19f);
        Assert.True(lesson.ChecktrueQuest1.ActiveSelf);
        T.Advance(0.3f);
        Assert.False(lesson.ChecktrueQuest1.ActiveSelf);
    }

    [Fact]
    public void Lesson322_a_right_and_a_wrong_request_in_one_frame_both_clear_and_the_wrong_sound_is_heard()
    {
        AudioClip right = Clip("right"), wrong = Clip("wrong");
        var lesson = Lesson<ScriptControllerAnim322>((l, anim) => (l.Anim, l.Soundtrue, l.Soundflase) = (anim, right, wrong));
        T.Step();

        // With both requests up in one frame, both flags must be taken, but one source is left
        // with one sound: the wrong clip plays and the right one does not.
        ScriptDragAndDrop.CheckSoundTrue = ScriptDragAndDrop.CheckSoundFalse = true;
        T.Steps(2);

        Assert.False(ScriptDragAndDrop.CheckSoundTrue || ScriptDragAndDrop.CheckSoundFalse);
        Assert.Empty(_audio.Playing(right));
        Assert.Single(_audio.Playing(wrong));
    }

    [Fact]
    public void Lesson322_labels_stay_hidden_while_its_question_is_open_whatever_shows_them()
    {
        var labels = new[] { _sheet.Thing("One"), _sheet.Thing("Two") };
        // One label starts hidden so that the first check proves the labels are switched on by
        // ScriptModel322 and were not simply left visible.
        labels[1].SetActive(false);
        var model = T.Add<ScriptModel322>("Labels", _sheet.Root);
        model.UInum = labels;
        var lesson = Lesson<ScriptControllerAnim322>((l, _) => (l.Quest1, l.Sound1) = (_sheet.Thing("Quest"), Clip("go on")));
        T.Step();
        Assert.True(labels.All(l => l.ActiveSelf));

        lesson.ShowQuest1();
        T.Step();
        // Shows a label behind the component's back while the question is open. The next step must
        // hide it again, so the hiding is repeated per frame and not done once on opening.
        labels[0].SetActive(true);
        T.Step();
        Assert.True(lesson.Quest1!.ActiveSelf);
        Assert.True(labels.All(l => !l.ActiveSelf));

        lesson.hideQuest1();
        T.Step();
        Assert.True(labels.All(l => l.ActiveSelf));
        Assert.False(lesson.Quest1.ActiveSelf);
        T.Step();
        Assert.Single(_audio.Playing(lesson.Sound1!));
    }

    [Fact]
    public void Lesson324_right_answer_lights_the_star_until_the_narration_and_a_replay_puts_the_sheet_back()
    {
        // Six cards stand 150 apart, from x = 100 to 850, and the slots below use a spacing of
        // 190, from 100 to 1050, so neighbours in a row do not share a position.
        var cards = Enumerable.Range(0, 6).Select(i => _sheet.Card<ScriptDragHandle3>("Card" + i, new(100 + i * 150, 650))).ToArray();
        var slots = Enumerable.Range(0, 6).Select(i => _sheet.Slot<ScriptSlot3>("Slot" + i, new(100 + i * 190, 300), cards[i], cards[i], cards[i])).ToArray();
        var sheet = T.Add<ScriptController3_3>("Sheet", _sheet.Root);
        (sheet.Drag, sheet.SS3, sheet.imgtrue, sheet.imgfalse, sheet.btnSend, sheet.btnreset) =
            (cards, slots, _sheet.Thing("True"), _sheet.Thing("False"), _sheet.Thing("Send"), _sheet.Thing("Reset"));
        var lesson = Lesson<scriptAnim324>((l, anim) =>
            (l.ModelAnim, l.controller324, l.Choi, l.num, l.animStar, l.Sound1) = (anim, sheet, _sheet.Thing("Choice"), _sheet.Thing("Numbers"), _sheet.Thing("Star"), Clip("well done")));
        T.Step();
        lesson.openChoi();
        Assert.True(lesson.Choi!.ActiveSelf && !lesson.num!.ActiveSelf);
        for (int i = 0; i < 6; i++) _sheet.Drop(cards[i], slots[i]);

        sheet.SendAnswer3();
        T.Step();
        Assert.True(lesson.animStar!.ActiveSelf);
        // Switching the star off by hand shows that the lesson sets it again in each frame until
        // re() clears Checktrue324.
        lesson.animStar.SetActive(false);
        T.Step();
        Assert.True(lesson.animStar.ActiveSelf, "shown every frame while the answer stands");
        Assert.False(sheet.btnSend!.ActiveSelf);

        lesson.re();
        T.Step();
        Assert.False(scriptAnim324.Checktrue324 || lesson.animStar.ActiveSelf || lesson.Choi.ActiveSelf);
        Assert.True(lesson.num.ActiveSelf);

        // The lesson reaches the sheet through controller324, so a replay of the animation also
        // sends the six cards home, brings the buttons back and hides the right mark.
        scriptAnim324.resetAnim324 = true;
        T.Steps(2);
        Assert.All(cards, c => Assert.True(IsHome(c)));
        Assert.True(sheet.btnSend.ActiveSelf && sheet.btnreset!.ActiveSelf);
        Assert.False(sheet.imgtrue!.ActiveSelf);
        Assert.Equal("replay", State(lesson));
    }

    [Fact]
    public void Lesson333_right_answers_to_its_two_questions_step_the_animation_and_are_taken()
    {
        var right = _sheet.Card<ScriptDragHandle3>("Right", new(200, 600));
        var slot = _sheet.Slot<ScriptSlot3>("Slot", new(600, 300), right);
        var question = T.Add<ScriptController61>("Question1", _sheet.Root);
        (question.SS4, question.Drag, question.imgfalse, question.Panel1, question.Panel2) = (slot, [right], _sheet.Thing("Cross"), _sheet.Thing("P1"), _sheet.Thing("P2"));
        var buttons = new[] { _sheet.Thing("B1"), _sheet.Thing("B2") };
        var lesson = Lesson<ScriptAnim333>((l, anim) => (l.Anim, l.btn1, l.btn2, l.Choi1, l.Choi2, l.btnresetGame) = (anim, [buttons[0]], [buttons[1]], _sheet.Thing("Choi1"), _sheet.Thing("Choi2"), _sheet.Thing("Again")));
        T.Step();
        lesson.ShowChoi1();
        Assert.False(buttons[0].ActiveSelf);
        _sheet.Drop(right, slot);

        question.SendAnswer4();
        T.Steps(2);
        Assert.False(ScriptController61.Checktrue);
        Assert.Equal("take02", State(lesson));

        // The second question is not built here. Raising its static flag directly is enough, since
        // the lesson reads the flag and moves on from take02 to take03.
        ScriptController62.Checktrue = true;
        T.Steps(2);
        Assert.False(ScriptController62.Checktrue);
        Assert.Equal("take03", State(lesson));

        lesson.SHowBtnreset();
        lesson.ShowChoi2();
        // Both choice panels and the reset button have been opened by now, so the replay has
        // something to close. This lesson goes back to take01 instead of a replay state.
        ScriptAnim333.CheckResetAnim333 = true;
        T.Steps(2);
        Assert.Equal("take01", State(lesson));
        Assert.False(lesson.btnresetGame!.ActiveSelf || lesson.Choi1!.ActiveSelf || lesson.Choi2!.ActiveSelf);
    }
}
