/*
 * Drives one running app through a chain of steps whose order matters: a step starts on the screen
 * the previous one left, so like, lock and capture need page 1 to be showing its content already.
 * A step sends clicks, typing or keys, waits on a condition until the app has reacted, then checks
 * scene objects, settings, log lines, files or screenshot pixels. Test and app share a process, so
 * the steps read the app's static state in SystemLock and LikeSystem directly.
 */
using Hornbill.App.AR;
using Hornbill.App.Capture;
using Hornbill.App.Services;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Hornbill.Tracking;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// The main road of a new user, in the real program on the sample volumes: registration, home, a pack screen,
/// the download, the AR screen on the virtual desk, a page's content, like, lock, adjust, close and capture.
/// Every step keeps a screenshot; the test prints their folder.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class MainRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    /// <summary>
    /// One name ties several things together: the bundle's folder and file on disk, the "Target_"
    /// object in the scene and the tracker's log line. It has to match the sample biology volume.
    /// </summary>
    private const string Page1 = "bio_cell";

    [Fact]
    public void ANewUserRegistersDownloadsABookAndSeesItsPageComeAlive()
    {
        // The random suffix gives the run an empty data folder, so no stored "Poll" setting skips
        // the registration and no book is there already.
        string root = Path.Combine(Path.GetTempPath(), "hornbill-road-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots"), pictures = Path.Combine(root, "pictures");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"),
            StreamingFolder = studio.Streaming,
            WindowWidth = 960,
            WindowHeight = 540,
        };
        // Becomes true only after the last step, so RoadFolder.Leave can tell a failed run from a
        // finished one. The app is disposed at the end of the try block, before the folder is
        // handled.
        bool passed = false;
        try
        {
            using var app = RoadApp.Start(settings, shots);
            // Set before any step runs, so that the gallery copy of the capture lands in this
            // run's own folder, where Capture looks for it.
            app.World.SetService<IGallery>(new FolderGallery(pictures, app.World.Log));
            try
            {
                Register(app);
                OpenBiologyAndDownload(app);
                SeePageOne(app);
                Like(app);
                LockAdjustAndClose(app);
                Capture(app, pictures);
            }
            finally
            {
                // Written while the app is still alive, and also when a step throws, so a failure
                // comes with its log.
                output.WriteLine(app.LogTail());
            }
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }
    }

    internal static void Register(RoadApp app)
    {
        app.UntilScene("Registration");
        app.Frame("registration");
        // Clicking a field gives it the focus; the text typed next goes there.
        app.Click("Canvas/Form/InputName");
        app.Type("Ploy Srisuk");
        app.Click("Canvas/Form/InputSchool");
        app.Type("Ban Nong School");
        app.Click("Canvas/Form/InputGrade");
        app.Frame("grade-list");
        // The list entry is found by the start of its name because the rest is its caption.
        // Entries count from zero: "Item 1:" is expected in the log as grade 02, just as UserKind1
        // is expected as user 02.
        app.Click(app.ObjectStartingWith("Item 1:"));
        app.Click("Canvas/Form/UserKinds/UserKind1");
        app.Frame("registration-filled");
        app.Click("Canvas/BtnSend");

        app.UntilScene("Scene_Logo");
        // This is the same key and value that lets other tests start as a registered user.
        Assert.Equal("true", app.World.Settings.GetString("Poll"));
        Assert.True(app.Logged("Grade ==> 02") && app.Logged("User ==> 02"), "the form carries the chosen grade and kind of user");
        app.Frame("home");
    }

    /// <summary>From the home screen to the biology book's AR screen; <paramref name="look"/> sees the pack screen before and after the download.</summary>
    internal static void OpenBiologyAndDownload(RoadApp app, Action<string>? look = null)
    {
        app.Click("Canvas/Volume_Biology/BtnOpen");
        app.UntilScene("Pack_Biology");
        app.Frame("pack");
        look?.Invoke("the pack screen");
        app.Click("Canvas/BtnDownload");
        var caption = app.Object("Canvas/BtnDownload/Caption").GetComponent<Hornbill.Engine.UI.Text>()!;
        // Waiting for a percent sign first proves that progress was shown; waiting only for the
        // end would let a silent download pass.
        app.Until(() => caption.Value.Contains('%'), "the download's progress");
        app.Frame("downloading");
        // The play button's appearance marks the end of the download, which may take up to 60 s.
        app.Until(() => app.World.Find("Canvas/BtnPlayAR") is not null, "the download to finish", 60);
        app.Frame("downloaded");
        look?.Invoke("the pack screen of a downloaded book");
        // Checks the disk as well as the screen: the file must be at
        // Biology/AR_Biology/bio_cell/bio_cell_Android.pack3d under the persistent folder.
        Assert.True(File.Exists(Path.Combine(app.World.Paths.PersistentDataPath, "Biology", "AR_Biology", Page1, Page1 + "_Android.pack3d")));
        app.Click("Canvas/BtnPlayAR");
        app.UntilScene("AR_Biology");
        app.Frame("ar-screen");
    }

    private static void SeePageOne(RoadApp app)
    {
        var view = new ArView(app);
        app.Until(() => app.World.FindFirst<Hornbill.Tracking.Session.ArSession>() is { IsRunning: true }, "the AR session to track", 30);
        app.Key(KeyCode.Alpha1);
        // Page index 0 belongs to key 1. The camera picture must be there too, or the screenshot
        // would lack the desk.
        app.Until(() => view.PageQuad(0) is not null && app.World.Tracker.HasBackground, "the virtual desk to show page 1");
        app.Frame("desk-page1");

        app.Until(() => app.Logged($"Trackable {Page1} found"), "page 1 to be recognised", 30);
        var manager = app.Object("Target_" + Page1).GetComponent<ObjectManagerVDO>()!;
        // A quick load may show the content without the loading text being caught, so either one
        // ends the wait and the "loading" screenshot is optional.
        app.Until(() => manager.canvasLoad is { ActiveSelf: true } || manager.content.IsPresent(), "the loading text");
        if (manager.canvasLoad is { ActiveSelf: true }) app.Frame("loading");

        app.Until(() => manager.content is { ActiveInHierarchy: true }, "page 1's content", 30);
        // the loading text followed the bundle's load (its display shows only when the page is seen again meanwhile)
        Assert.Matches(@"^(Preparing|Initializing)\.\n\d+%$|^Initialize\.$", manager.loadingText!.Value);
        // The pattern above also accepts 0 %, so this second check demands that the text moved on
        // from its starting value.
        Assert.NotEqual("Preparing.\n0%", manager.loadingText.Value);
        app.Frames(20);
        string shot = app.Frame("content-on-page")!;
        var content = manager.content!;
        using (var image = Screenshot.Load(shot))
        {
            var page = view.PageQuad(0)!;
            var (at, drawn) = view.BestDrawnPart(image, content, app.World.FindFirst<ARCamera>()!.GetComponent<Camera>()!, 20, page);
            // The share must exceed 0.6: 0.55 fails and the message names the spot and the
            // screenshot.
            Assert.True(drawn > 0.6, $"around {at} only {drawn:P0} of the pixels differ from page 1 under the content ({shot})");
        }
    }

    private static void Like(RoadApp app)
    {
        app.Until(() => app.World.Find("LikeCanvas/LikeButton") is not null, "the like button");
        // Read before the click, so the wait looks for the id that was liked. The id's invariant
        // text is the settings key: id 7 would be stored under "7".
        int liked = LikeSystem.ar_id;
        app.Click("LikeCanvas/LikeButton");
        app.Until(() => app.World.Settings.HasKey(liked.ToString(System.Globalization.CultureInfo.InvariantCulture)), "the like to be stored");
        app.Frame("liked");
    }

    private static void LockAdjustAndClose(RoadApp app)
    {
        var view = new ArView(app);
        app.Key(KeyCode.Alpha0);
        app.Until(() => SystemLock.isLock && SystemLock.lockNow && SystemLock.tempLock.IsPresent(), "the content to lock on screen when the camera moves away", 20);
        // Kept in locals because the checks after closing need these same objects, whatever the
        // static fields hold by then.
        var locked = SystemLock.tempLock!;
        var owner = SystemLock.objManager!;
        Assert.Equal(SystemLock.LockLayer, locked.Layer);
        Assert.False(view.PageOnScreen(0), "the camera looks away from page 1");
        app.Frames(10);
        // Locked content sits on its own layer and is measured through this camera, not the AR
        // camera used for content on the page.
        var lockCamera = app.Object("LockCamera").GetComponent<Camera>()!;
        string shot = app.Frame("locked")!;
        using (var image = Screenshot.Load(shot))
        {
            var (at, near) = view.BestDrawnPart(image, locked, lockCamera, 20);
            Assert.True(near > 0.6, $"the locked content covers only {near:P0} around {at} ({shot})");
        }

        var turn = locked.Transform.LocalRotation;
        app.Click("ARCanvas/PanelAdjust/BtnRotateLeft");
        app.Click("ARCanvas/PanelAdjust/BtnRotateLeft");
        app.Frame("turned");
        // Only a change of rotation is required, not a direction or an angle.
        Assert.NotEqual(turn, locked.Transform.LocalRotation);

        float scale = locked.Transform.LocalScale.X;
        for (int i = 0; i < 3; i++) app.Click("ARCanvas/PanelAdjust/BtnScaleUp");
        app.Frames(5);
        shot = app.Frame("zoomed")!;
        Assert.True(locked.Transform.LocalScale.X > scale, "zoom makes the content bigger");
        using (var image = Screenshot.Load(shot))
        {
            var (at, near) = view.BestDrawnPart(image, locked, lockCamera, 20);
            Assert.True(near > 0.6, $"zoomed in, the locked content covers only {near:P0} around {at} ({shot})");
        }

        app.Click("ARCanvas/BtnClose");
        // The lock flag is the signal to wait for; the checks below then expect the rest of the
        // closing to be complete.
        app.Until(() => !SystemLock.isLock, "the lock to close");
        app.Frame("closed");
        Assert.False(SystemLock.lockNow);
        Assert.Null(app.World.Find("ARCanvas/BtnClose"));
        Assert.False(locked.ActiveSelf, "closing hides the content until its page is seen again");
        // The content goes back under its page's anchor and onto the default layer although it is
        // hidden, so it is in place when the page is seen again.
        Assert.Same(owner.onMarker, locked.Transform.Parent);
        Assert.Equal(SystemLock.DefaultLayer, locked.Layer);
    }

    private static void Capture(RoadApp app, string pictures)
    {
        string album = Path.Combine(pictures, CaptureShared.Album);
        app.Click("CaptureButtonCanvas/BtnCapture");
        app.Until(() => Directory.Exists(album) && Directory.GetFiles(album, "*.png").Length > 0, "the capture's gallery copy");
        app.Frame("captured");
        // Single also fails the test if one press left more than one picture in the album.
        var saved = Directory.GetFiles(album, "*.png").Single();
        using var image = Screenshot.Load(saved);
        Assert.Equal((app.Width, app.Height), (image.Width, image.Height));
        Assert.NotNull(app.World.Find("CaptureCanvas"));
    }
}
