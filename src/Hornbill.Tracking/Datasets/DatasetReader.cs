using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Datasets;

/// <summary>Reads dataset pairs written by <see cref="DatasetWriter"/>.</summary>
public static class DatasetReader
{
    /// <summary>The targets listed in NAME.xml: name and physical width in metres.</summary>
    public static IReadOnlyList<(string Name, double WidthMetres)> ReadTargetList(string xmlPath)
    {
        XDocument doc;
        try { doc = XDocument.Load(xmlPath, LoadOptions.None); }
        catch (XmlException e) { throw new DatasetFormatException(xmlPath, "it is not well-formed XML (" + e.Message + ")", e); }
        if (doc.Root?.Name.LocalName != "Dataset") throw new DatasetFormatException(xmlPath, "the root element is not <Dataset>");
        var list = new List<(string, double)>();
        foreach (var e in doc.Root.Elements("ImageTarget"))
        {
            string? name = (string?)e.Attribute("name");
            if (string.IsNullOrWhiteSpace(name)) throw new DatasetFormatException(xmlPath, "an <ImageTarget> has no name");
            if (!double.TryParse((string?)e.Attribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out double width) || !(width > 0) || !double.IsFinite(width))
                throw new DatasetFormatException(xmlPath, $"target '{name}' has no positive width in metres");
            list.Add((name, width));
        }
        if (list.Count == 0) throw new DatasetFormatException(xmlPath, "it lists no <ImageTarget>");
        return list;
    }

    /// <summary>Loads NAME.xml and the NAME.dat beside it. Throws <see cref="DatasetFormatException"/> for a damaged pair.</summary>
    public static Dataset Load(string xmlPath)
    {
        if (!File.Exists(xmlPath)) throw new FileNotFoundException($"Dataset description '{xmlPath}' does not exist", xmlPath);
        string datPath = Path.ChangeExtension(xmlPath, ".dat");
        if (!File.Exists(datPath)) throw new DatasetFormatException(datPath, "the data file beside the description is missing");
        var listed = ReadTargetList(xmlPath);
        Exception Damaged(string problem) => new DatasetFormatException(datPath, problem);

        var models = new List<TargetModel>();
        var pictures = new List<Mat>();
        try
        {
            using var zip = ZipFile.OpenRead(datPath);
            var manifest = JsonSerializer.Deserialize<Manifest>(Read(zip, DatasetLayout.Manifest, Damaged)) ?? throw Damaged("the manifest is empty");
            if (manifest.Version != DatasetLayout.Version) throw Damaged($"it has version {manifest.Version}, this program reads version {DatasetLayout.Version}");
            if (manifest.Targets is null) throw Damaged("the manifest lists no targets");
            foreach (var (name, width) in listed)
            {
                var entry = manifest.Targets.FirstOrDefault(t => t.Name == name) ?? throw Damaged($"target '{name}' of the description is not in the data file");
                var gray = Cv2.ImDecode(Read(zip, entry.Image, Damaged), ImreadModes.Grayscale);
                if (gray.Empty()) throw Damaged($"the image of target '{name}' cannot be decoded");
                var (points, descriptors, tracks) = FeatureFile.Decode(Read(zip, entry.Features, Damaged), gray.Size(), Damaged);
                models.Add(new TargetModel(name, width, gray, points, descriptors, tracks));
                var colour = Cv2.ImDecode(Read(zip, entry.Colour, Damaged), ImreadModes.Color);
                if (colour.Empty()) throw Damaged($"the page picture of target '{name}' cannot be decoded");
                pictures.Add(colour);
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException and not FileNotFoundException)
        {
            Dispose(models, pictures);
            throw new DatasetFormatException(datPath, e.Message, e);
        }
        catch
        {
            Dispose(models, pictures);
            throw;
        }
        return new Dataset(Path.GetFileNameWithoutExtension(xmlPath), models, pictures);
    }

    /// <summary>
    /// Loads every dataset pair in <paramref name="folder"/> (for example the "Trakvo" folder of the persistent data);
    /// a damaged pair is reported to <paramref name="onError"/> and skipped.
    /// </summary>
    public static IReadOnlyList<Dataset> LoadFolder(string folder, Action<string>? onError = null)
    {
        var sets = new List<Dataset>();
        if (!Directory.Exists(folder)) return sets;
        foreach (var xml in Directory.GetFiles(folder, "*.xml").Order(StringComparer.Ordinal))
        {
            try { sets.Add(Load(xml)); }
            catch (Exception e) when (e is DatasetFormatException or IOException)
            {
                onError?.Invoke(e.Message);
            }
        }
        return sets;
    }

    private static byte[] Read(ZipArchive zip, string name, Func<string, Exception> damaged)
    {
        var entry = zip.GetEntry(name) ?? throw damaged($"the entry '{name}' is missing");
        if (entry.Length > DatasetLayout.MaxEntryBytes) throw damaged($"the entry '{name}' is larger than {DatasetLayout.MaxEntryBytes >> 20} MB");
        using var s = entry.Open();
        using var ms = new MemoryStream((int)entry.Length);
        s.CopyTo(ms);
        if (ms.Length != entry.Length) throw damaged($"the entry '{name}' is cut short");
        return ms.ToArray();
    }

    private static void Dispose(List<TargetModel> models, List<Mat> pictures)
    {
        foreach (var m in models) m.Dispose();
        foreach (var p in pictures) p.Dispose();
    }
}
