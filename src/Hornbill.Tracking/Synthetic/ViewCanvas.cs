using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Synthetic;

/// <summary>
/// Draws camera images as <see cref="ViewRenderer.Render"/> does (supersampled perspective warps of the pages over a
/// desk, then light, blur and noise; no covering hand) into buffers kept from frame to frame, so that a camera
/// rendering a frame every few milliseconds (the virtual desk) allocates nothing. Used on one thread.
/// </summary>
internal sealed class ViewCanvas : IDisposable
{
    private const int Supersample = 2;

    private readonly HeldMat _desk, _big = new(), _view = new(), _noise = new(), _wide = new();
    private readonly HeldMat _pageQuad = new(4, 1, MatType.CV_32FC2), _viewQuad = new(4, 1, MatType.CV_32FC2);
    private HeldMat? _ramp;
    private double _rampGradient;

    /// <param name="desk">The desk surface (BGR) every image starts from; owned from now on.</param>
    public ViewCanvas(Mat desk) => _desk = new HeldMat(desk);

    public Size Size => _desk.Mat.Size();

    /// <summary>Starts an image: the desk, supersampled.</summary>
    public void Begin() => Cv.Resize(_desk, _big, new Size(Size.Width * Supersample, Size.Height * Supersample), InterpolationFlags.Linear);

    /// <summary>Draws a page (BGR) with its corners at <paramref name="corners"/> (top-left, top-right, bottom-right, bottom-left, view pixels).</summary>
    public void Draw(HeldMat page, ReadOnlySpan<Point2f> corners)
    {
        var from = _pageQuad.Span<Point2f>(4);
        float w = page.Mat.Cols, h = page.Mat.Rows;
        from[0] = new Point2f(0, 0);
        from[1] = new Point2f(w, 0);
        from[2] = new Point2f(w, h);
        from[3] = new Point2f(0, h);
        // pixel centres sit at integers in both images, so view x maps to S·x + (S − 1)/2 in the supersampled one
        var to = _viewQuad.Span<Point2f>(4);
        for (int i = 0; i < 4; i++) to[i] = new Point2f(corners[i].X * Supersample + (Supersample - 1) / 2f, corners[i].Y * Supersample + (Supersample - 1) / 2f);
        Cv.WarpQuad(page, _big, _pageQuad, _viewQuad, _big.Mat.Size(), InterpolationFlags.Linear);
    }

    /// <summary>Finishes the image with the light, blur and noise of <paramref name="effects"/> (its occlusion is not drawn) and copies it into <paramref name="into"/>.</summary>
    public void End(HeldMat into, double blurSigma, double noise, double gain, double gradient, int seed)
    {
        Cv.Resize(_big, _view, Size, InterpolationFlags.Area);
        if (gain != 1) Cv.ConvertTo(_view, _view, MatType.CV_8UC3, gain);
        if (gradient != 0)
        {
            if (_ramp is null || _rampGradient != gradient || _ramp.Mat.Size() != Size)
            {
                _ramp?.Dispose();
                var ramp = new Mat();
                using (var ends = PageArt.Ramp(Scalar.All(0), Scalar.All(Math.Clamp(Math.Abs(gradient), 0, 255)), vertical: false))
                    Cv2.Resize(ends, ramp, Size, 0, 0, InterpolationFlags.Linear);
                _ramp = new HeldMat(ramp);
                _rampGradient = gradient;
            }
            Cv.Add(_view, _ramp, _view, subtract: gradient < 0);
        }
        if (blurSigma > 0.05) Cv.GaussianBlur(_view, _view, blurSigma);
        if (noise > 0)
        {
            _noise.Create(Size.Height, Size.Width, MatType.CV_16SC3);
            Cv.Noise(_noise, (ulong)seed + 1, noise);
            Cv.ConvertTo(_view, _wide, MatType.CV_16SC3);
            Cv.Add(_wide, _noise, _wide);
            Cv.ConvertTo(_wide, _view, MatType.CV_8UC3);
        }
        Cv.CopyTo(_view, into);
    }

    public void Dispose()
    {
        foreach (var m in new[] { _desk, _big, _view, _noise, _wide, _pageQuad, _viewQuad }) m.Dispose();
        _ramp?.Dispose();
    }
}
