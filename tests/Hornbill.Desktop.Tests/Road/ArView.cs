using System.Numerics;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Tracking;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>Where the AR screen shows things, in screenshot pixels (top left origin): the desk's pages and the content.</summary>
public sealed class ArView(RoadApp app)
{
    public VirtualDesk Desk =>
        app.World.FindFirst<ArSession>()?.Source as VirtualDesk ?? throw new InvalidOperationException("The AR scene does not look through the virtual desk");

    private ARCamera ArCamera => app.World.FindFirst<ARCamera>() ?? throw new InvalidOperationException("No AR camera");

    /// <summary>The corners of page <paramref name="index"/> on the screen, or null when it is out of the camera's view.</summary>
    public Vector2[]? PageQuad(int index)
    {
        var corners = Desk.PageCorners(index);
        if (corners is null) return null;
        var background = ArCamera.Background;
        var uv = ArCamera.BackgroundUv;
        return corners.Select(c => new Vector2(
            (c.X / background.Width - uv.X) / (uv.Z - uv.X) * app.Width,
            (c.Y / background.Height - uv.Y) / (uv.W - uv.Y) * app.Height)).ToArray();
    }

    /// <summary>Whether any of page <paramref name="index"/> is in the view.</summary>
    public bool PageOnScreen(int index) =>
        PageQuad(index) is { } q && q.Max(c => c.X) > 0 && q.Min(c => c.X) < app.Width && q.Max(c => c.Y) > 0 && q.Min(c => c.Y) < app.Height;

    /// <summary>Where <paramref name="content"/>'s origin is drawn by <paramref name="camera"/>.</summary>
    public Vector2 ScreenPoint(SceneObject content, Camera camera)
    {
        var p = camera.WorldToScreenPoint(content.Transform.Position);
        return new Vector2(p.X, app.Height - p.Y);
    }

    /// <summary>
    /// The most covered spot among the places where <paramref name="content"/>'s visible parts have their origins,
    /// inside <paramref name="area"/> when one is given: (the spot, the share of it drawn over the camera image).
    /// </summary>
    public (Vector2 At, double Drawn) BestDrawnPart(Screenshot shot, SceneObject content, Camera camera, int radius, Vector2[]? area = null)
    {
        var best = (At: ScreenPoint(content, camera), Drawn: -1.0);
        foreach (var part in content.GetComponentsInChildren<Renderer>())
        {
            var at = ScreenPoint(part.SceneObject, camera);
            if (area is not null && !Inside(area, at)) continue;
            double drawn = DrawnOver(shot, at, radius);
            if (drawn > best.Drawn) best = (at, drawn);
        }
        return best;
    }

    /// <summary>
    /// The share of pixels within <paramref name="radius"/> of <paramref name="centre"/> that are far from the camera
    /// image under them: what the scene drew over the camera. Call it before the next frame changes the image.
    /// </summary>
    public double DrawnOver(Screenshot shot, Vector2 centre, int radius)
    {
        var background = ArCamera.Background;
        var uv = ArCamera.BackgroundUv;
        int drawn = 0, all = 0;
        for (int y = (int)centre.Y - radius; y <= centre.Y + radius; y += 2)
            for (int x = (int)centre.X - radius; x <= centre.X + radius; x += 2)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                int u = Math.Clamp((int)((uv.X + (x + 0.5f) / shot.Width * (uv.Z - uv.X)) * background.Width), 0, background.Width - 1);
                int v = Math.Clamp((int)((uv.Y + (y + 0.5f) / shot.Height * (uv.W - uv.Y)) * background.Height), 0, background.Height - 1);
                var under = background.GetPixel(u, v);
                var seen = shot[x, y];
                float distance = Math.Abs(seen.Red / 255f - under.R) + Math.Abs(seen.Green / 255f - under.G) + Math.Abs(seen.Blue / 255f - under.B);
                all++;
                if (distance > 0.35f) drawn++;
            }
        return all == 0 ? 0 : drawn / (double)all;
    }

    /// <summary>The share of the whole screen drawn over the camera image (controls and content).</summary>
    public double DrawnOverScreen(Screenshot shot) =>
        DrawnOver(shot, new Vector2(app.Width / 2f, app.Height / 2f), Math.Max(app.Width, app.Height) / 2);

    public static bool Inside(Vector2[] quad, Vector2 p)
    {
        // the quad is convex: the point is on the same side of every edge
        int sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
