using System.Numerics;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Where an element's rectangle lands in what Raylib draws: its top-left corner and one local unit along its
/// width (<see cref="Right"/>) and down its height (<see cref="Down"/>). In screen pixels (y down) for overlay
/// canvases, in Raylib world space for canvases seen through a camera.
/// </summary>
public readonly record struct UiFrame(Vector3 TopLeft, Vector3 Right, Vector3 Down, float Width, float Height)
{
    public static UiFrame Overlay(in UiElement e, int screenHeight)
    {
        var topLeft = new Vector3(e.Screen1.X, screenHeight - e.Screen1.Y, 0f);
        var topRight = new Vector3(e.Screen2.X, screenHeight - e.Screen2.Y, 0f);
        var bottomLeft = new Vector3(e.Screen0.X, screenHeight - e.Screen0.Y, 0f);
        return From(topLeft, topRight, bottomLeft, e.LocalRect.Width, e.LocalRect.Height);
    }

    public static UiFrame InWorld(in UiElement e) =>
        From(Handedness.Point(e.World1), Handedness.Point(e.World2), Handedness.Point(e.World0), e.LocalRect.Width, e.LocalRect.Height);

    private static UiFrame From(Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, float width, float height) => new(
        topLeft,
        width > 0 ? (topRight - topLeft) / width : Vector3.Zero,
        height > 0 ? (bottomLeft - topLeft) / height : Vector3.Zero,
        width, height);

    /// <summary>The point at local (x right, y down) from the top-left corner.</summary>
    public Vector3 At(float x, float y) => TopLeft + Right * x + Down * y;

    /// <summary>Screen pixels per local unit, from the projected width (for picking a text size).</summary>
    public float PixelScale(float screenWidthOfElement) => Width > 0 ? screenWidthOfElement / Width : 1f;

    /// <summary>
    /// A row-vector matrix from text pixels (x right, y down, <paramref name="textPixelsPerUnit"/> per local unit)
    /// to this frame's space.
    /// </summary>
    public Matrix4x4 TextMatrix(float textPixelsPerUnit)
    {
        var r = Right / textPixelsPerUnit;
        var d = Down / textPixelsPerUnit;
        // Raylib's 2D drawing gives each vertex its running layer depth (about −1) as z: z must not count, or the
        // glyphs of a text in the world land a whole unit off their canvas
        return new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            d.X, d.Y, d.Z, 0,
            0, 0, 0, 0,
            TopLeft.X, TopLeft.Y, TopLeft.Z, 1);
    }
}
