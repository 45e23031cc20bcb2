using System.Numerics;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>
/// Pinhole geometry for synthetic views: a plane with a page on it, seen by a camera with known intrinsics.
/// Page points are in page pixels; the page's physical size only sets the distance scale.
/// </summary>
public static class PlanarScene
{
    /// <summary>
    /// The image corners (top-left, top-right, bottom-right, bottom-left) of a <paramref name="pageWidth"/>×<paramref name="pageHeight"/>
    /// page whose centre sits at <paramref name="centre"/> in camera space (OpenCV axes: x right, y down, z forward) with
    /// rotation <paramref name="rotation"/> (page x right, y down, z into the page).
    /// </summary>
    public static Point2f[] ProjectCorners(CameraIntrinsics k, double pageWidth, double pageHeight, Matrix4x4 rotation, Vector3 centre)
    {
        var local = new[]
        {
            new Vector3((float)(-pageWidth / 2), (float)(-pageHeight / 2), 0), new Vector3((float)(pageWidth / 2), (float)(-pageHeight / 2), 0),
            new Vector3((float)(pageWidth / 2), (float)(pageHeight / 2), 0), new Vector3((float)(-pageWidth / 2), (float)(pageHeight / 2), 0),
        };
        return local.Select(p =>
        {
            var c = Vector3.Transform(p, rotation) + centre;
            float z = Math.Max(c.Z, 1e-3f);
            return new Point2f((float)(k.Fx * c.X / z + k.Cx), (float)(k.Fy * c.Y / z + k.Cy));
        }).ToArray();
    }

    /// <summary>
    /// The rotation of a page tilted by <paramref name="tiltDegrees"/> about an in-plane axis at
    /// <paramref name="tiltDirectionDegrees"/>, after an in-plane turn of <paramref name="rollDegrees"/>.
    /// </summary>
    public static Matrix4x4 Rotation(double tiltDegrees, double tiltDirectionDegrees, double rollDegrees)
    {
        double phi = tiltDirectionDegrees * Math.PI / 180;
        var axis = new Vector3((float)Math.Cos(phi), (float)Math.Sin(phi), 0);
        return Matrix4x4.CreateRotationZ((float)(rollDegrees * Math.PI / 180)) * Matrix4x4.CreateFromAxisAngle(axis, (float)(tiltDegrees * Math.PI / 180));
    }

    /// <summary>The homography taking page pixels to view pixels for the given corners.</summary>
    public static Mat PageToView(Size page, Point2f[] corners) => Cv2.GetPerspectiveTransform(
        [new Point2f(0, 0), new Point2f(page.Width, 0), new Point2f(page.Width, page.Height), new Point2f(0, page.Height)], corners);
}
