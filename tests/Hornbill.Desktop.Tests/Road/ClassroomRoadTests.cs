using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Classroom;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// Classroom mode in the real program: the virtual desk lies open at a spread of the biology book, as a book under a
/// document camera, and both pages show their own content on themselves; a lock takes the page nearest the middle
/// onto the screen while the other page keeps its content, and closing it brings the locked content back onto its
/// page. Every check is made on what the window showed.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ClassroomRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    // the biology book's first spread, as the desk lays it out (pages 1 and 2)
    private const int LeftIndex = 0, RightIndex = 1;

    [Fact]
    public void BothPagesOfASpreadShowTheirContentAndALockLeavesTheOtherOnItsPage()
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
            Scene = SceneManager.HomeScene,
            Classroom = true,
        };
        try
        {
            using var app = RoadApp.Start(settings, shots);
            try
            {
                Assert.True(ClassroomMode.Of(app.World).IsOn);
                var (left, right) = BothPagesShowTheirContent(app);
                var (locked, other) = ALockLeavesTheOtherPageItsContent(app, left, right);
                ClosingPutsTheLockedContentBackOnItsPage(app, locked, other);
            }
            finally
            {
                output.WriteLine(app.LogTail());
            }
        }
        finally
        {
            try { Directory.Delete(settings.DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (ObjectManagerVDO Left, ObjectManagerVDO Right) BothPagesShowTheirContent(RoadApp app)
    {
        app.UntilScene(SceneManager.HomeScene);
        app.OpenArScreen("Biology");
        var left = Page(app, "bio_cell");
        var right = Page(app, "bio_plant");
        // over the second page, then the whole spread
        app.Key(KeyCode.Alpha2);
        app.Key(KeyCode.V);
        var view = new ArView(app);
        app.Until(() => view.PageQuad(LeftIndex) is { } l && Whole(app, l) && view.PageQuad(RightIndex) is { } r && Whole(app, r), "both pages of the spread wholly in view", 5);
        app.Until(() => Shown(left) && Shown(right), "both pages of the spread with their content", 40);
        app.Frames(20);
        AssertDrawnOnTheirPages(app, "spread", (left, LeftIndex), (right, RightIndex));
        return (left, right);
    }

    private static (ObjectManagerVDO Locked, int Other) ALockLeavesTheOtherPageItsContent(RoadApp app, ObjectManagerVDO left, ObjectManagerVDO right)
    {
        var nearest = ContentOnShow.NearestOnPage(app.World);
        Assert.NotNull(nearest);
        app.Click("ARCanvas/BtnLock");
        app.Until(() => SystemLock.isLock && SystemLock.lockNow, "the content to lock on the screen", 10);
        app.Frames(10);
        Assert.Same(nearest, SystemLock.objManager);
        var (other, otherIndex) = ReferenceEquals(nearest, left) ? (right, RightIndex) : (left, LeftIndex);
        Assert.True(Shown(other), "the other page keeps its content on itself");

        string shot = app.Frame("locked")!;
        var camera = app.Object("LockCamera").GetComponent<Camera>()!;
        var view = new ArView(app);
        using (var image = Screenshot.Load(shot))
        {
            var (at, drawn) = view.BestDrawnPart(image, nearest!.content!, camera, 12);
            Assert.True(drawn > 0.5, $"the locked content covers only {drawn:P0} around {at} ({shot})");
        }
        AssertDrawnOnTheirPages(app, "locked-other-page", (other, otherIndex));
        return (nearest, otherIndex);
    }

    private static void ClosingPutsTheLockedContentBackOnItsPage(RoadApp app, ObjectManagerVDO locked, int otherIndex)
    {
        app.Click("ARCanvas/BtnClose");
        app.Until(() => !SystemLock.isLock, "the lock to close");
        // its page is tracked again, still under the camera: it is found and shows its content there once more
        app.Until(() => Shown(locked), "the locked page's content back on its page", 20);
        app.Frames(10);
        int lockedIndex = otherIndex == LeftIndex ? RightIndex : LeftIndex;
        var other = ContentOnShowBeside(app, locked);
        AssertDrawnOnTheirPages(app, "closed", (locked, lockedIndex), (other, otherIndex));
    }

    private static ObjectManagerVDO ContentOnShowBeside(RoadApp app, ObjectManagerVDO page) =>
        app.World.FindAll<ObjectManagerVDO>().Single(p => !ReferenceEquals(p, page) && Shown(p));

    private static void AssertDrawnOnTheirPages(RoadApp app, string shotName, params (ObjectManagerVDO Page, int Index)[] pages)
    {
        var view = new ArView(app);
        var camera = app.Object("Camera").GetComponent<Camera>()!;
        string shot = app.Frame(shotName)!;
        using var image = Screenshot.Load(shot);
        foreach (var (page, index) in pages)
        {
            var quad = view.PageQuad(index)!;
            var (at, drawn) = view.BestDrawnPart(image, page.content!, camera, 10, area: quad);
            Assert.True(drawn > 0.5, $"{page.assetName}'s content covers only {drawn:P0} around {at} of its page ({shot})");
        }
    }

    private static bool Shown(ObjectManagerVDO page) =>
        page.content is { ActiveInHierarchy: true } content && ReferenceEquals(content.Transform.Parent, page.onMarker);

    private static bool Whole(RoadApp app, System.Numerics.Vector2[] quad) =>
        quad.All(c => c.X >= 0 && c.Y >= 0 && c.X <= app.Width && c.Y <= app.Height);

    private static ObjectManagerVDO Page(RoadApp app, string name) => app.Object("Target_" + name).GetComponent<ObjectManagerVDO>()!;
}
