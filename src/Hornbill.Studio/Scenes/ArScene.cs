/*
 * Assembles one volume's AR scene in the given World, creating objects and connecting them by
 * reference. Build makes the camera and lock rig, then calls Controls for the buttons, creates
 * SystemLock and joins the two through ArControls.Wire. Page then adds a target, content manager
 * and loading canvas for each page, and Capture comes last because it needs the finished canvases.
 * Button actions are stored as a target and a method name. The canvases' sorting orders form one
 * scale: 1 for AR controls, 2 for like, 3 for the capture button, 5 for loading, 10 for full
 * screen and 20 for the preview.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Capture;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;
using Hornbill.Tracking;
using Hornbill.Tracking.Session;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// A volume's AR scene: the AR camera with the camera image behind it, one image target per page with its
/// content manager, the lock camera and lock anchor, the lock controller with its buttons, likes and the
/// full-screen canvas.
/// </summary>
public static class ArScene
{
    public static void Build(World world, VolumeSource volume)
    {
        var ui = new UiKit(world);
        var manager = new SceneObject(world, "SceneManager").AddComponent<SceneManager>();
        manager.isResetVar = true;
        new SceneObject(world, "ARSession").AddComponent<ArSession>().datasets = [volume.Dataset];

        var arCamera = new SceneObject(world, "Camera");
        var arCam = arCamera.AddComponent<Camera>();
        arCam.IsMain = true;
        // The mask has the bit of each layer set except LockLayer, so this camera leaves out
        // objects on that layer. If LockLayer were 3, the mask would be ~8.
        arCam.CullingMask = ~(1 << SystemLock.LockLayer);
        arCam.NearClipPlane = 0.01f;
        arCam.FarClipPlane = 50f;
        arCam.BackgroundColor = Palette.Ink;
        arCamera.AddComponent<ARCamera>();
        arCamera.AddComponent<auto_focus>();

        var rig = LockRig.Build(world);
        // The rig is taken apart for the fields below but also kept whole, because its gestures
        // need the close button, which Controls has not made yet.
        var (posCam, lockAnchor, turntable) = rig;

        // The buttons come before the controller they call. Controls only notes which method each
        // one needs, and Wire makes the connections once SystemLock exists.
        var controls = Controls(world, ui, volume, manager);
        var systemLock = new SceneObject(world, "SystemLock").AddComponent<SystemLock>();
        controls.Wire(systemLock);
        systemLock.onLock = lockAnchor.Transform;
        systemLock.resetCamera = turntable;
        rig.AddGestures(world, controls.Close);
        // One camera fills both arCam and mainCam; posCam is the rig's own.
        systemLock.arCam = arCam;
        systemLock.posCam = posCam;
        systemLock.mainCam = arCam;
        systemLock.moveFactor = 0.01f;
        systemLock.rotateFactor = 15f;
        systemLock.scaleFactor = 0.15f;

        var like = new SceneObject(world, "LikeSystem").AddComponent<LikeSystem>();
        like.likeIcon = controls.LikeToggle;
        like.likedMark = controls.LikedMark;
        // Using nameof ties the stored method name to the code, so renaming Submit without
        // changing this line fails to compile instead of leaving a dead name in the scene.
        controls.LikeToggle.OnValueChanged.Persistent.Add(new Engine.Events.PersistentCall(like, nameof(LikeSystem.Submit)));

        for (int i = 0; i < volume.Pages.Count; i++) Page(world, ui, volume.Pages[i]);
        Capture(world, ui, controls);
    }

    /// <summary>The capture button and its preview panel; the AR controls are hidden while the screen is read.</summary>
    private static void Capture(World world, UiKit ui, ArControls controls)
    {
        var capture = new SceneObject(world, "Capture");
        var shared = capture.AddComponent<CaptureShared>();
        var taker = capture.AddComponent<CaptureNotUI>();
        taker.capture = shared;
        var buttonCanvas = ui.Canvas("CaptureButtonCanvas", sortingOrder: 3);
        // Shares the right-hand column with the lock button at 130 and the like button at 200.
        // Steps of 70 and a height of 56 leave gaps of 14.
        ui.Button(buttonCanvas, "BtnCapture", "◉ Capture\nถ่ายภาพ", new(1, 0), new(-90, 270), new(150, 56), taker, nameof(CaptureNotUI.CaptureNow), colour: Palette.Primary, textSize: Palette.Small);

        var panel = ui.Canvas("CaptureCanvas", sortingOrder: 20);
        ui.Panel(ui.Fill(panel, "Shade"), Palette.Shade);
        var sheet = ui.Rect(panel, "Sheet", new(0.5f, 0.5f), Vector2.Zero, new(760, 560));
        ui.Panel(sheet, Palette.Card);
        ui.Label(sheet, "Title", "Your picture is in the gallery · บันทึกแล้ว", Palette.Body, Palette.Good, new(0.5f, 1), new(0, -35), new(720, 40), style: FontStyle.Bold);
        var preview = ui.Rect(sheet, "Preview", new(0.5f, 0.5f), new(0, 10), new(640, 360)).AddComponent<Image>();
        preview.PreserveAspect = true;
        taker.image = preview;
        // The switch sits on the canvas object itself, and the Done button below calls its Hide
        // method.
        var closer = panel.AddComponent<ObjectSwitch>();
        // The three buttons have centres at -240, 0 and 240 and widths of 200, 260 and 200, which
        // leaves gaps of 10 and keeps them inside the 760-wide sheet.
        ui.Button(sheet, "BtnShare", "Share · แชร์", new(0.5f, 0), new(-240, 50), new(200, 56), taker, nameof(CaptureNotUI.InstagramButton), colour: Palette.Primary);
        ui.Button(sheet, "BtnSaveAgain", "Save again · บันทึกอีกครั้ง", new(0.5f, 0), new(0, 50), new(260, 56), taker, nameof(CaptureNotUI.SaveImage), colour: Palette.Good, textSize: Palette.Small);
        ui.Button(sheet, "BtnDone", "Done · เสร็จ", new(0.5f, 0), new(240, 50), new(200, 56), closer, nameof(ObjectSwitch.Hide), colour: Palette.Muted);
        taker.canvasCapture = panel;
        // Switched off once its contents are built, so the scene starts without the preview.
        panel.SetActive(false);
        // The button's own canvas is in the list too, so that it does not appear in the picture.
        // The preview canvas is not, as it is handed over separately.
        taker.ui = [controls.Canvas, controls.Like, buttonCanvas];
    }

    private static void Page(World world, UiKit ui, PageSource page)
    {
        var target = new SceneObject(world, "Target_" + page.Name);
        // The page name serves as the tracker's target name and, below, as the asset name, so the
        // two have to stay the same for a recognised page to find its content.
        target.AddComponent<ImageTarget>().TargetName = page.Name;
        target.AddComponent<VDOTrackableEventHandler>();
        var objects = target.AddComponent<ObjectManagerVDO>();
        objects.ar_id = page.ArId;
        objects.assetName = page.Name;
        objects.isVDO = true;
        // An exact, case-sensitive match; another spelling of the kind counts as content shown on
        // the page.
        objects.isVdoContent = page.Content.Kind == "fullscreen";
        objects.isAdjustUI = true;
        // A child of the target, so what is placed under the anchor follows the tracked page.
        objects.onMarker = new SceneObject(world, "Anchor", target.Transform).Transform;

        // Each page has a loading canvas of its own, so its manager can show progress without
        // touching another page's text.
        var loading = ui.Canvas("Loading_" + page.Name, sortingOrder: 5);
        var box = ui.Rect(loading, "Box", new(0.5f, 0.5f), Vector2.Zero, new(360, 140));
        ui.Panel(box, Palette.Shade);
        objects.loadingText = ui.Label(box, "LoadingText", "Preparing.\n0%", Palette.Heading, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(340, 120));
        objects.canvasLoad = loading;
        loading.SetActive(false);
    }

    /// <summary>
    /// Carries the finished controls from Controls to Build and Capture. Its members are required,
    /// so leaving one out of the initialiser is a compile error, not a null reference in the
    /// written scene.
    /// </summary>
    private sealed class ArControls
    {
        public required SceneObject Close, Reset, Back, Adjust, Like, Canvas, Media, LockButton, LikedMark;
        public required Button Play, Pause, Stop, ReModel;
        public required Canvas Full;
        public required FullScreenVideo FullVideo;
        public required Toggle LikeToggle;
        public required List<(Button Button, string Method)> LockCalls;

        /// <summary>
        /// Fills the controller's references and then adds the noted button calls. Call it once for
        /// a scene: a second call would add each action again, and one press would run it twice.
        /// </summary>
        public void Wire(SystemLock systemLock)
        {
            systemLock.closebtn = Close;
            systemLock.resetBtn = Reset;
            systemLock.backBtn = Back;
            systemLock.panelAdjustModel = Adjust;
            systemLock.likeBtn = Like;
            systemLock.playBtn = Play;
            systemLock.pauseBtn = Pause;
            systemLock.stopBtn = Stop;
            systemLock.reModelBtn = ReModel;
            systemLock.canvasFull = Full;
            systemLock.panelMedia = Media;
            systemLock.lockBtn = LockButton;
            systemLock.fullVideo = FullVideo;
            foreach (var (button, method) in LockCalls) button.OnClick.Persistent.Add(new Engine.Events.PersistentCall(systemLock, method));
        }
    }

    private static ArControls Controls(World world, UiKit ui, VolumeSource volume, SceneManager manager)
    {
        var colour = Palette.Hex(volume.Colour);
        var canvas = ui.Canvas("ARCanvas", sortingOrder: 1);
        // Collects each button with the SystemLock method it should call, because the controller
        // does not exist yet. The list is handed on as LockCalls.
        var calls = new List<(Button, string)>();
        // Creates a button without an action and notes its method for Wire. A caption with a line
        // break gets the small size, and a missing tint becomes the volume's colour.
        Button Lock(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, string method, Engine.Mathematics.Color? tint = null)
        {
            // a caption in both languages takes two lines of the small size
            var b = ui.Button(parent, name, caption, anchor, at, size, colour: tint ?? colour, textSize: caption.Contains('\n') ? Palette.Small : Palette.Body);
            calls.Add((b, method));
            return b;
        }

        // the bars span the screen's width whatever its shape, so the back button stays at the left edge
        var top = UiKit.Band(ui.Rect(canvas, "TopBar", new(0.5f, 1), new(0, -35), new(1280, 70)), 1);
        ui.Panel(top, Palette.Shade);
        // This button can be connected at once, since the scene manager already exists. Its
        // argument is the pack scene name that AppScenes uses for the file.
        var back = ui.Button(top, "BtnBack", "‹ Back\nกลับ", new(0, 0.5f), new(80, 0), new(130, 50), manager, nameof(SceneManager.GotoScene), AppScenes.PackSceneName(volume), Palette.Card, colour, 16);
        ui.Label(top, "Title", volume.Title, Palette.Body, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(700, 50), style: FontStyle.Bold);
        // tall enough for the hint to take two lines on a narrow screen
        var hint = UiKit.Band(ui.Rect(canvas, "HintBar", new(0.5f, 0), new(0, 22), new(1280, 44)), 0);
        ui.Panel(hint, Palette.Shade);
        var hintText = ui.Label(hint, "Hint", "Point the camera at a page of the book · ส่องกล้องไปที่หน้าหนังสือ   (virtual desk: 1–9 or N/P page, arrows move, Z/X zoom, 0 away)", 16, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(1260, 32)).RectTransform;
        // Anchors in opposite corners make the text follow the bar's real size. SizeDelta is then
        // the difference from it, so a bar of 1280 by 44 leaves 1260 by 40, and the size given
        // above no longer counts.
        hintText.AnchorMin = Vector2.Zero;
        hintText.AnchorMax = Vector2.One;
        hintText.SizeDelta = new Vector2(-20, -4);

        // Close and reset are 65 apart with a height of 56, leaving 9 between them.
        var close = Lock(canvas, "BtnClose", "✕ Close\nปิด", new(1, 1), new(-90, -110), new(150, 56), nameof(SystemLock.ClearLock), Palette.Danger);
        var reset = Lock(canvas, "BtnReset", "Reset\nเริ่มใหม่", new(1, 1), new(-90, -175), new(150, 56), nameof(SystemLock.ResetModel));
        var lockButton = Lock(canvas, "BtnLock", "Lock\nล็อก", new(1, 0), new(-90, 130), new(150, 56), nameof(SystemLock.LockObjectNow));

        // The row inside has places at 140, 280 and 420 for buttons 130 wide, so it runs from 75
        // to 485 with equal margins in the 560.
        var media = ui.Rect(canvas, "Media", new(0.5f, 0), new(0, 85), new(560, 60));
        // play and pause take turns in one place
        var play = Lock(media, "BtnPlay", "▶ Play\nเล่น", new(0, 0.5f), new(140, 0), new(130, 52), nameof(SystemLock.PlayButtonClicked), Palette.Good);
        var pause = Lock(media, "BtnPause", "|| Pause\nหยุดชั่วคราว", new(0, 0.5f), new(140, 0), new(130, 52), nameof(SystemLock.PauseButtonClicked));
        var stop = Lock(media, "BtnStop", "■ Stop\nหยุด", new(0, 0.5f), new(280, 0), new(130, 52), nameof(SystemLock.StopButtonClicked));
        var remodel = Lock(media, "BtnReModel", "↺ Again\nอีกครั้ง", new(0, 0.5f), new(420, 0), new(130, 52), nameof(SystemLock.StopButtonClicked));

        var adjust = ui.Rect(canvas, "PanelAdjust", new(0, 0.5f), new(120, -20), new(220, 400));
        ui.Panel(adjust, Palette.Shade);
        ui.Label(adjust, "AdjustTitle", "Adjust · ปรับ", Palette.Small, Palette.PrimaryText, new(0.5f, 1), new(0, -20), new(200, 30), style: FontStyle.Bold);
        (string Caption, string Method)[] steps =
        [
            ("↑", nameof(SystemLock.MoveUp)), ("↓", nameof(SystemLock.MoveDown)), ("←", nameof(SystemLock.MoveLeft)), ("→", nameof(SystemLock.MoveRight)),
            ("⟲ X", nameof(SystemLock.RotateUp)), ("⟳ X", nameof(SystemLock.RotateDown)), ("⟲ Y", nameof(SystemLock.RotateLeft)), ("⟳ Y", nameof(SystemLock.RotateRight)),
            ("+ Size\nขยาย", nameof(SystemLock.ScaleUp)), ("- Size\nย่อ", nameof(SystemLock.ScaleDown)),
        ];
        // Fills two columns row by row, with i / 2 as a whole-number division. For i = 5 the
        // button is at x = 50 and y = -70 - 2 * 66 = -202. Ten steps end at -362 in a panel 400
        // high; a sixth row would cross its lower edge. The arrow captions have no line break and
        // would get the larger size, so the text is set to small afterwards.
        for (int i = 0; i < steps.Length; i++)
            Lock(adjust, "Btn" + steps[i].Method, steps[i].Caption, new(0.5f, 1), new(i % 2 == 0 ? -50 : 50, -70 - (i / 2) * 66), new(90, 56), steps[i].Method).SceneObject
                .GetComponentInChildren<Text>()!.FontSize = Palette.Small;

        // The like button has a canvas of its own, so it can be shown or hidden apart from the
        // other AR controls.
        var likeCanvas = ui.Canvas("LikeCanvas", sortingOrder: 2);
        var likeObj = ui.Rect(likeCanvas, "LikeButton", new(1, 0), new(-90, 200), new(150, 56));
        var likeBackground = ui.Panel(likeObj, Palette.Accent);
        var likeToggle = likeObj.AddComponent<Toggle>();
        likeToggle.TargetGraphic = likeBackground;
        ui.Label(likeObj, "Caption", "♥ Like · ถูกใจ", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(140, 50), style: FontStyle.Bold);
        // a content liked on this device keeps the control, covered by its liked state
        var liked = ui.Fill(likeObj, "Liked");
        // The cover's panel is kept from catching pointer hits itself, although it lies over the
        // whole button.
        ui.Panel(liked, Palette.Card).RaycastTarget = false;
        ui.Label(liked, "Caption", "♥ Liked\nถูกใจแล้ว", Palette.Small, Palette.Accent, new(0.5f, 0.5f), Vector2.Zero, new(140, 52), style: FontStyle.Bold);
        // The liked mark and the like canvas both start hidden, each switched separately.
        liked.SetActive(false);
        likeCanvas.SetActive(false);

        var full = ui.Canvas("FullCanvas", sortingOrder: 10);
        ui.Panel(ui.Fill(full, "Shade"), Palette.Shade);
        var sheet = ui.Rect(full, "Sheet", new(0.5f, 0.5f), Vector2.Zero, new(900, 520));
        ui.Panel(sheet, Palette.Card);
        ui.Label(sheet, "Title", "Full-screen view · เต็มจอ", Palette.Heading, colour, new(0.5f, 1), new(0, -38), new(800, 50), style: FontStyle.Bold);
        // Unlike the lock buttons, the play and pause buttons below call this component directly,
        // so it has to exist before them.
        var fullVideo = full.AddComponent<FullScreenVideo>();
        fullVideo.player = full.AddComponent<Engine.Video.VideoPlayer>();
        fullVideo.screen = ui.Rect(sheet, "Video", new(0.5f, 0.5f), new(0, 8), new(640, 360)).AddComponent<RawImage>();
        fullVideo.note = ui.Label(sheet, "Text", "This page's content opens on the whole screen. Close it to go back to the camera. · เนื้อหาของหน้านี้เปิดเต็มจอ ปิดเพื่อกลับไปที่กล้อง", Palette.Body, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(800, 200)).SceneObject;
        // Pause and play share one position, so just one of them should be visible at a time.
        fullVideo.pauseBtn = ui.Button(sheet, "BtnPauseFull", "|| Pause\nหยุดชั่วคราว", new(0.5f, 0), new(-120, 45), new(200, 56), fullVideo, nameof(FullScreenVideo.Pause), colour: colour, textSize: Palette.Small).SceneObject;
        fullVideo.playBtn = ui.Button(sheet, "BtnPlayFull", "▶ Play\nเล่น", new(0.5f, 0), new(-120, 45), new(200, 56), fullVideo, nameof(FullScreenVideo.Play), colour: Palette.Good, textSize: Palette.Small).SceneObject;
        // Goes through Lock, so closing the full-screen view runs the same ClearLock as the close
        // button on the AR canvas.
        Lock(sheet, "BtnCloseFull", "✕ Close\nปิด", new(0.5f, 0), new(120, 45), new(200, 56), nameof(SystemLock.ClearLock), Palette.Danger);
        // the lock controller shows these when a content asks for them
        foreach (var hidden in new[] { media, adjust }) hidden.SetActive(false);
        var fullCanvas = full.GetComponent<Canvas>()!;
        // Only the Canvas component is turned off. The object stays active, along with the video
        // player and FullScreenVideo on it, and SystemLock receives this component as canvasFull.
        fullCanvas.Enabled = false;

        // Built last, when the call list holds each button made through Lock.
        return new ArControls
        {
            Canvas = canvas, Close = close.SceneObject, Reset = reset.SceneObject, Back = back.SceneObject, Adjust = adjust, Like = likeCanvas,
            Media = media, LockButton = lockButton.SceneObject, LikedMark = liked, FullVideo = fullVideo,
            Play = play, Pause = pause, Stop = stop, ReModel = remodel, Full = fullCanvas, LikeToggle = likeToggle, LockCalls = calls,
        };
    }
}
