using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Lessons.GuidedBuild;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Guided lessons around one animated model of the sample set: its animator, audio source and lesson component sit
/// on the model (animation events call methods on the animator's own object), and the content manager plays and
/// rewinds that animator with the page.
/// </summary>
public static class ModelLessonTemplates
{
    private static (SceneObject Model, Animator Animator) Model(GuidedBuild b, string kind, string controllerJson)
    {
        var model = ContentModels.Build(b.World, b.Assets, kind, b.Root.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = b.Assets.Controller(b.Page.Name, controllerJson);
        model.AddComponent<AudioSource>();
        b.Root.GetComponent<InteractiveModel>()!._anim = animator;
        return (model, animator);
    }

    private static string Controller(string name, double length, string curves, string events, bool loop = false) => $$"""
        { "name": "{{name}}",
          "parameters": [ { "name": "replay", "type": "trigger" } ],
          "clips": [ { "name": "Play", "length": {{Number(length)}}, "loop": {{(loop ? "true" : "false")}}, "curves": [ {{curves}} ], "events": [ {{events}} ] } ],
          "defaultState": "Play",
          "states": [ { "name": "Play", "clip": "Play" } ],
          "transitions": [ { "from": "*", "to": "Play", "conditions": [ { "parameter": "replay" } ] } ] }
        """;

    private static SceneObject Panel(GuidedBuild b, SceneObject canvas, string name, string text, string thai, Vector2 at, Vector2 size)
    {
        var panel = b.Ui.Rect(canvas, name, new(0.5f, 1), at, size);
        b.Ui.Panel(panel, Palette.Card);
        b.Ui.Panel(b.Ui.Rect(panel, "Band", new(0.5f, 1), new(0, -5), new(size.X, 10)), b.Accent).RaycastTarget = false;
        b.Ui.Label(panel, "Text", text, Palette.Body, Palette.Ink, new(0.5f, 1), new(0, -38), new(size.X - 30, 36), style: FontStyle.Bold);
        b.Ui.Label(panel, "Thai", thai, Palette.Small, b.Accent, new(0.5f, 1), new(0, -72), new(size.X - 30, 30));
        return panel;
    }

    /// <summary>
    /// Lesson 345, the planets going round the Sun: the orbits turn once with the narration; at the end a label
    /// names the nearest planet and a question asks which it is, closed by its OK button; the replay button (and
    /// lock mode's close) plays it all again.
    /// </summary>
    public static void Orbits(GuidedBuild b)
    {
        var (model, _) = Model(b, "solar", Controller("orbits345", 9,
            Curve("Orbits", "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, 360, 0]"), (9, "[0, 360, 0]")),
            string.Join(", ", Event(0.05, nameof(ScriptAnimP345.PlaySound1)), Event(0.1, nameof(ScriptAnimP345.HideNude)), Event(0.1, nameof(ScriptAnimP345.hideQuest345)),
                Event(6, nameof(ScriptAnimP345.ShowNude)), Event(8.5, nameof(ScriptAnimP345.ShowQuest345)))));
        var lesson = model.AddComponent<ScriptAnimP345>();
        lesson.Sound1 = b.Say("orbits");

        var canvas = b.Canvas("LessonCanvas");
        var quest = Panel(b, canvas, "Quest345", "Which planet goes round the Sun fastest?", "ดาวเคราะห์ดวงใดโคจรรอบดวงอาทิตย์เร็วที่สุด", new(0, -130), new(680, 170));
        b.Ui.Button(quest, "BtnOK", "Mercury, the nearest · ดาวพุธ ✓", new(0.5f, 0), new(0, 35), new(380, 50), lesson, nameof(ScriptAnimP345.hideQuest345), colour: Palette.Good, textSize: Palette.Small);
        lesson.Quest345 = quest;
        var nude = b.Ui.Rect(canvas, "Nearest", new(0.5f, 0), new(0, 250), new(560, 44));
        b.Ui.Panel(nude, Palette.Shade).RaycastTarget = false;
        b.Ui.Label(nude, "Text", "The nearer a planet, the faster it goes · ยิ่งใกล้ยิ่งเร็ว", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(540, 40));
        lesson.Nude = nude;
        b.Ui.Button(canvas, "BtnReplay", "↺ Again · อีกครั้ง", new(0.5f, 0), new(0, 170), new(260, 60), lesson, nameof(ScriptAnimP345.reanim), colour: b.Accent);
    }

    /// <summary>Lesson 351, a butterfly's flight: it flaps and lifts with its narration; the replay button starts both again.</summary>
    public static void Flight(GuidedBuild b)
    {
        string flap = string.Join(", ",
            Curve("LeftWing", "localEulerAngles", Enumerable.Range(0, 13).Select(i => (i * 0.5, i % 2 == 0 ? "[0, 0, 0]" : "[0, 0, 45]")).ToArray()),
            Curve("RightWing", "localEulerAngles", Enumerable.Range(0, 13).Select(i => (i * 0.5, i % 2 == 0 ? "[0, 0, 0]" : "[0, 0, -45]")).ToArray()),
            Curve("", "localPosition", (0, "[0, 0.05, 0]"), (3, "[0.02, 0.09, 0.01]"), (6, "[0, 0.05, 0]")));
        var (model, _) = Model(b, "butterfly", Controller("flight351", 6, flap, ""));
        var lesson = model.AddComponent<ScriptReplay351>();
        lesson.OtherClip = b.Say("flight");
        var canvas = b.Canvas("LessonCanvas");
        b.Ui.Button(canvas, "BtnReplay", "↺ Fly again · บินอีกครั้ง", new(0.5f, 0), new(0, 170), new(300, 60), lesson, nameof(ScriptReplay351.Replay), colour: b.Accent);
    }

    /// <summary>
    /// Lesson 312, a rocket launch with its theme music: the play-pause button pauses and resumes it, the stop button
    /// stops it so that play replays it, two fingers slide the rocket and the reset button puts the view back.
    /// </summary>
    public static void Launch(GuidedBuild b)
    {
        var box = b.Group(b.Root.Transform, "Box", Vector3.Zero);
        string launch = string.Join(", ",
            Curve("Stand/Model", "localPosition", (0, "[0, 0.05, 0]"), (2, "[0, 0.05, 0]"), (6, "[0, 0.14, 0]"), (7, "[0, 0.05, 0]")),
            Curve("Stand/Model/Flame", "localScale", (0, "[0.001, 0.001, 0.001]"), (1.5, "[0.018, 0.03, 0.018]"), (2, "[0.024, 0.05, 0.024]"), (6, "[0.024, 0.05, 0.024]"), (7, "[0.001, 0.001, 0.001]")));
        // the launcher's own x and y lie in the page, so two fingers slide it over the page; the rocket stands up on it
        var holder = b.Group(b.Root.Transform, "Launcher", Vector3.Zero);
        holder.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        holder.AddComponent<ScriptMoveAnim>().moveFactor = 0.0003f;
        var stand = b.Group(holder.Transform, "Stand", Vector3.Zero);
        stand.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        var model = ContentModels.Build(b.World, b.Assets, "rocket", stand.Transform);
        var animator = holder.AddComponent<Animator>();
        animator.Controller = b.Assets.Controller(b.Page.Name, Controller("launch312", 8, launch, "", loop: true));
        holder.AddComponent<AudioSource>();
        b.Root.GetComponent<InteractiveModel>()!._anim = animator;
        // the view's reset brings the slid launcher back to the box and the rocket to its size; no part is turned by
        // the user here, so none is set upright in the world (the page gives the content its turn)
        var lesson = holder.AddComponent<ScriptControllerP312>();
        (lesson.Anim, lesson.Box, lesson.Content) = (animator, box, model);
        (lesson.ThemeSound, lesson.Soundother) = (b.Chime("theme"), b.Say("launch"));

        var canvas = b.Canvas("LessonCanvas");
        var play = b.Ui.Button(canvas, "BtnPlayAndPause", "▶ ❚❚ Play · เล่น", new(0.5f, 0), new(-250, 170), new(240, 60), lesson, nameof(ScriptControllerP312.PlayAnim), colour: Palette.Good);
        lesson.BtnPlayAndPause = play.GetComponent<Image>();
        var stop = b.Group(canvas.Transform, "StopRelay", Vector3.Zero).AddComponent<ScriptChangeButtonAnim>();
        stop.ChangeButton = lesson;
        b.Ui.Button(canvas, "BtnStop", "■ Stop · หยุด", new(0.5f, 0), new(0, 170), new(220, 60), stop, nameof(ScriptChangeButtonAnim.ChangeBtn), colour: Palette.Danger);
        b.Ui.Button(canvas, "BtnView", "⟲ View · มุมเดิม", new(0.5f, 0), new(250, 170), new(240, 60), lesson, nameof(ScriptControllerP312.Resetview), colour: b.Accent);
    }
}
