using System.Numerics;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>One page on the desk in one frame: which loaded page, and where its top-left corner lies (metres).</summary>
public readonly record struct DeskPage(int Page, Vector2 TopLeft);

/// <summary>One frame of a camera path: the camera, the pages on the desk (the first is the one a hand covers), how blurred and how covered.</summary>
public sealed record PathFrame(DeskCamera Camera, DeskPage[] Pages, double Blur, double Cover = 0, double Light = 0);

/// <summary>
/// A camera moving over pages on a desk for <see cref="Frames"/> frames at 30 per second. A reader's path keeps to a
/// reader's views (tilt up to 60°, the page at least a quarter of the frame's height, blur under 2 px, under a quarter
/// covered); an extreme one goes past them.
/// </summary>
public sealed record CameraPath(string Name, bool Extreme, int Frames, Func<double, PathFrame> At)
{
    /// <summary>The frame at <paramref name="index"/>, the path's time running from 0 to 1.</summary>
    public PathFrame Frame(int index) => At(Frames <= 1 ? 0 : (double)index / (Frames - 1));
}
