using OpenCvSharp;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// One image target as the detector and tracker use it: its grey working image, the keypoints and 256-bit
/// descriptors learnt from it (from the image itself and from simulated tilted and smaller views, all mapped back
/// to working-image pixels), and the corner points the tracker follows.
/// </summary>
public sealed class TargetModel : IDisposable
{
    public const int DescriptorBytes = 32;

    public TargetModel(string name, double widthMetres, Mat workingGray, Point2f[] points, byte[] descriptors, Point2f[] trackPoints)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (widthMetres <= 0 || !double.IsFinite(widthMetres)) throw new ArgumentOutOfRangeException(nameof(widthMetres), $"Target '{name}' needs a positive physical width in metres");
        if (descriptors.Length != points.Length * DescriptorBytes)
            throw new ArgumentException($"Target '{name}': {points.Length} points need {points.Length * DescriptorBytes} descriptor bytes, got {descriptors.Length}", nameof(descriptors));
        Name = name;
        WidthMetres = widthMetres;
        Image = workingGray;
        Points = points;
        Descriptors = descriptors;
        TrackPoints = trackPoints;
        Corners = [new(0, 0), new(Size.Width, 0), new(Size.Width, Size.Height), new(0, Size.Height)];
    }

    public string Name { get; }
    public double WidthMetres { get; }
    /// <summary>The grey working image (the page scaled so its longer side is at most the trainer's working size).</summary>
    public Mat Image { get; }
    public Size Size => new(Image.Cols, Image.Rows);
    public double HeightMetres => WidthMetres * Size.Height / Size.Width;
    public Point2f[] Points { get; }
    public byte[] Descriptors { get; }
    public Point2f[] TrackPoints { get; }

    /// <summary>The working image's corners: top-left, top-right, bottom-right, bottom-left (one array, read on every frame: not to be changed).</summary>
    public Point2f[] Corners { get; }

    private readonly List<Mat> _levels = [];

    /// <summary>The working image halved <paramref name="level"/> times (level 0 is <see cref="Image"/>).</summary>
    /// <remarks>Thread-safe: the search for pages and the tracking of found ones may ask at once.</remarks>
    public Mat Level(int level)
    {
        lock (_levels)
        {
            if (_levels.Count == 0) _levels.Add(Image);
            while (_levels.Count <= level)
            {
                var smaller = new Mat();
                Cv2.PyrDown(_levels[^1], smaller);
                _levels.Add(smaller);
            }
            return _levels[level];
        }
    }

    public void Dispose()
    {
        lock (_levels) foreach (var m in _levels.Skip(1)) m.Dispose();
        Image.Dispose();
    }
}
