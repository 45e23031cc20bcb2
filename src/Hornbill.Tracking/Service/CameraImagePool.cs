namespace Hornbill.Tracking.Service;

/// <summary>
/// The camera images the tracking thread fills in turn. A camera frame is large (0.9 MB at 640×480, 2.8 MB at
/// 720p), so a new array per frame would land on the large-object heap and make every collection a full one; the
/// main thread gives an image back once a newer one has replaced it as the background (see
/// <see cref="TrackerSystem"/>), and the next frame is written into it. Thread-safe.
/// </summary>
public sealed class CameraImagePool
{
    // the shown image, one waiting to be shown and one being filled; more only while the main thread stalls
    private const int KeptFree = 4;

    private readonly Stack<CameraImage> _free = new(KeptFree);
    private readonly object _gate = new();

    /// <summary>Images made so far (not handed back ones reused): steady when the hand-over works.</summary>
    public int Made { get; private set; }

    /// <summary>A free image of that size, or a new one when none is free. Its pixels are whatever it last held.</summary>
    public CameraImage Rent(int width, int height)
    {
        lock (_gate)
        {
            while (_free.TryPop(out var image))
                if (image.Width == width && image.Height == height) return image;
            Made++;
        }
        return new CameraImage(width, height, new byte[width * height * 3]) { Pool = this };
    }

    internal void Return(CameraImage image)
    {
        lock (_gate)
            if (_free.Count < KeptFree) _free.Push(image);
    }
}
