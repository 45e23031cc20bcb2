using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Rendering;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. It looks along its transform's +Z with +Y up (left-handed). Screen points are pixels
/// with the origin at the bottom left of the camera's target (the screen, or <see cref="TargetTexture"/>);
/// a screen point's z is the distance in world units in front of the camera. Viewport points are the same in
/// 0..1 of <see cref="Rect"/>. Cameras are drawn by ascending <see cref="Depth"/>, target textures first.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Orthographic (parallel) projection instead of perspective.</summary>
    public bool Orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    /// <summary>Half the vertical size of the view in world units (orthographic).</summary>
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Bit i set: objects on layer i are drawn. All layers by default.</summary>
    public int CullingMask = -1;
    /// <summary>Drawing order among cameras: lower first, so higher depths draw on top.</summary>
    public float Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>The part of the target drawn into, in viewport units.</summary>
    public ViewportRect Rect = ViewportRect.Full;
    /// <summary>
    /// Moves the image off centre by this fraction of the view's width and height (an off-centre principal
    /// point, as a real lens has): the projected point moves by the shift in viewport units.
    /// </summary>
    public Vector2 LensShift;
    /// <summary>A candidate for the world's main camera (see <see cref="RenderRegistry.MainCamera"/>).</summary>
    public bool IsMain;

    /// <summary>Width and height of the whole target in pixels: the target texture or the screen.</summary>
    public Vector2 TargetSize => TargetTexture is { } t && t.IsPresent()
        ? new Vector2(t.Width, t.Height)
        : new Vector2(World.Screen.Width, World.Screen.Height);

    /// <summary>The drawn rectangle in target pixels (x, y from the bottom left, width, height).</summary>
    public Vector4 PixelRect
    {
        get
        {
            var size = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0f, 1f), y0 = Math.Clamp(Rect.Y, 0f, 1f);
            float x1 = Math.Clamp(Rect.X + Rect.Width, 0f, 1f), y1 = Math.Clamp(Rect.Y + Rect.Height, 0f, 1f);
            return new Vector4(x0 * size.X, y0 * size.Y, MathF.Max(1f, (x1 - x0) * size.X), MathF.Max(1f, (y1 - y0) * size.Y));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Z);
    public int PixelHeight => (int)MathF.Round(PixelRect.W);

    /// <summary>Width over height of the drawn rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Z / r.W;
        }
    }

    /// <summary>World to camera space (camera at the origin, looking along +Z), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space (row vectors), with x, y and z/w in -1..1 and z/w = -1 at the near plane.
    /// Camera space is left-handed (+Z forward), so w = z for a perspective camera.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    2f * LensShift.X, 2f * LensShift.Y, -(f + n) / (f - n), 1);
            }
            float ty = 1f / TanHalfFov, tx = ty / aspect;
            // w = z, so the shift goes in the z row to move x/w and y/w by a constant
            return new Matrix4x4(
                tx, 0, 0, 0,
                0, ty, 0, 0,
                2f * LensShift.X, 2f * LensShift.Y, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);

    /// <summary>A world point as a viewport point: x, y in 0..1 of <see cref="Rect"/>, z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var (halfW, halfH) = HalfExtentsAt(c.Z);
        // a point behind a perspective camera projects mirrored, as it would through a pinhole
        float x = halfW == 0f ? 0f : c.X / halfW, y = halfH == 0f ? 0f : c.Y / halfH;
        return new Vector3((x + 1f) * 0.5f + LensShift.X, (y + 1f) * 0.5f + LensShift.Y, c.Z);
    }

    /// <summary>A viewport point (x, y in 0..1, z = distance in front) as a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        var c = new Vector3(((viewport.X - LensShift.X) * 2f - 1f) * halfW, ((viewport.Y - LensShift.Y) * 2f - 1f) * halfH, viewport.Z);
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    /// <summary>A world point as a screen point: pixels from the bottom left of the target, z = distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>A screen point (pixels from the bottom left, z = distance in front) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (z ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(Flat(ScreenToViewportPoint(new Vector3(screen, 0f))));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (x, y in 0..1).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // half width and height of the view, in world units, at distance z in front of the camera
    private (float HalfW, float HalfH) HalfExtentsAt(float z)
    {
        float halfH = Orthographic ? OrthographicSize : z * TanHalfFov;
        return (halfH * Aspect, halfH);
    }

    protected internal override void OnAttached() => World.Rendering.Add(this);

    protected internal override void OnDetached() => World.Rendering.Remove(this);
}
