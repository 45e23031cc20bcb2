/*
 * Walks one running app through a single long visit, from the registration form to the AR screen
 * and back to the pack screen. Each step starts on the screen the step before it left, so the
 * steps cannot be reordered or run alone. A step sends keys and clicks, waits until the world
 * reaches a state, then checks the layout, the objects and sometimes the screenshot's pixels. What
 * is locked is read from the static members of SystemLock, so a step that locks a page also closes
 * the lock before the next one begins. Layout bounds have y going up and screenshots have it going
 * down, so the pixel checks turn rows over.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Platform;
using Hornbill.Engine.UI;
using Hornbill.Tracking.Sources;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// The app in the real program, in a small 800×600 window: every screen on the way (the registration form and its
/// message, home and its question, the how-to, the pack screen, the AR screen, lock mode, the full-screen view)
/// shows its controls and texts whole and apart; on the AR screen of the biology book a spread's page nearest the
/// centre is the one that locks and the other does not leave its content behind, the lock shows the media buttons
/// and hides the lock button, and the full-screen page plays its video and closes.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ArScreenTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    [Fact]
    public void TheArScreenOfASmallWindowLocksPlaysAndClosesWhatIsShown()
    {
        // A new GUID for each run keeps its data and screenshots apart from those of other runs.
        string root = Path.Combine(Path.GetTempPath(), "hornbill-arscreen-" + Guid.NewGuid().ToString("N"));
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"),
            StreamingFolder = studio.Streaming,
            WindowWidth = 800,
            WindowHeight = 600,
        };
        output.WriteLine($"screenshots: {Path.Combine(root, "shots")}");
        // Becomes true only after the last step has returned, so the folder's clean-up learns of a
        // failure whenever a step throws.
        bool passed = false;
        try
        {
            // Declared inside the outer try, so the app is disposed before RoadFolder.Leave deals
            // with the folder it was writing to.
            using var app = RoadApp.Start(settings, Path.Combine(root, "shots"));
            try
            {
                TheFormAndItsMessageAreWhole(app);
                MainRoadTests.Register(app);
                HomeItsQuestionAndTheHowToAreWhole(app);
                MainRoadTests.OpenBiologyAndDownload(app, look: screen => ScreenLayout.AssertWhole(app, screen));
                EveryControlIsOnTheScreen(app);
                ASpreadLocksOnePageAndHidesTheOther(app);
                TheFullScreenPagePlaysItsVideoAndCloses(app);
                BackLeadsToThePackScreenWhoseBackIsOnTheScreen(app);
            }
            finally
            {
                // Written in a finally, while the app still exists, so that a failed step leaves
                // its log in the test output too.
                output.WriteLine(app.LogTail());
            }
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }
    }

    private static void TheFormAndItsMessageAreWhole(RoadApp app)
    {
        app.UntilScene("Registration");
        ScreenLayout.AssertWhole(app, "the registration form");
        // an empty form says what is missing
        app.Click("Canvas/BtnSend");
        app.Until(() => app.World.Find("Canvas/PanelMsg") is not null, "the form's message");
        app.Frame("registration-message");
        ScreenLayout.AssertWhole(app, "the registration form's message");
        app.Click("Canvas/PanelMsg/Box/BtnClose");
        app.Until(() => app.World.Find("Canvas/PanelMsg") is null, "the message to close");
    }

    private static void HomeItsQuestionAndTheHowToAreWhole(RoadApp app)
    {
        app.Frame("home-800x600");
        ScreenLayout.AssertWhole(app, "the home screen");
        foreach (string book in new[] { "Astronomy", "Biology", "Chemistry", "Technology" }) AssertOnScreen(app, $"Canvas/Volume_{book}");

        app.Key(KeyCode.Escape);
        app.Until(() => app.World.Find("Canvas/ConfirmExit") is not null, "the question before closing");
        app.Frame("home-question");
        ScreenLayout.AssertWhole(app, "the home screen's question");
        app.Click("Canvas/ConfirmExit/Box/BtnNo");
        app.Until(() => app.World.Find("Canvas/ConfirmExit") is null, "the question to go");

        app.Click("Canvas/HowTo/BtnHowTo");
        app.UntilScene("HowTo");
        app.Frame("howto-800x600");
        ScreenLayout.AssertWhole(app, "the how-to");
        // the last page has the button back to the books
        for (int i = 0; i < 10 && app.World.Find("Canvas/BtnGo") is null; i++)
        {
            app.Click("Canvas/BtnNext");
            app.Frames(20);
        }
        app.Until(() => app.World.Find("Canvas/BtnGo") is not null, "the how-to's last page");
        app.Frames(20);
        app.Frame("howto-last-800x600");
        ScreenLayout.AssertWhole(app, "the how-to's last page");
        app.Click("Canvas/Header/BtnBack");
        app.UntilScene("Scene_Logo");
    }

    private static void EveryControlIsOnTheScreen(RoadApp app)
    {
        app.Frame("ar-800x600");
        ScreenLayout.AssertWhole(app, "the AR screen");
        foreach (string path in new[] { "ARCanvas/TopBar/BtnBack", "ARCanvas/BtnLock", "CaptureButtonCanvas/BtnCapture", "ARCanvas/HintBar/Hint" })
            AssertOnScreen(app, path);
    }

    private static void ASpreadLocksOnePageAndHidesTheOther(RoadApp app)
    {
        var cell = Page(app, "bio_cell");
        var plant = Page(app, "bio_plant");
        app.Until(() => app.World.FindFirst<Hornbill.Tracking.Session.ArSession>() is { IsRunning: true }, "the AR session to track", 30);
        // over the spread's right page: the left one is in view too, and it is the one the tracker loses first
        app.Key(KeyCode.Alpha2);
        // Both contents must be showing before the lock, or the later check that one of them was
        // hidden would prove nothing.
        app.Until(() => cell.content is { ActiveInHierarchy: true } && plant.content is { ActiveInHierarchy: true }, "both pages of the spread with their content", 40);
        app.Frame("spread");

        app.Key(KeyCode.Alpha0);
        // The exclusive or waits for exactly one content to be active. The lock flag alone could
        // already be set while both are still showing.
        app.Until(() => SystemLock.isLock && (cell.content!.ActiveInHierarchy ^ plant.content!.ActiveInHierarchy),
            "one content locked and the other hidden", 20);
        app.Frames(5);
        string shot = app.Frame("locked-with-media-buttons")!;
        ScreenLayout.AssertWhole(app, "lock mode");
        var locked = SystemLock.objManager!;
        // The wait above accepts either page, so this is what pins the lock to the right-hand one.
        Assert.Same(plant, locked);
        var other = cell;
        // The same object, not merely an equal one: the lock holds the page's own content.
        Assert.Same(locked.content, SystemLock.tempLock);
        Assert.False(other.content!.ActiveInHierarchy, "the page that left the view while the other locked keeps nothing on the screen");
        Assert.Null(app.World.Find("ARCanvas/BtnLock"));

        var pause = app.Object("ARCanvas/Media/BtnPause");
        using (var image = Screenshot.Load(shot))
        {
            // beside the caption, inside the button's edge
            var bounds = Bounds(app, pause);
            var at = new Vector2(bounds.XMin + 5, bounds.Center.Y);
            var colour = pause.GetComponent<Image>()!.Color;
            // The row is turned over, as the bounds count from the bottom: y 40 on a 600 pixel
            // high screen is read at row 560. The button's colour is scaled from 0..1 to bytes,
            // with a tolerance of 40.
            Assert.True(image.IsNear((int)at.X, app.Height - (int)at.Y, (byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), 40),
                $"the pause button is drawn at {at} ({shot})");
        }
        app.Click(pause);
        app.Frame("paused");
        // Pausing swaps one button for the other, and the lock must still point at the same page's
        // video.
        Assert.NotNull(app.World.Find("ARCanvas/Media/BtnPlay"));
        Assert.Null(app.World.Find("ARCanvas/Media/BtnPause"));
        Assert.Same(locked.vdoManager, SystemLock.vdoManagerNow);

        app.Click("ARCanvas/BtnClose");
        app.Until(() => !SystemLock.isLock, "the lock to close");
        app.Frame("closed");
        // Closing must undo both changes of lock mode: the lock button is back and the media
        // buttons are gone.
        Assert.NotNull(app.World.Find("ARCanvas/BtnLock"));
        Assert.Null(app.World.Find("ARCanvas/Media"));
    }

    private static void TheFullScreenPagePlaysItsVideoAndCloses(RoadApp app)
    {
        var heart = Page(app, "bio_heart");
        var butterfly = Page(app, "bio_butterfly");
        var view = new ArView(app);
        // close over the heart page, away from its neighbour, so that it is the page that locks
        view.Desk.ShowPage(3);
        view.Desk.Apply(new DeskInput(PanX: 110, Zoom: 4));
        // Content showing is not enough: the neighbour's outline must also lie wholly outside the
        // screen, so that only the heart page can be the one that locks.
        app.Until(() => heart.content is { ActiveInHierarchy: true } && !view.PageOnScreen(2), "the heart page alone with its content", 40);
        // The neighbour's content is waited for separately from its page. The pattern also accepts
        // content that is null, not just content that is inactive.
        app.Until(() => butterfly.content is not { ActiveInHierarchy: true }, "the butterfly page's content gone with its page", 10);
        app.Key(KeyCode.Alpha0);
        var full = app.Object("FullCanvas").GetComponent<FullScreenVideo>()!;
        app.Until(() => app.World.Find("FullCanvas/Sheet/Video") is not null, "the full-screen video", 20);
        app.Frames(10);
        string shot = app.Frame("full-screen-video")!;
        ScreenLayout.AssertWhole(app, "the full-screen view");
        Assert.Same(heart, SystemLock.objManager);
        Assert.Null(app.World.Find("FullCanvas/Sheet/Text"));

        // what is drawn in the video's place is the video's frame: the same average colour, and not a flat card
        var frame = full.player!.Texture!;
        var bounds = Bounds(app, app.Object("FullCanvas/Sheet/Video"));
        using (var image = Screenshot.Load(shot))
        {
            var (drawn, spread) = Average(image, bounds, app.Height);
            var expected = AverageOf(frame);
            // Averages can be compared although the frame and its place on the screen differ in
            // size. The distance is taken over all three channels: a grey off by 0.04 in each
            // gives about 0.07 and passes, one off by 0.05 gives about 0.09 and fails.
            Assert.True(Vector3.Distance(drawn, expected) < 0.08f, $"the video's place averages {drawn}, its frame {expected} ({shot})");
            // A card of one colour could match the average by chance, but its spread would be 0.
            Assert.True(spread > 0.05f, $"the video's place is flat ({shot})");
        }

        app.Click("FullCanvas/Sheet/BtnCloseFull");
        app.Until(() => !SystemLock.isLock, "the full-screen view to close");
        app.Frame("full-screen-closed");
        // The canvas object stays in the scene after closing, so the check is on its Enabled flag
        // and on the player having stopped, not on the object being gone.
        Assert.False(app.Object("FullCanvas").GetComponent<Canvas>()!.Enabled);
        Assert.False(full.player.IsPlaying);
    }

    private static void BackLeadsToThePackScreenWhoseBackIsOnTheScreen(RoadApp app)
    {
        app.Click("ARCanvas/TopBar/BtnBack");
        app.UntilScene("Pack_Biology");
        app.Frame("pack-800x600");
        ScreenLayout.AssertWhole(app, "the pack screen, back from the AR screen");
        AssertOnScreen(app, "Canvas/Header/BtnBack");
    }

    private static void AssertOnScreen(RoadApp app, string path)
    {
        // Touching an edge still counts as on the screen. A control reaching from 760 to 820 on an
        // 800 pixel wide screen fails, and the message gives its place.
        var bounds = Bounds(app, app.Object(path));
        Assert.True(bounds.XMin >= 0 && bounds.YMin >= 0 && bounds.XMax <= app.Width && bounds.YMax <= app.Height,
            $"{path} lies at {bounds.XMin:0}..{bounds.XMax:0} × {bounds.YMin:0}..{bounds.YMax:0} on a {app.Width}×{app.Height} screen");
    }

    /// <summary>
    /// The name is the page's asset name without its prefix: "bio_cell" finds the object
    /// "Target_bio_cell".
    /// </summary>
    private static ObjectManagerVDO Page(RoadApp app, string name) => app.Object("Target_" + name).GetComponent<ObjectManagerVDO>()!;

    /// <summary>Where an object's UI graphic was laid out in the last frame, in screen pixels (y up).</summary>
    private static Engine.Mathematics.Rect Bounds(RoadApp app, SceneObject element)
    {
        var graphic = element.GetComponent<Graphic>() ?? throw new InvalidOperationException($"'{element.Name}' has no UI graphic");
        // Throws with the element's name when it has no layout, so that a missing element is not
        // mistaken for one at some default place.
        return app.World.UI.TryGetElement(graphic, out var laidOut) ? laidOut.ScreenBounds : throw new InvalidOperationException($"'{element.Name}' was not laid out");
    }

    /// <summary>The mean colour (0..1) of the screenshot inside <paramref name="area"/> (y up), and how much its pixels differ from it.</summary>
    private static (Vector3 Mean, float Spread) Average(Screenshot image, Engine.Mathematics.Rect area, int height)
    {
        var pixels = new List<Vector3>();
        // Leaves out a border of 2 pixels, where the surroundings may blend in, and takes every
        // second pixel each way. The area must be more than 4 pixels wide and high, or there are
        // no samples and the average below throws.
        for (int y = (int)area.YMin + 2; y < (int)area.YMax - 2; y += 2)
            for (int x = (int)area.XMin + 2; x < (int)area.XMax - 2; x += 2)
            {
                // The area's y goes up and the image's goes down: on a 600 pixel high screen, y 0
                // is row 599.
                var c = image[x, height - 1 - y];
                pixels.Add(new Vector3(c.Red, c.Green, c.Blue) / 255f);
            }
        var mean = pixels.Aggregate(Vector3.Zero, (a, b) => a + b) / pixels.Count;
        // The spread is the mean distance from the mean colour: 0 for a flat area, about 0.87 for
        // one half black and half white.
        return (mean, pixels.Average(p => Vector3.Distance(p, mean)));
    }

    private static Vector3 AverageOf(Engine.Assets.Texture2D frame)
    {
        var sum = Vector3.Zero;
        int n = 0;
        // Samples the whole frame at every second pixel, with n counted in the inner loop's step:
        // a 4×4 frame gives 4 samples. Rows need no turning over, since their order does not
        // affect a mean.
        for (int y = 0; y < frame.Height; y += 2)
            for (int x = 0; x < frame.Width; x += 2, n++)
            {
                var c = frame.GetPixel(x, y);
                // These channels are added without dividing by 255, unlike the screenshot's bytes,
                // so both means are on the same 0..1 scale.
                sum += new Vector3(c.R, c.G, c.B);
            }
        return sum / n;
    }
}
