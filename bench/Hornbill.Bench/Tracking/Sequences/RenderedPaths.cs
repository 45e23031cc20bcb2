using System.Numerics;
using Hornbill.Tracking;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Bench.Tracking.Sequences;

/// <summary>
/// The camera paths the sequence benchmark renders: a reader's everyday movements, then the extremes (far away, steep,
/// a fast blurred pan, half covered, out of view and back, two pages swapping places). Pages are A4-like, 0.21 m wide.
/// </summary>
public static class RenderedPaths
{
    public const double PageWidth = 0.21;

    /// <param name="single">The page most paths look at.</param>
    /// <param name="neighbour">A different page lying beside it in a spread.</param>
    /// <param name="lookAlikes">Two pages of one layout (same header, frames and text, other content), for the swap.</param>
    public static IReadOnlyList<CameraPath> All(CameraIntrinsics k, double pageHeight, int single, int neighbour, (int A, int B) lookAlikes, int frames)
    {
        var size = new Vector2((float)PageWidth, (float)pageHeight);
        var left = Vector2.Zero;
        var right = new Vector2((float)(PageWidth + 0.01), 0);
        var centre = size / 2;
        double D(double share) => DeskCamera.DistanceFor(k, pageHeight, share);
        DeskPage[] One = [new(single, left)];
        DeskPage[] Spread = [new(single, left), new(neighbour, right)];
        PathFrame Over(double share, double tilt = 0, double heading = 0, double roll = 0, double blur = 0.6, double cover = 0, Vector2? at = null, DeskPage[]? pages = null) =>
            new(new DeskCamera(at ?? centre, D(share), tilt, heading, roll), pages ?? One, blur, cover);

        return
        [
            new("approach and recede", false, frames, t => Over(Lerp(0.3, 0.95, Bump(t)), tilt: 15, heading: 20)),
            new("tilt to 60 deg", false, frames, t => Over(0.7, tilt: 60 * Bump(t), heading: 90 * t)),
            new("turn round", false, frames, t => Over(0.6, tilt: 20, roll: 170 * Math.Sin(Math.PI * t))),
            new("pan along a spread", false, frames, t => Over(0.75, tilt: 10, at: Vector2.Lerp(centre, right + centre, (float)Bump(t)), pages: Spread)),
            new("hand-held", false, frames, t => Over(0.5 + 0.15 * Math.Sin(5 * t), tilt: 25 + 10 * Math.Sin(7 * t), heading: 20 * Math.Sin(3 * t), roll: 10 * Math.Sin(4 * t),
                blur: 0.5 + 0.5 * (1 + Math.Sin(11 * t)), cover: 0.2 * Bump(t), at: centre + new Vector2((float)(0.02 * Math.Sin(9 * t)), (float)(0.015 * Math.Cos(6 * t))))),

            new("to a tenth of the height", true, frames, t => Over(Math.Exp(Lerp(Math.Log(0.8), Math.Log(0.1), Hold(t))), tilt: 10)),
            new("to 75 deg", true, frames, t => Over(0.8, tilt: 75 * Hold(t), heading: 30)),
            new("fast pan with blur", true, frames, t =>
            {
                // a swing to and fro; the blur follows the speed, up to 4 px at the fastest
                double speed = Math.Abs(Math.Cos(6 * Math.PI * t));
                return Over(0.6, tilt: 15, blur: 0.5 + 3.5 * speed, at: centre + new Vector2((float)(0.06 * Math.Sin(6 * Math.PI * t)), 0));
            }),
            new("half covered", true, frames, t => Over(0.6, tilt: 20, cover: 0.5 * Hold(t))),
            new("out of view and back", true, frames, t =>
            {
                // two trips off the page to the right, each out and back within a twentieth of the path
                double away = Math.Max(Trip(t, 0.15, 0.45), Trip(t, 0.6, 0.9));
                return Over(0.7, tilt: 15, at: centre + new Vector2((float)(0.6 * away), 0), blur: 0.6 + (away is > 0 and < 1 ? 1.5 : 0));
            }),
            new("look-alike pages swap places", true, frames, t => SwapFrame(t, lookAlikes.A, lookAlikes.B)),
            new("two pages swap places", true, frames, t => SwapFrame(t, single, neighbour)),
        ];

        // the camera stays over the left place; the two pages trade places for the middle third of the path
        PathFrame SwapFrame(double t, int a, int b)
        {
            bool swapped = t >= 1.0 / 3 && t < 2.0 / 3;
            return Over(0.8, tilt: 10, pages: swapped ? [new(b, left), new(a, right)] : [new(a, left), new(b, right)]);
        }
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>0 → 1 → 0, smoothly.</summary>
    private static double Bump(double t) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * t);

    /// <summary>0 → 1 over the first third, held, back to 0 over the last third.</summary>
    private static double Hold(double t) => Smooth(Math.Clamp(3 * t, 0, 1)) * Smooth(Math.Clamp(3 - 3 * t, 0, 1));

    /// <summary>0 until <paramref name="from"/>, then 1 within a twentieth of the path, held until <paramref name="to"/>, back to 0 as fast.</summary>
    private static double Trip(double t, double from, double to) => Smooth(Math.Clamp((t - from) / 0.05, 0, 1)) * Smooth(Math.Clamp((to - t) / 0.05, 0, 1));

    private static double Smooth(double x) => x * x * (3 - 2 * x);
}
