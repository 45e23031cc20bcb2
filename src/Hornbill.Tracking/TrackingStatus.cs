namespace Hornbill.Tracking;

/// <summary>How well an image target is seen, as the tracker reports it.</summary>
public enum TrackingStatus
{
    /// <summary>Not seen, or disabled: no pose.</summary>
    NoPose,
    /// <summary>Followed weakly (few points, fast motion): the pose may be rough.</summary>
    Limited,
    /// <summary>Found in this frame by a full detection.</summary>
    Detected,
    /// <summary>Followed from frame to frame.</summary>
    Tracked,
    /// <summary>Out of view for a short while; the last pose is kept.</summary>
    ExtendedTracked,
}

/// <summary>Why a target has its status; used in log lines.</summary>
public enum TrackingStatusDetail
{
    None,
    Normal,
    Initializing,
    Relocalizing,
    InsufficientFeatures,
    ExcessiveMotion,
    OutOfView,
}

/// <summary>A status change of one target: the status before and the status now.</summary>
public readonly record struct TrackingStatusChange(TrackingStatus PreviousStatus, TrackingStatus NewStatus);

/// <summary>Focus modes a camera can be asked for.</summary>
public enum FocusMode
{
    Normal = 0,
    TriggerAuto = 1,
    ContinuousAuto = 2,
    Infinity = 3,
    Macro = 4,
}
