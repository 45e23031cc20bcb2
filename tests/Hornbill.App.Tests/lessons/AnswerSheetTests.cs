/*
 * Exercises the checkers of lessons 322, 324, 342, 351 and 354: cards are dropped with a simulated
 * finger, the checker's send method is called directly, and the pictures, buttons, text, sounds
 * and static flags are compared. A checker's cards, slots and pictures are assigned before the
 * step in which it starts. Several static flags act as requests: setting one has its effect only
 * when a running checker sees it in a later step. The last theory uses this on a hidden sheet,
 * where the request must wait until the sheet is shown again.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Logging;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using static Hornbill.App.Tests.Lessons.LessonSheet;

namespace Hornbill.App.Tests.Lessons;

public sealed class AnswerSheetTests : AppTest
{
    /// <summary>
    /// 8000 silent samples at 8000 per second in one channel, so the clip lasts one second.
    /// </summary>
    private static readonly AudioClip Clip = AudioClip.Create("clip", new float[8000], 1, 8000);
    private readonly LessonSheet _sheet;

    public AnswerSheetTests() => _sheet = new LessonSheet(T);

    /// <summary>Lesson 322's sheet: ten slots in two rows, card i right in slot i (and, where a slot takes more, cards after it).</summary>
    private sealed class TenSlots
    {
        public required ScriptDragAndDrop Checker;
        /// <summary>
        /// One more card than there are slots: the spare is appended last, so with ten slots it is
        /// Cards[10].
        /// </summary>
        public required ScriptDragHandle[] Cards;
        public required ScriptSlot[] Slots;
        public required SceneObject Panel, Send, Reset, Right, Wrong, Star;
        public required Text Result;
    }

    /// <summary>
    /// The slot count can be changed so that tests can give the checker fewer or more slots than
    /// the ten it judges.
    /// </summary>
    private TenSlots Lesson322(int slots = 10)
    {
        var cards = Enumerable.Range(0, slots).Select(i => _sheet.Card<ScriptDragHandle>("Card" + i, new(60 + i * 100, 650))).ToArray();
        var spare = _sheet.Card<ScriptDragHandle>("Spare", new(1200, 650));
        // Five slots to a row, each row 200 lower: slot 7 sits at (540, 250). Each slot lists its
        // own card first and then the spare three times, so the spare is a later answer everywhere
        // and counts only where the checker accepts more than one.
        var slotList = Enumerable.Range(0, slots)
            .Select(i => _sheet.Slot<ScriptSlot>("Slot" + i, new(100 + (i % 5) * 220, 450 - (i / 5) * 200), cards[i], spare, spare, spare))
            .ToArray();
        var checker = T.Add<ScriptDragAndDrop>("Checker", _sheet.Root);
        var sheet = new TenSlots
        {
            Checker = checker, Cards = cards.Append(spare).ToArray(), Slots = slotList,
            Panel = _sheet.Thing("Panel"), Send = _sheet.Thing("Send"), Reset = _sheet.Thing("Reset"),
            Right = _sheet.Thing("Right"), Wrong = _sheet.Thing("Wrong"), Star = _sheet.Thing("Star"), Result = _sheet.Text("Result"),
        };
        checker.Drag = sheet.Cards;
        checker.SS = slotList;
        (checker.Panel, checker.BtnSend, checker.BtnReset, checker.imgtrue, checker.imgfalse, checker.AnimStar, checker.AnserText) =
            (sheet.Panel, sheet.Send, sheet.Reset, sheet.Right, sheet.Wrong, sheet.Star, sheet.Result);
        // The checker starts in this step, so everything it touches on starting has to be assigned
        // above.
        T.Step();
        return sheet;
    }

    [Fact]
    public void Lesson322_starts_clean_even_when_flags_of_an_earlier_run_are_still_raised()
    {
        // Static flags outlive the sheet that raised them, so an earlier run is imitated by
        // raising them before the sheet is built.
        ScriptDragAndDrop.CheckSoundTrue = ScriptDragAndDrop.CheckSoundFalse = ScriptDragAndDrop.resetP3_2 = ScriptDragAndDrop.checkbtn = true;
        ScriptDragAndDrop.CountSlot = 7;

        var s = Lesson322();

        Assert.False(ScriptDragAndDrop.CheckSoundTrue || ScriptDragAndDrop.CheckSoundFalse || ScriptDragAndDrop.resetP3_2 || ScriptDragAndDrop.checkbtn);
        Assert.Equal(0, ScriptDragAndDrop.CountSlot);
        Assert.False(s.Panel.ActiveSelf || s.Right.ActiveSelf || s.Wrong.ActiveSelf || s.Star.ActiveSelf);
        Assert.True(s.Send.ActiveSelf && s.Reset.ActiveSelf);
    }

    [Fact]
    public void Lesson322_filled_right_by_the_finger_shows_the_right_picture_and_star_and_hides_its_buttons()
    {
        var s = Lesson322();
        for (int i = 0; i < 10; i++) _sheet.Drop(s.Cards[i], s.Slots[i]);

        s.Checker.SendAnswer();

        Assert.True(s.Panel.ActiveSelf && s.Right.ActiveSelf && s.Star.ActiveSelf);
        Assert.False(s.Wrong.ActiveSelf || s.Send.ActiveSelf || s.Reset.ActiveSelf);
        Assert.True(ScriptDragAndDrop.CheckSoundTrue);
        Assert.False(ScriptDragAndDrop.CheckSoundFalse);
        Assert.Equal(ScriptDragAndDrop.RightText, s.Result.Value);
    }

    [Fact]
    public void Lesson322_with_two_right_slots_and_a_wrong_third_shows_the_text_of_the_passing_slots_and_the_wrong_picture()
    {
        var s = Lesson322();
        _sheet.Drop(s.Cards[0], s.Slots[0]);
        _sheet.Drop(s.Cards[1], s.Slots[1]);
        // Slot 2 gets card 3, which is not among its answers, while slots 3 to 9 stay empty. The
        // two slots that passed have already written the right text, and the failing one does not
        // replace it, so that text appears beside the wrong picture.
        _sheet.Drop(s.Cards[3], s.Slots[2]);

        s.Checker.SendAnswer();

        Assert.True(s.Panel.ActiveSelf && s.Wrong.ActiveSelf);
        Assert.False(s.Right.ActiveSelf || s.Star.ActiveSelf);
        Assert.Equal(ScriptDragAndDrop.RightText, s.Result.Value);
        Assert.True(ScriptDragAndDrop.CheckSoundFalse);
        Assert.True(s.Send.ActiveSelf && s.Reset.ActiveSelf, "a wrong sheet can be changed and sent again");
        // Judging a wrong sheet does not move its cards; the pupil can replace just the wrong one.
        Assert.Same(s.Cards[3].SceneObject, s.Slots[2].item);
    }

    [Fact]
    public void Sending_an_empty_sheet_is_wrong_at_the_first_slot_and_again_at_each_send()
    {
        var s = Lesson322();

        s.Checker.SendAnswer();
        Assert.True(s.Wrong.ActiveSelf && ScriptDragAndDrop.CheckSoundFalse);
        Assert.Equal("", s.Result.Value);

        // Lowered by hand, since a flag still up from the first send would let the next check pass
        // without a second request.
        ScriptDragAndDrop.CheckSoundFalse = false;
        s.Checker.SendAnswer();
        Assert.True(ScriptDragAndDrop.CheckSoundFalse, "each send raises the request again");
    }

    [Fact]
    public void A_slot_taking_several_answers_passes_on_any_of_its_first_n_and_never_on_later_ones()
    {
        var s = Lesson322();
        // slot 2 takes two answers: its own card and the spare; slot 0 takes four
        var extra = _sheet.Card<ScriptDragHandle>("Extra", new(1200, 100));
        // The list is replaced after the sheet has started and judging still follows it, so
        // answers are looked up when the sheet is sent. The spare is now second and the extra card
        // third.
        s.Slots[2].Answer = [s.Cards[2].SceneObject, s.Cards[10].SceneObject, extra.SceneObject];
        for (int i = 0; i < 10; i++) if (i != 2) _sheet.Drop(s.Cards[i], s.Slots[i]);
        _sheet.Drop(s.Cards[10], s.Slots[2]);

        s.Checker.SendAnswer();
        Assert.True(s.Right.ActiveSelf);

        // The reset empties the slots so that the same nine cards can go back in; only the card in
        // slot 2 differs between the two sends.
        s.Checker.resetpoS();
        for (int i = 0; i < 10; i++) if (i != 2) _sheet.Drop(s.Cards[i], s.Slots[i]);
        _sheet.Drop(extra, s.Slots[2]);
        s.Checker.SendAnswer();
        Assert.True(s.Wrong.ActiveSelf, "the third answer of a two-answer slot does not count");
    }

    [Fact]
    public void An_eleventh_slot_never_changes_the_outcome()
    {
        // The eleventh slot is left empty, which would fail the sheet if it were judged.
        var s = Lesson322(slots: 11);
        for (int i = 0; i < 10; i++) _sheet.Drop(s.Cards[i], s.Slots[i]);

        s.Checker.SendAnswer();

        Assert.True(s.Right.ActiveSelf);
        Assert.Null(s.Slots[10].item);
    }

    [Fact]
    public void A_sheet_short_of_slots_or_answers_ends_without_an_outcome_and_says_why()
    {
        // All nine slots are right, so judging runs past index 8, finds no slot at index 9 and
        // stops with a warning instead of an outcome.
        var s = Lesson322(slots: 9);
        for (int i = 0; i < 9; i++) _sheet.Drop(s.Cards[i], s.Slots[i]);

        s.Checker.SendAnswer();

        Assert.False(s.Right.ActiveSelf || s.Wrong.ActiveSelf || ScriptDragAndDrop.CheckSoundTrue || ScriptDragAndDrop.CheckSoundFalse);
        Assert.Contains(T.LogLines(LogLevel.Warning), l => l.Contains("no slot 9"));

        // Slot 8 still holds its card but now has no answer to compare it with. Judging reaches it
        // before the missing slot 9, so the new warning names slot 8.
        s.Slots[8].Answer = [];
        s.Checker.SendAnswer();
        Assert.Contains(T.LogLines(LogLevel.Warning), l => l.Contains("slot 8"));
    }

    [Fact]
    public void The_reset_button_brings_the_buttons_back_but_the_reset_request_only_moves_cards_and_closes_the_panel()
    {
        var s = Lesson322();
        for (int i = 0; i < 10; i++) _sheet.Drop(s.Cards[i], s.Slots[i]);
        s.Checker.SendAnswer();

        // Raises the static request instead of calling the checker; the running checker picks it
        // up in the next step and lowers it again.
        ScriptDragAndDrop.resetP3_2 = true;
        T.Step();
        Assert.All(s.Cards, c => Assert.True(IsHome(c)));
        Assert.All(s.Slots, slot => Assert.Null(slot.item));
        Assert.False(s.Panel.ActiveSelf || ScriptDragAndDrop.resetP3_2);
        Assert.False(s.Send.ActiveSelf, "the request leaves the buttons hidden");
        Assert.True(s.Star.ActiveSelf);

        // The buttons and the star are still as the right answer left them, so the direct reset
        // has something to restore besides the card.
        _sheet.Drop(s.Cards[0], s.Slots[0]);
        s.Checker.resetpoS();
        Assert.True(IsHome(s.Cards[0]));
        Assert.True(s.Send.ActiveSelf && s.Reset.ActiveSelf);
        Assert.False(s.Star.ActiveSelf || s.Panel.ActiveSelf);
    }

    [Fact]
    public void Lesson324_right_starts_the_answer_animation_and_plays_its_sound_wrong_says_so_in_thai()
    {
        // Seven cards for six slots: card 6 belongs to no slot of its own and is listed as the
        // second and third answer of each.
        var cards = Enumerable.Range(0, 7).Select(i => _sheet.Card<ScriptDragHandle3>("Card" + i, new(80 + i * 150, 650))).ToArray();
        var slots = Enumerable.Range(0, 6).Select(i => _sheet.Slot<ScriptSlot3>("Slot" + i, new(120 + i * 190, 350), cards[i], cards[6], cards[6])).ToArray();
        var checker = T.Add<ScriptController3_3>("Checker", _sheet.Root);
        var source = checker.SceneObject.AddComponent<AudioSource>();
        checker.Drag = cards;
        checker.SS3 = slots;
        (checker.imgtrue, checker.imgfalse, checker.btnSend, checker.btnreset, checker.AnserText) =
            (_sheet.Thing("Right"), _sheet.Thing("Wrong"), _sheet.Thing("Send"), _sheet.Thing("Reset"), _sheet.Text("Result"));
        checker.Soundtrue = AudioClip.Create("true", new float[8000], 1, 8000);
        checker.Soundfalse = AudioClip.Create("false", new float[8000], 1, 8000);
        T.Step();
        // Only slot 0 is filled, so the first send fails on the empty slots after it.
        _sheet.Drop(cards[0], slots[0]);

        checker.SendAnswer3();
        Assert.True(checker.imgfalse!.ActiveSelf);
        Assert.Equal(ScriptController3_3.WrongText, checker.AnserText!.Value);
        Assert.True(source.IsPlaying);

        // slot 0 takes one answer only; slot 1 takes three, so the shared card counts there
        for (int i = 1; i < 6; i++) _sheet.Drop(i == 1 ? cards[6] : cards[i], slots[i]);
        // Slot 0 still holds card 0 from before the wrong send, and slot 1 holds the shared card,
        // which passes as its second answer.
        checker.SendAnswer3();
        // The test creates no scriptAnim324; the checker asks for the animation by raising this
        // static flag.
        Assert.True(scriptAnim324.Checktrue324);
        Assert.True(checker.imgtrue!.ActiveSelf);
        Assert.False(checker.imgfalse.ActiveSelf || checker.btnSend!.ActiveSelf || checker.btnreset!.ActiveSelf);

        checker.resetpoS();
        Assert.All(cards, c => Assert.True(IsHome(c)));
        Assert.False(checker.imgtrue.ActiveSelf);
        Assert.False(checker.btnSend.ActiveSelf, "its buttons come back only when the sheet starts anew");
    }

    private (ScriptCheckDrag Checker, ScriptDragHandle[] Cards, Slot342[] Slots, SceneObject Hidden) Lesson342()
    {
        var cards = Enumerable.Range(0, 3).Select(i => _sheet.Card<ScriptDragHandle>("Card" + i, new(200 + i * 200, 600))).ToArray();
        // Each slot lists a single answer, its own card, so a card in another slot is wrong.
        var slots = Enumerable.Range(0, 3).Select(i => _sheet.Slot<Slot342>("Slot" + i, new(300 + i * 300, 300), cards[i])).ToArray();
        var checker = T.Add<ScriptCheckDrag>("Checker", _sheet.Root);
        var hidden = _sheet.Thing("Hint");
        checker.Drag = cards;
        checker.SS = slots;
        (checker.imgTruel, checker.imgFlase, checker.Animstar, checker.hide) = (_sheet.Thing("Right"), _sheet.Thing("Wrong"), _sheet.Thing("Star"), [hidden]);
        T.Step();
        return (checker, cards, slots, hidden);
    }

    [Fact]
    public void Lesson342_right_raises_its_sound_and_animation_requests_and_hides_the_page_hints()
    {
        var (checker, cards, slots, hidden) = Lesson342();
        _sheet.Drop(cards[0], slots[0]);
        // Slot 2 is left empty on purpose: the sheet still passes, so only the first two slots
        // decide the outcome.
        _sheet.Drop(cards[1], slots[1]);

        checker.SendAnswer();

        Assert.True(ScriptCheckDrag.CheckSound && ScriptCheckDrag.AnimQuset && ScriptPlayAudio.PlaySound3);
        Assert.True(checker.imgTruel!.ActiveSelf && checker.Animstar!.ActiveSelf);
        Assert.False(checker.imgFlase!.ActiveSelf || hidden.ActiveSelf);
        Assert.Equal(2, Slot342.o);
        Assert.Null(slots[2].item);

        // Pressing A after a right answer acts as a reset: the pictures go, the hints return and
        // the cards travel home.
        T.Input().Tap(KeyCode.A);
        T.Step();
        Assert.True(hidden.ActiveSelf);
        Assert.False(checker.imgTruel.ActiveSelf || checker.Animstar.ActiveSelf);
        Assert.All(cards, c => Assert.True(IsHome(c)));
        Assert.Equal(0, Slot342.o);
    }

    [Fact]
    public void Lesson342_wrong_shows_only_the_wrong_picture_and_the_page_reset_asks_its_sounds_to_start_over()
    {
        var (checker, cards, slots, _) = Lesson342();
        // Card 1 is a right answer for slot 1 only, so in slot 0 it fails the sheet.
        _sheet.Drop(cards[1], slots[0]);

        checker.SendAnswer();
        Assert.True(checker.imgFlase!.ActiveSelf);
        Assert.False(checker.imgTruel!.ActiveSelf || ScriptCheckDrag.CheckSound);

        checker.resetPosUI();
        // This test adds no narration, sound or drag component, so the checks read the requests
        // straight from the static fields that the reset has set.
        Assert.True(ScriptPlayAudio.s1 && ScriptPlayAudio.s2 && ScriptPlayAudio.s3 && ScriptPlayAudio.PlaySound1);
        Assert.False(ScriptPlayAudio.PlaySound2 || ScriptPlayAudio.PlaySound3);
        Assert.True(SoundScript343.checksound && ScriptDragobj.resetp342);
        Assert.False(checker.imgFlase.ActiveSelf);
        Assert.True(IsHome(cards[1]));
    }

    /// <summary>
    /// Each row names the slot under test, which of its answers it gets and the expected outcome.
    /// Slot 3 with answer 1 gets card 10 and fails, while slot 6 passes with answer 1, card 19, and
    /// fails with answer 2, card 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(6, 1, true)]
    [InlineData(6, 2, false)]
    public void Lesson354_slot_3_takes_only_its_first_answer_the_others_either_of_their_first_two(int slot, int answer, bool right)
    {
        var cards = Enumerable.Range(0, 21).Select(i => _sheet.Card<ScriptDragHandle>("Card" + i, new(30 + i * 58, 650))).ToArray();
        // Three cards belong to each slot: card 3 * i + k is answer k of slot i, so slot 2 lists
        // cards 6, 7 and 8.
        var slots = Enumerable.Range(0, 7).Select(i => _sheet.Slot<Slot342>("Slot" + i, new(90 + i * 170, 300), cards[3 * i], cards[3 * i + 1], cards[3 * i + 2])).ToArray();
        var checker = T.Add<ScriptCheckDrag353>("Checker", _sheet.Root);
        checker.Drag = cards;
        checker.SS = slots;
        (checker.imgTruel, checker.imgFlase, checker.starAnim) = (_sheet.Thing("Right"), _sheet.Thing("Wrong"), _sheet.Thing("Star"));
        T.Step();
        // The other six slots get their first answer, which passes everywhere, so the outcome
        // hangs on the slot under test alone.
        for (int i = 0; i < 7; i++) _sheet.Drop(cards[3 * i + (i == slot ? answer : 0)], slots[i]);

        checker.SendAnswer();

        // A right row needs the picture, the star and the sound request together; for a wrong row
        // one of them being off satisfies this line, and the next one checks the wrong picture.
        Assert.Equal(right, checker.imgTruel!.ActiveSelf && checker.starAnim!.ActiveSelf && ScriptCheckDrag353.CheckSound);
        Assert.Equal(!right, checker.imgFlase!.ActiveSelf);
    }

    [Fact]
    public void Lesson351_says_its_question_at_start_and_at_each_reset_and_stops_it_when_asked()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 600));
        var other = _sheet.Card<ScriptDragHandle>("Other", new(400, 600));
        var slot = _sheet.Slot<ScriptSlot351>("Slot", new(600, 300), card);
        var checker = T.Add<ScriptCheckDrag351>("Checker", _sheet.Root);
        var source = checker.SceneObject.AddComponent<AudioSource>();
        checker.Drag = [card, other];
        // The slot names only the first card, which makes the other one the wrong answer.
        checker.SS = [slot];
        checker.Sound1 = Clip;
        (checker.imgTruel, checker.imgFlase, checker.starAnim) = (_sheet.Thing("Right"), _sheet.Thing("Wrong"), _sheet.Thing("Star"));
        T.Step();
        Assert.True(source.IsPlaying, "the question plays when the sheet starts");

        // The checker acts on this flag in its next step, so the source is checked only after
        // stepping.
        ScriptCheckDrag351.stopSound = true;
        T.Step();
        Assert.False(source.IsPlaying);

        _sheet.Drop(other, slot);
        checker.SendAnswer();
        Assert.True(checker.imgFlase!.ActiveSelf);

        // One request does three things in a step: it plays the question again, sends the cards
        // home and hides the wrong picture. The stop flag has to be down afterwards, since a
        // raised one silences the question.
        ScriptCheckDrag351.resetP3_4_2 = true;
        T.Step();
        Assert.True(source.IsPlaying && IsHome(other));
        Assert.False(ScriptCheckDrag351.stopSound || ScriptCheckDrag351.resetP3_4_2 || checker.imgFlase.ActiveSelf);

        _sheet.Drop(card, slot);
        checker.SendAnswer();
        Assert.True(checker.imgTruel!.ActiveSelf && checker.starAnim!.ActiveSelf && ScriptCheckDrag351.PlaySoundTrue);
        Assert.Equal(1, ScriptSlot351.o);
    }

    /// <summary>
    /// These names select the branch in HiddenWrongSheet; "354" matches no named arm there and
    /// takes the default one, which builds a ScriptCheckDrag353.
    /// </summary>
    public static TheoryData<string> Checkers => new() { "322", "324", "342", "351", "354" };

    /// <summary>One sheet of each checker, every slot naming <paramref name="right"/>, inside the sheet's content.</summary>
    private TSlot[] Slots<TSlot>(int count, AnswerCard right) where TSlot : AnswerSlot, new() =>
        Enumerable.Range(0, count).Select(i => _sheet.Slot<TSlot>("Slot" + i, new(150 + i * 160, 300), right, right, right, right)).ToArray();

    /// <summary>A sheet of one checker with a wrong card in its first slot, judged, inside a content that is then hidden.</summary>
    private (Func<bool> FlagRaised, AnswerCard Card, SceneObject Wrong) HiddenWrongSheet(string lesson)
    {
        // One object serves as the wrong picture for whichever checker is built, so the caller can
        // check it without knowing the checker's type.
        var wrong = _sheet.Thing("Wrong");
        AnswerCard card;
        Func<bool> flag;
        Action send;
        // Lesson 324 is wired apart from the rest because its cards and slots are of the second
        // card class and its send method has another name.
        if (lesson == "324")
        {
            var c = _sheet.Card<ScriptDragHandle3>("Card", new(200, 600));
            var right = _sheet.Card<ScriptDragHandle3>("Right", new(400, 600));
            var checker = T.Add<ScriptController3_3>("Checker", _sheet.Root);
            (checker.Drag, checker.SS3, checker.imgfalse) = ([c, right], Slots<ScriptSlot3>(6, right), wrong);
            (card, flag, send) = (c, () => ScriptController3_3.resetP3_3, checker.SendAnswer3);
        }
        else
        {
            // This card goes into the first slot and is wrong there, because each slot lists only
            // the other card, four times over.
            var c = _sheet.Card<ScriptDragHandle>("Card", new(200, 600));
            var right = _sheet.Card<ScriptDragHandle>("Right", new(400, 600));
            ScriptDragHandle[] cards = [c, right];
            (card, flag, send) = lesson switch
            {
                "322" => Sheet(T.Add<ScriptDragAndDrop>("Checker", _sheet.Root), k =>
                {
                    (k.Drag, k.SS, k.imgfalse, k.Panel) = (cards, Slots<ScriptSlot>(10, right), wrong, _sheet.Thing("Panel"));
                    // The flag is returned as a function and not as a value, so the caller reads
                    // its state at the moment of the check, after requests have been raised or
                    // served.
                    return (() => ScriptDragAndDrop.resetP3_2, k.SendAnswer);
                }),
                "342" => Sheet(T.Add<ScriptCheckDrag>("Checker", _sheet.Root), k =>
                {
                    (k.Drag, k.SS, k.imgFlase) = (cards, Slots<Slot342>(2, right), wrong);
                    return (() => ScriptCheckDrag.resetP3_4_2, k.SendAnswer);
                }),
                "351" => Sheet(T.Add<ScriptCheckDrag351>("Checker", _sheet.Root), k =>
                {
                    (k.Drag, k.SS, k.imgFlase) = (cards, Slots<ScriptSlot351>(1, right), wrong);
                    return (() => ScriptCheckDrag351.resetP3_4_2, k.SendAnswer);
                }),
                _ => Sheet(T.Add<ScriptCheckDrag353>("Checker", _sheet.Root), k =>
                {
                    (k.Drag, k.SS, k.imgFlase) = (cards, Slots<Slot342>(7, right), wrong);
                    return (() => ScriptCheckDrag353.resetP3_5_4, k.SendAnswer);
                }),
            };
            (AnswerCard, Func<bool>, Action) Sheet<TChecker>(TChecker checker, Func<TChecker, (Func<bool>, Action)> wire)
            {
                // The wiring function assigns the checker's fields and returns its flag reader and
                // send method; the card is added here, so each arm yields the same tuple whatever
                // the checker's type.
                var (f, a) = wire(checker);
                return (c, f, a);
            }
        }
        T.Step();
        // (150, 300) is the centre of slot 0. The check after it makes sure that the drop was
        // accepted; otherwise a card found home at the end would prove nothing.
        _sheet.Drag(card, new(150, 300));
        Assert.False(IsHome(card));
        send();
        Assert.True(wrong.ActiveSelf);
        // Hidden only after judging, so the sheet goes away with a card in its slot and the wrong
        // picture showing.
        _sheet.Root.SetActive(false);
        return (flag, card, wrong);
    }

    [Theory]
    [MemberData(nameof(Checkers))]
    public void A_page_closed_from_lock_mode_and_shown_again_starts_with_every_card_home(string lesson)
    {
        var (flag, card, wrong) = HiddenWrongSheet(lesson);

        ResetFlags.RaiseAll();
        // Several steps pass while the sheet is inactive, to show that the request is neither
        // served nor dropped in the meantime.
        T.Steps(3);
        Assert.True(flag(), "a hidden sheet keeps the request until it runs again");
        _sheet.Root.SetActive(true);
        T.Step();

        Assert.True(IsHome(card));
        Assert.False(flag());
        // Lesson 322 is left out because its reset request closes the panel and moves the cards
        // but leaves other parts, such as the star and the buttons, as they were.
        if (lesson != "322") Assert.False(wrong.ActiveSelf);
    }
}
