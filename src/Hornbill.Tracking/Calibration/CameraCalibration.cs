namespace Hornbill.Tracking.Calibration;

/// <summary>What a calibration found: the camera's intrinsics, and how well they explain the views.</summary>
/// <param name="ReprojectionError">Root mean square distance, in pixels, between the corners seen and where the intrinsics put them.</param>
public sealed record CameraCalibration(CameraIntrinsics Intrinsics, double ReprojectionError, int Views)
{
    /// <summary>The lines printed for the user.</summary>
    public IReadOnlyList<string> Describe()
    {
        var k = Intrinsics;
        return
        [
            $"Image size: {k.Width}×{k.Height} px",
            $"Focal length: fx {k.Fx:0.0} px, fy {k.Fy:0.0} px (vertical field of view {k.VerticalFovDegrees:0.0}°)",
            $"Principal point: ({k.Cx:0.0}, {k.Cy:0.0}) px; the image centre is ({k.Width / 2.0:0.0}, {k.Height / 2.0:0.0})",
            $"Reprojection error: {ReprojectionError:0.000} px over {Views} views",
        ];
    }
}

/// <summary>A calibration that cannot be used; the message says why and what to do.</summary>
public sealed class CalibrationException(string message) : Exception(message);
