using Hornbill.Engine.Core;
using Hornbill.Tracking;

namespace Hornbill.App.AR;

/// <summary>
/// A simpler page handler: it never registers with the tracker; whatever the scene wires to
/// <see cref="OnTrackableStateChanged"/> decides found (detected, tracked, extended tracked) or lost (anything else).
/// </summary>
public class VDOTrackableEventHandler1 : Behaviour
{
    protected ImageTarget? mTrackableBehaviour;
    protected ObjectManagerVDO? obj;

    private string TargetName => mTrackableBehaviour.IsPresent() ? mTrackableBehaviour.TargetName : Name;

    public override void Awake() => obj = GetComponent<ObjectManagerVDO>();

    /// <summary>When first started: keeps the target, without registering for its changes.</summary>
    public override void Start() => mTrackableBehaviour = GetComponent<ImageTarget>();

    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        if (newStatus is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            obj?.FoundObj();
            World.Log.Info("Trackable " + TargetName + " found");
        }
        else
        {
            obj?.LostObj();
            World.Log.Info("Trackable " + TargetName + " lost");
        }
    }
}
