using System.Numerics;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>Where a page sits in a synthetic view and how the view is spoilt.</summary>
public sealed record ViewSetup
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
public sealed record SyntheticView(Mat Image, int? Page, Point2f[]? Corners, ViewSetup Setup) : IDisposable
{
    public void Dispose() => Image.Dispose();

    /// <summary>The page corners (top-left, top-right, bottom-right, bottom-left) in the view for <paramref name="setup"/>.</summary>
    public static Point2f[] CornersFor(Size page, ViewSetup setup, CameraIntrinsics k)
    {
        double z = k.Fy * page.Height / (0.9 * k.Height * setup.Scale);
        var centre = new Vector3((float)(setup.OffsetX * k.Width * z / k.Fx), (float)(setup.OffsetY * k.Height * z / k.Fy), (float)z);
        return PlanarScene.ProjectCorners(k, page.Width, page.Height, PlanarScene.Rotation(setup.TiltDegrees, setup.TiltDirectionDegrees, setup.RollDegrees), centre);
    }

    /// <summary>Renders <paramref name="page"/> (or only the desk when null) as <paramref name="setup"/> says.</summary>
    public static SyntheticView Render(Mat? page, int? pageIndex, ViewSetup setup, CameraIntrinsics k)
    {
        using var desk = ViewRenderer.Desk(new Size(k.Width, k.Height), setup.DeskSeed);
        if (page is null) return new SyntheticView(ViewRenderer.Render(desk, [], setup.Effects), null, null, setup);
        var corners = CornersFor(page.Size(), setup, k);
        return new SyntheticView(ViewRenderer.Render(desk, [(page, corners)], setup.Effects), pageIndex, corners, setup);
    }
}
