using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Classroom;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Hornbill.Tracking.Sources;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// Classroom mode in the real program, run with the presenter remote's keys alone: the virtual desk lies open at a
/// spread of the technology book, as a book under a document camera, and both pages show their own content on
/// themselves, also beside the first page's content locked as the camera left it (Escape releases it); Page Down steps the content of the page nearest the middle, F5 locks it onto the screen while the
/// other page keeps its content, B blacks the screen out and brings it back, and Escape puts the locked content
/// back onto its page. Every check of what is shown is made on what the window showed.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ClassroomRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    // the technology book's second spread as the desk lays it out: pages 3 and 4, the second of them in parts (the
    // pulley's set-ups) that the remote steps through
    private const int LeftIndex = 2, RightIndex = 3;

    [Fact]
    public void TheRemoteStepsLocksAndBlacksOutASpreadWhoseTwoPagesShowTheirContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-classroom-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"),
            StreamingFolder = studio.Streaming,
            WindowWidth = 960,
            WindowHeight = 540,
            // classroom mode fills the display: a software renderer draws it faster without smoothing
            Msaa = 0,
            Scene = SceneManager.HomeScene,
            Classroom = true,
        };
        bool passed = false;
        try
        {
            using var app = RoadApp.Start(settings, shots);
            try
            {
                Assert.True(ClassroomMode.Of(app.World).IsOn);
                var (bridge, pulley) = BothPagesShowTheirContent(app);
                PageDownStepsTheMiddlePage(app, pulley, bridge);
                F5LocksItAndTheOtherPageKeepsItsContent(app, pulley, bridge);
                BBlacksOutAndBringsThePictureBack(app);
                EscapePutsTheLockedContentBackOnItsPage(app, pulley, bridge);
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

    private static (ObjectManagerVDO Left, ObjectManagerVDO Right) BothPagesShowTheirContent(RoadApp app)
    {
        app.UntilScene(SceneManager.HomeScene);
        app.OpenArScreen("Technology");
        var first = Page(app, "tech_gears");
        var left = Page(app, "tech_bridge");
        var right = Page(app, "tech_pulley");
        app.Until(() => Shown(first), "the first page's content", 40);
        // over the fourth page, then the whole spread, the camera a little to the right: the right page is the one
        // nearest the middle, the left one wholly in view beside it. The first page's content locks as its page
        // leaves the view, as it does on any loss; the spread's pages show theirs beside it, and Escape releases it
        app.Key(KeyCode.Alpha4);
        app.Key(KeyCode.V);
        var view = new ArView(app);
        view.Desk.Apply(new DeskInput(PanX: 50));
        app.Until(() => Whole(app, view.PageQuad(LeftIndex)) && Whole(app, view.PageQuad(RightIndex)), "both pages of the spread wholly in view", 5);
        app.Until(() => SystemLock.isLock && ReferenceEquals(SystemLock.objManager, first), "the first page's content to lock as its page leaves", 20);
        app.Until(() => Shown(left) && Shown(right), "both pages of the spread with their content beside the lock", 40);
        app.Key(KeyCode.Escape);
        app.Until(() => !SystemLock.isLock, "the lock to be released", 5);
        Assert.True(Shown(left) && Shown(right), "the spread's pages keep their content");
        app.Until(() => ReferenceEquals(ContentOnShow.NearestOnPage(app.World), right), "the right page nearest the middle", 10);
        app.Frames(20);
        AssertDrawnOnTheirPages(app, "spread", (left, LeftIndex), (right, RightIndex));
        return (left, right);
    }

    private static void PageDownStepsTheMiddlePage(RoadApp app, ObjectManagerVDO pulley, ObjectManagerVDO bridge)
    {
        var steps = pulley.content!.GetComponentInChildren<PresenterSteps>()!;
        Assert.Equal(0, steps.current);
        string before = app.Frame("before-step")!;

        app.Key(KeyCode.PageDown);
        app.Frames(20);

        Assert.Equal(1, steps.current);
        Assert.True(Shown(bridge) && Shown(pulley), "both pages keep their content");
        string after = app.Frame("stepped")!;
        var camera = app.Object("Camera").GetComponent<Camera>()!;
        var view = new ArView(app);
        using var a = Screenshot.Load(before);
        using var b = Screenshot.Load(after);
        var at = view.ScreenPoint(pulley.content!, camera);
        Assert.True(Changed(a, b, at, 40) > 0.05, $"the pulley page's content looks as it did before the step ({before}, {after})");
    }

    private static void F5LocksItAndTheOtherPageKeepsItsContent(RoadApp app, ObjectManagerVDO pulley, ObjectManagerVDO bridge)
    {
        app.Key(KeyCode.F5);
        app.Until(() => SystemLock.isLock && SystemLock.lockNow, "the content to lock on the screen", 10);
        app.Frames(10);
        Assert.Same(pulley, SystemLock.objManager);
        Assert.True(Shown(bridge), "the other page keeps its content on itself");

        string shot = app.Frame("locked")!;
        var camera = app.Object("LockCamera").GetComponent<Camera>()!;
        using (var image = Screenshot.Load(shot))
        {
            var (at, drawn) = new ArView(app).BestDrawnPart(image, pulley.content!, camera, 12);
            Assert.True(drawn > 0.5, $"the locked content covers only {drawn:P0} around {at} ({shot})");
        }
        AssertDrawnOnTheirPages(app, "locked-other-page", (bridge, LeftIndex));
    }

    private static void BBlacksOutAndBringsThePictureBack(RoadApp app)
    {
        app.Key(KeyCode.B);
        app.Frames(3);
        string black = app.Frame("black")!;
        using (var image = Screenshot.Load(black)) Assert.True(Brightness(image) < 0.02, $"the screen is not black ({black})");

        app.Key(KeyCode.B);
        app.Frames(3);
        string back = app.Frame("picture-back")!;
        using (var image = Screenshot.Load(back)) Assert.True(Brightness(image) > 0.2, $"the picture did not come back ({back})");
        Assert.True(SystemLock.isLock, "the black screen leaves the lock as it was");
    }

    private static void EscapePutsTheLockedContentBackOnItsPage(RoadApp app, ObjectManagerVDO pulley, ObjectManagerVDO bridge)
    {
        app.Key(KeyCode.Escape);
        app.Until(() => !SystemLock.isLock, "the lock to be released");
        Assert.Equal("AR_Technology", app.SceneName);
        // its page is tracked again, still under the camera: it is found and shows its content there once more
        app.Until(() => Shown(pulley), "the locked page's content back on its page", 20);
        app.Frames(10);
        AssertDrawnOnTheirPages(app, "released", (bridge, LeftIndex), (pulley, RightIndex));
    }

    private static void AssertDrawnOnTheirPages(RoadApp app, string shotName, params (ObjectManagerVDO Page, int Index)[] pages)
    {
        var view = new ArView(app);
        var camera = app.Object("Camera").GetComponent<Camera>()!;
        string shot = app.Frame(shotName)!;
        using var image = Screenshot.Load(shot);
        foreach (var (page, index) in pages)
        {
            var (at, drawn) = view.BestDrawnPart(image, page.content!, camera, 10, area: view.PageQuad(index)!);
            Assert.True(drawn > 0.5, $"{page.assetName}'s content covers only {drawn:P0} around {at} of its page ({shot})");
        }
    }

    private static bool Shown(ObjectManagerVDO page) =>
        page.content is { ActiveInHierarchy: true } content && ReferenceEquals(content.Transform.Parent, page.onMarker);

    private static bool Whole(RoadApp app, System.Numerics.Vector2[]? quad) =>
        quad is not null && quad.All(c => c.X >= 0 && c.Y >= 0 && c.X <= app.Width && c.Y <= app.Height);

    /// <summary>The mean brightness (0..1) of every 8th pixel of the screenshot.</summary>
    private static double Brightness(Screenshot image)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 8)
            for (int x = 0; x < image.Width; x += 8)
            {
                var p = image[x, y];
                sum += (p.Red + p.Green + p.Blue) / (3 * 255.0);
                n++;
            }
        return sum / n;
    }

    /// <summary>The share of pixels within <paramref name="radius"/> of <paramref name="at"/> that differ between two frames.</summary>
    private static double Changed(Screenshot a, Screenshot b, System.Numerics.Vector2 at, int radius)
    {
        int changed = 0, total = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y += 2)
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x += 2)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                total++;
                var p = a[x, y];
                if (!b.IsNear(x, y, p.Red, p.Green, p.Blue, 40)) changed++;
            }
        return total == 0 ? 0 : (double)changed / total;
    }

    private static ObjectManagerVDO Page(RoadApp app, string name) => app.Object("Target_" + name).GetComponent<ObjectManagerVDO>()!;
}
