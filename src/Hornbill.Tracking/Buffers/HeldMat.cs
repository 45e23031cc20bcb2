using OpenCvSharp;
using OpenCvSharp.Internal;

namespace Hornbill.Tracking.Buffers;

/// <summary>
/// A matrix a thread keeps from frame to frame, with OpenCV's input and output argument for it made once.
/// OpenCvSharp makes a managed wrapper for every argument of every call (about 200 bytes each, and an output one
/// serves a single call), which a loop that must allocate nothing per camera frame cannot afford; the calls in
/// <see cref="Cv"/> take these instead. OpenCV may reallocate the matrix's pixels (a new size): the arguments refer
/// to the matrix, not its pixels, and stay valid. Not thread-safe.
/// </summary>
internal sealed class HeldMat : IDisposable
{
    private IntPtr _in, _out;
    private readonly bool _owned;

    public HeldMat() : this(new Mat()) { }

    public HeldMat(int rows, int cols, MatType type) : this(new Mat(rows, cols, type)) { }

    /// <param name="mat">Owned from now on (disposed with this) unless <paramref name="borrowed"/>.</param>
    public HeldMat(Mat mat, bool borrowed = false)
    {
        Mat = mat;
        _owned = !borrowed;
        NativeMethods.HandleException(NativeMethods.core_InputArray_new_byMat(mat.CvPtr, out _in));
        NativeMethods.HandleException(NativeMethods.core_OutputArray_new_byMat(mat.CvPtr, out _out));
    }

    public Mat Mat { get; }

    /// <summary>The matrix as an input argument (cv::_InputArray*).</summary>
    public IntPtr In => _in;

    /// <summary>The matrix as an output or input-output argument (cv::_OutputArray*).</summary>
    public IntPtr Out => _out;

    public int Rows => Mat.Rows;

    /// <summary>Makes it <paramref name="rows"/>×<paramref name="cols"/> of <paramref name="type"/>, keeping its pixels' memory when the size is unchanged.</summary>
    public void Create(int rows, int cols, MatType type) => Mat.Create(rows, cols, type);

    /// <summary>The first pixel of a continuous matrix, seen as <typeparamref name="T"/>.</summary>
    public unsafe Span<T> Span<T>(int count) where T : unmanaged => new((void*)Mat.DataPointer, count);

    public void Dispose()
    {
        if (_in != IntPtr.Zero) NativeMethods.HandleException(NativeMethods.core_InputArray_delete(_in));
        if (_out != IntPtr.Zero) NativeMethods.HandleException(NativeMethods.core_OutputArray_delete(_out));
        _in = _out = IntPtr.Zero;
        if (_owned) Mat.Dispose();
    }
}
