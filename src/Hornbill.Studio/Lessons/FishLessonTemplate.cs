/*
 * Builds the counting lesson in two halves that meet in one ScriptControllerAnim: Pond makes the
 * animated models on the page, and Screen makes the question, the number buttons and the finger.
 * Build adds the controller to the canvas before calling Screen, which binds buttons to it and
 * fills its fields. The steps 26 to 33 tie the parts together: the sound, the button, the count
 * label and the finger mark of one step share its number or its position in the row. The
 * animations find their targets by object name, so names and the JSON must change together.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Lessons;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Lessons.GuidedBuild;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The fish counting lesson's content: a pond on the page with ten fish that each swim and, on "run", leap and
/// turn; on the screen the question, the guide, a row of eight number buttons (one per tap step, each revealing its
/// count when it is accepted), the pointing finger above the next one, and the count-again button.
/// </summary>
public static class FishLessonTemplate
{
    /// <summary>
    /// A spacing of 95 with buttons of 80 leaves 15 between neighbours; the width of the row and
    /// the place of each button in Screen follow from these two.
    /// </summary>
    public const float ButtonSpacing = 95, ButtonSize = 80;

    // where each fish swims in the pond (metres on the page) and which way it faces (degrees about the page's normal)
    private static readonly (float X, float Z, float Yaw, string Colour)[] Spots =
    [
        (-0.045f, 0.005f, 0, "#FF7043"), (0.035f, 0.030f, 200, "#FFCA28"), (0.005f, -0.035f, 20, "#42A5F5"), (0.055f, -0.010f, 160, "#EC407A"),
        (-0.020f, 0.035f, 340, "#66BB6A"), (-0.060f, -0.030f, 40, "#AB47BC"), (0.020f, 0.010f, 120, "#FF8A65"), (-0.015f, -0.010f, 250, "#26C6DA"),
        (0.060f, 0.040f, 210, "#FFA726"), (0.030f, -0.045f, 300, "#8D6E63"),
    ];

    public static void Build(GuidedBuild b)
    {
        // The pond is made first because the reed animation addresses its children and the
        // optional intro is given a reference to it.
        var pond = Pond(b);
        // the reeds sway in the wind: the animation the content manager plays on the page and rewinds when it leaves
        var reeds = b.Root.AddComponent<Animator>();
        // The curve paths start with "Pond/", so this animator has to sit on the root, the pond's
        // parent.
        reeds.Controller = b.Assets.Controller(b.Page.Name, ReedsJson());
        // Needs an InteractiveModel already on the root; the line throws without one.
        b.Root.GetComponent<InteractiveModel>()!._anim = reeds;
        var lessonCanvas = b.Canvas("LessonCanvas");
        lessonCanvas.AddComponent<AudioSource>();
        var lesson = lessonCanvas.AddComponent<ScriptControllerAnim>();
        lesson.fishStar = b.Say("fishStar");
        (lesson.fish26, lesson.fish27, lesson.fish28, lesson.fish29, lesson.fish30, lesson.fish31, lesson.fish32, lesson.fish33) =
            (b.Say("fish26"), b.Say("fish27"), b.Say("fish28"), b.Say("fish29"), b.Say("fish30"), b.Say("fish31"), b.Say("fish32"), b.Say("fish33"));
        lesson.fishEnd = b.Chime("fishEnd");
        Screen(b, lessonCanvas, lesson);

        if (b.Page.Content.Intro is { } intro)
        {
            // Runs only for a page with an intro. The type name passed in and the cast have to
            // agree, as only a SystemIntro has the FishContent field that receives the pond.
            var screen = (SystemIntro)LessonIntroPanel.Build(b.World, nameof(SystemIntro), b.Root, lessonCanvas, intro, b.Accent);
            screen.FishContent = pond;
        }
    }

    private static SceneObject Pond(GuidedBuild b)
    {
        var pond = b.Group(b.Root.Transform, "Pond", Vector3.Zero);
        b.Part(pond.Transform, "Bank", PrimitiveType.Cylinder, "#8D6E63", new(0, 0.001f, 0), new(0.175f, 0.002f, 0.125f));
        b.Part(pond.Transform, "Water", PrimitiveType.Cylinder, "#29B6F6", new(0, 0.003f, 0), new(0.16f, 0.002f, 0.11f));
        for (int i = 0; i < 7; i++)
        {
            // Seven stones, 0.9 radians apart, go from 0.4 to 5.8. The step from the last back to
            // the first is about 0.88, so the ring closes almost evenly. Its radii of 0.085 and
            // 0.06 lie between half the water's size (0.08 by 0.055) and half the bank's (0.0875
            // by 0.0625), which puts the stones on the rim.
            float a = i * 0.9f + 0.4f;
            b.Part(pond.Transform, "Stone" + i, PrimitiveType.Sphere, i % 2 == 0 ? "#9E9E9E" : "#BDBDBD",
                new(0.085f * MathF.Cos(a), 0.004f, 0.06f * MathF.Sin(a)), new(0.014f, 0.008f, 0.011f));
        }
        // ReedsJson writes curves for Reed0 to Reed4, so a change in the number of reeds has to be
        // made in both places.
        for (int i = 0; i < 5; i++)
            b.Part(pond.Transform, "Reed" + i, PrimitiveType.Cylinder, "#558B2F", new(-0.07f + i * 0.006f, 0.02f, -0.05f + (i % 2) * 0.006f), new(0.002f, 0.02f + i % 3 * 0.004f, 0.002f));

        // All ten fish use this one controller but have an animator each, so one can leap while
        // the others swim. Run lifts the fish 0.02 in 0.8 s, turns it a full 360 degrees by 1.6 s
        // so that it ends facing as it began, and then blends back to Swim over 0.2 s.
        var controller = b.Assets.Controller("fish", FishControllerJson());
        for (int n = 1; n <= 10; n++)
        {
            // Fish are numbered from 1 and Spots from 0, so fish 1 takes Spots[0]; the table must
            // hold at least ten entries.
            var (x, z, yaw, colour) = Spots[n - 1];
            // The name comes from the lesson class itself, which keeps the two sides in step if
            // the naming changes.
            var fish = b.Group(pond.Transform, ScriptControllerAnim.FishName(n), new(x, 0.011f, z));
            fish.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            // The clips set the position and angles of this inner group, not of the fish. Curves
            // on the fish itself would overwrite the place and heading just given to it, sending
            // every leap to the pond's centre.
            var swimmer = b.Group(fish.Transform, "Swimmer", Vector3.Zero);
            b.Part(swimmer.Transform, "Body", PrimitiveType.Sphere, colour, Vector3.Zero, new(0.026f, 0.012f, 0.010f));
            // An empty pivot where the tail meets the body: the fin hangs 0.005 behind it, so
            // turning the pivot swings the fin from its root and not about its own middle.
            var tail = b.Group(swimmer.Transform, "Tail", new(-0.012f, 0, 0));
            b.Part(tail.Transform, "Fin", PrimitiveType.Sphere, colour, new(-0.005f, 0, 0), new(0.011f, 0.010f, 0.003f));
            b.Part(swimmer.Transform, "EyeL", PrimitiveType.Sphere, "#212121", new(0.008f, 0.002f, 0.0045f), new(0.003f, 0.003f, 0.002f));
            b.Part(swimmer.Transform, "EyeR", PrimitiveType.Sphere, "#212121", new(0.008f, 0.002f, -0.0045f), new(0.003f, 0.003f, 0.002f));
            fish.AddComponent<Animator>().Controller = controller;
        }
        return pond;
    }

    /// <summary>
    /// Each reed leans from -6 to 6 degrees and back in 3 s. The far point comes 0.1 s later for
    /// each one, from 1.5 s for Reed0 to 1.9 s for Reed4, so they do not move as one block. First
    /// and last keys are equal, so the loop has no jump.
    /// </summary>
    public static string ReedsJson() => $$"""
        { "name": "reeds",
          "clips": [ { "name": "Sway", "length": 3, "loop": true, "curves": [ {{string.Join(", ", Enumerable.Range(0, 5).Select(i =>
              Curve("Pond/Reed" + i, "localEulerAngles", (0, "[0, 0, -6]"), (1.5 + i * 0.1, "[0, 0, 6]"), (3, "[0, 0, -6]"))))}} ] } ],
          "defaultState": "Sway",
          "states": [ { "name": "Sway", "clip": "Sway" } ] }
        """;

    /// <summary>Each fish swims in place, wagging its tail; "run" makes it leap out of the water and turn once.</summary>
    public static string FishControllerJson() => $$"""
        { "name": "fish",
          "parameters": [ { "name": "{{ScriptControllerAnim.RunTrigger}}", "type": "trigger" } ],
          "clips": [
            { "name": "Swim", "length": 2, "loop": true, "curves": [
              {{Curve("Swimmer", "localEulerAngles", (0, "[0, -12, 0]"), (1, "[0, 12, 0]"), (2, "[0, -12, 0]"))}},
              {{Curve("Swimmer/Tail", "localEulerAngles", (0, "[0, -25, 0]"), (0.5, "[0, 25, 0]"), (1, "[0, -25, 0]"), (1.5, "[0, 25, 0]"), (2, "[0, -25, 0]"))}} ] },
            { "name": "Run", "length": 1.6, "curves": [
              {{Curve("Swimmer", "localPosition", (0, "[0, 0, 0]"), (0.8, "[0, 0.02, 0]"), (1.6, "[0, 0, 0]"))}},
              {{Curve("Swimmer", "localEulerAngles", (0, "[0, 0, 0]"), (0.8, "[0, 180, 25]"), (1.6, "[0, 360, 0]"))}},
              {{Curve("Swimmer/Tail", "localEulerAngles", (0, "[0, -35, 0]"), (0.2, "[0, 35, 0]"), (0.4, "[0, -35, 0]"), (0.6, "[0, 35, 0]"), (0.8, "[0, -35, 0]"), (1.6, "[0, 0, 0]"))}} ] } ],
          "defaultState": "Swim",
          "states": [ { "name": "Swim", "clip": "Swim" }, { "name": "Run", "clip": "Run" } ],
          "transitions": [
            { "from": "*", "to": "Run", "conditions": [ { "parameter": "{{ScriptControllerAnim.RunTrigger}}" } ] },
            { "from": "Run", "to": "Swim", "hasExitTime": true, "exitTime": 1, "duration": 0.2 } ] }
        """;

    private static void Screen(GuidedBuild b, SceneObject canvas, ScriptControllerAnim lesson)
    {
        var ui = b.Ui;
        var quest = ui.Rect(canvas, "Quest", new(0.5f, 1), new(0, -108), new(720, 52));
        ui.Panel(quest, Palette.Card);
        ui.Label(quest, "Text", "How many fish are in the pond?  ·  ในบ่อมีปลากี่ตัว", Palette.Body, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(700, 48), style: FontStyle.Bold);
        var guide = ui.Rect(canvas, "Guide", new(0.5f, 1), new(0, -160), new(820, 40));
        ui.Panel(guide, Palette.Shade);
        ui.Label(guide, "Text", "Tap the number the finger shows, one at a time  ·  แตะตัวเลขที่นิ้วชี้ทีละตัว", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(800, 36));

        // narrow enough to leave the lock controls at both sides free
        float rowWidth = 7 * ButtonSpacing + ButtonSize + 20;
        // The width is 7 * 95 + 80 + 20 = 765: seven steps, one more button, and a margin of 10 at
        // each end.
        var row = ui.Rect(canvas, "CountRow", new(0.5f, 0), new(0, 175), new(rowWidth, 100));
        ui.Panel(row, Palette.Shade).RaycastTarget = false;
        var marks = new SceneObject[8];
        var labels = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            int step = 26 + i;
            // Measured from the middle of the row: the first button is centred at -382.5 + 10 + 40
            // = -332.5 and the last at 332.5.
            var at = new Vector2(-rowWidth / 2 + 10 + i * ButtonSpacing + ButtonSize / 2, 0);
            // The method is bound by a name put together at run time, "Fish26" to "Fish33", so the
            // compiler will not notice if one of them is renamed in ScriptControllerAnim.
            ui.Button(row, "Tap" + step, "?", new(0.5f, 0.5f), at, new(ButtonSize, ButtonSize), lesson, "Fish" + step, colour: Palette.Card, textColour: b.Accent, textSize: Palette.Heading);
            var label = ui.Rect(row, "Num" + i, new(0.5f, 0.5f), at, new(ButtonSize, ButtonSize));
            // The label covers its button exactly, so it must let taps through for the button to
            // receive them.
            ui.Panel(label, Palette.Good).RaycastTarget = false;
            // Step 26 shows 3 and step 33 shows 10, so the last of the eight buttons carries the
            // number of fish in the pond.
            ui.Label(label, "Count", (step - 23).ToString(), Palette.Heading, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(ButtonSize, ButtonSize), style: FontStyle.Bold);
            labels[i] = label;
            // An empty mark 88 above the button's centre, 48 above its top edge; it draws nothing
            // and only gives the finger a place for this step.
            marks[i] = ui.Rect(row, "PosFinger" + step, new(0.5f, 0.5f), at + new Vector2(0, 88), new(10, 10));
        }
        // Labels are in step order: Num[0] belongs to step 26 and Num[7] to step 33, like the
        // marks assigned below.
        lesson.Num = labels;
        (lesson.PosFinger26, lesson.PosFinger27, lesson.PosFinger28, lesson.PosFinger29, lesson.PosFinger30, lesson.PosFinger31, lesson.PosFinger32, lesson.PosFinger33) =
            (marks[0], marks[1], marks[2], marks[3], marks[4], marks[5], marks[6], marks[7]);

        var finger = ui.Rect(canvas, "Finger", new(0.5f, 0), new(0, 250), new(96, 60));
        // The finger moves about over the row, so it must not catch the taps it invites.
        ui.Panel(finger, Palette.Accent).RaycastTarget = false;
        ui.Label(finger, "Text", "tap\n▼", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(90, 56), style: FontStyle.Bold);
        lesson.Finger = finger;
        lesson.Quest = quest;
        lesson.Guide = guide;
        lesson.BtnReset = ui.Button(canvas, "BtnReset", "↺ Count again · นับใหม่", new(0.5f, 0), new(0, 300), new(340, 60), lesson, nameof(ScriptControllerAnim.BackChoi), colour: b.Accent).SceneObject;
    }
}
