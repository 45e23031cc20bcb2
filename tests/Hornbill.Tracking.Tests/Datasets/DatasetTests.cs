/*
 * Tests the round trip of a dataset, an XML file paired with a .dat archive, and how reading
 * fails. Most tests write a valid two-page pair into a temporary folder; the damage tests then
 * spoil one part of it and expect an error that names the pair. Loading a whole folder is held to
 * a different rule: a bad pair is reported through a callback and the good ones are still
 * returned.
 */
using System.IO.Compression;
using Hornbill.Tracking.Datasets;

namespace Hornbill.Tracking.Tests.Datasets;

public sealed class DatasetTests(SmallPages pages) : IClassFixture<SmallPages>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder, while the
    /// page images are shared through the class fixture.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hornbill-dataset-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The damage cases rely on this order and naming: "page one" is first in the manifest and owns
    /// the entries numbered 0000.
    /// </summary>
    private (string Xml, string Dat) WriteTwo() => DatasetWriter.Write(_dir, "2019_bio_M5",
        [new DatasetPage("page one", 0.21, pages.Images[0]), new DatasetPage("page2", 0.148, pages.Images[1])], SmallPages.Trainer);

    [Fact]
    public void A_written_dataset_reads_back_with_its_names_widths_and_features()
    {
        var (xml, _) = WriteTwo();

        using var set = DatasetReader.Load(xml);

        Assert.Equal("2019_bio_M5", set.Name);
        Assert.Equal(["page one", "page2"], set.Targets.Select(t => t.Name));
        Assert.Equal([0.21, 0.148], set.Targets.Select(t => t.WidthMetres));
        // Trains the same page again for comparison, which holds only as long as training gives
        // the same result each time.
        var fresh = SmallPages.Trainer.Train("page one", 0.21, pages.Images[0]);
        Assert.Equal(fresh.Descriptors, set.Targets[0].Descriptors);
        Assert.Equal(fresh.Points, set.Targets[0].Points);
        Assert.Equal(fresh.TrackPoints.Length, set.Targets[0].TrackPoints.Length);
        Assert.Equal(pages.Images[1].Size(), set.PageImages[1].Size());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Each name selects a case of the switch below; a name without a case would leave the pair
    /// intact, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string> Damages =>
        ["truncated", "garbage", "bad xml", "missing target", "bad features", "null target", "target without an image", "empty image", "huge image"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_pair_gives_an_error_that_names_the_file(string damage)
    {
        var (xml, dat) = WriteTwo();
        switch (damage)
        {
            case "truncated":
                var bytes = File.ReadAllBytes(dat);
                File.WriteAllBytes(dat, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage": File.WriteAllBytes(dat, [1, 2, 3, 4, 5]); break;
            case "bad xml": File.WriteAllText(xml, "<Dataset><ImageTarget name='x'"); break;
            // The XML is well formed but names a page that the archive does not hold.
            case "missing target": File.WriteAllText(xml, "<Dataset><ImageTarget name='page9' width='0.2'/></Dataset>"); break;
            case "bad features":
                using (var zip = ZipFile.Open(dat, ZipArchiveMode.Update))
                {
                    // CreateEntry does not replace an entry of the same name but adds a second
                    // one, so the old one has to go first.
                    zip.GetEntry("targets/0000.bin")!.Delete();
                    using var s = zip.CreateEntry("targets/0000.bin").Open();
                    s.Write([0x48, 0x42, 0x46, 0x31, 0xff, 0xff, 0xff, 0x7f]);
                }
                break;
            // Depends on the manifest's exact text, compact and with Name first; if the writer's
            // layout changes, nothing is replaced and the load succeeds.
            case "null target": Replace(dat, "dataset.json", m => m.Replace("""[{"Name":"page one",""", """[null,{"Name":"page one",""")); break;
            case "target without an image": Replace(dat, "dataset.json", m => m.Replace("\"Image\":\"targets/0000.png\"", "\"Image\":null")); break;
            case "empty image": Replace(dat, "targets/0000.png", _ => ""); break;
            case "huge image":
                // a PNG header that declares 60000×60000 pixels
                Replace(dat, "targets/0000.png", _ => "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\0\0\u00ea\u0060\0\0\u00ea\u0060\b\0\0\0\0\0\0\0\0", latin1: true);
                break;
        }

        var e = Assert.Throws<DatasetFormatException>(() => DatasetReader.Load(xml));

        Assert.Contains("2019_bio_M5.", e.Message);
        Assert.Contains("content tool", e.Message);
    }

    private static void Replace(string dat, string entryName, Func<string, string> change, bool latin1 = false)
    {
        // Latin-1 turns each character up to 255 into one byte, which the hand-written PNG header
        // needs: in UTF-8 its first character would become two bytes.
        var encoding = latin1 ? System.Text.Encoding.Latin1 : System.Text.Encoding.UTF8;
        using var zip = ZipFile.Open(dat, ZipArchiveMode.Update);
        var entry = zip.GetEntry(entryName)!;
        string text;
        // The reader is closed before Delete, which throws while the entry is still open.
        using (var reader = new StreamReader(entry.Open(), encoding)) text = reader.ReadToEnd();
        entry.Delete();
        // Disposed before the zip, being declared after it, so the entry is complete when the
        // archive is saved.
        using var s = zip.CreateEntry(entryName).Open();
        s.Write(encoding.GetBytes(change(text)));
    }

    [Fact]
    public void Loading_a_folder_skips_a_damaged_pair_and_reports_it()
    {
        WriteTwo();
        // An XML file with no .dat beside it; the error is expected to name the absent file.
        File.WriteAllText(Path.Combine(_dir, "ZUNO_Biology.xml"), "<Dataset><ImageTarget name='a' width='0.2'/></Dataset>");
        var errors = new List<string>();

        var sets = DatasetReader.LoadFolder(_dir, errors.Add);

        Assert.Equal("2019_bio_M5", Assert.Single(sets).Name);
        Assert.Contains("ZUNO_Biology.dat", Assert.Single(errors));
        // The sets returned belong to the caller, who must dispose them.
        foreach (var s in sets) s.Dispose();
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("")]
    public void Dataset_names_that_are_not_plain_file_names_are_refused(string name)
    {
        // Throws accepts this exact exception type only, so a subclass such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => DatasetWriter.Write(_dir, name, [new DatasetPage("p", 0.2, pages.Images[0])], SmallPages.Trainer));
    }
}
