using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.Tracking;

/// <summary>
/// Makes the <see cref="Camera"/> on its object the AR camera: image targets are placed relative to it, its field
/// of view matches the tracking camera's intrinsics, and <see cref="Background"/> is the camera image the renderer
/// draws behind the scene. The image fills the view (cropped, never letterboxed, and centred on the camera's
/// principal point); <see cref="BackgroundUv"/> says which part of it shows, and the field of view is narrowed to the
/// same crop so content sits on the page.
/// Runs in its per-frame hook (step 7), after the frame's tracking results (step 3) and before rendering (step 12).
/// </summary>
public sealed class ARCamera : Behaviour
{
    private Camera? _camera;

    public float NearClipPlane = 0.01f;
    public float FarClipPlane = 50f;

    /// <summary>The newest camera image (RGB, rows from the top).</summary>
    public Texture2D Background => World.Tracker.Background;

    /// <summary>Whether a camera image has arrived yet; until then the camera clears to its colour.</summary>
    public bool HasBackground => World.Tracker.HasBackground;

    /// <summary>The shown part of <see cref="Background"/>: (u0, v0, u1, v1) in 0..1, v from the top.</summary>
    public Vector4 BackgroundUv { get; private set; } = new(0, 0, 1, 1);

    /// <summary>At creation: targets are placed relative to this object from now on.</summary>
    public override void Awake() => World.Tracker.CameraTransform = Transform;

    /// <summary>When enabled: takes the tracker's camera role again (another AR camera may have had it).</summary>
    public override void OnEnable() => World.Tracker.CameraTransform = Transform;

    /// <summary>When destroyed: the tracker no longer places targets relative to this object.</summary>
    public override void OnDestroy()
    {
        if (ReferenceEquals(World.Tracker.CameraTransform, Transform)) World.Tracker.CameraTransform = null;
    }

    /// <summary>Each frame: matches the projection to the camera's intrinsics and the screen's shape.</summary>
    public override void Update()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null) return;
        var k = World.Tracker.Intrinsics;
        // the shown part is centred on the principal point, which the camera's view centre then sits on: a calibrated
        // camera's point lies off the image centre, and the engine's camera is a centred one
        double halfWidth = Math.Min(k.Cx, k.Width - k.Cx), halfHeight = Math.Min(k.Cy, k.Height - k.Cy);
        // the screen's shape in the camera's angles (fx and fy may differ a little)
        double viewAspect = _camera.Aspect, shownAspect = halfWidth / k.Fx / (halfHeight / k.Fy);
        if (viewAspect >= shownAspect) halfHeight = halfWidth / k.Fx * k.Fy / viewAspect; // wider view: some height goes
        else halfWidth = halfHeight / k.Fy * k.Fx * viewAspect;
        BackgroundUv = new Vector4((float)((k.Cx - halfWidth) / k.Width), (float)((k.Cy - halfHeight) / k.Height),
            (float)((k.Cx + halfWidth) / k.Width), (float)((k.Cy + halfHeight) / k.Height));
        double tanHalf = halfHeight / k.Fy;
        _camera.FieldOfView = (float)(2 * Math.Atan(tanHalf) * 180 / Math.PI);
        _camera.NearClipPlane = NearClipPlane;
        _camera.FarClipPlane = FarClipPlane;
    }
}
