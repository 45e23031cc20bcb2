using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Media;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Tracking;

namespace Hornbill.App.AR;

/// <summary>
/// The AR scene's one lock controller, on the object "SystemLock", and the lock registry it publishes: which
/// content is locked on screen, which page locked it and which media controller the play, pause and stop
/// buttons drive. Lock mode itself is carried out by the page's <see cref="ObjectManagerVDO"/>; this component
/// owns the controls around it. Unassigned scene references are skipped.
/// </summary>
public partial class SystemLock : Behaviour
{
    /// <summary>The layer of content at the lock anchor.</summary>
    public const int LockLayer = 8;
    public const int DefaultLayer = 0;

    /// <summary>The scene's lock controller, set at its creation.</summary>
    public static SystemLock? systemLock;
    /// <summary>Some content is in lock mode (at most one).</summary>
    public static bool isLock;
    /// <summary>A content sits at the lock anchor.</summary>
    public static bool lockNow;
    /// <summary>That content's root.</summary>
    public static SceneObject? tempLock;
    /// <summary>The manager that last locked its content.</summary>
    public static ObjectManagerVDO? objManager;
    /// <summary>The media controller the play, pause and stop buttons drive.</summary>
    public static MultimediaManager? vdoManagerNow;
    /// <summary>Target of the move, rotate and scale buttons.</summary>
    public static SceneObject? content;

    public SceneObject? closebtn;
    public SceneObject? likeBtn;
    public SceneObject? backBtn;
    public SceneObject? resetCamera;
    public SceneObject? resetBtn;
    public Button? playBtn;
    public Button? pauseBtn;
    public Button? stopBtn;
    public Button? reModelBtn;
    public SceneObject? panelAdjustModel;
    public SceneObject? imageTarget;
    public Transform? onMarker;
    public Transform? onLock;
    public Canvas? canvasFull;
    private bool isControlUI;
    /// <summary>The camera that shows the content now: the AR camera, or the lock camera while content is at the lock anchor.</summary>
    public Camera? mainCam;
    public Camera? arCam;
    public Camera? posCam;
    /// <summary>Font and size of the on-screen labels of contents.</summary>
    public Font? font;
    public int fontSize = 25;
    public float moveFactor = 1f;
    public float rotateFactor = 1f;
    public float scaleFactor = 1f;
    /// <summary>The panel that holds the media buttons: shown in lock mode for media that wants the buttons, hidden with them.</summary>
    public SceneObject? panelMedia;
    /// <summary>The lock button: hidden while a content is locked, shown again when it is released.</summary>
    public SceneObject? lockBtn;
    /// <summary>Plays a full-screen content's video on <see cref="canvasFull"/>.</summary>
    public FullScreenVideo? fullVideo;

    /// <summary>At creation: publishes itself, hides the lock controls and empties the lock anchor.</summary>
    public override void Awake()
    {
        systemLock = this;
        Show(closebtn, false);
        Show(resetBtn, false);
        tempLock = null;
        lockNow = false;
        ClearButton();
        mainCam = arCam;
    }

    /// <summary>Each frame: the back key opens the home scene directly, even while content is locked.</summary>
    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.Escape)) World.Scenes.Load(SceneManager.HomeScene);
    }

    /// <summary>
    /// The close button: releases lock mode and has every lesson start over on its next run. Pages left alone while
    /// the content was locked and still in view show their content now, as if just found: the reader has turned to
    /// them and closed the lock to see them, and no new sighting would come while the camera rests on them.
    /// </summary>
    public void ClearLock()
    {
        ClearLockObject();
        Show(closebtn, false);
        Show(resetBtn, false);
        tempLock = null;
        lockNow = false;
        ResetFlags.RaiseAll();
        foreach (var page in World.FindAll<ObjectManagerVDO>())
            if (!isLock && !page.isLockReady && IsInView(page)) page.FoundObj();
    }

    private static bool IsInView(ObjectManagerVDO page) =>
        page.GetComponent<ImageTarget>() is { Enabled: true } target && page.GetComponent<VDOTrackableEventHandler>() is { } handler && handler.ShouldBeRendered(target.Status);

    /// <summary>Asks the page whose content is locked (else the page last shown) to leave lock mode.</summary>
    public void ClearLockObject() => LockedOrLastShown()?.ClearLockingNow();

    /// <summary>
    /// The lock button: asks the page the reader looks at to enter lock mode: of the pages whose content is shown on
    /// them, the one nearest the centre of the view (the page shown last when they are level).
    /// </summary>
    public void LockObjectNow() => ContentOnShow.NearestOnPage(World, preferred: PageManager())?.LockingNow();

    public void ResetModel() => ResetModelAndCamera(10f);

    public void ResetModel2() => ResetModelAndCamera(0f);

    private void ResetModelAndCamera(float cameraTilt)
    {
        LockedOrLastShown()?.ResetModel();
        if (!resetCamera.IsPresent()) return;
        resetCamera.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        resetCamera.Transform.LocalScale = Vector3.One;
        resetCamera.Transform.LocalEulerAngles = new Vector3(cameraTilt, 0f, 0f);
    }

    private ObjectManagerVDO? PageManager() =>
        imageTarget.IsPresent() ? imageTarget.GetComponent<ObjectManagerVDO>() : null;

    // with two pages in view (the facing pages of a book) the page shown last need not be the one that locked its
    // content; closing or resetting that other page would leave the locked content (or the full-screen canvas) stuck
    // on the screen. Every lock, full-screen ones included, records its manager.
    private ObjectManagerVDO? LockedOrLastShown() => isLock && objManager.IsPresent() ? objManager : PageManager();

    internal static void Show(SceneObject? obj, bool shown)
    {
        if (obj.IsPresent()) obj.SetActive(shown);
    }
}
