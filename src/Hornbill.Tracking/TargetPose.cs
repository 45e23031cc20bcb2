using System.Numerics;

namespace Hornbill.Tracking;

/// <summary>
/// A target's pose in the camera's space, in metres, in engine axes (left-handed, Y up, the camera looking along
/// +Z). The target's own axes: X to the page's right, Z to the page's top, Y out of the page toward the camera;
/// the origin is the page's centre.
/// </summary>
public readonly record struct TargetPose(Vector3 Position, Quaternion Rotation)
{
    public static readonly TargetPose Identity = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>What the tracker says of one target in one camera frame.</summary>
public readonly record struct TargetObservation(string Name, TrackingStatus Status, TrackingStatusDetail Detail, TargetPose? Pose = null);
