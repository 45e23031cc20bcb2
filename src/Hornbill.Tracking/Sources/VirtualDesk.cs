using System.Numerics;
using Hornbill.Tracking.Buffers;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Sources;

/// <summary>
/// One change of the virtual desk's camera, as the user gives it. Suggested mapping: mouse drag or arrow keys pan,
/// the wheel or +/− zooms, W/S tilt, A/D turn the heading, Q/E roll.
/// </summary>
public readonly record struct DeskInput(
    double PanX = 0, double PanY = 0, double Zoom = 0, double TiltDegrees = 0, double HeadingDegrees = 0, double RollDegrees = 0)
{
    /// <summary>A drag of the mouse by (dx, dy) screen pixels: the desk moves with the pointer.</summary>
    public static DeskInput Drag(double dx, double dy) => new(PanX: -dx, PanY: -dy);
}

/// <summary>
/// A synthetic camera over a printed spread: the volume's page images lie on a desk in rows, and a camera moved by
/// the user (<see cref="Apply"/>) looks at them with perspective, uneven light, motion blur and sensor noise. The
/// tracker runs on its frames exactly as on a webcam's, so the app works on any desktop and in CI.
/// </summary>
public sealed class VirtualDesk : ICameraSource
{
    public const double PageWidthMetres = 0.21;
    private const double Gap = 0.01;

    private readonly List<(Mat Image, Vector2 TopLeft, Vector2 Size)> _pages = [];
    // what a frame is drawn with is kept: rendering a frame allocates nothing
    private readonly List<HeldMat> _heldPages = [];
    private readonly List<Point2f[]> _corners = [];
    private readonly bool[] _visible;
    private readonly int _pagesPerRow;
    private readonly ViewCanvas _canvas;
    private HeldMat? _target;
    private readonly FramePacer _pacer;
    private readonly object _gate = new();
    private readonly Random _rng = new(7);
    private Vector2 _lookAt;
    private double _distance, _tilt, _heading, _roll, _motion;
    private int _frame;

    /// <param name="pages">Page images (BGR); copied. At least one.</param>
    public VirtualDesk(IReadOnlyList<Mat> pages, int width = 640, int height = 480, double framesPerSecond = 30, int pagesPerRow = 2)
    {
        if (pages is null || pages.Count == 0) throw new ArgumentException("The virtual desk needs at least one page image", nameof(pages));
        Intrinsics = CameraIntrinsics.FromFieldOfView(width, height);
        _pagesPerRow = Math.Max(1, pagesPerRow);
        for (int i = 0; i < pages.Count; i++)
        {
            var image = pages[i].Channels() == 3 ? pages[i].Clone() : pages[i].CvtColor(pages[i].Channels() == 1 ? ColorConversionCodes.GRAY2BGR : ColorConversionCodes.BGRA2BGR);
            var size = new Vector2((float)PageWidthMetres, (float)(PageWidthMetres * image.Rows / image.Cols));
            var topLeft = new Vector2((float)((i % _pagesPerRow) * (PageWidthMetres + Gap)), (float)((i / _pagesPerRow) * (size.Y + 3 * Gap)));
            _pages.Add((image, topLeft, size));
            _heldPages.Add(new HeldMat(image, borrowed: true));
            _corners.Add(new Point2f[4]);
        }
        _visible = new bool[_pages.Count];
        _canvas = new ViewCanvas(ViewRenderer.Desk(new Size(width, height), 11));
        _pacer = new FramePacer(framesPerSecond);
        ShowPage(0);
    }

    public string Description => "virtual desk";
    public CameraIntrinsics Intrinsics { get; }
    public int PageCount => _pages.Count;

    /// <summary>The page the camera was last put over (<see cref="ShowPage"/>), from 0.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>Puts the camera straight over page <paramref name="index"/>, the page filling most of the view.</summary>
    public void ShowPage(int index, double tiltDegrees = 0)
    {
        index = Math.Clamp(index, 0, _pages.Count - 1);
        var page = _pages[index];
        lock (_gate)
        {
            CurrentPage = index;
            _lookAt = page.TopLeft + page.Size / 2;
            _distance = DeskCamera.DistanceFor(Intrinsics, page.Size.Y, 0.85);
            _tilt = tiltDegrees;
            _heading = _roll = 0;
        }
    }

    /// <summary>
    /// Puts the camera straight over the spread page <paramref name="index"/> lies in (the pages of its row side by
    /// side, as a book lies open under a document camera), the spread whole in the view, in a wide window too.
    /// </summary>
    public void ShowSpread(int index)
    {
        index = Math.Clamp(index, 0, _pages.Count - 1);
        int first = index - index % _pagesPerRow, last = Math.Min(first + _pagesPerRow, _pages.Count) - 1;
        var topLeft = _pages[first].TopLeft;
        var bottomRight = _pages[last].TopLeft + _pages[last].Size;
        for (int i = first; i <= last; i++) bottomRight.Y = Math.Max(bottomRight.Y, _pages[i].TopLeft.Y + _pages[i].Size.Y);
        var size = bottomRight - topLeft;
        lock (_gate)
        {
            CurrentPage = index;
            _lookAt = topLeft + size / 2;
            // whichever of its width and height is the tighter fit; 0.7 of the height stays whole in a wide window,
            // which shows the middle three quarters of a 4:3 view
            _distance = Math.Max(Intrinsics.Fx * size.X / (0.92 * Intrinsics.Width), DeskCamera.DistanceFor(Intrinsics, size.Y, 0.7));
            _tilt = _heading = _roll = 0;
        }
    }

    /// <summary>Moves the camera; thread-safe (the main thread moves it while the tracking thread reads frames).</summary>
    public void Apply(DeskInput input)
    {
        lock (_gate)
        {
            // pan in screen pixels: convert through the current distance so the desk follows the pointer
            double metresPerPixel = _distance / Intrinsics.Fx;
            double h = _heading * Math.PI / 180;
            var pan = new Vector2((float)(input.PanX * Math.Cos(h) - input.PanY * Math.Sin(h)), (float)(input.PanX * Math.Sin(h) + input.PanY * Math.Cos(h)));
            _lookAt += pan * (float)metresPerPixel;
            _distance = Math.Clamp(_distance * Math.Pow(0.9, input.Zoom), 0.06, 1.5);
            _tilt = Math.Clamp(_tilt + input.TiltDegrees, 0, 75);
            _heading = (_heading + input.HeadingDegrees) % 360;
            _roll = Math.Clamp(_roll + input.RollDegrees, -90, 90);
            _motion += Math.Sqrt(input.PanX * input.PanX + input.PanY * input.PanY) + 3 * Math.Abs(input.Zoom) + Math.Abs(input.TiltDegrees) + Math.Abs(input.HeadingDegrees);
        }
    }

    /// <summary>Where page <paramref name="index"/>'s corners are in the current view (top-left, top-right, bottom-right, bottom-left); null when behind the camera.</summary>
    public Point2f[]? PageCorners(int index)
    {
        lock (_gate) return Project(_pages[index]);
    }

    public bool Read(Mat bgr)
    {
        ArgumentNullException.ThrowIfNull(bgr);
        _pacer.Wait();
        double blur;
        int seed;
        lock (_gate)
        {
            var camera = new DeskCamera(_lookAt, _distance, _tilt, _heading, _roll);
            for (int i = 0; i < _pages.Count; i++)
                _visible[i] = camera.Project(Intrinsics, _pages[i].TopLeft, _pages[i].Size, _corners[i]) && DeskCamera.OnScreen(Intrinsics, _corners[i]);
            blur = Math.Min(3, 0.3 + _motion * 0.05);
            _motion *= 0.5;
            seed = _rng.Next() + _frame++;
        }
        _canvas.Begin();
        for (int i = 0; i < _pages.Count; i++)
            if (_visible[i]) _canvas.Draw(_heldPages[i], _corners[i]);
        // the caller's frame, wrapped once while it keeps handing in the same one
        if (!ReferenceEquals(_target?.Mat, bgr))
        {
            _target?.Dispose();
            _target = new HeldMat(bgr, borrowed: true);
        }
        _canvas.End(_target, blur, noise: 2.5, gain: 0.95, gradient: 25, seed);
        return true;
    }

    public bool SetFocusMode(FocusMode mode) => true;

    private Point2f[]? Project((Mat Image, Vector2 TopLeft, Vector2 Size) page) =>
        new DeskCamera(_lookAt, _distance, _tilt, _heading, _roll).Project(Intrinsics, page.TopLeft, page.Size);

    public void Dispose()
    {
        _target?.Dispose();
        foreach (var held in _heldPages) held.Dispose();
        foreach (var page in _pages) page.Image.Dispose();
        _canvas.Dispose();
    }
}
