using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests;

/// <summary>
/// Two pages of one layout, as in a printed book: the same header, text and footer, different content in the middle
/// box (a third of the page). Trained once per test class.
/// </summary>
public sealed class LookAlikePages : IDisposable
{
    public const int Width = 240, Height = 340;
    public static readonly Rect Box = new(24, 110, 192, 120);

    public LookAlikePages()
    {
        Images = [Make(11), Make(12)];
        Models = [.. Images.Select((m, i) => SmallPages.Trainer.Train("lookalike" + (i + 1), 0.21, m))];
    }

    public IReadOnlyList<Mat> Images { get; }
    public IReadOnlyList<TargetModel> Models { get; }

    private static Mat Make(int contentSeed)
    {
        var page = PageArt.Generate(5, Width, Height);
        using var content = PageArt.Generate(contentSeed, Box.Width, Box.Height * 2);
        using var roi = new Mat(page, Box);
        new Mat(content, new Rect(0, Box.Height / 2, Box.Width, Box.Height)).CopyTo(roi);
        Cv2.Rectangle(page, Box, new Scalar(40, 110, 40), 3);
        return page;
    }

    public void Dispose()
    {
        foreach (var m in Models) m.Dispose();
        foreach (var m in Images) m.Dispose();
    }
}
