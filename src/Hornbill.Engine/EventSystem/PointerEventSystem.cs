using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Engine.EventSystem;

/// <summary>
/// Turns touches and the mouse into UI and 3D pointer events at frame step 5. Each pointer is hit-tested against
/// the UI (front-most element first, canvas groups respected), then against 3D colliders through the main camera
/// and any other registered <see cref="IPointerRaycaster"/> (the nearest 3D hit wins). Pointer down, up and click go to the nearest handler up from the object
/// hit; a drag begins once the pointer moved <see cref="DragThreshold"/> pixels from the press, goes to the nearest
/// drag handler (so a scroll view takes drags its children do not handle), and at release the drop reaches the
/// object under the pointer before the end of drag reaches the dragged object. Touches are used when there
/// are any; otherwise the mouse. Reached through <c>world.EventSystem</c>.
/// <para>Order for one pointer within a frame: at a press, exit and enter (the pointer came over something new),
/// pointer down, potential drag; while held and moving, exit and enter, begin drag (once past the threshold),
/// pointer up on a pressed object that lost the press to another object's drag, drag; at release, pointer up,
/// then click (released on the object pressed) or drop (on the object under the pointer), then end drag, then
/// exit from everything (a lifted finger is over nothing). Touches are handled in the order they began; the
/// selected object gets its update after all pointers.</para>
/// </summary>
public sealed partial class PointerEventSystem : IFrameSystem
{
    private const int MousePointerId = -1;
    private const double DoubleClickSeconds = 0.3;

    private readonly World _world;
    private readonly EventDispatch _dispatch;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<IPointerRaycaster> _raycasters = [];
    private BaseEventData? _selectionData;

    internal PointerEventSystem(World world)
    {
        _world = world;
        _dispatch = new EventDispatch(world);
        _raycasters.Add(new MainCameraRaycaster(world));
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the event system delivers events at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object that typed text goes to (an input field being edited), if any.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Whether some pointer is over a UI element now (so 3D gestures can ignore it).</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.Graphic is not null;

    /// <summary>Adds a source of 3D hits, asked when no UI element is under the pointer.</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    /// <summary>Stops asking <paramref name="raycaster"/> for 3D hits.</summary>
    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The front-most thing under <paramref name="screenPoint"/>: a UI element, else the nearest 3D hit.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => RaycastNow(screenPoint);

    private RaycastResult RaycastNow(Vector2 screenPoint)
    {
        if (_world.UI.Raycast(screenPoint, out var ui)) return UiResult(ui, screenPoint);
        RaycastResult best = default;
        for (int i = 0; i < _raycasters.Count; i++)
        {
            RaycastResult hit;
            try
            {
                if (!_raycasters[i].Raycast(screenPoint, out hit) || !hit.IsValid) continue;
            }
            catch (Exception e)
            {
                // one broken source of 3D hits must not stop every pointer
                _world.ReportException(e, null, $"ray cast of {_raycasters[i].GetType().Name}");
                continue;
            }
            if (!best.IsValid || hit.Distance < best.Distance) best = hit;
        }
        return best.IsValid ? best : new RaycastResult { ScreenPosition = screenPoint };
    }

    /// <summary>A UI hit: on an overlay canvas the screen point itself, otherwise where the camera's ray meets the element's plane.</summary>
    private static RaycastResult UiResult(UiHit ui, Vector2 screenPoint)
    {
        var result = new RaycastResult { SceneObject = ui.Graphic.SceneObject, Graphic = ui.Graphic, ScreenPosition = screenPoint, WorldPosition = new Vector3(screenPoint, 0) };
        if (ui.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay || ui.Canvas.ViewCamera is not { } camera) return result;
        var ray = camera.ScreenPointToRay(screenPoint);
        var plane = ui.Graphic.Transform;
        float facing = Vector3.Dot(ray.Direction, plane.Forward);
        float distance = MathF.Abs(facing) < 1e-6f ? 0f : Vector3.Dot(plane.Position - ray.Origin, plane.Forward) / facing;
        var point = ray.GetPoint(distance);
        return result with { WorldPosition = point, Distance = Vector3.Distance(camera.Transform.Position, point) };
    }

    /// <summary>Makes <paramref name="obj"/> the selected object (none: clears), sending deselect and select.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (ReferenceEquals(obj, SelectedObject)) return;
        var data = SelectionData();
        var old = SelectedObject;
        SelectedObject = obj;
        if (old is not null) _dispatch.Execute(old, data, static (IDeselectHandler h, BaseEventData d) => h.OnDeselect(d));
        if (obj is not null && ReferenceEquals(SelectedObject, obj))
            _dispatch.Execute(obj, data, static (ISelectHandler h, BaseEventData d) => h.OnSelect(d));
    }

    /// <summary>Frame step 5: processes every pointer, then sends the selected object its per-frame update.</summary>
    public void RunFrame(World world)
    {
        if (!Enabled) return;
        var input = world.Input;
        if (SelectedObject is { } selected && (selected.IsDestroyed || !selected.ActiveInHierarchy)) SelectedObject = null;
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++) ProcessTouch(input.GetTouch(i));
            // the wheel belongs to the mouse even while touches (or a desktop pinch made from the wheel) are down
            if (input.PointerPresent && input.ScrollDelta != Vector2.Zero) ScrollAt(input);
        }
        else if (input.PointerPresent) ProcessMouse(input);
        if (SelectedObject is not null)
            _dispatch.Execute(SelectedObject, SelectionData(), static (IUpdateSelectedHandler h, BaseEventData d) => h.OnUpdateSelected(d));
    }

    private BaseEventData SelectionData()
    {
        _selectionData ??= new BaseEventData(this);
        _selectionData.Reset();
        return _selectionData;
    }

    private PointerEventData GetPointer(int id)
    {
        if (_pointers.TryGetValue(id, out var data)) return data;
        data = new PointerEventData(this, id);
        _pointers[id] = data;
        return data;
    }

    /// <summary>A lifted finger: its press, drag and hover end; the last press is kept so a second tap counts as a double tap.</summary>
    private void ForgetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data)) return;
        data.PointerEnter = data.PointerPress = data.RawPointerPress = data.PointerDrag = null;
        data.PointerCurrentRaycast = data.PointerPressRaycast = default;
        data.Hovered.Clear();
        data.Dragging = data.EligibleForClick = false;
    }
}
