using System.IO.Compression;
using Hornbill.Tracking.Datasets;

namespace Hornbill.Tracking.Tests.Datasets;

public sealed class DatasetTests(SmallPages pages) : IClassFixture<SmallPages>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hornbill-dataset-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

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
        var fresh = SmallPages.Trainer.Train("page one", 0.21, pages.Images[0]);
        Assert.Equal(fresh.Descriptors, set.Targets[0].Descriptors);
        Assert.Equal(fresh.Points, set.Targets[0].Points);
        Assert.Equal(fresh.TrackPoints.Length, set.Targets[0].TrackPoints.Length);
        Assert.Equal(pages.Images[1].Size(), set.PageImages[1].Size());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    public static TheoryData<string> Damages => ["truncated", "garbage", "bad xml", "missing target", "bad features"];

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
            case "missing target": File.WriteAllText(xml, "<Dataset><ImageTarget name='page9' width='0.2'/></Dataset>"); break;
            case "bad features":
                using (var zip = ZipFile.Open(dat, ZipArchiveMode.Update))
                {
                    zip.GetEntry("targets/0000.bin")!.Delete();
                    using var s = zip.CreateEntry("targets/0000.bin").Open();
                    s.Write([0x48, 0x42, 0x46, 0x31, 0xff, 0xff, 0xff, 0x7f]);
                }
                break;
        }

        var e = Assert.Throws<DatasetFormatException>(() => DatasetReader.Load(xml));

        Assert.Contains("2019_bio_M5.", e.Message);
        Assert.Contains("content tool", e.Message);
    }

    [Fact]
    public void Loading_a_folder_skips_a_damaged_pair_and_reports_it()
    {
        WriteTwo();
        File.WriteAllText(Path.Combine(_dir, "ZUNO_Biology.xml"), "<Dataset><ImageTarget name='a' width='0.2'/></Dataset>");
        var errors = new List<string>();

        var sets = DatasetReader.LoadFolder(_dir, errors.Add);

        Assert.Equal("2019_bio_M5", Assert.Single(sets).Name);
        Assert.Contains("ZUNO_Biology.dat", Assert.Single(errors));
        foreach (var s in sets) s.Dispose();
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("")]
    public void Dataset_names_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => DatasetWriter.Write(_dir, name, [new DatasetPage("p", 0.2, pages.Images[0])], SmallPages.Trainer));
    }
}
