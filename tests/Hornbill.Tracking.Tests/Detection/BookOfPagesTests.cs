using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

/// <summary>
/// A book's pages share their header, footer and type, so the descriptor index holds many near-copies of each of
/// their patterns; the pages loaded last must be found as readily as the first.
/// </summary>
public sealed class BookOfPagesTests : IDisposable
{
    private const int Pages = 24;
    private readonly List<Mat> _images = [];
    private readonly List<TargetModel> _models = [];

    public BookOfPagesTests()
    {
        using var layout = PageArt.Generate(80, 240, 320);
        for (int i = 0; i < Pages; i++) _images.Add(PageStyles.LookAlikeOf(layout, 800 + i));
        _models.AddRange(_images.Select((m, i) => SmallPages.Trainer.Train("page" + i, 0.21, m)));
    }

    [Fact]
    public void The_last_pages_of_a_book_are_found_as_well_as_the_first()
    {
        using var detector = new Detector(_models);
        int Found(int page) => Enumerable.Range(0, 6).Count(v =>
        {
            var setup = new ViewSetup { TiltDegrees = 10 * v, TiltDirectionDegrees = 50 * v, RollDegrees = 20 * v - 60, Scale = 0.8, DeskSeed = v + 1, Effects = new ViewEffects { BlurSigma = 0.6, Noise = 2, Seed = v } };
            using var view = SyntheticView.Render(_images[page], page, setup, SmallPages.Camera);
            using var gray = SmallPages.Gray(view.Image);
            var found = detector.Detect(gray);
            Assert.All(found, d => Assert.Equal(page, d.Target));
            return found.Count == 1;
        });

        int[] last = [Pages - 1, Pages - 2, Pages - 3];
        var counts = last.Select(Found).ToArray();
        Assert.True(counts.All(c => c >= 5), $"views found of the last pages: {string.Join(", ", counts)} of 6");
    }

    [Fact]
    public void A_crowded_index_finds_a_page_loaded_last_as_often_as_one_loaded_first()
    {
        // few key bits crowd every bucket past what a look-up compares, as a whole book's type does at full size
        double FoundShare(IReadOnlyList<TargetModel> loaded, int page)
        {
            var index = new HashIndex(loaded, tables: 6, keyBits: 8) { MaxBucketScan = 40 };
            var own = loaded[page].Descriptors;
            int n = own.Length / TargetModel.DescriptorBytes, hits = 0;
            for (int i = 0; i < n; i++)
                if (index.Find(own.AsSpan(i * TargetModel.DescriptorBytes, TargetModel.DescriptorBytes)).Target == page) hits++;
            return (double)hits / n;
        }
        var first = FoundShare(_models, 0);
        var last = FoundShare([.. _models.Skip(1), _models[0]], Pages - 1);

        Assert.True(last >= 0.7 * first, $"own descriptors found: loaded first {first:P0}, loaded last {last:P0}");
    }

    public void Dispose()
    {
        foreach (var m in _models) m.Dispose();
        foreach (var m in _images) m.Dispose();
    }
}
