/*
 * Checks drag and drop between UI elements, from the press to where the card comes to rest. The
 * constructor puts an empty slot, an occupied slot and a loose card on a canvas, and cards and
 * slots share one event list so that the order of calls across them can be compared. On release,
 * Slot.OnDrop runs before Card.OnEndDrag: a slot accepts by becoming the card's parent, and the
 * card goes back to its start if its parent is unchanged. Swapping these two calls would send
 * accepted cards back.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Tests.UI;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.EventSystem;

public sealed class DragAndDropTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly List<string> _events = [];
    private readonly Canvas _canvas;
    private readonly Card _card;
    private readonly Image _emptySlot;
    private readonly Image _fullSlot;
    private readonly Card _occupant;

    public DragAndDropTests()
    {
        _canvas = _tw.Canvas();
        _emptySlot = _tw.Image(_canvas, "EmptySlot", new Vector2(600, 300), new Vector2(120, 80));
        _emptySlot.SceneObject.AddComponent<Slot>().Events = _events;
        _fullSlot = _tw.Image(_canvas, "FullSlot", new Vector2(900, 300), new Vector2(120, 80));
        _fullSlot.SceneObject.AddComponent<Slot>().Events = _events;
        // Being a child of the slot is what makes it occupied, since OnDrop looks at the child
        // count.
        _occupant = MakeCard("Occupant", new Vector2(900, 300), _fullSlot.SceneObject);
        _card = MakeCard("Card", new Vector2(200, 500), _canvas.SceneObject);
        _tw.Step();
    }

    private Card MakeCard(string name, Vector2 at, SceneObject parent)
    {
        var image = _tw.Image(parent, name, at, new Vector2(100, 60));
        // Card fetches this group without a null check when a drag begins and ends, so it has to
        // be there.
        image.SceneObject.AddComponent<CanvasGroup>();
        var card = image.SceneObject.AddComponent<Card>();
        card.Events = _events;
        return card;
    }

    [Fact]
    public void Card_dropped_on_an_empty_slot_joins_it_where_it_was_released()
    {
        _tw.Drag(_card.Centre(), new Vector2(610, 310));

        Assert.Same(_emptySlot.Transform, _card.Transform.Parent);
        // The release point is 10 off the slot's centre on both axes; the card stays there and
        // does not snap.
        Assert.Equal(new Vector2(610, 310), _card.Centre());
        Assert.Equal(["begin Card", "drop EmptySlot", "end Card"], _events);
        // Blocking must be back on after the drag, or the card could not be picked up again.
        Assert.True(_card.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void Card_dropped_on_an_occupied_slot_goes_back_and_the_occupant_stays()
    {
        var start = _card.Centre();

        // This point also lies over the occupant, which handles no drops itself, so the drop goes
        // to the slot that is its parent.
        _tw.Drag(start, new Vector2(905, 295));

        Assert.Same(_canvas.Transform, _card.Transform.Parent);
        Assert.Equal(start, _card.Centre());
        Assert.Same(_fullSlot.Transform, _occupant.Transform.Parent);
        Assert.Equal(new Vector2(900, 300), _occupant.Centre());
        Assert.Equal(["begin Card", "drop FullSlot", "end Card"], _events);
    }

    [Fact]
    public void Card_released_outside_any_slot_returns_to_where_its_drag_began()
    {
        // The first drag only moves the card into the slot, which makes that slot the place to
        // return to.
        _tw.Drag(_card.Centre(), new Vector2(600, 300));
        var inSlot = _card.Centre();
        _events.Clear();

        _tw.Drag(inSlot, new Vector2(1100, 650));

        // The card returns to the start of its latest drag, not to its first place on the canvas.
        Assert.Same(_emptySlot.Transform, _card.Transform.Parent);
        Assert.Equal(inSlot, _card.Centre());
        Assert.Equal(["begin Card", "end Card"], _events);
    }

    [Fact]
    public void Card_dragged_centre_to_centre_lands_on_the_slot_centre()
    {
        _tw.Drag(_card, to: _emptySlot);

        Assert.Same(_emptySlot.Transform, _card.Transform.Parent);
        Assert.Equal(_emptySlot.Centre(), _card.Centre());
    }

    [Fact]
    public void Card_follows_the_finger_during_the_drag()
    {
        _tw.Press(_card.Centre());
        _tw.MoveTo(new Vector2(400, 400));
        _tw.MoveTo(new Vector2(420, 380));

        Assert.Equal(new Vector2(420, 380), _card.Centre());
    }

    [Fact]
    public void Move_and_lift_in_one_frame_leave_the_card_where_the_finger_left()
    {
        _tw.Press(_card.Centre());
        _tw.MoveTo(new Vector2(400, 400));
        // Move and release are queued for a single Step, so the last position must reach OnDrag
        // before the drop; otherwise the card would stay at an earlier point.
        _tw.Input().Move(new Vector2(590, 305)).Release();
        _tw.Step();

        Assert.Same(_emptySlot.Transform, _card.Transform.Parent);
        Assert.Equal(new Vector2(590, 305), _card.Centre());
    }

    [Fact]
    public void Cancelled_touch_ends_the_drag_without_a_drop()
    {
        var start = _card.Centre();
        _tw.Press(start);
        _tw.MoveTo(_emptySlot.Centre());
        // The pointer is over the empty slot at this moment, so the missing "drop" entry can only
        // come from the cancellation.
        _tw.Input().Cancel();
        _tw.Step();

        Assert.Equal(["begin Card", "end Card"], _events);
        Assert.Equal(start, _card.Centre());
    }

    [Fact]
    public void Movement_below_the_drag_threshold_is_no_drag()
    {
        var start = _card.Centre();

        // Six units are too few to start a drag, so not even "begin" is recorded and the card
        // stays put.
        _tw.Drag(start, start + new Vector2(6, 0));

        Assert.Empty(_events);
        Assert.Equal(start, _card.Centre());
    }

    private sealed class Card : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events = [];
        private Vector3 _startPosition;
        private Transform? _startParent;

        public void OnBeginDrag(PointerEventData eventData)
        {
            Events.Add("begin " + Name);
            // Position and parent are saved before the first OnDrag moves the card; OnEndDrag
            // needs both to undo the drag.
            _startPosition = Transform.Position;
            _startParent = Transform.Parent;
            // The card follows the pointer and would take the ray casts itself. With blocking off
            // they pass through it and find the slot below.
            GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        }

        public void OnDrag(PointerEventData eventData) => Transform.Position = new Vector3(eventData.Position, 0);

        public void OnEndDrag(PointerEventData eventData)
        {
            Events.Add("end " + Name);
            GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
            // An unchanged parent means that no slot took the card. This also holds for a card
            // dropped on the slot it came from, which refuses because the card is still its child.
            if (Transform.Parent == _startParent) Transform.Position = _startPosition;
        }
    }

    private sealed class Slot : Behaviour, IDropHandler
    {
        public List<string> Events = [];

        public void OnDrop(PointerEventData eventData)
        {
            Events.Add("drop " + Name);
            // The drop is recorded even when it is refused, either because the slot has a child or
            // because no object is being dragged.
            if (Transform.ChildCount > 0 || eventData.PointerDrag is not { } card) return;
            card.Transform.SetParent(Transform, keepWorldPose: true);
        }
    }

    public void Dispose() => _tw.Dispose();
}
