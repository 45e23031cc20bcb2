/*
 * Checks the order in which pointer events reach scene objects as fingers press, move and lift
 * over a small canvas. Watched places a named image and attaches a Recorder, whose handlers write
 * the event and the object's name into one list shared by the test. A test then drives the pointer
 * through the TestWorld and compares that list with the expected sequence. xUnit builds a new
 * instance per test, so list and world start fresh, and Dispose releases the world afterwards.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Tests.UI;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.EventSystem;

public sealed class PointerEventOrderTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly List<string> _log = [];
    private readonly Canvas _canvas;

    public PointerEventOrderTests() => _canvas = _tw.Canvas();

    /// <summary>
    /// Log is replaced right after the component is added, before any input is sent, so events from
    /// different images land in one list in the order they fire.
    /// </summary>
    private Image Watched(Component parent, string name, Vector2 at, Vector2 size)
    {
        var image = _tw.Image(parent, name, at, size);
        image.SceneObject.AddComponent<Recorder>().Log = _log;
        return image;
    }

    [Fact]
    public void Enter_and_exit_stop_at_the_common_parent_and_a_lifted_finger_leaves_everything()
    {
        var panel = Watched(_canvas, "Panel", new Vector2(400, 400), new Vector2(400, 200));
        Watched(panel, "Left", new Vector2(300, 400), new Vector2(100, 100));
        Watched(panel, "Right", new Vector2(500, 400), new Vector2(100, 100));

        _tw.Press(new Vector2(300, 400));
        // Left and Right share Panel as their parent, so this move logs "exit Left" and "enter
        // Right" but nothing for Panel.
        _tw.MoveTo(new Vector2(500, 400));
        _tw.Release();

        Assert.Equal(
        [
            "enter Left", "enter Panel", "down Left", "potential Left",
            "exit Left", "enter Right", "begin Left", "drag Left",
            "up Left", "drop Right from Left", "end Left", "exit Right", "exit Panel",
        ], _log);
    }

    [Fact]
    public void Two_fingers_drag_two_objects_at_once_each_ending_on_its_own_drop()
    {
        Watched(_canvas, "A", new Vector2(200, 200), new Vector2(80, 80));
        Watched(_canvas, "B", new Vector2(800, 200), new Vector2(80, 80));
        Watched(_canvas, "SlotA", new Vector2(200, 600), new Vector2(80, 80));
        Watched(_canvas, "SlotB", new Vector2(800, 600), new Vector2(80, 80));
        var input = _tw.Input();

        // Both presses go in before one step, so the two drags run side by side, told apart by
        // finger id.
        input.Press(new Vector2(200, 200), fingerId: 0).Press(new Vector2(800, 200), fingerId: 1);
        _tw.Step();
        input.Move(new Vector2(200, 600), fingerId: 0).Move(new Vector2(800, 600), fingerId: 1);
        _tw.Step();
        input.Release(0).Release(1);
        _tw.Step();

        // Other entries are filtered out; what remains must pair finger 0's drop and end before
        // finger 1's.
        Assert.Equal(["drop SlotA from A", "end A", "drop SlotB from B", "end B"], _log.Where(l => l.StartsWith("drop") || l.StartsWith("end")));
    }

    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Log = [];

        public void OnPointerEnter(PointerEventData e) => Log.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit " + Name);
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + Name);
        public void OnPointerUp(PointerEventData e) => Log.Add("up " + Name);
        public void OnPointerClick(PointerEventData e) => Log.Add("click " + Name);
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("potential " + Name);
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin " + Name);
        public void OnDrag(PointerEventData e) => Log.Add("drag " + Name);
        public void OnEndDrag(PointerEventData e) => Log.Add("end " + Name);
        /// <summary>
        /// With no dragged object the entry has no "from" part, so a drop without a source would
        /// fail the comparisons above.
        /// </summary>
        public void OnDrop(PointerEventData e) => Log.Add(e.PointerDrag is { } dragged ? $"drop {Name} from {dragged.Name}" : "drop " + Name);
    }

    public void Dispose() => _tw.Dispose();
}
