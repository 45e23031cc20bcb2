/*
 * Plays cards and slots the way a pupil would: each test builds them on a LessonSheet, steps the
 * world once so they start, then drags with a simulated finger. The outcome is read from three
 * places: the slot's item, the card's position or home state, and static flags on the card and
 * slot classes. Because those flags are static, a test that depends on one puts it in a known
 * state first or checks it after the drop. The second class covers a slot that also carries a
 * SlotLayout, which moves the card after the drop.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using static Hornbill.App.Tests.Lessons.LessonSheet;

namespace Hornbill.App.Tests.Lessons;

public sealed class AnswerCardTests : AppTest
{
    private readonly LessonSheet _sheet;

    /// <summary>
    /// xUnit creates the class anew for each test, so no card or slot reaches another test through
    /// this field.
    /// </summary>
    public AnswerCardTests() => _sheet = new LessonSheet(T);

    [Fact]
    public void A_card_dropped_on_an_empty_slot_joins_it_where_the_finger_let_go()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        T.Step();

        // The finger lets go ten units off the slot's centre at (600, 300) on both axes, so the
        // position check below can tell a card left at the drop point from one that was centred.
        _sheet.Drag(card, new(610, 290));

        Assert.Same(card.SceneObject, slot.item);
        Assert.Equal(new Vector2(610, 290), At(card));
        Assert.Null(ScriptDragHandle.itemBeingDragged);
        Assert.True(card.GetComponent<CanvasGroup>()!.BlocksRaycasts, "the card can be picked up again");
    }

    [Fact]
    public void A_card_dropped_on_an_occupied_slot_goes_back_and_the_occupant_stays()
    {
        var first = _sheet.Card<ScriptDragHandle>("First", new(200, 500));
        var second = _sheet.Card<ScriptDragHandle>("Second", new(400, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        T.Step();
        _sheet.Drop(first, slot);
        // Read after the first card has settled, so the later comparison shows whether the refused
        // card shifted the occupant.
        var occupantAt = At(first);

        _sheet.Drop(second, slot);

        Assert.Same(first.SceneObject, slot.item);
        Assert.Equal(occupantAt, At(first));
        Assert.True(IsHome(second));
    }

    [Fact]
    public void A_card_released_outside_any_slot_returns_to_where_its_drag_began_even_inside_a_slot()
    {
        var card = _sheet.Card<ScriptDragHandle3>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot3>("Slot", new(600, 300));
        T.Step();
        _sheet.Drop(card, slot);
        // This drag starts in the slot and ends far from it, so the place to return to is this one
        // and not the card's home.
        var inSlot = At(card);

        _sheet.Drag(card, new(1000, 650));

        Assert.Same(card.SceneObject, slot.item);
        Assert.Equal(inSlot, At(card));
    }

    [Fact]
    public void A_card_moved_from_one_slot_to_another_empties_the_first()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var a = _sheet.Slot<Slot342>("A", new(600, 300));
        var b = _sheet.Slot<Slot342>("B", new(900, 300));
        T.Step();

        _sheet.Drop(card, a);
        _sheet.Drop(card, b);
        T.Step();

        Assert.Null(a.item);
        Assert.Same(card.SceneObject, b.item);
        Assert.Equal(2, Slot342.o);
        Assert.Equal(2, a.a);
    }

    /// <summary>
    /// The slot class comes in as a Type, so one test body serves slots that share the item
    /// property but not their concrete class.
    /// </summary>
    [Theory]
    [InlineData(typeof(ScriptSlot))]
    [InlineData(typeof(Slot342))]
    [InlineData(typeof(ScriptSlot351))]
    public void Slots_of_the_first_card_class_ignore_cards_of_the_other(Type slotType)
    {
        var card = _sheet.Card<ScriptDragHandle3>("Card", new(200, 500));
        var slot = _sheet.Slot(slotType, "Slot", new(600, 300));
        T.Step();

        _sheet.Drop(card, slot);

        Assert.Null(slot.item);
        Assert.True(IsHome(card));
    }

    [Theory]
    [InlineData(typeof(ScriptSlot3))]
    [InlineData(typeof(Slot334))]
    public void Slots_of_the_second_card_class_ignore_cards_of_the_first(Type slotType)
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot(slotType, "Slot", new(600, 300));
        T.Step();

        _sheet.Drop(card, slot);

        Assert.Null(slot.item);
        // The flag is static and can be read for both rows; in the ScriptSlot3 row the test
        // creates no Slot334 that could raise it.
        Assert.False(Slot334.CheckItem);
    }

    [Fact]
    public void A_slot_with_a_child_of_its_own_counts_as_occupied()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        // The label is parented by hand before the slot starts, so item has to report a child that
        // no drop put there.
        var label = T.Create("Label", slot.SceneObject);
        T.Step();

        _sheet.Drop(card, slot);

        Assert.Same(label, slot.item);
        Assert.True(IsHome(card));
    }

    [Fact]
    public void Slot334_raises_its_flag_on_an_accepted_drop_and_lowers_it_on_a_refused_one()
    {
        var first = _sheet.Card<ScriptDragHandle3>("First", new(200, 500));
        var second = _sheet.Card<ScriptDragHandle3>("Second", new(400, 500));
        var slot = _sheet.Slot<Slot334>("Slot", new(600, 300));
        // Raised by hand before the first step; otherwise the check after it would pass on the
        // default value alone.
        Slot334.CheckItem = true;
        T.Step();
        Assert.False(Slot334.CheckItem, "cleared when the slot first starts");

        _sheet.Drop(first, slot);
        Assert.True(Slot334.CheckItem);

        // The slot is still full, so the lowered flag reports the result of the latest drop and
        // not whether the slot holds a card.
        _sheet.Drop(second, slot);
        Assert.False(Slot334.CheckItem);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_drag_sends_the_card_home_and_the_finger_lets_go_of_it()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        T.Step();
        _sheet.Drop(card, slot);
        var input = T.Input();
        // The drag is spelled out step by step instead of going through the sheet's Drag, because
        // the reset has to fall between press and release.
        input.Press(At(card));
        T.Step();
        input.Move(new(800, 500));
        T.Step();
        input.Move(new(850, 520));
        T.Step();
        Assert.Same(card.SceneObject, ScriptDragHandle.itemBeingDragged);

        // The finger stays down after the reset and goes on to the slot, so a drag that outlived
        // the reset would put the card back in there.
        card.resetPos();
        input.Move(At(slot));
        T.Step();
        input.Release();
        T.Step();

        // The drag began inside the slot, so being home proves that the reset decided the place
        // and not the usual return to where a drag began.
        Assert.True(IsHome(card));
        Assert.Null(slot.item);
        Assert.Null(ScriptDragHandle.itemBeingDragged);
        Assert.True(card.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void A_sheet_hidden_in_the_middle_of_a_drag_puts_the_card_back_and_can_be_played_when_shown_again()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        T.Step();
        var input = T.Input();
        input.Press(At(card));
        T.Step();
        input.Move(new(500, 400));
        T.Step();
        input.Move(new(550, 380));
        T.Step();

        // The finger is lifted while the sheet is inactive, so the card has to be put back by the
        // hiding or the showing, not by an ordinary release.
        _sheet.Root.SetActive(false);
        input.Release();
        T.Step();
        _sheet.Root.SetActive(true);
        T.Step();

        Assert.True(IsHome(card));
        Assert.Null(ScriptDragHandle.itemBeingDragged);
        // A drop that works afterwards shows that no leftover drag state blocks the next press.
        _sheet.Drop(card, slot);
        Assert.Same(card.SceneObject, slot.item);
    }

    [Fact]
    public void Sending_home_puts_the_card_at_its_anchor_beside_it()
    {
        var card = _sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = _sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        // The anchor is moved away from the card's own starting point (200, 500), so the final
        // check can tell which of the two counts as home.
        card.pos!.Position = new Vector3(300, 100, 0);
        T.Step();
        _sheet.Drop(card, slot);

        card.resetPos();

        Assert.True(IsHome(card));
        Assert.Null(slot.item);
        Assert.Equal(new Vector2(300, 100), At(card));
    }
}

public sealed class SlotLayoutTests : AppTest
{
    [Fact]
    public void A_slot_with_a_layout_centres_the_card_it_took_but_not_while_a_finger_drags_it()
    {
        var sheet = new LessonSheet(T);
        var card = sheet.Card<ScriptDragHandle>("Card", new(200, 500));
        var slot = sheet.Slot<ScriptSlot>("Slot", new(600, 300));
        slot.SceneObject.AddComponent<SlotLayout>();
        T.Step();

        // Let go at (630, 280), the card ends at the slot's centre (600, 300); without the layout
        // it would stay where the finger left it.
        sheet.Drag(card, new(630, 280));
        Assert.Equal(new System.Numerics.Vector2(600, 300), LessonSheet.At(card));

        var input = T.Input();
        // The press hits the exact centre of the card, so there is no grab offset and the card
        // must sit right at the finger, at (720, 420), while it is held.
        input.Press(new(600, 300));
        T.Step();
        input.Move(new(700, 400));
        T.Step();
        input.Move(new(720, 420));
        T.Step();
        Assert.Equal(new System.Numerics.Vector2(720, 420), LessonSheet.At(card));
        input.Release();
        T.Step();
        Assert.Equal(new System.Numerics.Vector2(600, 300), LessonSheet.At(card));
    }
}
