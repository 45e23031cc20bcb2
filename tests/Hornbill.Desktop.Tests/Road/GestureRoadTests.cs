using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Input;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Desktop.Window;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// The mouse as a user moves it in the real program: it pages through the how-to, then turns a locked model by
/// dragging it and zooms it with the wheel; closing lock mode brings the lesson's intro back; then it drags an atom
/// of the locked water molecule, a content with gestures of its own, while the turntable stays still. The mouse goes through the desktop's own mapping of buttons and wheel
/// to touches, and every check is made on what the window showed.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class GestureRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    private const string Page = "chem_atom";

    [Fact]
    public void TheMousePagesThroughTheHowToThenTurnsAndZoomsALockedModel()
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-gestures-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"),
            StreamingFolder = studio.Streaming,
            WindowWidth = 960,
            WindowHeight = 540,
            Scene = SceneManager.HomeScene,
        };
        bool passed = false;
        try
        {
            using var app = RoadApp.Start(settings, shots);
            var mouse = new Mouse(app);
            try
            {
                PageThroughTheHowTo(app, mouse);
                LockTheAtom(app);
                TurnAndZoom(app, mouse);
                CloseAndSeeTheIntroAgain(app);
                DragAnAtomOfTheLockedMolecule(app, mouse);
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

    private static void PageThroughTheHowTo(RoadApp app, Mouse mouse)
    {
        app.UntilScene(SceneManager.HomeScene);
        app.Click("Canvas/HowTo/BtnHowTo");
        app.UntilScene("HowTo");
        var snap = app.World.FindFirst<ScrollSnapRect>()!;
        app.Frame("howto-1");
        Assert.Equal(0, snap.CurrentPage);
        Assert.Null(app.World.Find("Canvas/BtnGo"));

        // a drag to the left past half a page turns one page
        var middle = app.ScreenPoint(app.Object("Canvas/HowToPages"));
        mouse.Drag(middle, middle - new Vector2(500, 0), moves: 5);
        app.Until(() => !snap.IsGliding, "the page to settle");
        app.Frame("howto-2");
        Assert.Equal(1, snap.CurrentPage);

        while (snap.CurrentPage < snap.PageCount - 1)
        {
            mouse.Click(app.ScreenPoint(app.Object("Canvas/BtnNext")));
            app.Until(() => !snap.IsGliding, "the next page");
        }
        app.Frame("howto-last");
        // the last page stays the last, and shows the way back to the books
        mouse.Click(app.ScreenPoint(app.Object("Canvas/BtnNext")));
        app.Frames(10);
        Assert.Equal(snap.PageCount - 1, snap.CurrentPage);
        mouse.Click(app.ScreenPoint(app.Object("Canvas/BtnGo")));
        app.UntilScene(SceneManager.HomeScene);
    }

    private static void LockTheAtom(RoadApp app)
    {
        app.OpenArScreen("Chemistry");
        app.Key(KeyCode.Alpha1);
        var manager = app.Object("Target_" + Page).GetComponent<ObjectManagerVDO>()!;
        app.Until(() => manager.content is { ActiveInHierarchy: true }, "the atom page's content", 40);

        // the lesson opens on its intro; its start button shows the model
        var intro = manager.content!.GetComponentInChildren<LessonIntro>()!;
        app.Until(() => intro.Intro is { ActiveInHierarchy: true }, "the lesson's intro");
        app.Frames(5);
        app.Frame("intro");
        app.Click(intro.ButtonIntro!);
        Assert.True(intro.Content!.ActiveSelf);

        app.Key(KeyCode.Alpha0);
        app.Until(() => SystemLock.isLock && SystemLock.lockNow && ReferenceEquals(SystemLock.tempLock, manager.content), "the atom to lock on the screen", 20);
        app.Frames(10);
    }

    private static void TurnAndZoom(RoadApp app, Mouse mouse)
    {
        var turntable = app.Object("LockTurntable");
        var camera = app.Object("LockCamera").GetComponent<Camera>()!;
        var atom = SystemLock.tempLock!;
        var view = new ArView(app);
        string before = app.Frame("locked")!;
        var electrons = atom.GetComponentsInChildren<Renderer>().Where(r => r.SceneObject.Name.StartsWith("Electron", StringComparison.Ordinal)).Select(r => r.SceneObject).ToArray();
        float Across() => electrons.Max(e => view.ScreenPoint(e, camera).X) - electrons.Min(e => view.ScreenPoint(e, camera).X);
        float across = Across();
        var rest = turntable.Transform.Rotation;

        // one finger: a drag with the left button across the model turns it about the screen's upright; the ring of
        // electrons, seen from the front, turns its edge to the camera
        var centre = new Vector2(app.Width / 2f, app.Height / 2f);
        mouse.Drag(centre - new Vector2(120, 0), centre + new Vector2(120, 0), moves: 12);
        app.Frames(3);
        string turned = app.Frame("turned")!;
        float angle = 2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(rest, turntable.Transform.Rotation)))) * 180 / MathF.PI;
        Assert.InRange(angle, 30, 120);
        Assert.True(Across() < across * 0.75f, $"the ring spans {Across():0} px across, it spanned {across:0} ({before}, {turned})");
        using (var a = Screenshot.Load(before))
        using (var b = Screenshot.Load(turned))
        {
            var (at, drawn) = view.BestDrawnPart(b, atom, camera, 12);
            Assert.True(drawn > 0.5, $"turned, the atom covers only {drawn:P0} around {at} ({turned})");
            // one electron may have come to stand where another one stood: some electron's new place shows a change
            Assert.True(electrons.Max(e => Changed(a, b, view.ScreenPoint(e, camera), 12)) > 0.3, $"the window shows no electron where one is now ({turned})");
        }

        // a pinch: the wheel turned away from the user spreads two fingers
        var nucleus = atom.Transform.Find("Model/Nucleus")!.SceneObject;
        float Spread() => electrons.Average(e => Vector2.Distance(view.ScreenPoint(nucleus, camera), view.ScreenPoint(e, camera)));
        float spread = Spread();
        for (int i = 0; i < 5; i++) mouse.Wheel(centre, 1);
        mouse.Idle(centre, 0.5f);
        string zoomed = app.Frame("zoomed")!;
        Assert.InRange(turntable.Transform.LocalScale.X, 1.5f, LockRigMaxZoom);
        float grown = Spread();
        Assert.True(grown > spread * 1.4f, $"the atom spans {grown:0} px, it spanned {spread:0} ({zoomed})");
        using (var image = Screenshot.Load(zoomed))
        {
            var (at, drawn) = view.BestDrawnPart(image, atom, camera, 20);
            Assert.True(drawn > 0.6, $"zoomed in, the atom covers only {drawn:P0} around {at} ({zoomed})");
        }

        app.Click("ARCanvas/BtnReset");
        Assert.Equal(1f, turntable.Transform.LocalScale.X, 3);
        Assert.True(Quaternion.Dot(rest, turntable.Transform.Rotation) > 0.9999f, "reset undoes the turn");
    }

    private static void CloseAndSeeTheIntroAgain(RoadApp app)
    {
        var atom = SystemLock.tempLock!;
        var intro = atom.GetComponentInChildren<LessonIntro>(includeInactive: true)!;
        app.Click("ARCanvas/BtnClose");
        app.Until(() => !SystemLock.isLock, "the lock to close");
        app.Key(KeyCode.Alpha1);
        app.Until(() => atom.ActiveInHierarchy, "the atom page's content again", 30);
        app.Frames(3);
        app.Frame("intro-again");
        Assert.True(intro.Intro!.ActiveInHierarchy, "the lesson starts over on its intro");
        Assert.False(intro.Content!.ActiveSelf);
    }

    private static void DragAnAtomOfTheLockedMolecule(RoadApp app, Mouse mouse)
    {
        app.Key(KeyCode.Alpha2);
        var water = app.Object("Target_chem_water").GetComponent<ObjectManagerVDO>()!;
        app.Until(() => water.content is { ActiveInHierarchy: true }, "the water page's content", 40);
        // the atom's page stays in view at the edge until the camera has settled over the water page: the content
        // that locks is the one nearest the middle
        app.Until(() => ReferenceEquals(ContentOnShow.NearestOnPage(app.World), water), "the water page in the middle of the view", 20);
        app.Key(KeyCode.Alpha0);
        app.Until(() => SystemLock.isLock && ReferenceEquals(SystemLock.tempLock, water.content), "the molecule to lock on the screen", 20);
        app.Frames(10);

        var turntable = app.Object("LockTurntable");
        var camera = app.Object("LockCamera").GetComponent<Camera>()!;
        var view = new ArView(app);
        var oxygen = water.content!.Transform.Find("Model/Oxygen")!.SceneObject;
        var rest = turntable.Transform.Rotation;
        string before = app.Frame("molecule-locked")!;
        var start = view.ScreenPoint(oxygen, camera);
        var at = camera.WorldToScreenPoint(oxygen.Transform.Position);
        var press = new Vector2(at.X, at.Y);
        // the window's y runs down, the mouse's (the engine's) up
        var pull = new Vector2(-160, 90);

        mouse.Drag(press, press + pull, moves: 12);
        app.Frames(3);
        string dragged = app.Frame("atom-dragged")!;

        var end = view.ScreenPoint(oxygen, camera);
        var expected = start + new Vector2(pull.X, -pull.Y);
        Assert.True(Vector2.Distance(expected, end) < 12, $"the oxygen is drawn at {end}, the pointer let go at {expected} ({dragged})");
        Assert.True(Quaternion.Dot(rest, turntable.Transform.Rotation) > 0.9999f, "the turntable turned under a drag that was the molecule's own");
        using (var a = Screenshot.Load(before))
        using (var b = Screenshot.Load(dragged))
        {
            Assert.True(view.DrawnOver(b, end, 10) > 0.6, $"the window shows no atom where the oxygen is now ({dragged})");
            Assert.True(Changed(a, b, start, 10) > 0.3, $"the oxygen still shows where it was ({before}, {dragged})");
        }

        // nor does a pinch zoom the turntable for it
        for (int i = 0; i < 3; i++) mouse.Wheel(press, 1);
        mouse.Idle(press, 0.5f);
        Assert.Equal(1f, turntable.Transform.LocalScale.X, 3);
    }

    private const float LockRigMaxZoom = 3f;

    /// <summary>The share of pixels within <paramref name="radius"/> of <paramref name="at"/> that differ between two frames.</summary>
    private static double Changed(Screenshot a, Screenshot b, Vector2 at, int radius)
    {
        int changed = 0, total = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                total++;
                var p = a[x, y];
                if (!b.IsNear(x, y, p.Red, p.Green, p.Blue, 40)) changed++;
            }
        return total == 0 ? 0 : (double)changed / total;
    }

    /// <summary>
    /// The mouse of the desktop program, frame by frame: each frame reports its position, buttons and wheel through
    /// the program's own mouse mapping, as the window's input does. Points are the engine's screen pixels (y up), as
    /// <see cref="RoadApp.ScreenPoint"/> gives them.
    /// </summary>
    private sealed class Mouse : IInputSource
    {
        private readonly RoadApp _app;
        private readonly MouseReport _report = new();
        private MouseFrame _now;
        private float _seconds;

        public Mouse(RoadApp app)
        {
            _app = app;
            app.World.Input.Source = this;
        }

        public void Poll(InputFeed feed)
        {
            feed.ScreenSize(_app.Width, _app.Height);
            _app.Script.Poll(feed);
            _seconds += 1f / 60;
            _report.Report(feed, _now with { Seconds = _seconds }, middle: false, []);
            _now = _now with { Wheel = 0 };
        }

        private void Frame(Vector2 at, bool left = false, bool right = false, float wheel = 0)
        {
            _now = new MouseFrame(at, left, right, Control: false, wheel, _seconds);
            _app.Frame();
        }

        public void Click(Vector2 at)
        {
            Frame(at);
            Frame(at, left: true);
            Frame(at);
            _app.Frames(2);
        }

        public void Drag(Vector2 from, Vector2 to, int moves)
        {
            Frame(from);
            Frame(from, left: true);
            for (int i = 1; i <= moves; i++) Frame(Vector2.Lerp(from, to, i / (float)moves), left: true);
            Frame(to);
        }

        public void Wheel(Vector2 at, float notches) => Frame(at, wheel: notches);

        /// <summary>Holds still for a while (a wheel pinch lifts its fingers after a short rest).</summary>
        public void Idle(Vector2 at, float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 60) Frame(at);
        }
    }
}
