using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// A screen as laid out in the last frame, checked as a reader sees it: every control the pointer can reach and
/// every text lies wholly on the screen, no two such controls overlap, and no text runs under a control of its
/// canvas that it is not part of. Texts are measured by their lines, not by their (often wider) boxes.
/// </summary>
internal static class ScreenLayout
{
    private const float Slack = 1f;

    public static void AssertWhole(RoadApp app, string screen)
    {
        var ui = app.World.UI;
        var screenRect = new Rect(0, 0, app.Width, app.Height);
        var problems = new List<string>();

        var controls = new List<(Selectable Control, Rect Bounds, Canvas Canvas)>();
        foreach (var control in app.World.FindAll<Selectable>())
        {
            if (control.TargetGraphic is not { } graphic || !ui.TryGetElement(graphic, out var element) || !element.Visible) continue;
            var bounds = element.ScreenBounds;
            // a control under a shade or another screen's canvas is not one the reader meets
            if (!ui.Raycast(bounds.Center, out var hit) || !IsPartOf(hit.SceneObject, control.SceneObject)) continue;
            if (!Inside(bounds, screenRect)) problems.Add($"{Path(control.SceneObject)} lies at {Describe(bounds)}");
            controls.Add((control, bounds, hit.Canvas.RootCanvas));
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i].Bounds, controls[j].Bounds))
                    problems.Add($"{Path(controls[i].Control.SceneObject)} and {Path(controls[j].Control.SceneObject)} overlap");

        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c];
            if (!list.Canvas.Enabled) continue;
            var elements = list.Elements;
            for (int i = 0; i < elements.Length; i++)
            {
                var element = elements[i];
                if (element.Graphic is not Engine.UI.Text text || string.IsNullOrWhiteSpace(text.Value) || !element.Visible || element.Color.A <= 0.01f) continue;
                var ink = Ink(text, element);
                // what a mask cuts away (the pages of a paged view beside the one shown) is not drawn
                if (element.Clipped && !Clip(ref ink, element.ClipRect)) continue;
                // a text under a shade or a dialog drawn over it is the backdrop of what is asked, not a part of it
                if (ui.Raycast(ink.Center, out var over) && DrawnAfter(canvases, over, c, i) && !IsPartOf(text.SceneObject, over.SceneObject)) continue;
                if (!Inside(ink, screenRect)) problems.Add($"text '{Short(text.Value)}' ({Path(text.SceneObject)}) lies at {Describe(ink)}");
                var canvas = list.Canvas.RootCanvas;
                foreach (var (control, bounds, controlCanvas) in controls)
                    if (controlCanvas == canvas && !IsPartOf(text.SceneObject, control.SceneObject) && Overlap(ink, bounds))
                        problems.Add($"text '{Short(text.Value)}' runs under {Path(control.SceneObject)}");
            }
        }
        Assert.True(problems.Count == 0, $"{screen} at {app.Width}×{app.Height}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>Where a text's lines are drawn: its measured size, wrapped to its box when it wraps, placed by its alignment.</summary>
    private static Rect Ink(Engine.UI.Text text, UiElement element)
    {
        var box = element.ScreenBounds;
        float scale = element.LocalRect.Width > 0 ? box.Width / element.LocalRect.Width : 1f;
        var preferred = text.PreferredSize * scale;
        float width = preferred.X, height = preferred.Y;
        if (text.HorizontalOverflow == HorizontalWrapMode.Wrap && width > box.Width)
        {
            height *= MathF.Ceiling(width / box.Width);
            width = box.Width;
        }
        if (text.VerticalOverflow == VerticalWrapMode.Truncate) height = MathF.Min(height, box.Height);
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float x = column switch { 0 => box.XMin, 1 => box.Center.X - width / 2, _ => box.XMax - width };
        // rows: upper, middle, lower; screen y grows upwards
        float y = row switch { 0 => box.YMax - height, 1 => box.Center.Y - height / 2, _ => box.YMin };
        return new Rect(x, y, width, height);
    }

    private static bool DrawnAfter(IReadOnlyList<CanvasDrawList> canvases, UiHit hit, int canvas, int index)
    {
        int hitCanvas = -1;
        for (int c = 0; c < canvases.Count; c++)
            if (ReferenceEquals(canvases[c].Canvas, hit.Canvas)) hitCanvas = c;
        return hitCanvas > canvas || (hitCanvas == canvas && hit.DrawIndex > index);
    }

    private static bool Clip(ref Rect r, Rect clip)
    {
        float xMin = MathF.Max(r.XMin, clip.XMin), yMin = MathF.Max(r.YMin, clip.YMin);
        float xMax = MathF.Min(r.XMax, clip.XMax), yMax = MathF.Min(r.YMax, clip.YMax);
        if (xMax <= xMin || yMax <= yMin) return false;
        r = Rect.MinMax(xMin, yMin, xMax, yMax);
        return true;
    }

    private static bool Inside(Rect r, Rect screen) =>
        r.XMin >= screen.XMin - Slack && r.YMin >= screen.YMin - Slack && r.XMax <= screen.XMax + Slack && r.YMax <= screen.YMax + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - Slack && b.XMin < a.XMax - Slack && a.YMin < b.YMax - Slack && b.YMin < a.YMax - Slack;

    private static bool IsPartOf(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Short(string text) => (text.Length > 30 ? text[..30] + "…" : text).Replace('\n', ' ');

    private static string Describe(Rect r) => $"{r.XMin:0}..{r.XMax:0} × {r.YMin:0}..{r.YMax:0}";
}
