using System.Numerics;
using Hornbill.Engine.UI;
using Raylib_cs;
using EngineColor = Hornbill.Engine.Mathematics.Color;
using EngineImage = Hornbill.Engine.UI.Image;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// The visible part of a radially filled image: a fan from a pivot point (the centre for a full circle, the middle
/// of an edge for a half circle, a corner for a quarter) sweeping <c>FillAmount</c> of the way round, clipped to
/// the image's rectangle.
/// </summary>
public static class RadialFill
{
    private const float StepDegrees = 6f;

    /// <summary>Draws the fan over <paramref name="area"/> (x, y, width, height in frame units from the top left, y down).</summary>
    public static void Draw(GpuTexture gpu, in UiFrame frame, Vector4 area, Vector4 uv, EngineImage image, EngineColor color)
    {
        var (pivot, start, span) = Geometry(image.FillMethod, image.FillOrigin, area);
        float sweep = span * image.FillAmount * (image.FillClockwise ? 1 : -1);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / StepDegrees));
        // the fan's rim: even steps plus the rectangle's corners inside the sweep, so no corner is cut off
        Span<float> angles = stackalloc float[steps + 6];
        int count = 0;
        for (int i = 0; i <= steps; i++) angles[count++] = sweep * i / steps;
        Span<Vector2> corners = [new(area.X, area.Y), new(area.X + area.Z, area.Y), new(area.X + area.Z, area.Y + area.W), new(area.X, area.Y + area.W)];
        foreach (var corner in corners)
        {
            var d = corner - pivot;
            if (d.LengthSquared() < 1e-6f) continue;
            float along = ((MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI - start) % 360f + 360f) % 360f;
            if (sweep < 0) along -= 360f;
            if (MathF.Abs(along) < MathF.Abs(sweep)) angles[count++] = along;
        }
        angles = angles[..count];
        angles.Sort();
        if (sweep < 0) angles.Reverse();
        var c = MeshDrawer.ToRaylib(color);
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var previous = Edge(pivot, start + angles[0], area);
        for (int i = 1; i < angles.Length; i++)
        {
            var next = Edge(pivot, start + angles[i], area);
            // clockwise on screen (y down) is what the window shows as front-facing for a 2D draw
            bool clockwise = sweep > 0;
            Vertex(gpu, frame, area, uv, pivot);
            Vertex(gpu, frame, area, uv, clockwise ? next : previous);
            Vertex(gpu, frame, area, uv, clockwise ? previous : next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Pivot point, starting angle (degrees, 0 = up, clockwise on screen) and the whole span for a fill method.</summary>
    private static (Vector2 Pivot, float Start, float Span) Geometry(FillMethod method, int origin, Vector4 a)
    {
        float l = a.X, t = a.Y, r = a.X + a.Z, b = a.Y + a.W, cx = (l + r) / 2, cy = (t + b) / 2;
        return method switch
        {
            // origins: bottom, right, top, left
            FillMethod.Radial360 => (new Vector2(cx, cy), (origin & 3) switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f }, 360f),
            // the pivot sits in the middle of the origin edge and the fan sweeps across the image
            FillMethod.Radial180 => (origin & 3) switch
            {
                1 => (new Vector2(l, cy), 0f, 180f),
                2 => (new Vector2(cx, t), 90f, 180f),
                3 => (new Vector2(r, cy), 180f, 180f),
                _ => (new Vector2(cx, b), 270f, 180f),
            },
            // origins: bottom left, top left, top right, bottom right
            _ => (origin & 3) switch
            {
                1 => (new Vector2(l, t), 90f, 90f),
                2 => (new Vector2(r, t), 180f, 90f),
                3 => (new Vector2(r, b), 270f, 90f),
                _ => (new Vector2(l, b), 0f, 90f),
            },
        };
    }

    /// <summary>Where the ray from the pivot at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 pivot, float degrees, Vector4 a)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)); // 0 degrees points up the screen
        float tx = d.X > 1e-6f ? (a.X + a.Z - pivot.X) / d.X : d.X < -1e-6f ? (a.X - pivot.X) / d.X : float.PositiveInfinity;
        float ty = d.Y > 1e-6f ? (a.Y + a.W - pivot.Y) / d.Y : d.Y < -1e-6f ? (a.Y - pivot.Y) / d.Y : float.PositiveInfinity;
        return pivot + d * MathF.Max(0f, MathF.Min(tx, ty));
    }

    private static void Vertex(GpuTexture gpu, in UiFrame frame, Vector4 area, Vector4 uv, Vector2 p)
    {
        float s = area.Z > 0 ? (p.X - area.X) / area.Z : 0, t = area.W > 0 ? (p.Y - area.Y) / area.W : 0;
        float u = uv.X + (uv.Z - uv.X) * s;
        float v = uv.W - (uv.W - uv.Y) * t; // v counts from the image's bottom, t from the top
        var at = frame.At(p.X, p.Y);
        Rlgl.TexCoord2f(u, gpu.BottomUp ? v : 1 - v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
