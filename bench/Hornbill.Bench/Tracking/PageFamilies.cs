using Hornbill.Desktop.Tests.Road;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>A kind of page the detector is measured on; <see cref="Tuned"/> marks the one its thresholds were tuned on.</summary>
public sealed record PageFamily(string Name, bool Tuned, List<Mat> Pages) : IDisposable
{
    public void Dispose()
    {
        foreach (var p in Pages) p.Dispose();
    }
}

/// <summary>
/// The page families of the tracking benchmark: the generated pages the detector was tuned on, three styles it was
/// not tuned on (photo-heavy, text-heavy, diagrams on flat colour), and the sample volumes' own pages as the content
/// tool builds them.
/// </summary>
public static class PageFamilies
{
    public const int PagesPerStyle = 6;
    public const string SampleName = "sample volumes' pages";

    public static List<PageFamily> All(bool withSamplePages)
    {
        var families = new List<PageFamily>
        {
            new("generated (tuned on)", true, [.. Enumerable.Range(0, PagesPerStyle).Select(i => PageArt.Generate(1 + i))]),
            new("photo-heavy", false, [.. Enumerable.Range(0, PagesPerStyle).Select(i => PageStyles.PhotoHeavy(100 + i))]),
            new("text-heavy", false, [.. Enumerable.Range(0, PagesPerStyle).Select(i => PageStyles.TextHeavy(200 + i))]),
            new("diagrams on flat colour", false, [.. Enumerable.Range(0, PagesPerStyle).Select(i => PageStyles.DiagramsOnFlatColour(300 + i))]),
        };
        if (withSamplePages) families.Add(new(SampleName, false, SamplePages()));
        return families;
    }

    /// <summary>Every page of every sample volume, built by the content tool into a temporary folder.</summary>
    public static List<Mat> SamplePages()
    {
        Console.WriteLine("building the sample volumes with the content tool…");
        using var studio = new StudioOutput();
        return [.. Directory.GetFiles(studio.Pages, "*.png", SearchOption.AllDirectories).Order().Select(f => Cv2.ImRead(f, ImreadModes.Color)).Where(m => !m.Empty())];
    }

    /// <summary>Writes each family's first page into <paramref name="dir"/>, to look at.</summary>
    public static void WriteSamples(IEnumerable<PageFamily> families, string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var f in families)
            Cv2.ImWrite(Path.Combine(dir, string.Concat(f.Name.Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".png"), f.Pages[0]);
    }
}
