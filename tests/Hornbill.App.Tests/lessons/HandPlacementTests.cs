/*
 * Drives two drag activities with a simulated finger: a hand to be placed on the right area while
 * a judge script plays an instruction and shows a tick or cross, and a row of cards checked
 * against one area. Placements of the hand reach the judge through static Check341 flags, which it
 * clears again. Reset341 and ResetBook341 are static requests of the same kind: a test raises one,
 * runs a frame or two, and expects the effect and a lowered flag. The constructor wires hand,
 * areas and judge, then runs the frame that starts the instruction.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using static Hornbill.App.Tests.Lessons.LessonSheet;

namespace Hornbill.App.Tests.Lessons;

public sealed class HandPlacementTests : AppTest
{
    /// <summary>
    /// Centres in screen pixels, spaced so that the 120 x 80 elements do not overlap: the right
    /// area ends at x = 760 and the wrong one begins at 940.
    /// </summary>
    private static readonly Vector2 HomeAt = new(200, 500), RightAt = new(700, 300), WrongAt = new(1000, 300);

    private readonly LessonSheet _sheet;
    private readonly AudioTimeline _audio;
    private readonly ScroptHandDrag _hand;
    private readonly ScriptSlot2D _right;
    private readonly ScriptSlotCheck _wrong;
    private readonly ScriptCheckTrueFalse341 _judge;

    public HandPlacementTests()
    {
        _sheet = new LessonSheet(T);
        _audio = AudioTimeline.Install(T.World);
        var home = Element("Home", HomeAt);
        _hand = Element("Hand", HomeAt).AddComponent<ScroptHandDrag>();
        _hand.SceneObject.AddComponent<Image>();
        _hand.SceneObject.AddComponent<CanvasGroup>();
        // The anchor is a separate element at the hand's starting point; a reset takes both
        // position and parent from it, so it must stay on the canvas.
        _hand.pos = home.Transform;
        // The angle of one turn in degrees, seen as Z = 90 in the turning test.
        _hand.set = 90;
        (_hand.D1, _hand.D2, _hand.SenTimade) = (_sheet.Thing("D1"), _sheet.Thing("D2"), _sheet.Thing("SenTimade"));
        _right = Element("Right", RightAt).AddComponent<ScriptSlot2D>();
        _right.SceneObject.AddComponent<Image>();
        _right.Answer = [_hand.SceneObject];
        _right.OBJitem = _sheet.Thing("Label");
        _right.OBJitem.SetActive(false);
        _wrong = Element("Wrong", WrongAt).AddComponent<ScriptSlotCheck>();
        _wrong.SceneObject.AddComponent<Image>();

        _judge = T.Add<ScriptCheckTrueFalse341>("Judge", _sheet.Root);
        _judge.SceneObject.AddComponent<AudioSource>();
        // 16000 samples at 8000 a second make two seconds of instruction, the length the replay
        // test's time range rests on.
        _judge.OtherSound = AudioClip.Create("instruction", new float[16000], 1, 8000);
        (_judge.imgtrue, _judge.imgfalse, _judge.btnclear, _judge.btnrotate, _judge.PlaneStart) =
            (_sheet.Thing("Tick"), _sheet.Thing("Cross"), _sheet.Thing("Clear"), _sheet.Thing("Rotate"), _sheet.Thing("PlaneStart"));
        (_hand.imgtrue, _hand.imgfalse, _hand.btnclear, _hand.btnrotate) = (_judge.imgtrue, _judge.imgfalse, _judge.btnclear, _judge.btnrotate);
        // All references above have to be in place before this first frame runs the scripts.
        T.Step();
    }

    private SceneObject Element(string name, Vector2 at)
    {
        var obj = T.Create(name, _sheet.Canvas.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120, 80);
        rect.Position = new Vector3(at, 0);
        return obj;
    }

    /// <summary>
    /// The judge hides PlaneStart when the instruction is over, which makes it the signal that the
    /// hand may be dragged.
    /// </summary>
    private void InstructionOver() => T.StepUntil(() => !_judge.PlaneStart!.ActiveSelf, what: "the instruction ends");

    [Fact]
    public void While_the_instruction_plays_the_hand_holds_still_but_a_release_over_the_right_area_places_it_and_is_judged()
    {
        Assert.True(_judge.PlaneStart!.ActiveSelf);
        // The pointer's release point decides the area. The hand does not follow the finger, so it
        // becomes a child of the right area while still standing at its home position.
        T.Drag(HomeAt, RightAt + new Vector2(5, 5));
        Assert.True(_audio.Playing("instruction"));

        Assert.Same(_right.Transform, _hand.Transform.Parent);
        Assert.Equal(HomeAt, At(_hand));
        Assert.Contains("yes", T.LogLines());
        Assert.True(_judge.imgtrue!.ActiveSelf && _judge.btnclear!.ActiveSelf);
        Assert.False(_judge.btnrotate!.ActiveSelf);
        Assert.True(_right.OBJitem!.ActiveSelf, "the area holds its first answer");
        T.Step();
        Assert.False(ScriptSlot2D.Check341);
    }

    [Fact]
    public void A_wrong_area_shows_the_cross_for_one_and_a_half_seconds_and_the_hand_can_then_go_to_the_right_one()
    {
        InstructionOver();

        T.Drag(At(_hand), WrongAt);

        Assert.Same(_wrong.Transform, _hand.Transform.Parent);
        Assert.Equal(WrongAt, At(_hand));
        Assert.True(_judge.imgfalse!.ActiveSelf);
        // 1.4 s and then 1.55 s lie on either side of the 1.5 s the cross stays up; IsInvoking
        // afterwards shows that no further hidecheck call is pending.
        T.Advance(1.4f);
        Assert.True(_judge.imgfalse.ActiveSelf);
        T.Advance(0.15f);
        Assert.False(_judge.imgfalse.ActiveSelf);
        Assert.False(ScriptSlotCheck.Check341);
        Assert.False(_judge.IsInvoking(nameof(ScriptCheckTrueFalse341.hidecheck)));

        T.Drag(At(_hand), RightAt);
        Assert.Same(_right.Transform, _hand.Transform.Parent);
        Assert.True(_judge.imgtrue!.ActiveSelf);
        Assert.False(_judge.imgfalse.ActiveSelf);
    }

    [Fact]
    public void After_a_right_placement_the_hand_moves_again_and_stays_where_it_is_released()
    {
        InstructionOver();
        T.Drag(At(_hand), RightAt);
        // The judge needs this frame to take up the placement and free the hand; the next drag
        // depends on canDrag being true.
        T.Step();
        Assert.True(ScroptHandDrag.canDrag, "the judge frees what the right area held, while no sound plays");

        // No area lies at the target, so the hand keeps the released position but remains a child
        // of the right area.
        T.Drag(RightAt, new Vector2(450, 650));

        Assert.Equal(new Vector2(450, 650), At(_hand));
        Assert.Same(_right.Transform, _hand.Transform.Parent);
    }

    [Fact]
    public void A_drop_on_an_occupied_area_leaves_the_hand_where_it_is()
    {
        InstructionOver();
        // A bare child object is enough to make the area count as occupied; it needs no drag
        // script.
        var occupant = T.Create("Occupant", _wrong.SceneObject);

        T.Drag(At(_hand), WrongAt);

        Assert.Same(_sheet.Canvas.Transform, _hand.Transform.Parent);
        Assert.False(ScriptSlotCheck.Check341);
        Assert.False(_judge.imgfalse!.ActiveSelf);
        Assert.Same(occupant, _wrong.Transform.GetChild(0).SceneObject);
    }

    [Fact]
    public void Turning_twice_straightens_the_hand_and_while_turned_the_pictures_do_not_change()
    {
        // Turning works while the instruction still plays. In the turned state d1() must not bring
        // up D1; the same call does so once the hand is straight again.
        _hand.Rotateobj();
        Assert.Equal(90, _hand.Transform.EulerAngles.Z, 3);
        _hand.d1();
        Assert.False(_hand.D1!.ActiveSelf);

        _hand.Rotateobj();
        // The dot product with the identity is the cosine of half the angle, so 0.9999 allows a
        // deviation of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, _hand.Transform.Rotation) > 0.9999f);
        InstructionOver();
        _hand.d1();
        Assert.True(_hand.D1.ActiveSelf && !_hand.D2!.ActiveSelf);
        _hand.d2();
        Assert.True(!_hand.D1.ActiveSelf && _hand.D2.ActiveSelf);
    }

    [Theory]
    [InlineData("flag")]
    [InlineData("key A")]
    public void Reset_puts_the_hand_back_beside_its_anchor_unturned_with_both_placements_cleared(string how)
    {
        InstructionOver();
        T.Drag(At(_hand), WrongAt);
        _hand.Rotateobj();
        // The drop above was on the wrong area, so the mark of a right placement is raised by hand
        // to give the reset both kinds to clear.
        ScriptSlot2D.Check341 = true;

        if (how == "flag") ScroptHandDrag.Reset341 = true;
        else T.Input().Tap(KeyCode.A);
        T.Step();

        // The hand must end up as a sibling of its anchor, not as its child.
        Assert.Same(_hand.pos!.Parent, _hand.Transform.Parent);
        Assert.Equal(HomeAt, At(_hand));
        Assert.True(Quaternion.Dot(Quaternion.Identity, _hand.Transform.Rotation) > 0.9999f);
        Assert.False(ScriptSlot2D.Check341 || ScriptSlotCheck.Check341 || ScroptHandDrag.Reset341 || _hand.checkrotate);
        Assert.False(_judge.imgfalse!.ActiveSelf || _judge.btnclear!.ActiveSelf);
        Assert.True(_judge.btnrotate!.ActiveSelf);
        Assert.Null(_wrong.Transform.ChildCount > 0 ? _wrong.Transform.GetChild(0) : null);
    }

    [Fact]
    public void The_replay_request_starts_the_instruction_over_and_holds_the_hand_again()
    {
        InstructionOver();
        Assert.True(ScroptHandDrag.canDrag);
        T.Advance(0.5f);

        ScriptCheckTrueFalse341.ResetBook341 = true;
        T.Step();
        T.Step();

        Assert.False(ScroptHandDrag.canDrag);
        Assert.True(_judge.PlaneStart!.ActiveSelf);
        var starts = _audio.Starts("instruction");
        Assert.Equal(2, starts.Count);
        // The gap is the two-second clip plus the 0.5 s wait, with room for the frames spent
        // noticing the end and taking up the request.
        Assert.InRange(starts[1] - starts[0], 2.45, 2.7);
        Assert.False(ScriptCheckTrueFalse341.ResetBook341);
    }
}

/// <summary>
/// Checks the card activity without the hand or its judge: Drag2D compares the area's content with
/// the first entry of Answer and logs the result.
/// </summary>
public sealed class Drag2DTests : AppTest
{
    [Fact]
    public void The_check_logs_whether_the_area_holds_its_first_answer_and_the_reset_sends_four_cards_home()
    {
        var sheet = new LessonSheet(T);
        var cards = Enumerable.Range(0, 5).Select(i => sheet.Card<ScriptDragHandle3>("Card" + i, new(150 + i * 150, 600))).ToArray();
        var area = T.Create("Area", sheet.Canvas.SceneObject);
        area.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 100);
        area.Transform.Position = new Vector3(640, 300, 0);
        area.AddComponent<Image>();
        var slot = area.AddComponent<ScriptSlot2D>();
        slot.Answer = [cards[1].SceneObject];
        var check = T.Add<Drag2D>("Check", sheet.Root);
        check.Slot2d = area;
        check.Drag = cards;
        T.Step();

        // The log traces the run: False for the empty area, yes when card 0 lands, False because
        // it is not the answer, yes for card 1 and True for the check after it. So yes reports a
        // landing, right or wrong.
        check.SendAnswer4();
        sheet.Drag(cards[0], new(640, 300));
        check.SendAnswer4();
        // Sends card 0 home so that card 1 finds the area free.
        check.resetpoS();
        sheet.Drag(cards[1], new(640, 300));
        check.SendAnswer4();
        sheet.Drag(cards[4], new(300, 200));

        Assert.Equal(["False", "yes", "False", "yes", "True"], T.LogLines().Where(l => l is "True" or "False" or "yes"));
        Assert.Same(cards[1].SceneObject, slot.item);
        Assert.False(ScriptSlot2D.Check341, "only the hand's placement is judged by lesson 341");

        sheet.Drag(cards[3], new(640, 300));
        // Card 1 lies in the area and card 3 was dropped onto it while occupied; after Close both
        // must be home, as must cards 0 and 2.
        check.Close();
        Assert.True(cards.Take(4).All(IsHome));
        Assert.True(IsHome(cards[4]), "a card no area took went back where its drag began");
    }
}
