/*
 * Plays the drag-and-drop questions of lessons 331, 333 and 334 frame by frame, from a card
 * landing in a slot to the answer being judged and reset. A test or its helper lays out cards and
 * a slot on one sheet, adds the question component, assigns its references and then takes the
 * first step. Answers and reset requests travel through static flags, which the question or a
 * steps component lowers again when a later frame runs. A wrong answer shows a cross and holds the
 * cards for two seconds, so the timed checks sit just before and just after that moment.
 */
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Engine.Core;
using static Hornbill.App.Tests.Lessons.LessonSheet;

namespace Hornbill.App.Tests.Lessons;

public sealed class QuizStepTests : AppTest
{
    private readonly LessonSheet _sheet;

    public QuizStepTests() => _sheet = new LessonSheet(T);

    /// <summary>
    /// Generic over the checker because lessons 331 and 334 share the SendButtonQuestion fields.
    /// The references are assigned before the step, so the checker already has them when its first
    /// frame runs. Callers get the cards and the slot back to drop on and inspect.
    /// </summary>
    private (TChecker Checker, ScriptDragHandle3 Right, ScriptDragHandle3 Wrong, ScriptSlot3 Slot) Question<TChecker>() where TChecker : SendButtonQuestion, new()
    {
        var right = _sheet.Card<ScriptDragHandle3>("Right", new(200, 600));
        var wrong = _sheet.Card<ScriptDragHandle3>("Wrong", new(400, 600));
        var slot = _sheet.Slot<ScriptSlot3>("Slot", new(700, 300), right, wrong);
        var checker = T.Add<TChecker>("Question", _sheet.Root);
        (checker.SS4, checker.Drag, checker.imgFalse, checker.Panel, checker.btnSend, checker.btnReset) =
            (slot, [right, wrong], _sheet.Thing("Cross"), _sheet.Thing("Panel"), _sheet.Thing("Send"), _sheet.Thing("Reset"));
        T.Step();
        return (checker, right, wrong, slot);
    }

    [Fact]
    public void Lesson331_wrong_shows_the_cross_and_two_seconds_later_the_cards_go_home()
    {
        var (q, _, wrong, slot) = Question<ScriptController4>();
        _sheet.Drop(wrong, slot);

        q.SendAnswer4();
        Assert.True(q.imgFalse!.ActiveSelf);
        // The wait is bracketed: at 1.9 seconds the wrong card must still be in the slot, and the
        // further 0.2 brings the total to 2.1, just past the two-second reset.
        T.Advance(1.9f);
        Assert.Same(wrong.SceneObject, slot.item);

        T.Advance(0.2f);
        Assert.True(IsHome(wrong));
        Assert.False(q.imgFalse.ActiveSelf);
        Assert.True(q.btnSend!.ActiveSelf && q.btnReset!.ActiveSelf);
        Assert.False(ScriptController4.CheckTrue);
    }

    [Fact]
    public void An_empty_slot_is_a_wrong_answer()
    {
        var (q, _, _, _) = Question<ScriptController3342>();

        // Nothing was dropped, so the slot holds no item. The answer still has to be judged, and
        // it counts as wrong instead of being ignored.
        q.SendAnswer4();

        Assert.True(q.imgFalse!.ActiveSelf);
        Assert.False(ScriptController3342.CheckTrue);
    }

    [Fact]
    public void Lesson331_right_raises_its_flag_and_hides_its_buttons_and_the_quiz_steps_take_it()
    {
        var (q, right, _, slot) = Question<ScriptController4>();
        var steps = T.Add<ScriptController331>("Steps", _sheet.Root);
        T.Step();
        _sheet.Drop(right, slot);

        q.SendAnswer4();
        // The flag is read before another frame runs, because the steps component added above
        // takes it in its next update. One step later the same flag is already down.
        Assert.True(ScriptController4.CheckTrue);
        Assert.False(q.btnSend!.ActiveSelf || q.btnReset!.ActiveSelf || q.imgFalse!.ActiveSelf);

        T.Step();
        Assert.False(ScriptController4.CheckTrue, "the quiz steps took the answer");
    }

    [Fact]
    public void A_reset_request_during_the_wait_resets_at_once_and_cancels_the_waiting_reset()
    {
        var (q, right, wrong, slot) = Question<ScriptController4>();
        _sheet.Drop(wrong, slot);
        q.SendAnswer4();

        // The request is raised while the two-second reset from the wrong answer is still waiting,
        // so one step has to do both things: send the card home and drop the scheduled call.
        ScriptController4.resetP3_4and5 = true;
        T.Step();
        Assert.True(IsHome(wrong));
        Assert.False(q.IsInvoking(nameof(q.resetpoS)));

        _sheet.Drop(right, slot);
        // The 2.5 seconds outlast the original wait. Had the old reset survived, it would have
        // fired in this stretch and thrown the newly dropped right card out of the slot.
        T.Advance(2.5f);
        Assert.Same(right.SceneObject, slot.item);
    }

    [Fact]
    public void Lesson331_replay_makes_its_question_start_over_too()
    {
        var (q, _, wrong, slot) = Question<ScriptController4>();
        var steps = T.Add<ScriptController331>("Steps", _sheet.Root);
        T.Step();
        _sheet.Drop(wrong, slot);

        ScriptController331.resetanim331 = true;
        // Only the lesson's own replay flag is raised, yet the question's card must go home as
        // well. Two frames leave room for the request to pass from the steps component to the
        // question, and both flags must be down at the end.
        T.Steps(2);

        Assert.True(IsHome(wrong));
        Assert.False(ScriptController331.resetanim331 || ScriptController4.resetP3_4and5);
    }

    /// <summary>
    /// Differs from Question in that no send or reset button is assigned, since AnswerCheck334
    /// judges without a press, and in that the slot is given just the right card.
    /// </summary>
    private (AnswerCheck334 Check, ScriptDragHandle3 Right, ScriptDragHandle3 Wrong, Slot334 Slot) Lesson334Question1()
    {
        var right = _sheet.Card<ScriptDragHandle3>("Right", new(200, 600));
        var wrong = _sheet.Card<ScriptDragHandle3>("Wrong", new(400, 600));
        var slot = _sheet.Slot<Slot334>("Slot", new(700, 300), right);
        var check = T.Add<AnswerCheck334>("Question1", _sheet.Root);
        (check.SS4, check.Drag, check.imgFalse, check.Panel) = (slot, [right, wrong], _sheet.Thing("Cross"), _sheet.Thing("Panel"));
        T.Step();
        return (check, right, wrong, slot);
    }

    [Fact]
    public void Lesson334_judges_the_first_answer_as_it_lands_without_a_button()
    {
        var (_, right, _, slot) = Lesson334Question1();

        _sheet.Drop(right, slot);
        // Judging happens in the frame update and not inside the drop, so a step is needed before
        // the flag can be read.
        T.Step();

        Assert.True(AnswerCheck334.CheckTrue);
    }

    [Fact]
    public void Lesson334_wrong_first_answer_goes_home_once_two_seconds_after_it_landed()
    {
        var (check, _, wrong, slot) = Lesson334Question1();

        _sheet.Drop(wrong, slot);
        T.Step();
        Assert.True(check.imgFalse!.ActiveSelf);
        T.Advance(1.9f);
        Assert.Same(wrong.SceneObject, slot.item);

        // Brings the time since landing to a little over two seconds. The card stays in the slot
        // all that while, so the check also makes sure that no further reset is left scheduled
        // once the first has run.
        T.Advance(0.15f);
        Assert.True(IsHome(wrong));
        Assert.False(Slot334.CheckItem);
        Assert.False(check.imgFalse.ActiveSelf);
        Assert.False(check.IsInvoking(nameof(check.resetpoS)), "the resets scheduled meanwhile were cancelled");
    }

    [Fact]
    public void A_second_drop_on_the_occupied_slot_stops_judging_until_the_next_accepted_drop()
    {
        var (check, right, wrong, slot) = Lesson334Question1();
        _sheet.Drop(wrong, slot);
        T.Step();

        // The slot is still occupied by the wrong card, so this drop is refused: the right card
        // returns home and CheckItem goes down. The reset already scheduled for the wrong card is
        // unaffected and empties the slot during the 2.5 seconds below, which is why the last drop
        // is accepted.
        _sheet.Drop(right, slot);

        Assert.False(Slot334.CheckItem);
        Assert.True(IsHome(right));
        T.Advance(2.5f);
        Assert.True(IsHome(wrong), "the reset already waiting still comes");
        _sheet.Drop(right, slot);
        T.Step();
        Assert.True(AnswerCheck334.CheckTrue);
    }

    [Fact]
    public void Lesson334_steps_fire_both_answers_in_one_frame_and_clear_their_flags()
    {
        var steps = T.Add<ScriptController334>("Steps", _sheet.Root);
        steps.PanelChoi = _sheet.Thing("PanelChoi");
        T.Step();
        Assert.True(steps.PanelChoi.ActiveSelf);

        // Raises three static flags at once to show that the first answer does not hold back the
        // second: a single step must handle both and leave all three down.
        AnswerCheck334.CheckTrue = ScriptController3342.CheckTrue = Slot334.CheckItem = true;
        T.Step();

        Assert.False(AnswerCheck334.CheckTrue || ScriptController3342.CheckTrue || Slot334.CheckItem);
        Assert.False(steps.PanelChoi.ActiveSelf);
    }

    [Fact]
    public void Lesson334_choice_panels_hide_their_buttons_and_closing_them_brings_the_first_list_back()
    {
        var steps = T.Add<ScriptController334>("Steps", _sheet.Root);
        (steps.panelChoi, steps.choi2, steps.btn, steps.btn2, steps.imgX2, steps.BtnresetGame) =
            (_sheet.Thing("Choice1"), _sheet.Thing("Choice2"), [_sheet.Thing("Play")], [_sheet.Thing("Next")], _sheet.Thing("X2"), _sheet.Thing("Again"));
        T.Step();

        steps.OpenChoi();
        steps.OpenChoi2();
        steps.ShowX();
        steps.showbtnresetgame();
        Assert.True(steps.panelChoi.ActiveSelf && steps.choi2.ActiveSelf);
        Assert.False(steps.btn[0]!.ActiveSelf || steps.btn2[0]!.ActiveSelf);

        // Closing restores the first button list alone. The buttons in btn2 were hidden by
        // OpenChoi2 and stay hidden, so the lesson is back at its first choice.
        steps.HideChoi();
        Assert.False(steps.panelChoi.ActiveSelf || steps.choi2.ActiveSelf || steps.imgX2.ActiveSelf || steps.BtnresetGame.ActiveSelf);
        Assert.True(steps.btn[0]!.ActiveSelf);
        Assert.False(steps.btn2[0]!.ActiveSelf);
    }

    /// <summary>
    /// Runs the same scenario for both question types. ScriptController61 reopens Panel1 and
    /// ScriptController62 reopens Panel2, so own and other are swapped between the two cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lesson333_waiting_reset_opens_the_question_panel_again_the_reset_request_closes_both(bool first)
    {
        var right = _sheet.Card<ScriptDragHandle3>("Right", new(200, 600));
        var wrong = _sheet.Card<ScriptDragHandle3>("Wrong", new(400, 600));
        var slot = _sheet.Slot<ScriptSlot3>("Slot", new(700, 300), right);
        PanelQuestion q = first ? T.Add<ScriptController61>("Q", _sheet.Root) : T.Add<ScriptController62>("Q", _sheet.Root);
        (q.SS4, q.Drag, q.imgfalse, q.Panel1, q.Panel2) = (slot, [right, wrong], _sheet.Thing("Cross"), _sheet.Thing("Panel1"), _sheet.Thing("Panel2"));
        T.Step();
        var own = first ? q.Panel1! : q.Panel2!;
        var other = first ? q.Panel2! : q.Panel1!;
        Assert.False(own.ActiveSelf || other.ActiveSelf);

        _sheet.Drop(wrong, slot);
        q.SendAnswer4();
        T.Advance(2.1f);
        Assert.True(own.ActiveSelf && IsHome(wrong));
        Assert.False(other.ActiveSelf);

        _sheet.Drop(wrong, slot);
        q.SendAnswer4();
        // Raised while a second wrong answer is waiting and the own panel is still open from the
        // first reset. The request closes the panel, and the 2.5 seconds below would reveal a
        // waiting reset that opened it again.
        if (first) ScriptController61.resetP3_6_1 = true; else ScriptController62.resetP3_6_2 = true;
        T.Step();
        Assert.False(own.ActiveSelf || other.ActiveSelf || q.imgfalse!.ActiveSelf);
        T.Advance(2.5f);
        Assert.False(own.ActiveSelf, "the reset request cancelled the waiting reset");

        _sheet.Drop(right, slot);
        q.SendAnswer4();
        Assert.True(first ? ScriptController61.Checktrue : ScriptController62.Checktrue);
    }

    [Fact]
    public void Lock_modes_close_resets_every_question_and_quiz()
    {
        var (q, _, wrong, slot) = Question<ScriptController3342>();
        var steps = T.Add<ScriptController334>("Steps", _sheet.Root);
        T.Step();
        _sheet.Drop(wrong, slot);
        q.SendAnswer4();

        // One call has to reach both the question and the quiz steps. Each lowers its own flag
        // within the next frame, and the wrong card goes home without the two-second wait.
        ResetFlags.RaiseAll();
        T.Step();

        Assert.True(IsHome(wrong));
        Assert.False(ScriptController3342.resetP3_3and42 || ScriptController334.resetAnim334);
    }

    [Fact]
    public void The_panel_toggle_swaps_its_two_panels()
    {
        var toggle = T.Add<ScriptController324>("Toggle", _sheet.Root);
        (toggle.panelBig, toggle.panelSmall) = (_sheet.Thing("Big"), _sheet.Thing("Small"));
        T.Step();
        Assert.False(toggle.panelBig.ActiveSelf || toggle.panelSmall.ActiveSelf);

        // The names run crosswise: dragsmall shows the big panel and dragbig the small one, while
        // nodrag hides both, as at the start.
        toggle.dragsmall();
        Assert.True(toggle.panelBig.ActiveSelf && !toggle.panelSmall.ActiveSelf);
        toggle.dragbig();
        Assert.True(!toggle.panelBig.ActiveSelf && toggle.panelSmall.ActiveSelf);
        toggle.nodrag();
        Assert.False(toggle.panelBig.ActiveSelf || toggle.panelSmall.ActiveSelf);
    }
}
