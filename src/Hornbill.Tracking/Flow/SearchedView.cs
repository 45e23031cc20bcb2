using Hornbill.Tracking.Buffers;
using OpenCvSharp;

namespace Hornbill.Tracking.Flow;

/// <summary>
/// The view as the last search beside the tracking saw it, small (an eighth of the frame's size, where sensor noise
/// averages away), with which pages were followed well then: a search of the same view with the same pages followed
/// would find the same, so the tracker asks <see cref="Unchanged"/> before it searches again. A page laid into view,
/// a camera moved or the light changed show as a patch of changed pixels. Used on the tracking thread only.
/// </summary>
internal sealed class SearchedView : IDisposable
{
    private const int Shrink = 8;
    /// <summary>A small pixel differing by more than this many grey levels has changed (noise stays well below it).</summary>
    private const int ChangedLevels = 12;
    /// <summary>Share of the small pixels that must have changed for the view to count as changed: a patch of about 40×40 frame pixels at 640×480.</summary>
    private const double ChangedShare = 0.005;

    private readonly HeldMat _small = new(), _remembered = new();
    private bool _has;
    private ulong _followed;

    /// <summary>Whether <paramref name="frame"/> shows what the last remembered search saw, with the same pages followed (<paramref name="followed"/>: a signature of their set).</summary>
    public unsafe bool Unchanged(HeldMat frame, ulong followed)
    {
        if (!_has || followed != _followed) return false;
        Shrunk(frame, _small);
        if (_small.Mat.Size() != _remembered.Mat.Size()) return false;
        int n = _small.Mat.Rows * _small.Mat.Cols, changed = 0, allowed = (int)(n * ChangedShare);
        byte* a = _small.Mat.DataPointer, b = _remembered.Mat.DataPointer;
        for (int i = 0; i < n; i++)
            if (Math.Abs(a[i] - b[i]) > ChangedLevels && ++changed > allowed) return false;
        return true;
    }

    /// <summary>Remembers the view a search is started on.</summary>
    public void Remember(HeldMat frame, ulong followed)
    {
        Shrunk(frame, _remembered);
        _followed = followed;
        _has = true;
    }

    public void Forget() => _has = false;

    private static void Shrunk(HeldMat frame, HeldMat into) =>
        Cv.Resize(frame, into, new Size(Math.Max(1, frame.Mat.Cols / Shrink), Math.Max(1, frame.Mat.Rows / Shrink)), InterpolationFlags.Area);

    public void Dispose()
    {
        _small.Dispose();
        _remembered.Dispose();
    }
}
