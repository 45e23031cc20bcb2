using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>
/// A camera as it is mounted and calibrated: each frame of the camera is mirrored and turned as <see cref="Mount"/>
/// says (on the tracking thread, into matrices kept from frame to frame), and the intrinsics are the camera's own
/// (or its calibration's) carried through the same mount, so that poses and the drawn picture agree.
/// </summary>
public sealed class MountedSource : ICameraSource
{
    private readonly ICameraSource _camera;
    private readonly HeldMat _raw = new();
    private readonly HeldMat _mirrored = new();
    private HeldMat? _target;

    /// <param name="camera">Owned from now on.</param>
    /// <param name="cameraIntrinsics">The camera's own frames' intrinsics (a calibration); null: what the camera says.</param>
    public MountedSource(ICameraSource camera, CameraMount mount, CameraIntrinsics? cameraIntrinsics = null)
    {
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        Mount = mount;
        Intrinsics = mount.Apply(cameraIntrinsics ?? camera.Intrinsics);
        Description = mount.IsNone ? camera.Description : $"{camera.Description} ({mount})";
    }

    public CameraMount Mount { get; }

    /// <summary>The camera whose frames are mounted.</summary>
    public ICameraSource Camera => _camera;

    public string Description { get; }
    public CameraIntrinsics Intrinsics { get; }

    public bool Read(Mat bgr)
    {
        ArgumentNullException.ThrowIfNull(bgr);
        if (Mount.IsNone) return _camera.Read(bgr);
        if (!_camera.Read(_raw.Mat) || _raw.Mat.Empty()) return false;
        // the caller's frame, wrapped once while it keeps handing in the same one
        if (!ReferenceEquals(_target?.Mat, bgr))
        {
            _target?.Dispose();
            _target = new HeldMat(bgr, borrowed: true);
        }
        var source = _raw;
        if (Mount.Mirror)
        {
            Cv.Flip(_raw, Mount.Rotation is null ? _target : _mirrored, 1);
            source = _mirrored;
        }
        if (Mount.Rotation is { } turn) Cv.Rotate(source, _target, turn);
        return true;
    }

    public bool SetFocusMode(FocusMode mode) => _camera.SetFocusMode(mode);

    public void Dispose()
    {
        _target?.Dispose();
        _raw.Dispose();
        _mirrored.Dispose();
        _camera.Dispose();
    }
}
