namespace Hornbill.App.AR;

/// <summary>Which tracking statuses count as the page being visible.</summary>
public enum TrackingStatusFilter
{
    /// <summary>Detected and tracked.</summary>
    Tracked = 0,
    /// <summary>Also extended tracked.</summary>
    Tracked_ExtendedTracked = 1,
    /// <summary>Also extended tracked and limited.</summary>
    Tracked_ExtendedTracked_Limited = 2,
}
