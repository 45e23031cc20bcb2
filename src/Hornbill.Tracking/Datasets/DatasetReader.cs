/*
 * Loads a dataset pair back into memory: the XML decides which targets exist, in what order and
 * how wide they are, while the zip beside it supplies their images and features. Load reads the
 * list first, then the manifest, and for each listed name follows the manifest's entry names to
 * the grey image, the feature block and the colour picture. The helpers get a delegate that builds
 * the exception, so whatever they reject is reported against the .dat file. LoadFolder repeats
 * this for a whole folder and carries on past pairs that fail.
 */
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
        // Only malformed XML becomes a DatasetFormatException here; a file that cannot be opened
        // keeps its own exception type, which LoadFolder also handles.
        try { doc = XDocument.Load(xmlPath, LoadOptions.None); }
        catch (XmlException e) { throw new DatasetFormatException(xmlPath, "it is not well-formed XML (" + e.Message + ")", e); }
        if (doc.Root?.Name.LocalName != "Dataset") throw new DatasetFormatException(xmlPath, "the root element is not <Dataset>");
        var list = new List<(string, double)>();
        foreach (var e in doc.Root.Elements("ImageTarget"))
        {
            string? name = (string?)e.Attribute("name");
            if (string.IsNullOrWhiteSpace(name)) throw new DatasetFormatException(xmlPath, "an <ImageTarget> has no name");
            // A missing attribute casts to null, which TryParse refuses, so it fails like a
            // malformed number. Writing !(width > 0) instead of width <= 0 also turns away NaN.
            // The invariant culture reads "0.21" the same on a machine that uses decimal commas.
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
        // Returns the exception instead of throwing it, so that call sites can write "throw
        // Damaged(...)" and the compiler knows the path ends there.
        Exception Damaged(string problem) => new DatasetFormatException(datPath, problem);

        // Both lists are declared outside the try so that the handlers can free what was loaded
        // before a failure. On success the Dataset takes them over, and index i means the same
        // target in both.
        var models = new List<TargetModel>();
        var pictures = new List<Mat>();
        try
        {
            using var zip = ZipFile.OpenRead(datPath);
            var manifest = JsonSerializer.Deserialize<Manifest>(Read(zip, DatasetLayout.Manifest, Damaged)) ?? throw Damaged("the manifest is empty");
            if (manifest.Version != DatasetLayout.Version) throw Damaged($"it has version {manifest.Version}, this program reads version {DatasetLayout.Version}");
            // Deserializing can leave null in a property declared non-nullable, when the JSON
            // omits it or says null, hence the checks here and on the entries.
            if (manifest.Targets is null) throw Damaged("the manifest lists no targets");
            if (manifest.Targets.Any(t => t is null)) throw Damaged("the manifest lists an empty target");
            foreach (var (name, width) in listed)
            {
                // The name is the link between the two files. Manifest targets that the
                // description does not list are ignored.
                var entry = manifest.Targets.FirstOrDefault(t => t?.Name == name) ?? throw Damaged($"target '{name}' of the description is not in the data file");
                if (entry.Image is null || entry.Colour is null || entry.Features is null)
                    throw Damaged($"target '{name}' does not name its image, page picture and features");
                var gray = DecodeImage(Read(zip, entry.Image, Damaged), ImreadModes.Grayscale, $"the image of target '{name}'", Damaged);
                // Until the model is added, gray is in neither list and the outer handlers cannot
                // reach it, so a bad feature block has to free it here.
                try
                {
                    var (points, descriptors, tracks) = FeatureFile.Decode(Read(zip, entry.Features, Damaged), gray.Size(), Damaged);
                    models.Add(new TargetModel(name, width, gray, points, descriptors, tracks));
                }
                catch
                {
                    gray.Dispose();
                    throw;
                }
                pictures.Add(DecodeImage(Read(zip, entry.Colour, Damaged), ImreadModes.Color, $"the page picture of target '{name}'", Damaged));
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException and not FileNotFoundException)
        {
            // In the filter "and" binds tighter than "or", so FileNotFoundException is the one
            // IOException left out; it falls to the next handler.
            Dispose(models, pictures);
            throw new DatasetFormatException(datPath, e.Message, e);
        }
        catch (Exception e) when (e is not (DatasetFormatException or OutOfMemoryException))
        {
            // whatever else damaged data trips in the readers below (a null where a value belongs, say) is still
            // a damaged file, and is told as one
            Dispose(models, pictures);
            throw new DatasetFormatException(datPath, $"it could not be read ({e.GetType().Name}: {e.Message})", e);
        }
        catch
        {
            // Only DatasetFormatException and OutOfMemoryException get this far. They are rethrown
            // as they are, so a message that already names the file is not wrapped a second time.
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
        // Sorting by ordinal name gives the same load order whatever order the file system lists
        // the files in.
        foreach (var xml in Directory.GetFiles(folder, "*.xml").Order(StringComparer.Ordinal))
        {
            try { sets.Add(Load(xml)); }
            catch (Exception e) when (e is DatasetFormatException or IOException or UnauthorizedAccessException)
            {
                onError?.Invoke(e.Message);
            }
        }
        return sets;
    }

    /// <summary>Decodes a PNG or JPEG entry; its size is checked from its header before anything is allocated.</summary>
    private static Mat DecodeImage(byte[] bytes, ImreadModes mode, string what, Func<string, Exception> damaged)
    {
        if (Hornbill.Engine.Assets.ImageCodec.ReadSize(bytes) is not { } size) throw damaged($"{what} is not a PNG or JPEG image");
        // The cap on an entry's bytes does not bound the decoded picture, since a small file can
        // expand hugely. With 8192 pixels a side, an 8-bit colour image takes at most 8192 × 8192
        // × 3 bytes, 192 MB.
        if (size.Width <= 0 || size.Height <= 0 || size.Width > DatasetLayout.MaxImageSide || size.Height > DatasetLayout.MaxImageSide)
            throw damaged($"{what} is {size.Width}×{size.Height}; images are at most {DatasetLayout.MaxImageSide} pixels a side");
        Mat image;
        try { image = Cv2.ImDecode(bytes, mode); }
        catch (Exception e) when (e is OpenCVException or ArgumentException) { throw damaged($"{what} cannot be decoded ({e.Message})"); }
        // OpenCV can report undecodable data by returning an empty matrix instead of throwing, so
        // both outcomes end in the same kind of error.
        if (image.Empty())
        {
            image.Dispose();
            throw damaged($"{what} cannot be decoded");
        }
        return image;
    }

    private static byte[] Read(ZipArchive zip, string name, Func<string, Exception> damaged)
    {
        var entry = zip.GetEntry(name) ?? throw damaged($"the entry '{name}' is missing");
        // Length is the uncompressed size the zip declares. It is checked before the buffer is
        // allocated, and the 64 MB limit (67,108,864 bytes) also keeps the cast to int below from
        // overflowing.
        if (entry.Length > DatasetLayout.MaxEntryBytes) throw damaged($"the entry '{name}' is larger than {DatasetLayout.MaxEntryBytes >> 20} MB");
        if (entry.Length == 0) throw damaged($"the entry '{name}' is empty");
        using var s = entry.Open();
        using var ms = new MemoryStream((int)entry.Length);
        s.CopyTo(ms);
        // The declared size is only a claim, so it is compared with what was really unpacked.
        if (ms.Length != entry.Length) throw damaged($"the entry '{name}' is cut short");
        return ms.ToArray();
    }

    /// <summary>
    /// The lists are walked separately because they can differ in length: when a page picture fails
    /// to decode, its model has already been added.
    /// </summary>
    private static void Dispose(List<TargetModel> models, List<Mat> pictures)
    {
        foreach (var m in models) m.Dispose();
        foreach (var p in pictures) p.Dispose();
    }
}
