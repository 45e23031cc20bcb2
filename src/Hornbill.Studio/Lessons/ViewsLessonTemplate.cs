using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Lessons.GuidedBuild;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Lesson 323, the views of a solid: a small house builds itself on the page and turns once, then the narration
/// explains its views; two cameras look at it from above and from the front, each shown in a window on the screen.
/// Two fingers move the house (and so its place in both views); the replay button builds it again in silence, the
/// listen button says the explanation again.
/// </summary>
public static class ViewsLessonTemplate
{
    public const float BuildSeconds = 7f;
    public static readonly Vector2 WindowSize = new(320, 180);

    public static void Build(GuidedBuild b)
    {
        // the mover's own x and y lie in the page, so a two-finger drag slides the house over the page
        var mover = b.Group(b.Root.Transform, "Mover", Vector3.Zero);
        mover.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        mover.AddComponent<ScriptMoveAnim>().moveFactor = 0.0003f;
        var solid = b.Group(mover.Transform, "House", Vector3.Zero);
        solid.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        var turn = b.Group(solid.Transform, "Turn", Vector3.Zero);
        b.Part(turn.Transform, "Walls", PrimitiveType.Cube, "#FFCC80", new(0, 0.02f, 0), new(0.07f, 0.04f, 0.05f));
        b.Part(turn.Transform, "Door", PrimitiveType.Cube, "#6D4C41", new(0, 0.012f, -0.0255f), new(0.014f, 0.024f, 0.002f));
        var roof = b.Group(turn.Transform, "Roof", new(0, 0.04f, 0));
        b.Part(roof.Transform, "Ridge", PrimitiveType.Cube, "#C62828", Vector3.Zero, new(0.075f, 0.036f, 0.036f), new(45, 0, 0));
        b.Part(turn.Transform, "Chimney", PrimitiveType.Cylinder, "#78909C", new(0.022f, 0.06f, 0.008f), new(0.012f, 0.016f, 0.012f));

        var build = solid.AddComponent<Animator>();
        build.Controller = b.Assets.Controller(b.Page.Name, ControllerJson());
        // the content manager rewinds it when the page leaves and plays it when the page is seen again
        b.Root.GetComponent<App.Media.InteractiveModel>()!._anim = build;
        solid.AddComponent<AudioSource>();
        var lesson = solid.AddComponent<ScriptAnim323>();
        lesson.OtherClip = b.Say("explain");

        var canvas = b.Canvas("ViewsCanvas");
        var top = Window(b, canvas, "TopView", "From above · มองจากด้านบน", new(0.5f, 1), new(-172, -200));
        var front = Window(b, canvas, "FrontView", "From the front · มองจากด้านหน้า", new(0.5f, 1), new(172, -200));
        var topShape = canvas.AddComponent<ScripCamShowShape>();
        topShape.ShpaeCamera = ViewCamera(b, solid, "TopCamera", new(0, 0.3f, 0), new(90, 0, 0));
        topShape.overlayImage = top;
        var frontShape = canvas.AddComponent<ScriptCameraShowShape>();
        frontShape.ShpaeCamera = ViewCamera(b, solid, "FrontCamera", new(0, 0.035f, -0.3f), Vector3.Zero);
        frontShape.overlayImage = front;

        var ui = b.Ui;
        ui.Button(canvas, "BtnReplay", "↺ Build again · สร้างใหม่", new(0.5f, 0), new(-170, 160), new(330, 60), lesson, nameof(ScriptAnim323.replayanim), colour: b.Accent);
        ui.Button(canvas, "BtnListen", "♪ Listen · ฟัง", new(0.5f, 0), new(170, 160), new(240, 60), lesson, nameof(ScriptAnim323.playSound), colour: Palette.Good);
        var hint = ui.Rect(canvas, "Hint", new(0.5f, 0), new(0, 220), new(760, 36));
        ui.Panel(hint, Palette.Shade).RaycastTarget = false;
        ui.Label(hint, "Text", "Two fingers (right-drag) slide the house · ใช้สองนิ้วเลื่อนบ้าน", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(740, 32));
    }

    private static RawImage Window(GuidedBuild b, SceneObject canvas, string name, string caption, Vector2 anchor, Vector2 at)
    {
        var ui = b.Ui;
        var frame = ui.Rect(canvas, name + "Frame", anchor, at, WindowSize + new Vector2(12, 48));
        ui.Panel(frame, b.Accent).RaycastTarget = false;
        ui.Label(frame, "Caption", caption, Palette.Small, Palette.PrimaryText, new(0.5f, 1), new(0, -18), new(WindowSize.X, 30), style: FontStyle.Bold);
        var image = ui.Rect(frame, name, new(0.5f, 0), new(0, 6 + WindowSize.Y / 2), WindowSize).AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An orthographic camera in the house's space, looking at it from one side, on a pale ground.</summary>
    private static Camera ViewCamera(GuidedBuild b, SceneObject solid, string name, Vector3 at, Vector3 euler)
    {
        var obj = b.Group(solid.Transform, name, at);
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.06f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 1f;
        camera.BackgroundColor = new Color(0.93f, 0.95f, 0.97f, 1f);
        // drawn before the screen's cameras (into its texture) and never the main camera
        camera.Depth = -10;
        return camera;
    }

    /// <summary>"Build": the walls grow, the roof drops on, the chimney rises, the house turns once; then the explanation.</summary>
    public static string ControllerJson() => $$"""
        { "name": "views323",
          "parameters": [ { "name": "replay", "type": "trigger" } ],
          "clips": [ { "name": "Build", "length": {{Number(BuildSeconds + 0.5)}}, "curves": [
              {{Curve("Turn/Walls", "localScale", (0, "[0.07, 0.001, 0.05]"), (1, "[0.07, 0.04, 0.05]"))}},
              {{Curve("Turn/Walls", "localPosition", (0, "[0, 0.0005, 0]"), (1, "[0, 0.02, 0]"))}},
              {{Curve("Turn/Door", "active", (0, "0"), (1, "1"))}},
              {{Curve("Turn/Roof", "localPosition", (0, "[0, 0.15, 0]"), (1, "[0, 0.15, 0]"), (2, "[0, 0.04, 0]"))}},
              {{Curve("Turn/Chimney", "localScale", (0, "[0.012, 0.0001, 0.012]"), (2, "[0.012, 0.0001, 0.012]"), (3, "[0.012, 0.016, 0.012]"))}},
              {{Curve("Turn", "localEulerAngles", (0, "[0, 0, 0]"), (3, "[0, 0, 0]"), (7, "[0, 360, 0]"))}} ],
            "events": [ {{Event(BuildSeconds + 0.2, nameof(ScriptAnim323.playSound))}} ] } ],
          "defaultState": "Build",
          "states": [ { "name": "Build", "clip": "Build" } ],
          "transitions": [ { "from": "*", "to": "Build", "conditions": [ { "parameter": "replay" } ] } ] }
        """;
}
