using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;
using Hornbill.Tracking.Datasets;
using OpenCvSharp;

namespace Hornbill.Studio.Datasets;

/// <summary>
/// Writes the app's eight image-target datasets (sixteen files under <c>Trakvo/</c>) from the volumes' page art.
/// Each volume's AR scene loads the dataset its volume file names; the older editions' datasets carry the first
/// pages of their volumes.
/// </summary>
public static class DatasetBuilder
{
    /// <summary>Printed page width: A4.</summary>
    public const double PageWidthMetres = 0.21;

    /// <summary>The page art scale the tracker trains on (about 620 pixels wide).</summary>
    public const float TrainingScale = 0.5f;

    /// <summary>Every dataset file name stem, with the volume and how many of its first pages it holds (0 = all).</summary>
    public static readonly (string Dataset, string Volume, int Pages)[] Layout =
    [
        ("2019_bio_M5", "biology", 2),
        ("2019_Chemit4_2", "chemistry", 2),
        ("2019_Chemit4_3", "chemistry", 0),
        ("2019_dara_m4", "astronomy", 2),
        ("ZUNO_Chemist_M4", "chemistry", 0),
        ("ZUNO_Astronomy", "astronomy", 0),
        ("ZUNO_Biology", "biology", 0),
        ("ZUNO_Technology", "technology", 0),
    ];

    public static IReadOnlyList<string> Build(IReadOnlyList<VolumeSource> volumes, string streamingFolder, Action<string>? report = null)
    {
        string folder = Path.Combine(streamingFolder, "Trakvo");
        var written = new List<string>();
        foreach (var (dataset, volumeId, count) in Layout)
        {
            var volume = volumes.FirstOrDefault(v => v.Id == volumeId)
                ?? throw new InvalidDataException($"dataset {dataset} needs volume '{volumeId}', which content/volumes does not have");
            var pages = new List<DatasetPage>();
            try
            {
                var chosen = count == 0 ? volume.Pages : volume.Pages.Take(count).ToList();
                for (int i = 0; i < chosen.Count; i++)
                {
                    byte[] png = PageRenderer.RenderPng(volume, chosen[i], i + 1, TrainingScale);
                    pages.Add(new DatasetPage(chosen[i].Name, PageWidthMetres, Cv2.ImDecode(png, ImreadModes.Color)));
                }
                var (xml, dat) = DatasetWriter.Write(folder, dataset, pages);
                written.Add(dat);
                written.Add(xml);
                report?.Invoke($"dataset {dataset} ({pages.Count} pages) -> {dat}");
            }
            finally
            {
                foreach (var p in pages) p.Image.Dispose();
            }
        }
        return written;
    }
}
