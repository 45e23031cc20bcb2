using System.Numerics;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>Where a page sits in a synthetic view and how the view is spoilt.</summary>
public sealed record ViewSpec
{
    public double TiltDegrees { get; init; }
    public double TiltDirectionDegrees { get; init; }
    public double RollDegrees { get; init; }
    /// <summary>1: the page's height fills 90 % of the view's height when seen straight on.</summary>
    public double Scale { get; init; } = 1;
    /// <summary>Offset of the page's centre from the view's centre, in fractions of the view's size.</summary>
    public double OffsetX { get; init; }
    public double OffsetY { get; init; }
    public ViewEffects Effects { get; init; } = new();
    public int DeskSeed { get; init; }
}

/// <summary>A synthetic camera image with the truth about it: which page is in it and where its corners are.</summary>
public sealed record SyntheticView(Mat Image, int? Page, Point2f[]? Corners, ViewSpec Spec) : IDisposable
{
    public void Dispose() => Image.Dispose();

    /// <summary>The page corners (top-left, top-right, bottom-right, bottom-left) in the view for <paramref name="spec"/>.</summary>
    public static Point2f[] CornersFor(Size page, ViewSpec spec, CameraIntrinsics k)
    {
        double z = k.Fy * page.Height / (0.9 * k.Height * spec.Scale);
        var centre = new Vector3((float)(spec.OffsetX * k.Width * z / k.Fx), (float)(spec.OffsetY * k.Height * z / k.Fy), (float)z);
        return PlanarScene.ProjectCorners(k, page.Width, page.Height, PlanarScene.Rotation(spec.TiltDegrees, spec.TiltDirectionDegrees, spec.RollDegrees), centre);
    }

    /// <summary>Renders <paramref name="page"/> (or only the desk when null) as <paramref name="spec"/> says.</summary>
    public static SyntheticView Render(Mat? page, int? pageIndex, ViewSpec spec, CameraIntrinsics k)
    {
        using var desk = ViewRenderer.Desk(new Size(k.Width, k.Height), spec.DeskSeed);
        if (page is null) return new SyntheticView(ViewRenderer.Render(desk, [], spec.Effects), null, null, spec);
        var corners = CornersFor(page.Size(), spec, k);
        return new SyntheticView(ViewRenderer.Render(desk, [(page, corners)], spec.Effects), pageIndex, corners, spec);
    }
}
