using OpenCvSharp;

namespace Hornbill.Tracking.Calibration;

/// <summary>What became of a camera frame offered to the calibrator.</summary>
public enum ViewOutcome
{
    /// <summary>The board was found and the view kept.</summary>
    Kept,
    /// <summary>No whole board in the frame.</summary>
    NoBoard,
    /// <summary>The board sits about where a kept view has it already.</summary>
    LikeAnother,
}

/// <summary>
/// Calibrates a fixed camera from views of the printed chessboard (<see cref="ChessboardSheet"/>): each frame
/// offered is searched for the board's inner corners, refined to a fraction of a pixel, and kept when the board has
/// moved since the views kept so far; <see cref="Calibrate"/> then fits the focal lengths, principal point and lens
/// distortion to them. A calibration with too few views, too few tilted ones (the focal length cannot be told from
/// views held square to the camera) or a high reprojection error is refused with a message saying what to do.
/// </summary>
public sealed class ChessboardCalibrator
{
    public const int MinViews = 8;
    public const int MinTiltedViews = 3;
    public const double TiltedDegrees = 15;
    public const double MaxReprojectionError = 1.0;

    /// <summary>How far, as a share of the image's diagonal, corners must have moved on average for a view to count as new.</summary>
    public const double NewViewShare = 0.025;

    private readonly Size _pattern;
    private readonly Point3f[] _board;
    private readonly List<Point2f[]> _views = [];

    public ChessboardCalibrator() : this(ChessboardSheet.InnerCorners, ChessboardSheet.SquareMillimetres / 1000) { }

    /// <param name="innerCorners">Inner corners along the board's two sides.</param>
    /// <param name="squareMetres">The printed squares' side; sets only the scale of the poses, not the intrinsics.</param>
    public ChessboardCalibrator(Size innerCorners, double squareMetres)
    {
        if (innerCorners.Width < 3 || innerCorners.Height < 3) throw new ArgumentOutOfRangeException(nameof(innerCorners), "A board needs at least 3 × 3 inner corners");
        if (squareMetres <= 0) throw new ArgumentOutOfRangeException(nameof(squareMetres), "A square's side must be positive");
        _pattern = innerCorners;
        _board = new Point3f[innerCorners.Width * innerCorners.Height];
        for (int row = 0; row < innerCorners.Height; row++)
            for (int col = 0; col < innerCorners.Width; col++)
                _board[row * innerCorners.Width + col] = new Point3f((float)(col * squareMetres), (float)(row * squareMetres), 0);
    }

    /// <summary>The size of the frames; set by the first view kept.</summary>
    public Size? ImageSize { get; private set; }

    public int Views => _views.Count;

    /// <summary>Looks for the board in <paramref name="frame"/> (BGR or grey) and keeps the view when it is new.</summary>
    /// <exception cref="CalibrationException">The frame's size differs from the views kept (the camera changed its mode).</exception>
    public ViewOutcome Offer(Mat frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (ImageSize is { } size && frame.Size() != size)
            throw new CalibrationException($"The camera's frames changed size from {size.Width}×{size.Height} to {frame.Width}×{frame.Height} during the calibration; calibrate again");
        using var gray = frame.Channels() == 1 ? frame.Clone() : frame.CvtColor(frame.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        if (!Cv2.FindChessboardCorners(gray, _pattern, out Point2f[] corners, ChessboardFlags.AdaptiveThresh | ChessboardFlags.NormalizeImage | ChessboardFlags.FastCheck)
            || corners.Length != _board.Length)
            return ViewOutcome.NoBoard;
        corners = Cv2.CornerSubPix(gray, corners, new Size(5, 5), new Size(-1, -1), new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.MaxIter, 40, 0.01));
        double diagonal = Math.Sqrt((double)gray.Width * gray.Width + (double)gray.Height * gray.Height);
        if (_views.Any(kept => Moved(kept, corners) < NewViewShare * diagonal)) return ViewOutcome.LikeAnother;
        ImageSize = gray.Size();
        _views.Add(corners);
        return ViewOutcome.Kept;
    }

    /// <summary>Fits the camera to the views kept.</summary>
    /// <exception cref="CalibrationException">Too few views, too few tilted ones, a high reprojection error, or intrinsics that make no sense.</exception>
    public CameraCalibration Calibrate()
    {
        if (_views.Count < MinViews || ImageSize is not { } size)
            throw new CalibrationException($"Calibration needs at least {MinViews} views of the chessboard, each from another place or angle, and it got {_views.Count}. " +
                "Move the sheet around the picture and tilt it while the camera looks, or record a longer video");
        var camera = new double[3, 3];
        var distortion = new double[5];
        double error;
        Vec3d[] rotations;
        try
        {
            error = Cv2.CalibrateCamera(
                _views.Select(_ => (IEnumerable<Point3f>)_board), _views.Select(v => (IEnumerable<Point2f>)v), size, camera, distortion,
                out rotations, out _, CalibrationFlags.FixK3 | CalibrationFlags.ZeroTangentDist,
                new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.MaxIter, 100, 1e-9));
        }
        catch (OpenCVException e)
        {
            throw new CalibrationException($"No camera fits these views ({e.Message}); calibrate again with the sheet shown in more places and at more angles");
        }
        int tilted = rotations.Count(r => TiltDegrees(r) >= TiltedDegrees);
        if (tilted < MinTiltedViews)
            throw new CalibrationException($"Only {tilted} of the {_views.Count} views show the sheet tilted by {TiltedDegrees:0}° or more, and at least {MinTiltedViews} are needed: " +
                "the focal length cannot be told from a sheet held square to the camera. Tilt the sheet towards each side in turn");
        if (!(error <= MaxReprojectionError))
            throw new CalibrationException($"The reprojection error is {error:0.00} px, more than the {MaxReprojectionError:0.0} px allowed: the views disagree " +
                "(a sheet not flat, blurred frames, or a camera that changed its zoom or focus on the way). Calibrate again with the sheet flat and held still");
        var k = new CameraIntrinsics(size.Width, size.Height, camera[0, 0], camera[1, 1], camera[0, 2], camera[1, 2]);
        if (!(k.Fx > 0 && k.Fy > 0) || k.Cx < 0 || k.Cx > size.Width || k.Cy < 0 || k.Cy > size.Height)
            throw new CalibrationException($"The calibration found a camera that cannot be (focal length {k.Fx:0.0}×{k.Fy:0.0} px, principal point ({k.Cx:0.0}, {k.Cy:0.0})); calibrate again with more varied views");
        return new CameraCalibration(k, error, _views.Count);
    }

    /// <summary>The mean distance between two views' corners, whichever end of the board each started counting from.</summary>
    private static double Moved(Point2f[] a, Point2f[] b)
    {
        double same = 0, reversed = 0;
        for (int i = 0; i < a.Length; i++)
        {
            same += a[i].DistanceTo(b[i]);
            reversed += a[i].DistanceTo(b[^(i + 1)]);
        }
        return Math.Min(same, reversed) / a.Length;
    }

    /// <summary>The angle between the board's normal and the camera's axis, for a view's rotation vector.</summary>
    private static double TiltDegrees(Vec3d rotation)
    {
        Cv2.Rodrigues([rotation.Item0, rotation.Item1, rotation.Item2], out double[,] m, out _);
        return Math.Acos(Math.Clamp(Math.Abs(m[2, 2]), 0, 1)) * 180 / Math.PI;
    }
}
