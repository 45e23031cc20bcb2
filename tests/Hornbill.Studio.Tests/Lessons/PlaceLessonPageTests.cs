/*
 * Plays four single pages by name, each with checks of its own, on top of the Load and Find
 * helpers of LessonPageTests. Start installs the audio timeline, loads the page and taps its intro
 * away; In then picks the components a test watches. Tests act by drags and taps and read the
 * result from active flags, parents, log lines or the times at which sounds began.
 */
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using static Hornbill.Studio.Tests.Lessons.LessonPageTests;

namespace Hornbill.Studio.Tests.Lessons;

/// <summary>
/// The place-the-object and sound-cue pages of the sample volumes, written to a bundle, loaded back as
/// the app loads them and played by the finger from their intro to their end; the audio timeline says what sounded.
/// </summary>
[Collection(LessonStatics.Name)]
public class PlaceLessonPageTests
{
    /// <summary>
    /// The timeline goes in before the page loads, so a sound made while loading would be recorded
    /// too. The step after the tap lets the lesson react before the caller looks at it.
    /// </summary>
    private static SceneObject Start(TestWorld t, string page, out AudioTimeline audio)
    {
        audio = AudioTimeline.Install(t.World);
        var content = Load(t, page);
        t.Tap(Find(content, "IntroCanvas/ButtonIntro").GetComponent<Image>()!);
        t.Step();
        return content;
    }

    /// <summary>
    /// Searches inactive objects as well, but passes over disabled behaviours: of two slots with
    /// the first disabled, the second is returned. Components that are not behaviours cannot be
    /// disabled and match directly. First throws when nothing fits.
    /// </summary>
    private static T In<T>(SceneObject content) where T : Component => content.GetComponentsInChildren<T>(includeInactive: true).First(c => c is not Behaviour b || b.Enabled);

    [Fact]
    public void The_hand_page_holds_the_hand_while_it_speaks_then_judges_a_wrong_and_a_right_area()
    {
        using var t = new TestWorld();
        var content = Start(t, "chem_lesson341", out var audio);
        var hand = In<ScroptHandDrag>(content);
        var judge = In<ScriptCheckTrueFalse341>(content);
        var home = t.ScreenPoint(hand);
        // Tries to drag the hand while the instruction still plays. The position was taken
        // beforehand, so a hand that followed the finger would show as a distance from home.
        t.Drag(home, t.ScreenPoint(In<ScriptSlotCheck>(content)));
        Assert.True(System.Numerics.Vector2.Distance(home, t.ScreenPoint(hand)) < 0.5f, "the hand holds still while the instruction plays");
        Assert.Single(audio.Starts("instruction"));

        // The start plane going inactive is the sign that the instruction is over and the hand may
        // be moved.
        t.StepUntil(() => !judge.PlaneStart!.ActiveSelf, 60 * 30, what: "the instruction to end");
        var right = In<ScriptSlot2D>(content);
        t.Drag(t.ScreenPoint(hand), t.ScreenPoint(right));

        // Being placed means being reparented: the hand hangs under the slot until the clear
        // button returns it to the parent of pos.
        Assert.Same(right.Transform, hand.Transform.Parent);
        Assert.True(judge.imgtrue!.ActiveSelf && right.OBJitem!.ActiveSelf);
        Assert.False(judge.imgfalse!.ActiveSelf, "the right placement clears the wrong one");
        t.Tap(judge.btnclear!.GetComponent<Image>()!);
        Assert.Same(hand.pos!.Parent, hand.Transform.Parent);
    }

    [Fact]
    public void The_conductor_page_lights_the_bulb_only_for_the_right_card_and_its_reset_puts_the_light_out()
    {
        using var t = new TestWorld();
        var content = Start(t, "tech_lesson352", out _);
        var area = In<ScriptSlot2D>(content);
        var cards = content.GetComponentsInChildren<ScriptDragHandle3>();
        var check = In<Drag2D>(content);
        // Answer holds scene objects, so cards are compared by their SceneObject and not by the
        // component.
        var wrong = cards.First(c => !ReferenceEquals(c.SceneObject, area.Answer[0]));
        var right = cards.First(c => ReferenceEquals(c.SceneObject, area.Answer[0]));

        t.Drag(wrong, area);
        Assert.False(area.OBJitem!.ActiveSelf);
        // The first answer is sent by calling the method, the second by tapping the button, so the
        // log check below covers both ways.
        check.SendAnswer4();
        t.Tap(Find(content, "LessonCanvas/Sheet/BtnReset").GetComponent<Image>()!);
        Assert.All(cards, c => Assert.Same(c.pos!.Parent, c.Transform.Parent));
        t.Drag(right, area);
        Assert.True(area.OBJitem.ActiveSelf, "the bulb lights");
        t.Tap(Find(content, "LessonCanvas/Sheet/BtnSend").GetComponent<Image>()!);

        // Other log lines are filtered out. What remains must be one verdict per send, in order:
        // False for the wrong card, then True for the right one.
        Assert.Equal(["False", "True"], t.LogLines().Where(l => l is "True" or "False"));
        t.Tap(Find(content, "LessonCanvas/Sheet/BtnReset").GetComponent<Image>()!);
        Assert.False(area.OBJitem.ActiveSelf);
    }

    [Fact]
    public void The_separating_page_says_its_question_1_7_seconds_after_the_lesson_starts_and_again_after_its_reset()
    {
        using var t = new TestWorld();
        var content = Start(t, "chem_lesson343", out var audio);
        double started = t.World.Time.UnscaledTime;
        // Long enough for the first question, due at 1.7 seconds, to have sounded before the
        // reset.
        t.Advance(4f);
        t.Tap(Find(content, "LessonCanvas/Sheet/BtnReset").GetComponent<Image>()!);
        double reset = t.World.Time.UnscaledTime;
        t.Advance(2f);

        var starts = audio.Starts("listen343");
        Assert.Equal(2, starts.Count);
        // Each start is measured from its own event. With the reset at about 4 seconds the second
        // question falls near 5.7, inside the 2 seconds advanced after it; the 0.1 on either side
        // absorbs the length of a step.
        Assert.InRange(starts[0] - started, 1.6, 1.8);
        Assert.InRange(starts[1] - reset, 1.6, 1.8);
    }

    [Fact]
    public void The_acid_page_says_its_question_at_the_start_and_its_hint_buttons_swap_the_hints()
    {
        using var t = new TestWorld();
        var content = Start(t, "chem_lesson345", out var audio);
        var cue = In<ScriptCheckDragtoslot>(content);
        t.Step();
        Assert.True(audio.Playing("start345"));
        Assert.False(cue.panelbath!.ActiveSelf || cue.panelstang!.ActiveSelf);

        t.Tap(Find(content, "LessonCanvas/Sheet/BtnHintSecond").GetComponent<Image>()!);
        // Opening one hint must close the other. The second is opened first, so the next tap has
        // an open hint to replace.
        Assert.True(cue.panelstang!.ActiveSelf && !cue.panelbath.ActiveSelf);
        t.Tap(Find(content, "LessonCanvas/Sheet/BtnHintFirst").GetComponent<Image>()!);
        Assert.True(cue.panelbath.ActiveSelf && !cue.panelstang.ActiveSelf);
        t.Tap(Find(content, "LessonCanvas/Sheet/HintFirst/BtnCloseHint").GetComponent<Image>()!);
        Assert.False(cue.panelbath.ActiveSelf || cue.panelstang.ActiveSelf);
    }
}
