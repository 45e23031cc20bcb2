using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.UI;

/// <summary>
/// The world's canvases, laid out for hit-testing and drawing. Reached through <c>world.UI</c>. At frame step 12
/// (render) it lays every enabled canvas out again, so <see cref="Canvases"/> holds what the renderer draws this
/// frame; the event system asks for a fresh layout before it hit-tests (step 5).
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<Canvas, CanvasDrawList> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly List<CanvasDrawList> _ordered = [];
    private long _laidOutFrame = -1;
    private bool _dirty = true;

    internal UiSystem(World world) => _world = world;

    /// <summary>The enabled canvases laid out, back to front (the last is drawn on top and hit first).</summary>
    public IReadOnlyList<CanvasDrawList> Canvases => _ordered;

    /// <summary>Frame step 12: lays out every canvas for drawing.</summary>
    public void RunFrame(World world) => LayOut();

    /// <summary>Marks the layout as stale: something moved, appeared or changed since it was built.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Lays out now unless a layout of this frame is still fresh (nothing invalidated it).</summary>
    internal void EnsureLaidOut()
    {
        if (_dirty || _laidOutFrame != _world.Time.FrameCount) LayOut();
    }

    /// <summary>Lays every enabled canvas out now: sizes screen canvases to the screen, then places every graphic.</summary>
    public void LayOut()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsRootCanvas) continue;
            canvas.LayOutToScreen();
            var list = _lists[canvas];
            list.Rebuild();
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay && canvas.ViewCamera is { } camera) list.Project(camera);
            _ordered.Add(list);
        }
        // stable: equal sorting orders keep the order the canvases were enabled in
        InsertionSort(_ordered);
        _laidOutFrame = _world.Time.FrameCount;
        _dirty = false;
    }

    /// <summary>
    /// The front-most element under <paramref name="screenPoint"/> that the pointer can hit (ray-cast target, no canvas
    /// group above blocking), on overlay canvases first, then on camera and world-space canvases. Lays out first, so
    /// it sees every change made so far.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, out UiHit hit)
    {
        LayOut();
        return RaycastLaidOut(screenPoint, out hit);
    }

    /// <summary>Hit-tests the current layout, laying out only when it is stale (the event system's path).</summary>
    internal bool RaycastCached(Vector2 screenPoint, out UiHit hit)
    {
        EnsureLaidOut();
        return RaycastLaidOut(screenPoint, out hit);
    }

    private bool RaycastLaidOut(Vector2 screenPoint, out UiHit hit)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int c = _ordered.Count - 1; c >= 0; c--)
            {
                var list = _ordered[c];
                bool overlay = list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
                if (overlay != (pass == 0)) continue;
                var elements = list.Elements;
                for (int i = elements.Length - 1; i >= 0; i--)
                {
                    ref readonly var e = ref elements[i];
                    if (!e.Raycastable || !e.Contains(screenPoint)) continue;
                    hit = new UiHit(e.Graphic, list.Canvas, i);
                    return true;
                }
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every element under the point that the pointer can hit, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        LayOut();
        for (int pass = 0; pass < 2; pass++)
            for (int c = _ordered.Count - 1; c >= 0; c--)
            {
                var list = _ordered[c];
                if ((list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay) != (pass == 0)) continue;
                var elements = list.Elements;
                for (int i = elements.Length - 1; i >= 0; i--)
                    if (elements[i].Raycastable && elements[i].Contains(screenPoint)) results.Add(new UiHit(elements[i].Graphic, list.Canvas, i));
            }
    }

    /// <summary>The laid-out element of <paramref name="graphic"/>, when it is on an enabled canvas this frame.</summary>
    public bool TryGetElement(Graphic graphic, out UiElement element)
    {
        LayOut();
        foreach (var list in _ordered)
            foreach (var e in list.Elements)
                if (ReferenceEquals(e.Graphic, graphic)) { element = e; return true; }
        element = default;
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (_lists.ContainsKey(canvas)) return;
        _lists[canvas] = new CanvasDrawList(canvas);
        _canvases.Add(canvas);
        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!_lists.Remove(canvas)) return;
        _canvases.Remove(canvas);
        _ordered.RemoveAll(l => ReferenceEquals(l.Canvas, canvas));
        _dirty = true;
    }

    private static void InsertionSort(List<CanvasDrawList> lists)
    {
        for (int i = 1; i < lists.Count; i++)
        {
            var x = lists[i];
            int j = i - 1;
            while (j >= 0 && lists[j].Canvas.SortingOrder > x.Canvas.SortingOrder)
            {
                lists[j + 1] = lists[j];
                j--;
            }
            lists[j + 1] = x;
        }
    }
}

/// <summary>A graphic hit by the pointer: the graphic, its canvas and its place in the canvas's draw order.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, int DrawIndex)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
