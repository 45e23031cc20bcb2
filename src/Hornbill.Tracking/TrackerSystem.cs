using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Tracking;

/// <summary>
/// The engine side of image tracking. The tracking thread (or a test) hands over reports with
/// <see cref="Publish"/> from any thread; at step 3 of each frame (<see cref="FramePhase.Tracking"/>) the main
/// thread applies them in order: status changes reach the <see cref="ImageTarget"/> callbacks, poses move the
/// targets' objects, and the newest camera image becomes <see cref="Background"/>. Everything a behaviour sees is
/// therefore consistent within a frame. Get it with <c>world.Tracker</c>.
/// </summary>
public sealed class TrackerSystem : IFrameSystem
{
    // a stalled main thread must not make the queue grow without end; old poses are worthless anyway
    internal const int MaxQueuedReports = 64;

    private readonly object _gate = new();
    private List<TrackerReport> _incoming = [];
    private List<TrackerReport> _applying = [];
    private readonly List<ImageTarget> _targets = [];
    private readonly List<ImageTarget> _receiving = [];
    // the newest observation of each target from reports let go unapplied: a status change is not lost with them
    // (a page dropped in a stall would stay tracked until seen again, since a report names no page without a pose)
    private readonly Dictionary<string, TargetObservation> _overtaken = [];
    private readonly List<TargetObservation> _applyingOvertaken = [];
    private volatile string[] _enabledNames = [];
    private CameraImage? _shownImage;

    internal TrackerSystem() { }

    /// <summary>The newest camera image, updated at step 3 of the frame; the AR camera draws it behind the scene.</summary>
    public Texture2D Background { get; } = new(1, 1, TextureFormat.RGB24);

    /// <summary>Whether any camera image has arrived yet.</summary>
    public bool HasBackground => _shownImage is not null;

    /// <summary>The camera's intrinsics, as last reported (a default camera until then).</summary>
    public CameraIntrinsics Intrinsics { get; private set; } = CameraIntrinsics.FromFieldOfView(640, 480);

    /// <summary>The camera frame number of the last report applied.</summary>
    public long CameraFrame { get; private set; } = -1;

    /// <summary>The AR camera's transform: poses are relative to it (null: the camera sits at the world origin).</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The camera device asked by <see cref="SetFocusMode"/> (null: no device, every request is refused).</summary>
    public ICameraControl? CameraControl { get; set; }

    /// <summary>
    /// Names of the enabled, active image targets. Read from any thread: the tracking thread looks only for
    /// these, so a disabled target costs nothing and reports nothing.
    /// </summary>
    public IReadOnlyList<string> EnabledTargetNames => _enabledNames;

    /// <summary>Hands over a report; thread-safe. It is applied at the start of the next frame.</summary>
    public void Publish(TrackerReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        lock (_gate)
        {
            if (_incoming.Count >= MaxQueuedReports)
            {
                var oldest = _incoming[0];
                var observations = oldest.Observations;
                for (int i = 0; i < observations.Count; i++) _overtaken[observations[i].Name] = observations[i];
                oldest.Image?.Release();
                oldest.Release();
                _incoming.RemoveAt(0);
                _overtakenCount++;
            }
            _incoming.Add(report);
        }
    }

    /// <summary>Reports one target's status (and pose) as the tracker would; for tests and tools without a camera.</summary>
    public void Inject(string targetName, TrackingStatus status, TrackingStatusDetail detail = TrackingStatusDetail.Normal, TargetPose? pose = null) =>
        Publish(new TrackerReport { CameraFrame = CameraFrame + 1, Observations = [new TargetObservation(targetName, status, detail, pose)] });

    /// <summary>Asks the camera for a focus mode; false when there is no camera or it refuses.</summary>
    public bool SetFocusMode(FocusMode mode) => CameraControl?.SetFocusMode(mode) ?? false;

    /// <summary>
    /// Holds the picture: while set, the camera image on show and every target's pose and status stay as they are,
    /// and the reports that arrive are let go (their images back to the camera at once). The newest observation of
    /// each target is kept, so when the hold ends each target is brought up to date before the next report: a page
    /// taken away during the hold is lost then, not left found.
    /// </summary>
    public bool Frozen { get; set; }

    // the newest observation of each target from reports let go while frozen
    private readonly Dictionary<string, TargetObservation> _heldBack = [];

    /// <summary>Reports let go unapplied because the main thread fell more than <c>64</c> behind; their status changes were still applied.</summary>
    public long OvertakenReports => Interlocked.Read(ref _overtakenCount);

    private long _overtakenCount, _overtakenLogged;

    void IFrameSystem.RunFrame(World world)
    {
        lock (_gate)
        {
            (_incoming, _applying) = (_applying, _incoming);
            if (_overtaken.Count > 0)
            {
                _applyingOvertaken.AddRange(_overtaken.Values);
                _overtaken.Clear();
            }
        }
        if (Frozen)
        {
            // newer than what was held back in earlier frames, older than this frame's reports
            foreach (var observation in _applyingOvertaken) _heldBack[observation.Name] = observation;
            _applyingOvertaken.Clear();
            HoldBack();
            return;
        }
        if (_heldBack.Count > 0)
        {
            foreach (var observation in _heldBack.Values) Apply(observation);
            _heldBack.Clear();
        }
        // older than every report queued, so applied first: the queued ones bring each target up to date
        if (_applyingOvertaken.Count > 0)
        {
            long overtaken = OvertakenReports;
            world.Log.Warning($"The main thread fell behind the camera: {overtaken - _overtakenLogged} tracker reports were let go, their status changes kept");
            _overtakenLogged = overtaken;
            foreach (var observation in _applyingOvertaken) Apply(observation);
            _applyingOvertaken.Clear();
        }
        if (_applying.Count == 0) return;
        CameraImage? image = null;
        foreach (var report in _applying)
        {
            CameraFrame = report.CameraFrame;
            if (report.Intrinsics is { } k) Intrinsics = k;
            if (report.Image is not null)
            {
                // an image a newer one replaces before it was shown goes straight back to the camera
                if (image is not null) image.Release();
                image = report.Image;
            }
            // by index: the list's interface enumerator would be an allocation per report
            var observations = report.Observations;
            for (int i = 0; i < observations.Count; i++) Apply(observations[i]);
            // applied: the tracking thread may fill it again
            report.Release();
        }
        _applying.Clear();
        if (image is not null && !ReferenceEquals(image, _shownImage))
        {
            Background.SetRawPixels(image.Width, image.Height, TextureFormat.RGB24, image.Rgb);
            // the renderer uploaded the old background in the last frame and nothing holds its pixels now
            _shownImage?.Release();
            _shownImage = image;
        }
    }

    private void HoldBack()
    {
        foreach (var report in _applying)
        {
            var observations = report.Observations;
            for (int i = 0; i < observations.Count; i++) _heldBack[observations[i].Name] = observations[i];
            report.Image?.Release();
            report.Release();
        }
        _applying.Clear();
    }

    private void Apply(in TargetObservation observation)
    {
        // callbacks may disable targets, which edits the list: go through a copy, kept between frames
        _receiving.Clear();
        _receiving.AddRange(_targets);
        foreach (var target in _receiving)
        {
            if (!target.IsTracking || target.TargetName != observation.Name) continue;
            target.Receive(observation, CameraTransform);
        }
        _receiving.Clear();
    }

    internal void Register(ImageTarget target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
        RefreshNames();
    }

    internal void Unregister(ImageTarget target)
    {
        _targets.Remove(target);
        RefreshNames();
    }

    private void RefreshNames() => _enabledNames = _targets.Select(t => t.TargetName).Distinct().ToArray();
}

/// <summary>Reaches the tracker from the world.</summary>
public static class WorldTrackingExtensions
{
    extension(World world)
    {
        /// <summary>The world's <see cref="TrackerSystem"/>, added at <see cref="FramePhase.Tracking"/> on first use.</summary>
        public TrackerSystem Tracker => world.GetOrAddService(w => w.AddSystem(FramePhase.Tracking, new TrackerSystem()));
    }
}
