using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Tracking;

namespace Hornbill.App.AR;

/// <summary>
/// Turns one image target's status changes into found and lost calls on the page's content manager, through a
/// per-target status filter, and writes the tracking log lines. The first change ever received that leaves the
/// page invisible still counts as lost, so the manager hears about a page that starts out of view.
/// </summary>
public class VDOTrackableEventHandler : Behaviour
{
    public TrackingStatusFilter StatusFilter = TrackingStatusFilter.Tracked_ExtendedTracked_Limited;
    /// <summary>Scene wiring slots; the handler itself never raises them.</summary>
    public BindableEvent OnTargetFound = new();
    public BindableEvent OnTargetLost = new();

    protected ImageTarget? mTrackableBehaviour;
    protected TrackingStatus m_PreviousStatus;
    protected TrackingStatus m_NewStatus;
    protected bool m_CallbackReceivedOnce;
    protected ObjectManagerVDO? obj;

    /// <summary>The image target's name in its dataset (the object's name without a target).</summary>
    protected string TargetName => mTrackableBehaviour.IsPresent() ? mTrackableBehaviour.TargetName : Name;

    /// <summary>At creation: takes the content manager on the same object.</summary>
    public override void Awake() => obj = GetComponent<ObjectManagerVDO>();

    /// <summary>When first started: registers for the target's status changes; without a target it stays silent.</summary>
    public override void Start()
    {
        mTrackableBehaviour = GetComponent<ImageTarget>();
        mTrackableBehaviour?.RegisterOnStatusChanged(OnTrackableStatusChanged);
    }

    /// <summary>When destroyed: unregisters from the target.</summary>
    public override void OnDestroy() => mTrackableBehaviour?.UnregisterOnStatusChanged(OnTrackableStatusChanged);

    /// <summary>The tracker's status-change callback.</summary>
    public void OnTrackableStatusChanged(TrackingStatusChange statusChangeResult)
    {
        m_PreviousStatus = statusChangeResult.PreviousStatus;
        m_NewStatus = statusChangeResult.NewStatus;
        var status = mTrackableBehaviour.IsPresent() ? mTrackableBehaviour.Status : m_NewStatus;
        var detail = mTrackableBehaviour.IsPresent() ? mTrackableBehaviour.StatusDetail : TrackingStatusDetail.None;
        World.Log.Info($"Trackable {TargetName} {status} -- {detail}");
        HandleTrackableStatusChanged();
    }

    public bool ShouldBeRendered(TrackingStatus status) => status switch
    {
        TrackingStatus.Detected or TrackingStatus.Tracked => true,
        TrackingStatus.ExtendedTracked => StatusFilter is TrackingStatusFilter.Tracked_ExtendedTracked or TrackingStatusFilter.Tracked_ExtendedTracked_Limited,
        TrackingStatus.Limited => StatusFilter == TrackingStatusFilter.Tracked_ExtendedTracked_Limited,
        _ => false,
    };

    protected virtual void HandleTrackableStatusChanged()
    {
        bool before = ShouldBeRendered(m_PreviousStatus), now = ShouldBeRendered(m_NewStatus);
        if (!before && now) OnTrackingFound();
        else if (before && !now) OnTrackingLost();
        else if (!m_CallbackReceivedOnce && !now) OnTrackingLost();
        m_CallbackReceivedOnce = true;
    }

    /// <summary>
    /// A state-change entry that scenes may call directly: no filter and no memory of the pair. Found for detected,
    /// tracked and extended tracked; otherwise lost, with its own lost line only for tracked to no pose.
    /// </summary>
    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        if (newStatus is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            World.Log.Info("Trackable " + TargetName + " found");
            OnTrackingFound();
            return;
        }
        if (previousStatus == TrackingStatus.Tracked && newStatus == TrackingStatus.NoPose)
            World.Log.Info("Trackable " + TargetName + " lost");
        OnTrackingLost();
    }

    protected virtual void OnTrackingFound()
    {
        obj?.FoundObj();
        World.Log.Info("Trackable " + TargetName + " found");
    }

    protected virtual void OnTrackingLost()
    {
        obj?.LostObj();
        World.Log.Info("Trackable " + TargetName + " lost");
    }
}
