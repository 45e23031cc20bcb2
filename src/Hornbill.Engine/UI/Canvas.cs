using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; its elements' world positions are screen pixels (origin bottom left, y up).</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the screen on a plane <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the 3D world, seen through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI: every graphic below it is drawn (in hierarchy order, later in front) and hit by the pointer.
/// A root screen canvas sizes its own rect transform to the screen (divided by the scale factor of a
/// <see cref="CanvasScaler"/> on the same object) before the event system runs and before it is drawn; a world-space
/// canvas keeps the size its author gave it. Canvases with a higher <see cref="SortingOrder"/> are drawn over and
/// hit before lower ones; at equal order the later enabled is in front.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 _laidOutScreen;
    private float _laidOutScale;

    /// <summary>Overlay, screen-camera or world-space.</summary>
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Drawing and hit order among canvases: higher is in front.</summary>
    public int SortingOrder;

    /// <summary>For <see cref="RenderMode.ScreenSpaceCamera"/>: distance of the canvas plane from the camera.</summary>
    public float PlaneDistance = 100f;

    /// <summary>For camera and world-space canvases: the camera that shows the canvas (the main camera when unset).</summary>
    public Camera? WorldCamera;

    /// <summary>The camera a camera or world-space canvas is seen through: <see cref="WorldCamera"/>, else the main camera.</summary>
    public Camera? ViewCamera => WorldCamera is { IsDestroyed: false } c ? c : World.GetService<RenderRegistry>()?.MainCamera;

    /// <summary>Screen pixels per canvas unit on a screen canvas (set by a <see cref="CanvasScaler"/>; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle: the screen (in canvas units) for a root screen canvas.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether no other canvas encloses this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || UiObjects.RootCanvasOf(Transform.Parent) is null;

    /// <summary>The outermost canvas enclosing this one (itself when it is a root).</summary>
    public Canvas RootCanvas => UiObjects.RootCanvasOf(Transform) ?? this;

    protected internal override void OnAttached()
    {
        UiObjects.EnsureRectTransform(SceneObject).Canvas = this;
        LayOutToScreen();
    }

    protected internal override void OnDetached()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.Canvas, this)) rect.Canvas = null;
        World.UI.Unregister(this);
    }

    /// <summary>When enabled: the canvas is drawn and hit from now on.</summary>
    public override void OnEnable() => World.UI.Register(this);

    /// <summary>When disabled: the canvas is no longer drawn or hit.</summary>
    public override void OnDisable() => World.UI.Unregister(this);

    /// <summary>Sizes a root screen canvas to the screen; does nothing when neither the screen nor the scale changed.</summary>
    internal void LayOutToScreen()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var screen = World.Screen;
        float scale = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ComputeScaleFactor(screen) : ScaleFactor;
        if (!(scale > 0f) || !float.IsFinite(scale)) scale = 1f;
        var size = new Vector2(screen.Width, screen.Height);
        if (size == _laidOutScreen && scale == _laidOutScale && RenderMode == RenderMode.ScreenSpaceOverlay && IsPlacedOnScreen(size, scale)) return;
        if (RenderMode == RenderMode.ScreenSpaceCamera && ViewCamera is null) return;
        _laidOutScreen = size;
        _laidOutScale = scale;
        ScaleFactor = scale;
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size / scale;
        if (RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            rect.Rotation = System.Numerics.Quaternion.Identity;
            rect.Position = OverlayCentre(size);
            var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
            rect.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
        }
        else PlaceBefore(ViewCamera!, size, scale);
    }

    /// <summary>Puts a screen-camera canvas on the plane <see cref="PlaneDistance"/> in front of the camera, filling its view.</summary>
    private void PlaceBefore(Camera camera, Vector2 screen, float scale)
    {
        float distance = PlaneDistance > camera.NearClipPlane ? PlaneDistance : camera.NearClipPlane + 0.01f;
        float visibleHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float unit = visibleHeight * scale / screen.Y;
        var rect = RectTransform;
        rect.Rotation = camera.Transform.Rotation;
        rect.Position = camera.Transform.Position + camera.Transform.Forward * distance;
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(unit / parentScale.X, unit / parentScale.Y, unit / parentScale.Z);
    }

    private static Vector3 OverlayCentre(Vector2 screen) => new(screen.X / 2f, screen.Y / 2f, 0f);

    /// <summary>Whether the canvas still sits on the screen (a moving 3D parent may have carried it off).</summary>
    private bool IsPlacedOnScreen(Vector2 screen, float scale)
    {
        var rect = RectTransform;
        if (rect.Parent is null) return rect.LocalPosition == OverlayCentre(screen) && rect.LocalRotation.IsIdentity && rect.LocalScale == new Vector3(scale);
        return Vector3.DistanceSquared(rect.Position, OverlayCentre(screen)) < 1e-6f
            && MathF.Abs(Quaternion.Dot(rect.Rotation, Quaternion.Identity)) > 0.999999f
            && Vector3.DistanceSquared(rect.LossyScale, new Vector3(scale)) < 1e-8f;
    }
}
