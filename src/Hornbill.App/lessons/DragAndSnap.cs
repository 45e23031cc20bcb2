using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Lesson 342, drag-and-snap in 3D: an object on the page is dragged with a finger in the plane facing the screen;
// when it touches the object named "Table01" it snaps onto a second anchor and the lesson's labels and two-slot
// sheet (ScriptCheckDrag) appear. Three narrations play at the start, on the snap and on the right answer, and the
// object cannot be dragged while one plays. Each class owns the reset flag that lock mode's close raises.

/// <summary>The 3D object of lesson 342: pressed through its collider, dragged, and snapped by a trigger contact.</summary>
public class ScriptDragobj : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITriggerEnterHandler
{
    /// <summary>The name of the object the dragged object snaps on when it touches it (compared exactly).</summary>
    public const string TableName = "Table01";

    /// <summary>A drag is allowed and in progress; the narration clears it every frame while it speaks.</summary>
    public static bool CheckOn;
    /// <summary>The object has touched the table and stays snapped; cleared by the lesson's sheet on reset.</summary>
    public static bool checksnap;
    /// <summary>Reset request, raised by lock mode's close and the lesson's sheet.</summary>
    public static bool resetp342;

    /// <summary>Start anchor and snap anchor.</summary>
    public SceneObject? box1, box2;
    public SceneObject? label1, label2, Panelslot;
    public SceneObject? imgTruel, imgFlase;
    /// <summary>A hint shown until the snap.</summary>
    public SceneObject? FingerGuide;

    private Vector3 mOffset;
    private float mZCoord;
    private bool pressed;
    private ContentCameraRaycaster? raycaster;

    public override void OnEnable()
    {
        // in lock mode the content is drawn by the lock camera, which the event system's own 3D hit test does not use
        raycaster ??= new ContentCameraRaycaster(World);
        World.EventSystem.AddRaycaster(raycaster);
    }

    public override void OnDisable()
    {
        if (raycaster is not null) World.EventSystem.RemoveRaycaster(raycaster);
        pressed = false;
    }

    public override void Start()
    {
        Show(FingerGuide, true);
        resetp342 = false;
        checksnap = false;
        Show(label1, false);
        Show(label2, false);
        Show(Panelslot, false);
        Show(imgTruel, false);
        Show(imgFlase, false);
        if (box1.IsPresent()) Transform.Position = box1.Transform.Position;
    }

    public override void Update()
    {
        if (resetp342) resettable();
        if (!checksnap) return;
        // pinned every frame, even while the finger still drags it
        Show(FingerGuide, false);
        if (box2.IsPresent()) Transform.Position = box2.Transform.Position;
        Show(label1, true);
        Show(label2, true);
        Show(Panelslot, true);
    }

    /// <summary>Back on the start anchor with the finger guide, the labels and the panel of slots hidden.</summary>
    public void resettable()
    {
        checksnap = false;
        if (box1.IsPresent()) Transform.Position = box1.Transform.Position;
        Show(Panelslot, false);
        Show(label1, false);
        Show(label2, false);
        Show(FingerGuide, true);
        resetp342 = false;
    }

    /// <summary>Event system, frame step 5: the pointer pressed on the object's collider; the grab's depth and offset are kept.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (ViewCamera() is not { } camera) return;
        mZCoord = camera.WorldToScreenPoint(Transform.Position).Z;
        mOffset = Transform.Position - PointerWorldPoint(camera, eventData.Position);
        pressed = true;
        CheckOn = true;
    }

    /// <summary>Event system, frame step 5: the press ended, wherever the pointer is.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        CheckOn = false;
    }

    /// <summary>Event system, frame step 5: the drag of this press began (drag events need it to reach <see cref="OnDrag"/>).</summary>
    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>Event system, frame step 5, each pointer move after the press: the object follows in its grab plane.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!pressed || !CheckOn || ViewCamera() is not { } camera) return;
        Transform.Position = PointerWorldPoint(camera, eventData.Position) + mOffset;
    }

    /// <summary>Event system, frame step 5: the end of the drag (the release itself arrives as <see cref="OnPointerUp"/>).</summary>
    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>Frame step 6: another collider started touching the object's trigger.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != TableName) return;
        checksnap = true;
        ScriptPlayAudio.PlaySound2 = true;
        ScriptPlayAudio.s2 = true;
    }

    private Vector3 PointerWorldPoint(Camera camera, Vector2 pointer) => camera.ScreenToWorldPoint(new Vector3(pointer, mZCoord));

    /// <summary>The camera that draws this object: the lock camera while its content is locked, else the main camera.</summary>
    private Camera? ViewCamera() => ContentCameraRaycaster.CameraFor(World, SceneObject);
}

/// <summary>
/// Lesson 342's narration: narration 1 at the start, 2 after the snap, 3 after the right answer, each once per
/// arming; while one plays, its panel shows and the 3D object cannot be dragged.
/// </summary>
public class ScriptPlayAudio : Behaviour
{
    public AudioClip? Sound1, Sound2, Sound3;
    /// <summary>Shown exactly while the narration plays.</summary>
    public SceneObject? PANEL;
    /// <summary>Hidden when the lesson starts and whenever narration 1 plays.</summary>
    public SceneObject? imgtrue, imgfalse;
    private AudioSource? Sound;

    /// <summary>Requests to play narration 1, 2 and 3.</summary>
    public static bool PlaySound1, PlaySound2, PlaySound3;
    /// <summary>Narration n may still play (armed); cleared when it plays.</summary>
    public static bool s1, s2, s3;
    /// <summary>Request to start over with narration 1, raised by lock mode's close.</summary>
    public static bool Resound;

    public override void Start()
    {
        Show(imgtrue, false);
        Show(imgfalse, false);
        Resound = false;
        Sound = GetComponent<AudioSource>();
        PlaySound1 = true;
        PlaySound2 = PlaySound3 = false;
        Show(PANEL, false);
        s1 = s2 = s3 = true;
    }

    public override void Update()
    {
        if (Resound) playSound1();
        if (Sound.IsPresent() && Sound.IsPlaying)
        {
            ScriptDragobj.CheckOn = false;
            Show(PANEL, true);
        }
        else Show(PANEL, false);
        if (PlaySound1 && s1) playSound1();
        if (PlaySound2 && s2) playSound2();
        if (PlaySound3 && s3) playSound3();
    }

    public void playSound1()
    {
        Show(imgtrue, false);
        Show(imgfalse, false);
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound1);
        PlaySound1 = s1 = Resound = false;
    }

    public void playSound2()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound2);
        PlaySound2 = s2 = false;
    }

    public void playSound3()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound3);
        PlaySound3 = s3 = false;
    }
}

/// <summary>
/// A 3D hit test for the event system through the camera that shows the page's content (the lock camera in lock
/// mode), used when that is not the main camera the event system already asks.
/// </summary>
internal sealed class ContentCameraRaycaster(Engine.Runtime.World world) : IPointerRaycaster
{
    public static Camera? ContentCamera(Engine.Runtime.World world) =>
        SystemLock.systemLock is { } controls && controls.mainCam.IsPresent() && controls.mainCam.IsActiveAndEnabled ? controls.mainCam : world.MainCamera;

    /// <summary>
    /// The camera that draws <paramref name="obj"/>: the lock controller's current camera when it sees the object's
    /// layer (the content is the one locked), else the main camera (a page's content while another one is locked).
    /// </summary>
    public static Camera? CameraFor(Engine.Runtime.World world, SceneObject obj)
    {
        var content = ContentCamera(world);
        if (content is not null && content.SeesLayer(obj.Layer)) return content;
        return world.MainCamera is { } main && main.SeesLayer(obj.Layer) ? main : content ?? world.MainCamera;
    }

    public bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        hit = default;
        if (ContentCamera(world) is not { } camera || ReferenceEquals(camera, world.MainCamera)) return false;
        if (!world.Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var h, camera.FarClipPlane, camera.CullingMask)) return false;
        hit = new RaycastResult
        {
            SceneObject = h.SceneObject,
            Collider = h.Collider,
            ScreenPosition = screenPoint,
            WorldPosition = h.Point,
            Distance = Vector3.Distance(camera.Transform.Position, h.Point),
        };
        return true;
    }
}
