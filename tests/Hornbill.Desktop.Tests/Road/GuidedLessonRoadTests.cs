using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Input;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Platform;
using Hornbill.Engine.UI;
using Hornbill.Tracking.Session;
using SkiaSharp;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// Guided animation lessons in the real program on the sample volumes: the fish counting page played to its end
/// with mouse clicks through the desktop's mouse handling, and the views page whose two cameras show the house
/// in windows over the screen.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class GuidedLessonRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    // the lessons' timelines run this many times faster than the clock (their narrations keep their own pace), so the
    // fish lesson's 42-second opening takes a quarter of a minute
    private const float TimeScale = 3f;

    [Fact]
    public void TheFishLessonIsCountedToTenWithTheMouse()
    {
        Run("fish", app =>
        {
            var mouse = Mouse.Install(app);
            app.OpenArScreen("Biology");
            var lesson = ShowPage(app, "bio_fish", () => app.World.FindFirst<SystemIntro>() is { ButtonIntro.ActiveInHierarchy: true });
            app.Frame("fish-intro");
            mouse.Click(app.World.FindFirst<SystemIntro>()!.ButtonIntro!);
            app.World.Time.TimeScale = TimeScale;

            var controller = app.World.FindFirst<ScriptControllerAnim>() ?? throw new InvalidOperationException("no fish lesson on show");
            var sound = controller.GetComponent<AudioSource>()!;
            Assert.Equal([1], FishShown(app));
            app.Until(() => controller.Finger!.ActiveInHierarchy, "the finger to point at the first number", 30);
            app.Frame("fish-finger");
            Assert.Equal([1, 2], FishShown(app));

            for (int step = 26; step <= 33; step++)
            {
                app.Until(() => !sound.IsPlaying, $"the narration before step {step} to end", 20);
                mouse.Click(Child(controller, "Tap" + step));
                app.Until(() => FishShown(app).Length == step - 23, $"{step - 23} fish after tapping {step}", 5);
                Assert.True(controller.Num[step - 26]!.ActiveSelf, $"the count {step - 23} shows");
                if (step == 29) app.Frame("fish-six");
            }
            app.Until(() => controller.BtnReset!.ActiveInHierarchy, "the count-again button", 15);
            string shot = app.Frame("fish-ten")!;
            Assert.Equal(Enumerable.Range(1, 10), FishShown(app));
            Assert.All(controller.Num, label => Assert.True(label!.ActiveSelf));
            using (var image = Screenshot.Load(shot))
            {
                var last = app.ScreenPoint(controller.Num[7]!);
                var good = controller.Num[7]!.GetComponent<Image>()!.Color;
                Assert.True(image.IsNear((int)last.X - 30, app.Height - (int)last.Y, (byte)(good.R * 255), (byte)(good.G * 255), (byte)(good.B * 255), 40),
                    $"the last count is drawn on its button ({shot})");
            }

            mouse.Click(controller.BtnReset!);
            app.Frames(3);
            Assert.Equal([1], FishShown(app));
            Assert.True(controller.Num.All(l => !l!.ActiveSelf));
            app.Frame("fish-again");
        });
    }

    [Fact]
    public void TheViewsPageShowsTheHouseFromAboveAndFromTheFrontInWindows()
    {
        Run("views", app =>
        {
            app.OpenArScreen("Technology");
            ShowPage(app, "tech_views", () => app.World.FindFirst<ScripCamShowShape>() is { IsActiveAndEnabled: true });
            app.World.Time.TimeScale = TimeScale;
            var house = app.World.FindFirst<ScriptAnim323>()!.GetComponent<Engine.Animation.Animator>()!;
            app.Until(() => house.CurrentStateInfo.NormalizedTime >= 1, "the house to be built", 20);
            app.Frames(3);
            string shot = app.Frame("views")!;
            var top = app.World.FindFirst<ScripCamShowShape>()!;
            var front = app.World.FindFirst<ScriptCameraShowShape>()!;
            Assert.Equal((app.Width, app.Height), (top.Target!.Width, top.Target.Height));
            using var image = Screenshot.Load(shot);
            var above = Shares(app, image, top.overlayImage!);
            var side = Shares(app, image, front.overlayImage!);
            output.WriteLine($"from above: {above}; from the front: {side}");
            Assert.True(above.Roof > 0.08 && above.Ground > 0.3, $"from above the red roof covers the house ({shot}): {above}");
            Assert.True(above.Walls < 0.02, $"from above the walls are under the roof ({shot}): {above}");
            Assert.True(side.Walls > 0.05 && side.Roof > 0.02 && side.Ground > 0.3, $"from the front the walls stand under the roof ({shot}): {side}");
        });
    }

    private void Run(string name, Action<RoadApp> road)
    {
        string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"hornbill-{name}-" + Guid.NewGuid().ToString("N"));
        var settings = new DesktopSettings { DataFolder = System.IO.Path.Combine(root, "data"), StreamingFolder = studio.Streaming };
        // registered before: the program opens on the home screen
        Directory.CreateDirectory(settings.DataFolder);
        File.WriteAllText(System.IO.Path.Combine(settings.DataFolder, StoredSettings.FileName), """{ "Poll": "true" }""");
        output.WriteLine($"screenshots: {System.IO.Path.Combine(root, "shots")}");
        bool passed = false;
        try
        {
            using var app = RoadApp.Start(settings, System.IO.Path.Combine(root, "shots"));
            try
            {
                app.UntilScene("Scene_Logo");
                road(app);
            }
            finally
            {
                output.WriteLine(app.LogTail());
            }
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }
    }

    /// <summary>Points the desk's camera straight over the page until its lesson is on show.</summary>
    internal static ObjectManagerVDO ShowPage(RoadApp app, string name, Func<bool> ready)
    {
        var page = app.Object("Target_" + name).GetComponent<ObjectManagerVDO>()!;
        var desk = new ArView(app).Desk;
        // the scene holds one target per page, in the book's order
        desk.ShowPage(Array.IndexOf(app.World.FindAll<ObjectManagerVDO>(), page));
        // close enough that the neighbouring pages stay out of the view
        desk.Apply(new Hornbill.Tracking.Sources.DeskInput(Zoom: 2));
        // the pages the desk started over lock when they leave the view (a page the tracker still carries for a
        // moment locks a little later); closing them lets this page be found, alone on the screen for two seconds
        // a page carried out of view a little longer (a slow machine) locks after that: the page must then stay
        // alone for another second and a half, or the wait starts over
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var alone = System.Diagnostics.Stopwatch.StartNew();
        while (alone.Elapsed.TotalSeconds < 3.5)
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException($"the page {name} with its lesson did not show; the last frame is {app.Frame("timeout")}");
            bool otherLocked = SystemLock.isLock && SystemLock.objManager != page;
            if (otherLocked) app.Click("ARCanvas/BtnClose");
            else app.Frame();
            if (otherLocked || page.content is not { ActiveInHierarchy: true } || !ready()) alone.Restart();
        }
        app.Frames(3);
        return page;
    }

    private static int[] FishShown(RoadApp app) =>
        [.. Enumerable.Range(1, 10).Where(n => app.World.Find(ScriptControllerAnim.FishName(n)) is not null)];

    private static SceneObject Child(Component root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.SceneObject.Name == name).SceneObject;

    /// <summary>The shares of a window's pixels that are roof red, wall orange and the view's pale ground.</summary>
    private static (double Roof, double Walls, double Ground) Shares(RoadApp app, Screenshot image, RawImage window)
    {
        var graphic = window.GetComponent<Engine.UI.Graphic>()!;
        Assert.True(app.World.UI.TryGetElement(graphic, out var laidOut), $"{window.Name} was laid out");
        var b = laidOut.ScreenBounds;
        int roof = 0, walls = 0, ground = 0, all = 0;
        for (int y = (int)b.YMin + 2; y < (int)b.YMax - 2; y += 2)
            for (int x = (int)b.XMin + 2; x < (int)b.XMax - 2; x += 2)
            {
                SKColor c = image[x, app.Height - 1 - y];
                all++;
                // by hue, whatever light falls on the faces: the roof is red, the walls orange, the ground pale
                if (c.Red > 40 && c.Red > 2 * c.Green && c.Red > 2 * c.Blue) roof++;
                else if (c.Red > 40 && c.Red > 1.4 * c.Blue && c.Green > 1.25 * c.Blue && c.Green < 0.9 * c.Red) walls++;
                else if (c.Red > 215 && c.Green > 220 && c.Blue > 225) ground++;
            }
        return (roof / (double)all, walls / (double)all, ground / (double)all);
    }

    /// <summary>The mouse as the desktop reads it, moved and clicked by the test: each click is a press held over one frame.</summary>
    private sealed class Mouse(RoadApp app, IInputSource keys) : IInputSource
    {
        private readonly MouseReport _report = new();
        private Vector2 _at;
        private bool _left;

        public static Mouse Install(RoadApp app)
        {
            var mouse = new Mouse(app, app.World.Input.Source!);
            app.World.Input.Source = mouse;
            return mouse;
        }

        public void Poll(InputFeed feed)
        {
            keys.Poll(feed);
            _report.Report(feed, new MouseFrame(_at, _left, false, false, 0, (float)app.World.Time.UnscaledTime), false, []);
        }

        public void Click(SceneObject element)
        {
            _at = app.ScreenPoint(element);
            app.Frame();
            _left = true;
            app.Frame();
            _left = false;
            app.Frames(2);
        }
    }
}
