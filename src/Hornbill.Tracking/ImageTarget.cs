using System.Numerics;
using Hornbill.Engine.Core;

namespace Hornbill.Tracking;

/// <summary>
/// A printed page as a trackable target, on the page's scene object. While enabled and active it asks the
/// tracker to look for <see cref="TargetName"/>; each status change reaches the registered callbacks on the main
/// thread at step 3 of the frame (before first-start and per-frame hooks), and the object's world pose follows the
/// target's pose relative to the AR camera. Disabling it (or deactivating its object) stops the search: a disabled
/// target reports nothing, and it starts again from <see cref="TrackingStatus.NoPose"/> when enabled, so the next
/// sighting is a fresh find.
/// </summary>
public sealed class ImageTarget : Behaviour
{
    private readonly List<Action<TrackingStatusChange>> _callbacks = [];
    private bool _registered;

    /// <summary>The target's name in its dataset; the object's name when left empty.</summary>
    public string TargetName = "";

    /// <summary>The status last reported.</summary>
    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    /// <summary>The status detail last reported.</summary>
    public TrackingStatusDetail StatusDetail { get; private set; } = TrackingStatusDetail.None;

    /// <summary>The pose in the camera's space last reported (null before the first one).</summary>
    public TargetPose? Pose { get; private set; }

    internal bool IsTracking => _registered;

    /// <summary>Adds a status-change callback, called with (previous, new) on the main thread.</summary>
    public void RegisterOnStatusChanged(Action<TrackingStatusChange> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(callback);
    }

    /// <summary>Removes a callback added by <see cref="RegisterOnStatusChanged"/>; nothing happens if it is not there.</summary>
    public void UnregisterOnStatusChanged(Action<TrackingStatusChange> callback) => _callbacks.Remove(callback);

    /// <summary>At creation: fills in <see cref="TargetName"/> from the object's name when empty.</summary>
    public override void Awake()
    {
        if (string.IsNullOrEmpty(TargetName)) TargetName = Name;
    }

    /// <summary>When enabled: the tracker starts looking for the target.</summary>
    public override void OnEnable()
    {
        _registered = true;
        World.Tracker.Register(this);
    }

    /// <summary>When disabled: the tracker stops looking; the status goes back to no pose without a callback.</summary>
    public override void OnDisable()
    {
        _registered = false;
        World.Tracker.Unregister(this);
        Status = TrackingStatus.NoPose;
        StatusDetail = TrackingStatusDetail.None;
    }

    internal void Receive(in TargetObservation observation, Transform? camera)
    {
        StatusDetail = observation.Detail;
        if (observation.Pose is { } pose)
        {
            Pose = pose;
            Follow(pose, camera);
        }
        if (observation.Status == Status) return;
        var change = new TrackingStatusChange(Status, observation.Status);
        Status = observation.Status;
        foreach (var callback in _callbacks.ToArray())
        {
            if (!_registered) break;
            // one faulty listener must not keep the change from the others
            try { callback(change); }
            catch (Exception e) { World.Log.Error($"{e.GetType().Name} in a status callback of image target '{TargetName}': {e.Message}\n{e.StackTrace}"); }
        }
    }

    private void Follow(TargetPose pose, Transform? camera)
    {
        // the camera's scale is ignored: poses are metres whatever the camera object's size
        Transform.Position = camera is null ? pose.Position : camera.Position + Vector3.Transform(pose.Position, camera.Rotation);
        Transform.Rotation = camera is null ? pose.Rotation : camera.Rotation * pose.Rotation;
    }
}
