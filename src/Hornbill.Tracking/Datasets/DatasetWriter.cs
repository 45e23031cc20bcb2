/*
 * Builds a dataset from page images and defines the binary form of its features. Write checks the
 * names, trains one model per page, stores that model's image, colour picture and feature block
 * under numbered zip entries, and records the entry names in a manifest that goes in last. The XML
 * then repeats the names with their widths, which the zip does not hold. FeatureFile keeps both
 * directions of the feature format together: Encode serves the writer and Decode the reader, so a
 * change to one needs the same change in the other.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Xml.Linq;
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Datasets;

/// <summary>
/// Writes a dataset pair: NAME.xml lists the targets (name, physical width in metres); NAME.dat is a zip with each
/// target's images and its precomputed features. Both files are written to temporary names and then moved into
/// place, so a crash never leaves half a dataset.
/// </summary>
public static class DatasetWriter
{
    public static (string Xml, string Dat) Write(string folder, string name, IReadOnlyList<DatasetPage> pages, TargetTrainer? trainer = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        // The name becomes part of two file paths, so separators are refused, and so is ".."
        // anywhere in it, even in "a..b".
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new ArgumentException($"Dataset name '{name}' must be a plain file name without folders", nameof(name));
        if (pages is null || pages.Count == 0) throw new ArgumentException("A dataset needs at least one page", nameof(pages));
        // The reader finds a target by name and takes the first match, so a second page of the
        // same name could never be reached. The comparison is case-sensitive: "Page" and "page"
        // are two targets.
        var duplicate = pages.GroupBy(p => p.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new ArgumentException($"Target name '{duplicate.Key}' is used twice; every page of a dataset needs its own name", nameof(pages));
        foreach (var p in pages)
            if (string.IsNullOrWhiteSpace(p.Name) || p.Name.Any(char.IsControl)) throw new ArgumentException($"Target name '{p.Name}' must be non-empty printable text", nameof(pages));

        trainer ??= new TargetTrainer();
        Directory.CreateDirectory(folder);
        string xml = Path.Combine(folder, name + ".xml"), dat = Path.Combine(folder, name + ".dat");
        // The temporary files sit in the target folder itself, so the final moves are renames
        // within one folder and not copies between drives.
        string xmlTemp = xml + ".tmp", datTemp = dat + ".tmp";
        var manifest = new Manifest(DatasetLayout.Version, "orb256", []);
        // The block must end before the file is moved: disposing the archive writes the zip's
        // directory and closes the file.
        using (var zip = ZipFile.Open(datTemp, ZipArchiveMode.Create))
        {
            for (int i = 0; i < pages.Count; i++)
            {
                using var model = trainer.Train(pages[i].Name, pages[i].WidthMetres, pages[i].Image);
                // The model's own image is stored, without loss, because the reader checks the
                // feature points against its size. The colour picture plays no part in that and
                // can be a lossy JPEG.
                Add(zip, DatasetLayout.Image(i), model.Image.ImEncode(".png"));
                Add(zip, DatasetLayout.Colour(i), pages[i].Image.ImEncode(".jpg", new ImageEncodingParam(ImwriteFlags.JpegQuality, 92)));
                Add(zip, DatasetLayout.Features(i), FeatureFile.Encode(model));
                manifest.Targets.Add(new ManifestTarget(pages[i].Name, DatasetLayout.Image(i), DatasetLayout.Colour(i), DatasetLayout.Features(i)));
            }
            Add(zip, DatasetLayout.Manifest, JsonSerializer.SerializeToUtf8Bytes(manifest));
        }
        // "R" with the invariant culture writes a width that parses back to exactly the same
        // double, with a point as the decimal sign.
        var doc = new XDocument(new XElement("Dataset", new XAttribute("name", name), new XAttribute("version", DatasetLayout.Version),
            pages.Select(p => new XElement("ImageTarget", new XAttribute("name", p.Name), new XAttribute("width", p.WidthMetres.ToString("R", System.Globalization.CultureInfo.InvariantCulture))))));
        doc.Save(xmlTemp);
        // The data goes first: LoadFolder looks for .xml files, so a new dataset is not found
        // until its .dat is in place.
        File.Move(datTemp, dat, overwrite: true);
        File.Move(xmlTemp, xml, overwrite: true);
        return (xml, dat);
    }

    private static void Add(ZipArchive zip, string entry, byte[] bytes)
    {
        // An archive being created allows one open entry at a time, so the stream has to close
        // before the next Add.
        using var s = zip.CreateEntry(entry, CompressionLevel.Optimal).Open();
        s.Write(bytes);
    }
}

/// <summary>The binary features of one target: keypoints with descriptors, then the tracker's corner points.</summary>
internal static class FeatureFile
{
    /// <summary>
    /// Each count precedes its items. At the 40 bytes per feature that Decode reckons with, 500
    /// features and 200 track points take 4 + 4 + 20,000 + 4 + 1,600 = 21,612 bytes.
    /// </summary>
    public static byte[] Encode(TargetModel model)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(DatasetLayout.FeatureMagic);
        w.Write(model.Points.Length);
        for (int i = 0; i < model.Points.Length; i++)
        {
            w.Write(model.Points[i].X);
            w.Write(model.Points[i].Y);
            w.Write(model.Descriptors, i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes);
        }
        w.Write(model.TrackPoints.Length);
        foreach (var p in model.TrackPoints) { w.Write(p.X); w.Write(p.Y); }
        w.Flush();
        return ms.ToArray();
    }

    public static (Point2f[] Points, byte[] Descriptors, Point2f[] TrackPoints) Decode(byte[] bytes, Size image, Func<string, Exception> damaged)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        try
        {
            if (r.ReadUInt32() != DatasetLayout.FeatureMagic) throw damaged("a feature block has the wrong signature");
            int count = r.ReadInt32();
            // The count is tested before the arrays are allocated. The 40 is two 4-byte
            // coordinates plus the descriptor, so it depends on DescriptorBytes; a block of 4,000
            // bytes can claim at most 100 features.
            if (count < 0 || count > DatasetLayout.MaxPoints || (long)count * 40 > bytes.Length) throw damaged($"a feature block claims {count} features");
            var points = new Point2f[count];
            var descriptors = new byte[count * TargetModel.DescriptorBytes];
            for (int i = 0; i < count; i++)
            {
                points[i] = ReadPoint(r, image, damaged);
                // Read returns fewer bytes at the end of the data instead of throwing as
                // ReadSingle and ReadInt32 do, so a short descriptor needs its own check.
                if (r.Read(descriptors, i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes) != TargetModel.DescriptorBytes) throw damaged("a feature block is cut short");
            }
            int tracks = r.ReadInt32();
            if (tracks < 0 || tracks > DatasetLayout.MaxPoints || (long)tracks * 8 > bytes.Length) throw damaged($"a feature block claims {tracks} track points");
            var trackPoints = new Point2f[tracks];
            for (int i = 0; i < tracks; i++) trackPoints[i] = ReadPoint(r, image, damaged);
            return (points, descriptors, trackPoints);
        }
        catch (EndOfStreamException e) { throw damaged("a feature block is cut short: " + e.Message); }
    }

    private static Point2f ReadPoint(BinaryReader r, Size image, Func<string, Exception> damaged)
    {
        float x = r.ReadSingle(), y = r.ReadSingle();
        // Points may lie up to one pixel outside: for a 640-pixel width, x runs from -1 to 641.
        // NaN would pass every comparison here, hence the IsFinite tests.
        if (!float.IsFinite(x) || !float.IsFinite(y) || x < -1 || y < -1 || x > image.Width + 1 || y > image.Height + 1)
            throw damaged($"a feature point ({x}, {y}) lies outside its {image.Width}×{image.Height} image");
        return new Point2f(x, y);
    }
}
