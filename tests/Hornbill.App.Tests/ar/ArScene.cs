using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using Hornbill.Tracking;

namespace Hornbill.App.Tests.AR;

/// <summary>A media controller that records the calls it receives, for flows that only care about who calls what.</summary>
public sealed class RecordingMedia : MultimediaManager
{
    public List<string> Calls { get; } = [];
    /// <summary>Whether it asks the lock controller for the media buttons when it registers.</summary>
    public bool WantsButtons { get; set; } = true;
    public List<Engine.Video.VideoPlayer> Videos { get; } = [];
    public override List<Engine.Video.VideoPlayer> GetMediaControl() => [.. Videos];
    public override void ResetToStandby() => Calls.Add("ResetToStandby");
    public override void Play() => Calls.Add("Play");
    public override void Stop() => Calls.Add("Stop");
    public override void Reset(bool notClearAnim) => Calls.Add($"Reset({notClearAnim})");
    public override void SetMovie()
    {
        Calls.Add("SetMovie");
        SystemLock.systemLock!.SetPresentVDO(this, WantsButtons);
    }
}

/// <summary>
/// An AR scene built in code: the lock controller on "SystemLock" with its buttons, anchors and cameras, and pages
/// that each carry an image target, a content manager and a status handler.
/// </summary>
public sealed class ArScene
{
    private readonly TestWorld _t;

    public ArScene(TestWorld t)
    {
        _t = t;
        var holder = t.Create("SystemLock");
        SceneObject Button(string name) => t.Create(name, holder);
        Close = Button("Close");
        Like = Button("Like");
        Back = Button("Back");
        Reset = Button("Reset");
        Panel = Button("PanelAdjust");
        MediaPanel = Button("PanelMedia");
        LockButton = Button("Lock");
        ResetCamera = t.Create("CamPos");
        ArCam = t.Add<Camera>("ARCamera");
        PosCam = t.Add<Camera>("LockCamera");
        LockAnchor = t.Create("LockAnchor", PosCam.SceneObject);
        var full = t.Create("CanvasFull");
        full.AddComponent<RectTransform>();
        CanvasFull = full.AddComponent<Canvas>();
        CanvasFull.Enabled = false;
        FullScreenVideo MakeFullVideo()
        {
            var video = full.AddComponent<FullScreenVideo>();
            video.player = full.AddComponent<Engine.Video.VideoPlayer>();
            var screen = t.Create("Video", full);
            screen.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(640, 640);
            video.screen = screen.AddComponent<RawImage>();
            video.note = t.Create("Note", full);
            video.pauseBtn = t.Create("PauseFull", full);
            video.playBtn = t.Create("PlayFull", full);
            return video;
        }
        Button MediaButton(string name) => t.Create(name, MediaPanel).AddComponent<Button>();
        Play = MediaButton("Play");
        Pause = MediaButton("Pause");
        Stop = MediaButton("Stop");
        ReModel = MediaButton("ReModel");
        using (t.World.BeginBuild())
        {
            Lock = holder.AddComponent<SystemLock>();
            Lock.closebtn = Close;
            Lock.likeBtn = Like;
            Lock.backBtn = Back;
            Lock.resetBtn = Reset;
            Lock.panelAdjustModel = Panel;
            Lock.resetCamera = ResetCamera;
            Lock.onLock = LockAnchor.Transform;
            Lock.playBtn = Play;
            Lock.pauseBtn = Pause;
            Lock.stopBtn = Stop;
            Lock.reModelBtn = ReModel;
            Lock.canvasFull = CanvasFull;
            Lock.fullVideo = FullVideo = MakeFullVideo();
            Lock.panelMedia = MediaPanel;
            Lock.lockBtn = LockButton;
            Lock.arCam = ArCam;
            Lock.posCam = PosCam;
        }
    }

    public SystemLock Lock { get; }
    public SceneObject Close { get; }
    public SceneObject Like { get; }
    public SceneObject Back { get; }
    public SceneObject Reset { get; }
    public SceneObject Panel { get; }
    public SceneObject MediaPanel { get; }
    public SceneObject LockButton { get; }
    public FullScreenVideo FullVideo { get; }
    public SceneObject ResetCamera { get; }
    public SceneObject LockAnchor { get; }
    public Canvas CanvasFull { get; }
    public Button Play { get; }
    public Button Pause { get; }
    public Button Stop { get; }
    public Button ReModel { get; }

    /// <summary>Which of play, pause, stop and re-model are shown.</summary>
    public (bool Play, bool Pause, bool Stop, bool ReModel) MediaButtons =>
        (Play.SceneObject.ActiveSelf, Pause.SceneObject.ActiveSelf, Stop.SceneObject.ActiveSelf, ReModel.SceneObject.ActiveSelf);

    public Camera ArCam { get; }
    public Camera PosCam { get; }

    /// <summary>A page whose manager is set up by <paramref name="setUp"/> before its creation hooks run.</summary>
    public ObjectManagerVDO Page(string name, Action<ObjectManagerVDO>? setUp = null)
    {
        var page = _t.Create(name);
        var anchor = _t.Create("Anchor", page);
        ObjectManagerVDO manager;
        using (_t.World.BeginBuild())
        {
            page.AddComponent<ImageTarget>();
            manager = page.AddComponent<ObjectManagerVDO>();
            manager.assetName = name;
            manager.onMarker = anchor.Transform;
            page.AddComponent<VDOTrackableEventHandler>();
            setUp?.Invoke(manager);
        }
        return manager;
    }

    /// <summary>A page whose content is already loaded: an inactive root with a child (inactive too) and a recording controller.</summary>
    public (ObjectManagerVDO Manager, RecordingMedia Media) LoadedPage(string name, Action<ObjectManagerVDO>? setUp = null)
    {
        var manager = Page(name, setUp);
        var content = _t.Create(name + " content", manager.onMarker!.SceneObject);
        _t.Create("Part", content).SetActive(false);
        var media = content.AddComponent<RecordingMedia>();
        content.SetActive(false);
        manager.content = content;
        manager.vdoManager = media;
        manager.isHasContent = true;
        manager.isVDO = true;
        return (manager, media);
    }

    /// <summary>Reports a status of the page's target and runs the frame that delivers it.</summary>
    public void See(ObjectManagerVDO page, TrackingStatus status)
    {
        _t.World.Tracker.Inject(page.GetComponent<ImageTarget>()!.TargetName, status);
        _t.Step();
    }

    public void Found(ObjectManagerVDO page) => See(page, TrackingStatus.Tracked);
    public void Lost(ObjectManagerVDO page) => See(page, TrackingStatus.NoPose);

    /// <summary>Loses every page given, in that order, within one frame (as when the camera turns away from a spread).</summary>
    public void LostTogether(params ObjectManagerVDO[] pages)
    {
        foreach (var page in pages) _t.World.Tracker.Inject(page.GetComponent<ImageTarget>()!.TargetName, TrackingStatus.NoPose);
        _t.Step();
    }
}
