using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.UI;

/// <summary>
/// The world's canvases, laid out for hit-testing and drawing. Reached through <c>world.UI</c>. At frame step 12
/// (render) it brings every enabled canvas up to date, so <see cref="Canvases"/> holds what the renderer draws this
/// frame; hit tests (the event system at step 5) bring the geometry up to date first. Geometry is rebuilt only
/// after something in its hierarchy moved (see <see cref="Transform.HierarchyVersion"/>), so a still UI costs almost nothing.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<Canvas, CanvasDrawList> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly List<CanvasDrawList> _ordered = [];
    private bool _forceRebuild = true;

    internal UiSystem(World world) => _world = world;

    /// <summary>The enabled root canvases as laid out for this frame's drawing, back to front (the last is drawn on top and hit first).</summary>
    public IReadOnlyList<CanvasDrawList> Canvases => _ordered;

    /// <summary>Frame step 12: brings every canvas up to date for drawing, colours and flags included.</summary>
    public void RunFrame(World world)
    {
        EnsureCurrent();
        for (int i = 0; i < _ordered.Count; i++) _ordered[i].RefreshAttributes();
    }

    /// <summary>
    /// The smallest text the screen shows, as a share of the screen's height (0: no floor). Text on screen canvases
    /// and in the immediate-mode GUI is drawn at least this tall, in its own box, however small its font size; a
    /// room that reads a projected screen from its back rows needs about 0.03. Canvases in the scene's space keep
    /// their sizes, since they grow and shrink with what they stand on.
    /// </summary>
    public float MinimumTextShare { get; set; }

    /// <summary>
    /// The font size (in the units of the text's box) to draw a text of <paramref name="fontSize"/> with, where one
    /// unit shows as <paramref name="pixelsPerUnit"/> pixels on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public int ShownFontSize(int fontSize, float pixelsPerUnit, float screenHeight)
    {
        if (!(MinimumTextShare > 0) || !(pixelsPerUnit > 0) || fontSize <= 0) return fontSize;
        int floor = (int)MathF.Ceiling(MinimumTextShare * screenHeight / pixelsPerUnit - 1e-3f);
        return Math.Max(fontSize, floor);
    }

    /// <summary>Makes the next layout rebuild every canvas, whether or not anything seems to have changed.</summary>
    public void Invalidate() => _forceRebuild = true;

    /// <summary>Lays every enabled canvas out again now, colours and flags included.</summary>
    public void LayOut()
    {
        _forceRebuild = true;
        RunFrame(_world);
    }

    /// <summary>
    /// Sizes screen canvases to the screen, then rebuilds the geometry of canvases whose objects changed since
    /// their last build (camera and world-space canvases every time, as their cameras may have moved).
    /// </summary>
    internal void EnsureCurrent()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsRootCanvas) continue;
            canvas.LayOutToScreen();
            _ordered.Add(_lists[canvas]);
        }
        foreach (var list in _ordered)
        {
            bool overlay = list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
            list.EnsureBuilt(force: _forceRebuild || !overlay);
            if (!overlay && list.Canvas.ViewCamera is { } camera) list.Project(camera);
        }
        _forceRebuild = false;
        // stable: equal sorting orders keep the order the canvases were enabled in
        InsertionSort(_ordered);
    }

    /// <summary>
    /// The front-most element under <paramref name="screenPoint"/> that the pointer can hit (ray-cast target, no canvas
    /// group above blocking), on overlay canvases first, then on camera and world-space canvases.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, out UiHit hit)
    {
        EnsureCurrent();
        for (int c = 0; c < _ordered.Count; c++) _ordered[c].RefreshGroups();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int c = _ordered.Count - 1; c >= 0; c--)
            {
                var list = _ordered[c];
                if ((list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay) != (pass == 0)) continue;
                int i = list.HitTest(screenPoint);
                if (i < 0) continue;
                hit = new UiHit(list.Elements[i].Graphic, list.Canvas, i);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every element under the point that the pointer can hit, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureCurrent();
        for (int c = 0; c < _ordered.Count; c++) _ordered[c].RefreshGroups();
        for (int pass = 0; pass < 2; pass++)
            for (int c = _ordered.Count - 1; c >= 0; c--)
            {
                var list = _ordered[c];
                if ((list.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay) != (pass == 0)) continue;
                var elements = list.Elements;
                for (int i = elements.Length - 1; i >= 0; i--)
                    if (elements[i].Contains(screenPoint) && list.IsRaycastable(i)) results.Add(new UiHit(elements[i].Graphic, list.Canvas, i));
            }
    }

    /// <summary>The laid-out element of <paramref name="graphic"/> as it is now, when it is on an enabled canvas.</summary>
    public bool TryGetElement(Graphic graphic, out UiElement element)
    {
        EnsureCurrent();
        foreach (var list in _ordered)
        {
            var elements = list.Elements;
            for (int i = 0; i < elements.Length; i++)
            {
                if (!ReferenceEquals(elements[i].Graphic, graphic)) continue;
                list.RefreshAttributes();
                element = list.Elements[i];
                return true;
            }
        }
        element = default;
        return false;
    }

    /// <summary>Sizes every root screen canvas to the screen now.</summary>
    internal void LayOutCanvasesToScreen()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (!_canvases[i].IsDestroyed && _canvases[i].IsRootCanvas) _canvases[i].LayOutToScreen();
    }

    internal void Register(Canvas canvas)
    {
        if (_lists.ContainsKey(canvas)) return;
        _lists[canvas] = new CanvasDrawList(canvas);
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (!_lists.Remove(canvas)) return;
        _canvases.Remove(canvas);
        _ordered.RemoveAll(l => ReferenceEquals(l.Canvas, canvas));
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

/// <summary>Frame step 2, after input: screen canvases follow the screen size, so first-start hooks measure them right.</summary>
internal sealed class CanvasScreenLayout(UiSystem ui) : IFrameSystem
{
    public void RunFrame(World world) => ui.LayOutCanvasesToScreen();
}

/// <summary>A graphic hit by the pointer: the graphic, its canvas and its place in the canvas's draw order.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, int DrawIndex)
{
    /// <summary>The object of the graphic hit.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
