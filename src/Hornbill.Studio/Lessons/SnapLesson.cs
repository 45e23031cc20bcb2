using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Lesson 342's drag-and-snap in front of its two-slot sheet: a flask standing on the page is dragged onto the
/// little table "Table01" beside it; the touch snaps it on the table top and opens the sheet (hidden until then)
/// with two labels; three narrations guide the student (before the drag, after the snap, after the right answer).
/// The sheet's reset button starts the whole page over.
/// </summary>
public static class SnapLesson
{
    public const int Number = 342;
    public const string DragLine = "Drag the flask onto the table.", DragLineThai = "ลากขวดไปวางบนโต๊ะ";
    // where things stand on the page, in metres (+Y out of the page)
    // (on either side of the page's own model in the middle, above the screen's media buttons)
    private static readonly Vector3 StartAt = new(-0.075f, 0.012f, 0.03f), TableAt = new(0.075f, 0.01f, 0.03f), SnapAt = new(0.075f, 0.024f, 0.03f);

    public static void Build(World world, LessonKit kit, BundleAssets assets, SceneObject root, LessonSource lesson, PlaceVoice voice)
    {
        var canvas = root.Transform.Find("LessonCanvas")?.SceneObject ?? throw new InvalidDataException($"lesson {Number}: its sheet was not built");
        var sheet = canvas.Transform.Find("Sheet")!.SceneObject;
        var question = lesson.Questions.Single();

        var box1 = Anchor(world, root, "Box1", StartAt);
        var box2 = Anchor(world, root, "Box2", SnapAt);
        Table(world, assets, root);
        var flask = Flask(world, assets, root);
        var drag = flask.AddComponent<ScriptDragobj>();
        (drag.box1, drag.box2, drag.Panelslot) = (box1, box2, sheet);
        drag.imgTruel = sheet.Transform.Find("ImgTrue")?.SceneObject;
        drag.imgFlase = sheet.Transform.Find("ImgFalse")?.SceneObject;
        drag.FingerGuide = HandLesson.Banner(kit, canvas, "FingerGuide", new(30, 240), "Drag the flask onto the table · ลากขวดไปวางบนโต๊ะ", kit.Accent);
        drag.label1 = HandLesson.Banner(kit, canvas, "Label1", new(-250, 195), "On the table · อยู่บนโต๊ะแล้ว", Palette.Good, 250);
        drag.label2 = HandLesson.Banner(kit, canvas, "Label2", new(310, 195), "Now sort the cards · จัดบัตรคำ", Palette.Primary, 250);

        // over the sheet once it shows
        drag.label1.Transform.SetAsLastSibling();
        drag.label2.Transform.SetAsLastSibling();

        // on the lesson's canvas, so the first narration starts with the lesson (behind its intro it waits)
        var narration = new SceneObject(world, "Narration", canvas.Transform);
        narration.AddComponent<AudioSource>();
        var play = narration.AddComponent<ScriptPlayAudio>();
        play.Sound1 = voice.Line("narration1", DragLine, DragLineThai);
        play.Sound2 = voice.Line("narration2", question.Text, question.Thai);
        play.Sound3 = voice.Line("narration3", lesson.Right, lesson.RightThai);
        play.PANEL = HandLesson.Banner(kit, canvas, "Listening", new(30, 195), "Listen · ฟังนะ", Palette.Primary, 200);
        (play.imgtrue, play.imgfalse) = (drag.imgTruel, drag.imgFlase);

        // the sheet hides until the snap, but its checker must take the reset requests meanwhile (the intro's start
        // raises one; taken late, it would undo the snap): it moves to the canvas, which shows for the whole lesson
        if (sheet.GetComponent<ScriptCheckDrag>() is { } built)
        {
            var checker = canvas.AddComponent<ScriptCheckDrag>();
            (checker.Drag, checker.SS, checker.imgTruel, checker.imgFlase, checker.Animstar, checker.hide) =
                (built.Drag, built.SS, built.imgTruel, built.imgFlase, built.Animstar, built.hide);
            built.Enabled = false;
            foreach (var button in sheet.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var calls = button.OnClick.Persistent;
                for (int i = 0; i < calls.Count; i++)
                    if (ReferenceEquals(calls[i].Target, built)) calls[i] = new PersistentCall(checker, calls[i].MethodName, calls[i].Argument, calls[i].UseEventValue);
            }
            // the page's reset starts the lesson over: the flask back on its spot, the narration from the first line
            ResetWholePage(sheet, checker);
        }
    }

    /// <summary>The sheet's reset button resets the whole page (<see cref="ScriptCheckDrag.resetPosUI"/>) instead of the cards alone; its other calls stay.</summary>
    public static void ResetWholePage(SceneObject sheet, ScriptCheckDrag checker)
    {
        if (FindButton(sheet, "BtnReset") is not { } reset) return;
        var calls = reset.OnClick.Persistent;
        for (int i = 0; i < calls.Count; i++)
            if (ReferenceEquals(calls[i].Target, checker) && calls[i].MethodName == nameof(ScriptCheckDrag.resetpoS))
                calls[i] = new PersistentCall(checker, nameof(ScriptCheckDrag.resetPosUI));
    }

    public static Button? FindButton(SceneObject sheet, string name) =>
        sheet.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == name);

    private static SceneObject Anchor(World world, SceneObject root, string name, Vector3 at)
    {
        var anchor = new SceneObject(world, name, root.Transform);
        anchor.Transform.LocalPosition = at;
        return anchor;
    }

    /// <summary>A small lab table; its collider is taller than its top so a flask held just above it touches it.</summary>
    private static void Table(World world, BundleAssets assets, SceneObject root)
    {
        var table = new SceneObject(world, ScriptDragobj.TableName, root.Transform);
        table.Transform.LocalPosition = TableAt;
        Part(world, assets, table, "Top", PrimitiveType.Cube, "#8D6E63", new(0, 0.006f, 0), new(0.07f, 0.006f, 0.05f));
        foreach (var (x, z) in new[] { (-0.03f, -0.02f), (0.03f, -0.02f), (-0.03f, 0.02f), (0.03f, 0.02f) })
            Part(world, assets, table, "Leg", PrimitiveType.Cube, "#5D4037", new(x, -0.002f, z), new(0.006f, 0.012f, 0.006f));
        var collider = table.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.02f, 0);
        collider.Size = new Vector3(0.075f, 0.06f, 0.055f);
    }

    /// <summary>A round-bottomed flask of blue liquid; its trigger box is what the finger presses and what touches the table.</summary>
    private static SceneObject Flask(World world, BundleAssets assets, SceneObject root)
    {
        var flask = new SceneObject(world, "Flask", root.Transform);
        flask.Transform.LocalPosition = StartAt;
        Part(world, assets, flask, "Bulb", PrimitiveType.Sphere, "#B3E5FC", new(0, 0.014f, 0), new(0.028f, 0.028f, 0.028f));
        Part(world, assets, flask, "Liquid", PrimitiveType.Sphere, "#1E88E5", new(0, 0.011f, 0), new(0.022f, 0.018f, 0.022f));
        Part(world, assets, flask, "Neck", PrimitiveType.Cylinder, "#B3E5FC", new(0, 0.034f, 0), new(0.009f, 0.012f, 0.009f));
        Part(world, assets, flask, "Stopper", PrimitiveType.Cylinder, "#E64A19", new(0, 0.047f, 0), new(0.011f, 0.004f, 0.011f));
        var trigger = flask.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.025f, 0);
        trigger.Size = new Vector3(0.036f, 0.05f, 0.036f);
        return flask;
    }

    private static SceneObject Part(World world, BundleAssets assets, SceneObject parent, string name, PrimitiveType shape, string colour, Vector3 at, Vector3 size)
    {
        var part = new SceneObject(world, name, parent.Transform);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshFilter>().Mesh = assets.Primitive(shape);
        part.AddComponent<MeshRenderer>().SharedMaterial = assets.Colour(colour);
        return part;
    }
}
