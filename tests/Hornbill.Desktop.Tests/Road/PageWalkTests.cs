using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// A reader turning the pages of every sample volume in the real program: each book downloaded and opened on the AR
/// screen, its pages walked in order and back, as spreads, in jumps and with moves away (see <see cref="PageWalk"/>);
/// at every stop the screen shows the content of the pages under the camera, on those pages, and nothing else.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class PageWalkTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    [Fact]
    public void EveryPageOfEveryVolumeShowsItsOwnContentWhileTheReaderTurnsThePages()
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-walk-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings { DataFolder = Path.Combine(root, "data"), StreamingFolder = studio.Streaming, WindowWidth = 960, WindowHeight = 540 };
        var stops = new List<WalkStop>();
        bool passed = false;
        try
        {
            using var app = RoadApp.Start(settings, shots);
            try
            {
                foreach (var volume in PageWalk.Volumes(app)) stops.AddRange(PageWalk.Volume(app, volume).Stops);
            }
            finally
            {
                foreach (var stop in stops) output.WriteLine(stop + (stop.SecondsToContent is { } s ? $" ({s:F2} s to content)" : ""));
                output.WriteLine(app.LogTail());
            }
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }

        Assert.True(stops.Count >= 4 * 10, $"the walk made only {stops.Count} stops");
        var wrong = stops.Where(s => !s.Right).ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {stops.Count} stops showed the wrong picture:\n{string.Join('\n', wrong)}");
    }
}
