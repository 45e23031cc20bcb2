using Hornbill.App.App;
using Hornbill.App.Classroom;
using Hornbill.App.Media;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Routines;
using Hornbill.Engine.UI;
using Hornbill.Tracking;

namespace Hornbill.App.AR;

/// <summary>
/// Owns one printed page's content, on the page's image target object beside its event handler. The first
/// sighting loads the page's content bundle and puts the content under <see cref="onMarker"/>; later sightings
/// show it and start its media; losing the page while the content is on show locks it on screen. Only one
/// content is locked at a time: while the registry's lock is held every other page is left alone. In classroom
/// mode (a document camera over a spread) every page in view shows its content, beside a locked one too.
/// </summary>
public partial class ObjectManagerVDO : Behaviour
{
    public int ar_id;
    public string assetName = "";
    public SceneObject? content;
    public MultimediaManager? vdoManager;
    public Transform? onMarker;
    public bool isVdoContent;
    public bool isLockReady;
    public bool isVDO;
    public bool forceLock;
    public bool isAdjustUI;
    public bool isNotContentLock;
    public bool isHasContent;
    public SceneObject? canvasLoad;
    public Text? loadingText;
    public string loadStatus = "";
    public float loadProgress;
    public float sumProgress;
    public string localFile = "";
    [NonSerialized] public StepRoutine? loadRoutine;
    // whether the page was last found rather than lost: a load that ends while it is away keeps its content hidden
    private bool _pageInView;

    /// <summary>At creation: fixes the bundle's path for this platform and logs it.</summary>
    public override void Awake()
    {
        string suffix = World.Platform == RuntimePlatform.IOS ? "_iOS" : "_Android";
        localFile = Path.Combine(SceneManager.AR_LocalPath ?? "", assetName, assetName + suffix + ".pack3d");
        World.Log.Info("Local File : " + localFile);
    }

    /// <summary>The page was found (or its load ended): starts the load, or shows the content.</summary>
    public void FoundObj()
    {
        _pageInView = true;
        if (!isHasContent)
        {
            if (loadRoutine is not null) SystemLock.Show(canvasLoad, true);
            else loadRoutine = StartRoutine(LoadContentFromFile(localFile));
            return;
        }
        if (SystemLock.isLock)
        {
            // a room sees every page under its camera: a page beside the locked content shows its own on itself
            if (InClassroom && !ReferenceEquals(SystemLock.objManager, this)) ShowBesideLock();
            return;
        }
        isLockReady = true;
        World.Log.Info("LockNow ==> " + (SystemLock.lockNow ? "True" : "False"));
        ClearLock();
        SystemLock.Show(content, true);
        if (isVDO && vdoManager.IsPresent())
        {
            vdoManager.SetMovie();
            vdoManager.Play();
        }
        if (SystemLock.systemLock is { } controls)
        {
            controls.onMarker = onMarker;
            controls.imageTarget = SceneObject;
            SystemLock.Show(controls.closebtn, false);
            SystemLock.Show(controls.resetBtn, false);
            SystemLock.Show(controls.likeBtn, true);
        }
        LikeSystem.ar_id = ar_id;
        if (LikeSystem.instance.IsPresent()) LikeSystem.instance.CheckLike();
        if (forceLock) LockingNow();
    }

    /// <summary>
    /// Classroom mode, while another content is locked: this page's content shows and plays on its page; the lock
    /// controller's page, the like button and the media buttons stay with the locked content.
    /// </summary>
    private void ShowBesideLock()
    {
        isLockReady = true;
        SystemLock.Show(content, true);
        if (!isVDO || !vdoManager.IsPresent()) return;
        if (SystemLock.systemLock is { } controls) controls.PrepareBeside(vdoManager);
        else vdoManager.SetMovie();
        vdoManager.Play();
    }

    // a document camera over a spread: every page in view shows its content
    private bool InClassroom => ClassroomMode.Of(World).IsOn;

    /// <summary>
    /// The load has ended: the content shows when its page is in view. A page lost during the load keeps its content
    /// hidden until it is found again (at its last place the content would stand over whatever page is in view now),
    /// and locks at the loss after that.
    /// </summary>
    private void LoadEnded()
    {
        if (_pageInView) FoundObj();
        else World.Log.Info($"Content of {assetName} loaded while its page is out of view: shown when the page is found again");
    }

    /// <summary>
    /// The page was lost: locks the content when it was on show and is the one the reader looks at, otherwise
    /// rewinds and hides it. With a spread in view the content that locks is that of the page nearest the centre of
    /// the view: a page leaving at the edge hides while its neighbour stays, and when both are lost in one frame the
    /// one nearer the centre at its last sighting locks, whichever loss comes first. While another content is
    /// locked this one can be neither on its page nor locked, so it is rewound and hidden; the locked content keeps
    /// its media buttons.
    /// </summary>
    public void LostObj()
    {
        _pageInView = false;
        if (isHasContent && !SystemLock.isLock)
        {
            if (isLockReady && ReferenceEquals(ContentOnShow.NearestOnPage(World, preferred: this) ?? this, this)) LockingNow();
            else HideFromPage();
        }
        else if (isHasContent && SystemLock.objManager != this && content.IsPresent() && content.ActiveSelf)
        {
            RewindMedia();
            SystemLock.Show(content, false);
        }
        SystemLock.Show(canvasLoad, false);
        isLockReady = false;
    }

    // rewound and hidden; the media buttons are cleared unless they drive another page's content still on show,
    // which keeps them for when it locks
    private void HideFromPage()
    {
        RewindMedia();
        SystemLock.Show(content, false);
        var presented = SystemLock.vdoManagerNow;
        bool anotherOnShow = presented.IsPresent() && !ReferenceEquals(presented, vdoManager) && presented.SceneObject.ActiveInHierarchy;
        if (!anotherOnShow) SystemLock.systemLock?.ClearButton();
    }

    /// <summary>Rewinds the media controller and clears the lock anchor's content.</summary>
    public void ClearLock()
    {
        if (vdoManager.IsPresent()) RewindMedia();
        SystemLock.tempLock = null;
        SystemLock.lockNow = false;
    }

    /// <summary>Puts the content back at its anchor's origin, under whatever parent it has now.</summary>
    public void ResetModel()
    {
        if (!content.IsPresent()) return;
        PlaceAtOrigin(content.Transform);
    }

    private void RewindMedia()
    {
        if (!isVDO || !vdoManager.IsPresent()) return;
        World.Log.Info("Animation RESET");
        vdoManager.Reset(false);
        vdoManager.ResetToStandby();
    }

    private void SetTracking(bool on)
    {
        if (GetComponent<ImageTarget>() is { } target) target.Enabled = on;
    }

    internal static void PlaceAtOrigin(Transform t)
    {
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    internal static void SetLayerRecursively(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Transform.Children) SetLayerRecursively(child.SceneObject, layer);
    }
}
