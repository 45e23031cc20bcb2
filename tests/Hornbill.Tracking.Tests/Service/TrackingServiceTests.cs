using Hornbill.Testing;
using Hornbill.Tracking.Service;
using Hornbill.Tracking.Sources;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Tracking.Tests.Service;

public sealed class TrackingServiceTests(SmallPages pages) : IClassFixture<SmallPages>
{
    [Fact]
    public void A_page_in_front_of_the_camera_reaches_its_image_target_on_the_main_thread()
    {
        using var t = new TestWorld();
        var target = t.Add<ImageTarget>("page2");
        var other = t.Add<ImageTarget>("page1");
        var seen = new List<(TrackingStatusChange Change, int Thread)>();
        target.RegisterOnStatusChanged(c => seen.Add((c, Environment.CurrentManagedThreadId)));
        other.RegisterOnStatusChanged(c => seen.Add((c, -1)));
        using var view = SyntheticView.Render(pages.Images[1], 1, new ViewSetup { Scale = 0.8, TiltDegrees = 20 }, SmallPages.Camera);
        var models = pages.Models.Select(m => new Hornbill.Tracking.Detection.TargetModel(m.Name, m.WidthMetres, m.Image.Clone(), m.Points, m.Descriptors, m.TrackPoints)).ToList();

        var errors = new List<string>();
        using (new TrackingService(t.World.Tracker, new StillImageSource(view.Image, framesPerSecond: 60), models, onError: e => { lock (errors) errors.Add(e); }).Start())
        {
            Assert.True(t.World.Tracker.SetFocusMode(FocusMode.ContinuousAuto));
            t.StepUntilReal(() => target.Status == TrackingStatus.Tracked, TimeSpan.FromSeconds(10), what: "page2 tracked");
        }
        Assert.Empty(errors);
        Assert.False(t.World.Tracker.SetFocusMode(FocusMode.ContinuousAuto));

        Assert.Equal(new TrackingStatusChange(TrackingStatus.NoPose, TrackingStatus.Detected), seen[0].Change);
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
        Assert.Equal((320, 240), (t.World.Tracker.Background.Width, t.World.Tracker.Background.Height));
        Assert.InRange(target.Transform.Position.Z, 0.2f, 0.6f);
    }
}
