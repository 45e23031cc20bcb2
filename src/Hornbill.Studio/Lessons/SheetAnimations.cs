using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;
using static Hornbill.Studio.Lessons.GuidedBuild;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The narrated model animation in front of the answer sheets of lessons 322 and 324: the intro's start (and
/// <b>Again</b>, and lock mode's close) plays the page's model from the beginning with the page's key words on the
/// screen; the sunlit model turns once and an animation event opens the sheet, hiding the key words so they do not
/// give the answers away. A right sheet shows <b>Done</b>, which closes the sheet, brings the key words back and
/// reads the explanation. The lesson's controller, its animator and its audio source sit on the content root,
/// because animation events call methods on the animator's own object.
/// </summary>
public static class SheetAnimations
{
    public static readonly IReadOnlyCollection<int> Numbers = [322, 324];

    private const float PlaySeconds = 4, QuestionAt = 3.5f;

    /// <summary>Adds lesson <paramref name="lesson"/>'s animation to its built sheet, played by the page's <paramref name="animator"/>; null for a lesson without one.</summary>
    public static Built? Add(World world, LessonKit kit, BundleAssets assets, SceneObject root, Animator animator, PageSource page, LessonSource lesson, LessonMediaFiles media)
    {
        if (!Numbers.Contains(lesson.Number)) return null;
        var canvas = root.Transform.Find("LessonCanvas")?.SceneObject ?? throw new InvalidDataException($"lesson {lesson.Number}: its sheet was not built");
        var sheet = canvas.Transform.Find("Sheet")!.SceneObject;
        if (lesson.Explain.Length == 0) throw new InvalidDataException($"page '{page.Name}': lesson {lesson.Number} reads an explanation after the right sheet; give it \"explain\"");

        root.AddComponent<AudioSource>();
        var sun = Sun(world, assets, root);
        var words = KeyWords(kit, canvas, page);
        var again = kit.Button(canvas, "BtnAgain", "↺ Again · อีกครั้ง", new(30, -250), new(240, 54), null, null, kit.Accent);
        var explain = media.Spoken("explain", lesson.Explain);
        string opens, replay;
        Component lessonController;

        if (lesson.Number == 322)
        {
            var checker = sheet.GetComponent<ScriptDragAndDrop>()!;
            var controller = root.AddComponent<ScriptControllerAnim322>();
            (controller.Quest1, controller.Anim, controller.Nude) = (sheet, animator, sun);
            (controller.Soundtrue, controller.Soundflase, controller.Sound1) = (media.RightSound, media.WrongSound, explain);
            var labels = root.AddComponent<ScriptModel322>();
            labels.UInum = [words, again.SceneObject];
            root.AddComponent<ScriptReplayAnim322>();
            // Done stands beside the result panel's OK, on its tick, so it shows only for a right sheet
            Done(kit, checker.imgtrue!, new(175, -155), controller, nameof(ScriptControllerAnim322.hideQuest1));
            SheetLessons.Wire(again, controller, nameof(ScriptControllerAnim322.replayanim));
            SheetLessons.Wire(again, checker, nameof(ScriptDragAndDrop.resetpoS));
            (opens, replay) = (nameof(ScriptControllerAnim322.ShowQuest1), nameof(ScriptControllerAnim322.replayanim));
            lessonController = controller;
        }
        else
        {
            var checker = sheet.GetComponent<ScriptController3_3>()!;
            var controller = root.AddComponent<scriptAnim324>();
            var numbers = kit.Ui.Rect(canvas, "Numbers", new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
            words.Transform.SetParent(numbers.Transform, keepWorldPose: false);
            again.Transform.SetParent(numbers.Transform, keepWorldPose: false);
            (controller.Choi, controller.num, controller.ModelAnim, controller.controller324, controller.Nude) = (sheet, numbers, animator, checker, sun);
            (controller.Sound1, controller.Soundtrue, controller.Soundfalse) = (explain, media.RightSound, media.WrongSound);
            controller.animStar = kit.Star(canvas, "AnimStar", new(330, 215), 90);
            // the sheet's right badge sits where send was: Done goes beside it
            Done(kit, checker.imgtrue!, new(260, 0), controller, nameof(scriptAnim324.re));
            SheetLessons.Wire(again, controller, nameof(scriptAnim324.replay));
            (opens, replay) = (nameof(scriptAnim324.openChoi), nameof(scriptAnim324.replay));
            lessonController = controller;
        }

        animator.Controller = assets.Controller(page.Name, ControllerJson(page, lesson.Number, opens));
        return new Built(animator, lessonController, replay);
    }

    /// <summary>What the lesson's animation adds: its animator, and the controller operation that plays it from the beginning.</summary>
    public sealed record Built(Animator Animator, Component Controller, string Replay);

    /// <summary>Once the intro panel is built: its start button also plays the lesson's model from the beginning.</summary>
    public static void WireIntroStart(SceneObject root, Built built)
    {
        var start = root.Transform.Find("IntroCanvas/ButtonIntro")?.SceneObject.GetComponent<Button>()
            ?? throw new InvalidDataException($"{root.Name}: the lesson's intro has no start button");
        SheetLessons.Wire(start, built.Controller, built.Replay);
    }

    /// <summary>
    /// "Idle" turns the model slowly until "replay" plays it: it grows from a seedling while the sun shines on
    /// it, and at <see cref="QuestionAt"/> s the sheet opens.
    /// </summary>
    public static string ControllerJson(PageSource page, int lesson, string opens)
    {
        string model = ContentGestures.ModelPath(page);
        string hideFirst = lesson == 322 ? Event(0, nameof(ScriptControllerAnim322.HideQuest1)) + ", " : "";
        return $$"""
            { "name": "{{page.Name}}",
              "parameters": [ { "name": "replay", "type": "trigger" } ],
              "clips": [
                { "name": "Idle", "length": 8, "loop": true, "curves": [ {{Curve(model, "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, 360, 0]"))}} ] },
                { "name": "Play", "length": {{Number(PlaySeconds)}}, "curves": [
                    {{Curve(model, "localScale", (0, "[0.4, 0.4, 0.4]"), (2, "[1, 1, 1]"))}},
                    {{Curve(model, "localEulerAngles", (0, "[0, 0, 0]"), (PlaySeconds, "[0, 360, 0]"))}} ],
                  "events": [ {{hideFirst}}{{Event(0.05, "ShowNude")}}, {{Event(3.2, "HideNude")}}, {{Event(QuestionAt, opens)}} ] } ],
              "defaultState": "Idle",
              "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Play", "clip": "Play" } ],
              "transitions": [
                { "from": "*", "to": "Play", "conditions": [ { "parameter": "replay" } ] },
                { "from": "Play", "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] }
            """;
    }

    /// <summary>A small sun above the model, shown while it grows.</summary>
    private static SceneObject Sun(World world, BundleAssets assets, SceneObject root)
    {
        var sun = new SceneObject(world, "Sun", root.Transform);
        sun.Transform.LocalPosition = new Vector3(0.075f, 0.045f, -0.05f);
        sun.Transform.LocalScale = new Vector3(0.022f, 0.022f, 0.022f);
        sun.AddComponent<MeshFilter>().Mesh = assets.Primitive(PrimitiveType.Sphere);
        sun.AddComponent<MeshRenderer>().SharedMaterial = assets.Colour("#FFC107", ShaderKind.Unlit);
        return sun;
    }

    /// <summary>The page's key words as tags in a strip under the screen's title bar.</summary>
    private static SceneObject KeyWords(LessonKit kit, SceneObject canvas, PageSource page)
    {
        var strip = kit.Ui.Rect(canvas, "KeyWords", new(0.5f, 1), new(30, -95), new(640, 44));
        kit.Ui.Panel(strip, new Engine.Mathematics.Color(1, 1, 1, 0.9f)).RaycastTarget = false;
        var words = page.Labels.Take(6).ToList();
        float width = 620f / Math.Max(1, words.Count);
        for (int i = 0; i < words.Count; i++)
        {
            var tag = kit.Ui.Rect(strip, "Word" + i, new(0.5f, 0.5f), new((i - (words.Count - 1) / 2f) * width, 0), new(width - 10, 34));
            kit.Ui.Panel(tag, kit.CardColour).RaycastTarget = false;
            kit.Ui.Label(tag, "Text", words[i], 17, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(width - 14, 30));
        }
        return strip;
    }

    private static void Done(LessonKit kit, SceneObject tick, Vector2 at, Component target, string method) =>
        kit.Button(tick, "BtnDone", "✓ Done · เสร็จ", at, new(150, 46), target, method, Palette.Good);
}
