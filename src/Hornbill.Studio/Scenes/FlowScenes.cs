/*
 * Fills a world with the objects of three scenes that come before the home screen. First and
 * Loading each add one component that runs the scene, then share Splash for the picture, so a
 * change to Splash shows in both. Registration builds a form around one PollSystem: the fields,
 * the sign and the message panel are stored in it, and the controls call back into it by method
 * name. These methods only build and wire; what happens on a press is up to the components.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Studio.Scenes;

/// <summary>The first scene, the loading scene and the registration form.</summary>
public static class FlowScenes
{
    /// <summary>
    /// Sets the scene to follow through nextScene, so this is the place to change if another scene
    /// should come after the splash.
    /// </summary>
    public static void First(World world)
    {
        var start = new SceneObject(world, "FirstScene").AddComponent<AndroidSplitLoadFirstScene>();
        start.nextScene = AppScenes.Registration;
        Splash(world, "Hornbill", "Science comes alive on your book's pages", "วิทยาศาสตร์มีชีวิตบนหน้าหนังสือ");
    }

    /// <summary>
    /// Unlike First, this passes no target scene: LoadingSceneManager gets no settings here, only
    /// the splash drawn under it.
    /// </summary>
    public static void Loading(World world)
    {
        new SceneObject(world, "LoadingManager").AddComponent<LoadingSceneManager>();
        Splash(world, "Loading…", "Getting the next screen ready", "กำลังโหลด…");
    }

    /// <summary>
    /// Everything hangs from the middle of the canvas. The title's box reaches down to y 55 and the
    /// band fills 36 to 44, with the two lines below it, so a larger title needs its box moved up
    /// to stay clear of the band.
    /// </summary>
    private static void Splash(World world, string title, string line, string thai)
    {
        var ui = new UiKit(world);
        var canvas = ui.Canvas("Canvas");
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        ui.Panel(ui.Rect(canvas, "Band", new(0.5f, 0.5f), new(0, 40), new(1280, 8)), Palette.Accent);
        ui.Label(canvas, "Title", title, 72, Palette.Primary, new(0.5f, 0.5f), new(0, 110), new(1000, 110), style: FontStyle.Bold);
        ui.Label(canvas, "Line", line, Palette.Heading, Palette.Ink, new(0.5f, 0.5f), new(0, -20), new(1000, 50));
        ui.Label(canvas, "Thai", thai, Palette.Heading, Palette.Muted, new(0.5f, 0.5f), new(0, -70), new(1000, 50));
    }

    /// <summary>
    /// The PollSystem is made before the form because the inputs, toggles and send button take it
    /// as their target while they are built. Each control is then stored in its field, so a new
    /// field needs both its control and its assignment here.
    /// </summary>
    public static void Registration(World world)
    {
        var ui = new UiKit(world);
        var poll = new SceneObject(world, "PollSystem").AddComponent<PollSystem>();
        poll.applicationname = "Hornbill";
        // English comes first, then PollSystem's own constant, so changing that constant changes
        // the message here too.
        poll.missingNameText = "Please enter your full name · " + PollSystem.MissingName;
        poll.missingSchoolText = "Please enter your school · " + PollSystem.MissingSchool;
        poll.failureText = "Registration failed; please try again · " + PollSystem.GenericFailure;
        poll.unreachableText = "The server cannot be reached. Check the connection and try again.\nติดต่อเซิร์ฟเวอร์ไม่ได้ ตรวจสอบการเชื่อมต่อแล้วลองใหม่อีกครั้ง";
        var canvas = ui.Canvas("Canvas");
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        ui.Label(canvas, "Title", "Welcome to Hornbill · ลงทะเบียน", Palette.Title, Palette.Primary, new(0.5f, 1), new(0, -60), new(1100, 70), style: FontStyle.Bold);
        ui.Label(canvas, "Intro", "Tell us who you are once; then point your camera at the book · บอกเราครั้งเดียวว่าคุณเป็นใคร แล้วส่องกล้องไปที่หนังสือ", Palette.Small, Palette.Muted, new(0.5f, 1), new(0, -110), new(1200, 40));

        var card = ui.Rect(canvas, "Form", new(0.5f, 0.5f), new(0, 0), new(760, 430));
        ui.Panel(card, Palette.Card);
        // y is the height of the current label; its control sits 45 below and each group is 110
        // lower. Labels land at 175, 65 and -45, controls at 130, 20 and -90, and the user kinds
        // at -165, still inside the card's lower edge at -215.
        float y = 175;
        ui.Label(card, "NameLabel", "Name · ชื่อ-นามสกุล", Palette.Body, Palette.Ink, new(0.5f, 0.5f), new(-180, y), new(340, 40), TextAnchor.MiddleLeft);
        poll.inputName = ui.Input(card, "InputName", "Your full name · ชื่อและนามสกุลของคุณ", new(0.5f, 0.5f), new(0, y - 45), new(700, 50), submitTarget: poll, method: nameof(PollSystem.Submit));
        y -= 110;
        ui.Label(card, "SchoolLabel", "School · โรงเรียน", Palette.Body, Palette.Ink, new(0.5f, 0.5f), new(-180, y), new(340, 40), TextAnchor.MiddleLeft);
        poll.inputSchool = ui.Input(card, "InputSchool", "Your school · โรงเรียนของคุณ", new(0.5f, 0.5f), new(0, y - 45), new(700, 50), submitTarget: poll, method: nameof(PollSystem.Submit));
        y -= 110;
        ui.Label(card, "GradeLabel", "Grade · ชั้น", Palette.Body, Palette.Ink, new(0.5f, 0.5f), new(-180, y), new(340, 40), TextAnchor.MiddleLeft);
        poll.inputGrade = ui.Dropdown(card, "InputGrade", ["Primary 4 · ป.4", "Primary 5 · ป.5", "Primary 6 · ป.6", "Secondary 1 · ม.1", "Secondary 2 · ม.2", "Secondary 3 · ม.3", "Other · อื่น ๆ"], new(0.5f, 0.5f), new(-160, y - 45), new(380, 50));

        var kinds = ui.Rect(card, "UserKinds", new(0.5f, 0.5f), new(0, y - 120), new(700, 50));
        var group = kinds.AddComponent<ToggleGroup>();
        string[] names = ["Student · นักเรียน", "Teacher · ครู", "Parent · ผู้ปกครอง"];
        // The index does three jobs: it names the toggle, places it and is the argument of
        // SetUserType, so reordering the names changes which number each kind sends. Centres fall
        // at 118, 358 and 598, and only index 0 starts on.
        for (int i = 0; i < names.Length; i++)
            ui.Toggle(kinds, "UserKind" + i, names[i], new(0, 0.5f), new(118 + i * 240, 0), new(236, 50), group, isOn: i == 0, poll, nameof(PollSystem.SetUserType), i)
                .SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.FontSize = Palette.Small;

        ui.Button(canvas, "BtnSend", "Register · ลงทะเบียน", new(0.5f, 0), new(0, 60), new(420, 64), poll, nameof(PollSystem.Submit), colour: Palette.Good, textSize: Palette.Heading);
        // The sign is handed over as a scene object and then switched off, so the form opens
        // without it and PollSystem holds the reference for showing it.
        var busy = ui.Label(canvas, "Sending", "Sending… · กำลังส่ง…", Palette.Body, Palette.Muted, new(0.5f, 0), new(370, 60), new(300, 64), TextAnchor.MiddleLeft, FontStyle.Bold);
        poll.busySign = busy.SceneObject;
        busy.SceneObject.SetActive(false);

        // Built after the form so that it is drawn over it, and filling the canvas so that it
        // covers the controls behind. It is switched off only once its children and the references
        // to it are in place.
        var panel = ui.Fill(canvas, "PanelMsg");
        ui.Panel(panel, Palette.Shade);
        var box = ui.Rect(panel, "Box", new(0.5f, 0.5f), Vector2.Zero, new(640, 300));
        ui.Panel(box, Palette.Card);
        poll.msg = ui.Label(box, "Msg", "", Palette.Body, Palette.Danger, new(0.5f, 0.5f), new(0, 40), new(580, 180));
        var closer = panel.AddComponent<ObjectSwitch>();
        ui.Button(box, "BtnClose", "OK · ตกลง", new(0.5f, 0), new(0, 50), new(220, 56), closer, nameof(ObjectSwitch.Hide));
        poll.panelMsg = panel;
        panel.SetActive(false);
    }
}
