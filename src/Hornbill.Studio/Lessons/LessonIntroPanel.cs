using System.Numerics;
using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>What a lesson's intro panel says, in English and Thai.</summary>
public sealed record IntroText
{
    /// <summary>The lesson intro class (see <see cref="LessonIntroPanel.Screens"/>).</summary>
    public string Screen { get; init; } = nameof(SystemIntro);
    public string Title { get; init; } = "";
    public string TitleThai { get; init; } = "";
    /// <summary>The steps of the lesson, one line each, English then Thai.</summary>
    public List<string> Lines { get; init; } = [];
    public List<string> LinesThai { get; init; } = [];
    /// <summary>The start button's caption.</summary>
    public string Start { get; init; } = "Start · เริ่ม";
}

/// <summary>
/// Puts an intro panel in front of a lesson activity inside a page's content: a screen canvas under the content
/// root (so it shows and hides with the content, on the page and in lock mode) holding the panel "Intro" and the
/// start button "ButtonIntro", and the intro component that hides the activity until the button is pressed and
/// shows the panel again whenever lock mode is closed.
/// </summary>
public static class LessonIntroPanel
{
    public static readonly Vector2 PanelSize = new(720, 400);

    /// <summary>The lesson intro classes a content file may name.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Screens = typeof(LessonIntro).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(LessonIntro).IsAssignableFrom(t)).ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Builds the panel over <paramref name="activity"/> (the intro's <c>Content</c>) and returns the intro
    /// component; set the member's own objects (<c>ModelAnim</c>, <c>star</c>…) on it afterwards.
    /// </summary>
    public static TIntro Build<TIntro>(World world, SceneObject root, SceneObject activity, IntroText text, Color accent)
        where TIntro : LessonIntro, new() =>
        (TIntro)Build(world, typeof(TIntro), root, activity, text, accent);

    /// <summary>The same, with the intro class named (one of <see cref="Screens"/>).</summary>
    public static LessonIntro Build(World world, string screen, SceneObject root, SceneObject activity, IntroText text, Color accent) =>
        Screens.TryGetValue(screen, out var type)
            ? Build(world, type, root, activity, text, accent)
            : throw new InvalidDataException($"there is no lesson intro '{screen}'; intros are {string.Join(", ", Screens.Keys.Order(StringComparer.Ordinal))}");

    private static LessonIntro Build(World world, Type type, SceneObject root, SceneObject activity, IntroText text, Color accent)
    {
        var ui = new UiKit(world);
        // above the lesson's own canvas, under the AR screen's controls
        var canvas = ui.Canvas("IntroCanvas", sortingOrder: 0);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var intro = (LessonIntro)canvas.AddComponent(type);

        var panel = ui.Rect(canvas, "Intro", new(0.5f, 0.5f), new(0, 10), PanelSize);
        ui.Panel(panel, Palette.Card);
        ui.Panel(ui.Rect(panel, "Band", new(0.5f, 1), new(0, -6), new(PanelSize.X, 12)), accent).RaycastTarget = false;
        ui.Label(panel, "Title", text.Title, Palette.Heading, Palette.Ink, new(0.5f, 1), new(0, -45), new(PanelSize.X - 40, 44), style: FontStyle.Bold);
        ui.Label(panel, "TitleThai", text.TitleThai, Palette.Body, accent, new(0.5f, 1), new(0, -85), new(PanelSize.X - 40, 36));
        float y = -130;
        int count = Math.Max(text.Lines.Count, text.LinesThai.Count);
        for (int i = 0; i < count; i++)
        {
            string line = $"{i + 1}. " + (i < text.Lines.Count ? text.Lines[i] : "");
            string thai = i < text.LinesThai.Count ? text.LinesThai[i] : "";
            ui.Label(panel, "Step" + i, line, Palette.Small, Palette.Ink, new(0.5f, 1), new(0, y), new(PanelSize.X - 60, 26), TextAnchor.MiddleLeft);
            if (thai.Length > 0) ui.Label(panel, "StepThai" + i, "    " + thai, Palette.Small, Palette.Muted, new(0.5f, 1), new(0, y - 26), new(PanelSize.X - 60, 26), TextAnchor.MiddleLeft);
            y -= thai.Length > 0 ? 58 : 32;
        }

        var button = ui.Button(canvas, "ButtonIntro", "▶ " + text.Start, new(0.5f, 0.5f), new(0, 10 - PanelSize.Y / 2 + 45), new(260, 60), colour: accent, textSize: Palette.Body);
        button.OnClick.Persistent.Add(new PersistentCall(intro, nameof(LessonIntro.GotoContent)));

        intro.Content = activity;
        intro.Intro = panel;
        intro.ButtonIntro = button.SceneObject;
        return intro;
    }
}
