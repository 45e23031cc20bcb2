/*
 * Builds two contents whose clip the user picks by number. Each method makes the model, describes
 * its states in an AnimationSketch, then lays out controls that call the controller's OnToggleUI
 * with 1, 2 or 3. The sketch's OnState transitions use the same numbers, so the order of the
 * controls and the numbers of the states must stay aligned. The opening clip is the default state
 * and ends with an EndAnimation event. The canvas with the controls is handed to the controller
 * and starts inactive.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Classroom;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Packs.Activities.AnimationSketch;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>Contents whose animation stages are chosen by the user: toggles after an intro, or a menu in a standby pose.</summary>
internal static class StageTemplates
{
    /// <summary>
    /// A pulley that assembles itself; then toggles choose what it shows (one fixed pulley, a movable pulley, the
    /// wheel turning), each with its own explanation panel.
    /// </summary>
    public static SceneObject Pulley(Template t)
    {
        var controller = t.Root<InteractiveModelC1>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        var model = t.Group("Model", root.Transform, new Vector3(0, 0.006f, 0));
        t.Part(model.Transform, "Beam", PrimitiveType.Cube, "#795548", new(0, 0.004f, 0.06f), new(0.12f, 0.008f, 0.01f));
        t.Part(model.Transform, "Wheel", PrimitiveType.Cylinder, "#607D8B", new(0, 0.006f, 0.035f), new(0.036f, 0.003f, 0.036f));
        // Built with zero size, so the second wheel stays unseen until the Movable clip sets its
        // scale.
        t.Part(model.Transform, "Wheel2", PrimitiveType.Cylinder, "#90A4AE", new(0.018f, 0.006f, -0.005f), Vector3.Zero);
        t.Part(model.Transform, "RopeFixed", PrimitiveType.Cube, "#FFC107", new(0.018f, 0.008f, 0.0f), new(0.002f, 0.002f, 0.07f));
        t.Part(model.Transform, "Rope", PrimitiveType.Cube, "#FFC107", new(-0.018f, 0.008f, 0.0f), new(0.002f, 0.002f, 0.07f));
        t.Part(model.Transform, "Load", PrimitiveType.Cube, "#E53935", new(-0.018f, 0.01f, -0.045f), new(0.022f, 0.016f, 0.02f));

        // Keys are matched so that parts stay joined. In Fixed the load rises 0.035 while the rope
        // halves from 0.07 to 0.035 and its centre moves up 0.0175, which keeps its upper end at z
        // = 0.035. In Movable the load and Wheel2 both rise 0.018. Looping clips end on the pose
        // they began with, or on a full turn, so they repeat without a jump.
        var stages = new AnimationSketch("Intro")
            .State("Intro", 3, loop: false,
            [
                Curve("Wheel", "localPosition", (0, V(0, 0.08f, 0.035f)), (2, V(0, 0.006f, 0.035f)), (3, V(0, 0.006f, 0.035f))),
                Curve("Load", "localScale", (0, V(0, 0, 0)), (2, V(0, 0, 0)), (3, V(0.022f, 0.016f, 0.02f))),
            ], endEvent: nameof(MultimediaManager.EndAnimation))
            .State("Fixed", 4, loop: true,
            [
                Curve("Load", "localPosition", (0, V(-0.018f, 0.01f, -0.045f)), (2, V(-0.018f, 0.01f, -0.01f)), (4, V(-0.018f, 0.01f, -0.045f))),
                Curve("Rope", "localScale", (0, V(0.002f, 0.002f, 0.07f)), (2, V(0.002f, 0.002f, 0.035f)), (4, V(0.002f, 0.002f, 0.07f))),
                Curve("Rope", "localPosition", (0, V(-0.018f, 0.008f, 0f)), (2, V(-0.018f, 0.008f, 0.0175f)), (4, V(-0.018f, 0.008f, 0f))),
                Curve("Wheel", "localEulerAngles", (0, V(0, 0, 0)), (2, V(0, 180, 0)), (4, V(0, 0, 0))),
            ])
            .State("Movable", 6, loop: true,
            [
                Curve("Wheel2", "localScale", (0, V(0.024f, 0.003f, 0.024f)), (6, V(0.024f, 0.003f, 0.024f))),
                Curve("Load", "localPosition", (0, V(0.018f, 0.01f, -0.03f)), (3, V(0.018f, 0.01f, -0.012f)), (6, V(0.018f, 0.01f, -0.03f))),
                Curve("Wheel2", "localPosition", (0, V(0.018f, 0.012f, -0.006f)), (3, V(0.018f, 0.012f, 0.012f)), (6, V(0.018f, 0.012f, -0.006f))),
            ])
            .State("Turning", 2, loop: true,
            [
                Curve("Wheel", "localEulerAngles", (0, V(0, 0, 0)), (1, V(0, 180, 0)), (2, V(0, 360, 0))),
            ])
            .OnState(1, "Fixed").OnState(2, "Movable").OnState(3, "Turning");
        controller._anim = t.Animate(model, stages, controller);

        var canvas = t.Overlay(root, "PulleyChoices");
        // a strip under the top bar, clear of the lock buttons on the right and the adjust panel on the left
        var box = t.Ui.Rect(canvas, "Choices", new(0.5f, 1), new(30, -140), new(860, 124));
        t.Ui.Panel(box, Palette.Shade);
        var group = box.AddComponent<ToggleGroup>();
        (string Caption, string Text)[] choices =
        [
            ("Fixed pulley", "A fixed pulley changes the direction of the pull: pull down, the load goes up. · รอกเดี่ยวตายตัว"),
            ("Movable pulley", "A movable pulley halves the force: the load rises half as far. · รอกเดี่ยวเคลื่อนที่"),
            ("Wheel and axle", "The wheel turns on its axle as the rope runs over it. · ล้อและเพลา"),
        ];
        var toggles = new List<Toggle>();
        var panels = new List<SceneObject>();
        // Captions, toggles and panels share the index i, and the controller gets both lists in
        // this order; a new choice also needs its own state and OnState number.
        for (int i = 0; i < choices.Length; i++)
        {
            // The last argument is the State value: the first toggle sends 1 for Fixed, the third
            // 3 for Turning. Zero is the parameter's default and has no transition. Columns are
            // 280 apart and 270 wide, which leaves gaps of 10.
            var toggle = t.Ui.Toggle(box, "Toggle" + i, choices[i].Caption, new(0.5f, 1), new(-280 + i * 280, -30), new(270, 44), group, isOn: i == 0, controller, nameof(InteractiveModelC1.OnToggleUI), i + 1);
            toggle.SceneObject.GetComponentInChildren<Text>()!.Color = Palette.PrimaryText;
            // the whole row takes the click, not only its box
            t.Ui.Panel(toggle.SceneObject, Engine.Mathematics.Color.Clear);
            toggles.Add(toggle);
            var panel = t.Ui.Rect(box, "Panel" + i, new(0.5f, 0), new(0, 32), new(840, 50));
            t.Ui.Panel(panel, Palette.Card);
            t.Ui.Label(panel, "Text", choices[i].Text, Palette.Small, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(820, 46));
            // Must agree with isOn above, so that the panel shown at first belongs to the toggle
            // that starts on.
            panel.SetActive(i == 0);
            panels.Add(panel);
        }
        controller.canvasUI = canvas;
        root.AddComponent<PresenterSteps>().steps = [.. toggles];
        controller.toggles = [.. toggles];
        controller.panelUI = [.. panels];
        canvas.SetActive(false);
        return root;
    }

    /// <summary>
    /// The Sun, the Earth and the Moon: after the Earth's arrival (or a tap on it) it waits turning slowly, with a
    /// menu beside it; each choice plays its motion and comes back to the menu.
    /// </summary>
    public static SceneObject Earth(Template t)
    {
        var controller = t.Root<InteractiveModelC2>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        var model = t.Group("Model", root.Transform, new Vector3(-0.01f, 0.02f, 0));
        t.Part(model.Transform, "Sun", PrimitiveType.Sphere, "#FFC107", new(-0.03f, 0, 0), new(0.03f, 0.03f, 0.03f), shader: ShaderKind.Unlit);
        // The pivot lies at the Sun's position, so turning Orbit carries the Earth round the Sun
        // at a distance of 0.05. MoonOrbit hangs under Earth, beside Globe, so the Moon follows
        // the yearly motion but not the globe's spin.
        var orbit = t.Group("Orbit", model.Transform, new Vector3(-0.03f, 0, 0));
        var earth = t.Group("Earth", orbit.Transform, new Vector3(0.05f, 0, 0));
        // The tilt of 23 degrees is about Z, and each Spin key repeats it as its third number; a
        // key without it would straighten the globe.
        var globe = t.Solid(earth.Transform, "Globe", PrimitiveType.Sphere, "#1E88E5", Vector3.Zero, new(0.032f, 0.032f, 0.032f), new(0, 0, 23));
        // Land is a child of Globe, so it spins along and its numbers are scaled by 0.032: an
        // offset of 0.25 comes to 0.008 in the model.
        t.Part(globe.Transform, "LandA", PrimitiveType.Sphere, "#43A047", new(0.25f, 0.2f, 0.25f), new(0.45f, 0.35f, 0.4f));
        t.Part(globe.Transform, "LandB", PrimitiveType.Sphere, "#43A047", new(-0.3f, -0.15f, 0.1f), new(0.35f, 0.4f, 0.3f));
        globe.AddComponent<ReferColliderSending>().vdoManager = controller;
        var moonOrbit = t.Group("MoonOrbit", earth.Transform, Vector3.Zero);
        t.Part(moonOrbit.Transform, "Moon", PrimitiveType.Sphere, "#E0E0E0", new(0.028f, 0, 0), new(0.009f, 0.009f, 0.009f));

        // Path from model down to the globe; renaming Orbit, Earth or Globe means changing it too.
        const string Spin = "Orbit/Earth/Globe";
        // Arrive and the three chosen motions play once and send EndAnimation at their end;
        // Waiting loops and is entered by the Standby trigger. Each chosen motion ends on whole
        // turns, so the part it moved is back where the clip began: DayAndNight makes two turns in
        // 4 seconds, Waiting one in 12.
        var stages = new AnimationSketch("Arrive")
            .State("Arrive", 3, loop: false,
            [
                Curve("Orbit/Earth", "localScale", (0, V(0, 0, 0)), (2.5f, V(1, 1, 1)), (3, V(1, 1, 1))),
                Curve(Spin, "localEulerAngles", (0, V(0, 0, 23)), (3, V(0, 360, 23))),
            ], endEvent: nameof(MultimediaManager.EndAnimation))
            .State("Waiting", 12, loop: true, [Curve(Spin, "localEulerAngles", (0, V(0, 0, 23)), (6, V(0, 180, 23)), (12, V(0, 360, 23)))])
            .State("DayAndNight", 4, loop: false, [Curve(Spin, "localEulerAngles", (0, V(0, 0, 23)), (4, V(0, 720, 23)))], endEvent: nameof(MultimediaManager.EndAnimation))
            .State("Year", 6, loop: false, [Curve("Orbit", "localEulerAngles", (0, V(0, 0, 0)), (6, V(0, 360, 0)))], endEvent: nameof(MultimediaManager.EndAnimation))
            .State("Month", 4, loop: false, [Curve("Orbit/Earth/MoonOrbit", "localEulerAngles", (0, V(0, 0, 0)), (4, V(0, 360, 0)))], endEvent: nameof(MultimediaManager.EndAnimation))
            .OnTrigger("Standby", "Waiting").OnState(1, "DayAndNight").OnState(2, "Year").OnState(3, "Month");
        controller._anim = t.Animate(model, stages, controller);

        // Hung on root rather than model, so the menu stays still while the Earth moves. 260 units
        // at 0.00025 make a square of 0.065 in the scene.
        var menu = t.WorldCanvas(root.Transform, "Menu", new Vector3(0.07f, 0.03f, 0), new Vector2(260, 260), 0.00025f);
        t.Ui.Panel(t.Ui.Fill(menu, "Back"), Palette.Shade);
        t.Ui.Label(menu, "Title", "Choose · เลือก", Palette.Body, Palette.PrimaryText, new(0.5f, 1), new(0, -28), new(250, 40), style: FontStyle.Bold);
        string[] captions = ["Day & night · กลางวัน", "A year · หนึ่งปี", "The Moon · ดวงจันทร์"];
        var steps = root.AddComponent<PresenterSteps>();
        steps.current = -1; // the Earth waits turning until a choice is made
        var choiceButtons = new List<Button>();
        // Button i sends i + 1, matching OnState: 1 day and night, 2 year, 3 month. Rows step by
        // 60 for a height of 50; a fourth would be placed at -266, past the canvas height of 260.
        for (int i = 0; i < captions.Length; i++)
            choiceButtons.Add(t.Ui.Button(menu, "Choice" + i, captions[i], new(0.5f, 1), new(0, -86 - i * 60), new(244, 50), controller, nameof(InteractiveModelC2.OnToggleUI), i + 1,
                colour: Palette.Primary, textSize: Palette.Small));
        steps.steps = [.. choiceButtons];
        controller.canvasUI = menu;
        menu.SetActive(false);
        return root;
    }
}
