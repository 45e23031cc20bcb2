using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Datasets;

/// <summary>A page to put into a dataset: its target name, printed width in metres and image (BGR).</summary>
public sealed record DatasetPage(string Name, double WidthMetres, Mat Image);

/// <summary>A loaded dataset: its targets ready for the detector, and their colour page images (for the virtual desk).</summary>
public sealed class Dataset(string name, IReadOnlyList<TargetModel> targets, IReadOnlyList<Mat> pageImages) : IDisposable
{
    public string Name { get; } = name;
    public IReadOnlyList<TargetModel> Targets { get; } = targets;
    public IReadOnlyList<Mat> PageImages { get; } = pageImages;

    public void Dispose()
    {
        foreach (var t in Targets) t.Dispose();
        foreach (var m in PageImages) m.Dispose();
    }
}

/// <summary>A dataset file that cannot be read: the message names the file and what is wrong with it.</summary>
public sealed class DatasetFormatException(string path, string problem, Exception? inner = null)
    : Exception($"Dataset file '{path}' is damaged or not a dataset: {problem}. Write it again with the content tool.", inner)
{
    public string PathName { get; } = path;
}

internal static class DatasetLayout
{
    public const int Version = 1;
    public const string Manifest = "dataset.json";
    public const uint FeatureMagic = 0x31464248; // "HBF1"
    public const long MaxEntryBytes = 64L << 20;
    public const int MaxPoints = 1 << 20;
    public const int MaxImageSide = 8192;

    public static string Image(int i) => $"targets/{i:D4}.png";
    public static string Colour(int i) => $"targets/{i:D4}.jpg";
    public static string Features(int i) => $"targets/{i:D4}.bin";
}

internal sealed record ManifestTarget(string Name, string Image, string Colour, string Features);

internal sealed record Manifest(int Version, string Descriptor, List<ManifestTarget> Targets);
