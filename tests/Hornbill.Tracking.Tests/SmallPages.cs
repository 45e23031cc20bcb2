/*
 * Supplies the tracking tests with generated page pictures, the models trained from them, and
 * helpers for grey conversion and corner distance. Tests of a class that takes it as a fixture
 * share the same Mats and models, so they must neither change nor dispose them.
 */
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests;

/// <summary>Three small generated pages and their trained models, made once per test class.</summary>
public sealed class SmallPages : IDisposable
{
    public static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(320, 240);
    public static readonly TargetTrainer Trainer = new() { WorkingSize = 320, FeaturesPerView = 200, Scales = [1.0, 0.5], Tilts = [1.0, 1.8], TrackPointCount = 100 };

    public SmallPages()
    {
        Images = [.. Enumerable.Range(0, 3).Select(i => PageArt.Generate(40 + i, 240, 320))];
        // Keeps the order of Images, so index 0 in both lists belongs to "page1".
        Models = [.. Images.Select((m, i) => Trainer.Train("page" + (i + 1), 0.21, m))];
    }

    public IReadOnlyList<Mat> Images { get; }
    public IReadOnlyList<TargetModel> Models { get; }

    public static Mat Gray(Mat bgr)
    {
        var g = new Mat();
        Cv2.CvtColor(bgr, g, ColorConversionCodes.BGR2GRAY);
        return g;
    }

    /// <summary>
    /// Takes the worst of four corners, paired by index: one corner off by (3, 4) gives 5 even if
    /// the others match.
    /// </summary>
    public static double CornerError(Point2f[] a, Point2f[] b) =>
        Enumerable.Range(0, 4).Max(i => Math.Sqrt(Math.Pow(a[i].X - b[i].X, 2) + Math.Pow(a[i].Y - b[i].Y, 2)));

    public void Dispose()
    {
        foreach (var m in Models) m.Dispose();
        foreach (var m in Images) m.Dispose();
    }
}
