/*
 * Plays three lessons through one shared path: Play prepares an already registered user, starts
 * the app with real window input, opens the volume's AR screen, shows the page and passes the app,
 * the audio timeline and the page's content to the lesson callback. The callbacks try a wrong
 * placement before the right one and read the result from the lesson's own components, such as the
 * dragged object's parent or which badge is active. Screen points are taken just before a drag,
 * since objects move between steps. Some state is static in the lesson scripts, such as
 * ScriptDragobj.checksnap and ScroptHandDrag.canDrag.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Physics;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;
using Hornbill.Tracking;
using Raylib_cs;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// The place-the-object lessons in the real program on the sample volumes, played with the X server's mouse
/// (xdotool): the hand dragged to a wrong area and then to the right one, and the flask dragged past the table
/// and then onto it. Every step keeps a screenshot; the audio timeline says what was heard.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class PlaceLessonRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    [Fact]
    public void TheHandGoesToAWrongAreaThenToTheRightOneAndTheLessonSaysSo()
    {
        Play("chemistry", "chem_lesson341", (app, audio, content) =>
        {
            var hand = content.GetComponentInChildren<ScroptHandDrag>()!;
            var judge = content.GetComponentInChildren<ScriptCheckTrueFalse341>()!;
            app.Until(() => audio.Starts("instruction").Count == 1, "the spoken instruction");
            app.Frame("hand-listening");
            // Both must hold before the drag: the panel over the lesson is gone and the static
            // flag lets the hand move.
            app.Until(() => !judge.PlaneStart!.ActiveSelf && ScroptHandDrag.canDrag, "the instruction to end", 30);

            var wrong = content.GetComponentsInChildren<ScriptSlotCheck>()[0];
            app.MouseDrag(app.ScreenPoint(hand.SceneObject), app.ScreenPoint(wrong.SceneObject));
            // A drop shows in the hierarchy: the hand becomes a child of the area it was dropped
            // on, even when that area is wrong.
            Assert.Same(wrong.Transform, hand.Transform.Parent);
            Assert.True(judge.imgfalse!.ActiveSelf, "the wrong badge shows");
            app.Frame("hand-wrong");
            app.Until(() => !judge.imgfalse.ActiveSelf, "the wrong badge to go after 1.5 s");

            // The right area carries a different component from the wrong ones, which is how the
            // two are told apart here.
            var right = content.GetComponentInChildren<ScriptSlot2D>()!;
            app.MouseDrag(app.ScreenPoint(hand.SceneObject), app.ScreenPoint(right.SceneObject));
            Assert.Same(right.Transform, hand.Transform.Parent);
            Assert.True(judge.imgtrue!.ActiveSelf && judge.btnclear!.ActiveSelf && right.OBJitem!.ActiveSelf, "the right badge, the again button and the waft line show");
            Assert.False(judge.btnrotate!.ActiveSelf);
            app.Frames(30);
            app.Frame("hand-right");
            // the instruction played to its end once, before the hand could move; nothing cut it off
            var instruction = audio.Of("instruction");
            // The exact list allows one start and one end. A replay or an early stop would add or
            // change an event and fail here.
            Assert.Equal([SoundEvent.Started, SoundEvent.Ended], instruction.Select(e => e.Event));
            Assert.True(instruction[1].Finished);

            app.Click(judge.btnclear.GetComponent<Button>()!.SceneObject);
            // The again button puts the hand back under the parent of its home position, not
            // merely somewhere outside the slot.
            Assert.Same(hand.pos!.Parent, hand.Transform.Parent);
            Assert.False(judge.imgtrue.ActiveSelf);
            app.Frame("hand-again");
        });
    }

    [Fact]
    public void TheFlaskMissesTheTableThenSnapsOnItAndTheRightSheetIsPraised()
    {
        Play("chemistry", "chem_lesson342", (app, audio, content) =>
        {
            var flask = content.GetComponentInChildren<ScriptDragobj>()!;
            var narration = content.GetComponentInChildren<ScriptPlayAudio>()!;
            // the camera that draws the content now: the lock camera once it is locked, else the AR camera
            Vector2 Screen(SceneObject o)
            {
                // Chosen anew on each call, from the layer the object has at that moment, so the
                // point stays right when the content locks between two drags.
                var lockCamera = SystemLock.systemLock!.posCam!;
                var camera = lockCamera.SeesLayer(o.Layer) ? lockCamera : SystemLock.systemLock.arCam!;
                var p = camera.WorldToScreenPoint(o.Transform.Position);
                return new Vector2(p.X, p.Y);
            }
            app.Until(() => audio.Starts("narration1").Count == 1, "narration 1 as the lesson starts");
            app.Frame("flask-listening");
            // The panel is up while a narration plays, so the flask is dragged only once it has
            // gone.
            app.Until(() => !narration.PANEL!.ActiveSelf, "narration 1 to end", 30);

            // down the page, away from the table (and clear of the screen's title bar)
            var table = flask.box2!.Transform.Parent!.Find(ScriptDragobj.TableName)!.SceneObject;
            var from = Screen(flask.SceneObject);
            // Screen y grows upwards here, so -90 is down. From (400, 300) the target is (340,
            // 210), about 108 pixels away.
            var miss = from + new Vector2(-60, -90);
            app.MouseDrag(from, miss, "flask-dragged");
            Assert.False(ScriptDragobj.checksnap, $"the flask at {Screen(flask.SceneObject)} does not touch the table at {Screen(table)}");
            // Tells a miss from a drag that never took hold: the flask must have moved more than
            // 40 of the roughly 108 pixels, which leaves room for it to stop short of the mouse.
            Assert.True(Vector2.Distance(Screen(flask.SceneObject), from) > 40, $"the flask followed the mouse from {from} to {miss}: it is at {Screen(flask.SceneObject)}; locked: {SystemLock.isLock}; narration: {narration.PANEL!.ActiveSelf}");
            Assert.False(flask.Panelslot!.ActiveSelf);
            app.Frame("flask-missed");

            // Starts from where the flask lies after the miss, not from its first position.
            app.MouseDrag(Screen(flask.SceneObject), Screen(table));
            app.Until(() => ScriptDragobj.checksnap, "the flask to touch the table");
            app.Frames(5);
            // Touching the table sets the flag; after a few frames the flask must also sit exactly
            // on box2, not just where the mouse let go.
            Assert.True(Vector3.Distance(flask.box2.Transform.Position, flask.Transform.Position) < 1e-4f, "snapped on the table top");
            Assert.True(flask.Panelslot.ActiveSelf && flask.label1!.ActiveSelf, "the sheet and the labels show");
            app.Until(() => audio.Starts("narration2").Count == 1, "narration 2");
            app.Frame("flask-snapped");
            app.Until(() => !narration.PANEL!.ActiveSelf, "narration 2 to end", 30);

            // the sheet: a wrong card first, then the right ones
            var sheet = content.GetComponentsInChildren<ScriptCheckDrag>().Single(c => c.Enabled);
            var slots = sheet.SS;
            // A slot's Answer[0] is its right card, so putting the card of slot 1 into slot 0 is
            // surely a wrong answer.
            app.MouseDrag(app.ScreenPoint(slots[1]!.Answer[0]!), app.ScreenPoint(slots[0]!.SceneObject));
            app.Click(ButtonIn(sheet.SceneObject, "BtnSend"));
            Assert.True(sheet.imgFlase!.ActiveSelf);
            app.Frame("sheet-wrong");
            app.Click(ButtonIn(sheet.SceneObject, "BtnReset"));
            Assert.False(ScriptDragobj.checksnap);
            // The timeline counts starts since the app began, so the replay is the second start of
            // narration 1, not the first.
            app.Until(() => audio.Starts("narration1").Count == 2, "the page to start over with narration 1");
            app.Until(() => !narration.PANEL!.ActiveSelf, "narration 1 to end again", 30);
            // Resetting the sheet also undid the snap, so the flask has to be brought to the table
            // again before the sheet can be answered.
            app.MouseDrag(Screen(flask.SceneObject), Screen(table));
            app.Until(() => ScriptDragobj.checksnap && flask.Panelslot.ActiveSelf, "the flask to snap again");
            app.Until(() => !narration.PANEL!.ActiveSelf, "narration 2 to end again", 30);
            // Now card and slot share an index: the card of slot 0 goes to slot 0, then that of
            // slot 1 to slot 1.
            for (int i = 0; i < 2; i++) app.MouseDrag(app.ScreenPoint(slots[i]!.Answer[0]!), app.ScreenPoint(slots[i]!.SceneObject));
            app.Click(ButtonIn(sheet.SceneObject, "BtnSend"));
            Assert.True(sheet.imgTruel!.ActiveSelf);
            app.Until(() => audio.Starts("narration3").Count == 1, "narration 3, the praise");
            app.Frames(20);
            app.Frame("sheet-right");
        });
    }

    [Fact]
    public void AWrongMaterialLeavesTheBulbDarkAndTheCopperCoinLightsIt()
    {
        Play("technology", "tech_lesson352", (app, audio, content) =>
        {
            var area = content.GetComponentInChildren<ScriptSlot2D>()!;
            var cards = content.GetComponentsInChildren<ScriptDragHandle3>();
            // The coin is recognised as the very object the slot holds as its answer, not by its
            // name; another card then serves as the wrong one.
            var coin = cards.Single(c => ReferenceEquals(c.SceneObject, area.Answer[0]));
            var pencil = cards.First(c => c != coin);
            app.MouseDrag(app.ScreenPoint(pencil.SceneObject), app.ScreenPoint(area.SceneObject));
            // The slot takes a wrong card as well; only the bulb, checked next, tells the two
            // apart.
            Assert.Same(area.Transform, pencil.Transform.Parent);
            Assert.False(area.OBJitem!.ActiveSelf, "the bulb stays dark");
            app.Frame("gap-wrong");
            app.Click(ButtonIn(content, "BtnReset"));
            // Reset sends the pencil home, which leaves the slot empty for the coin.
            Assert.Same(pencil.pos!.Parent, pencil.Transform.Parent);

            app.MouseDrag(app.ScreenPoint(coin.SceneObject), app.ScreenPoint(area.SceneObject));
            Assert.True(area.OBJitem.ActiveSelf, "the bulb lights");
            app.Click(ButtonIn(content, "BtnSend"));
            // Sending the sheet reports its verdict in the log, so that is where the right answer
            // is checked.
            Assert.True(app.Logged("True"));
            app.Frame("gap-right");
        });
    }

    /// <summary>The shown button named <paramref name="button"/> under <paramref name="root"/>.</summary>
    private static SceneObject ButtonIn(SceneObject root, string button) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == button && b.SceneObject.ActiveInHierarchy).SceneObject;

    /// <summary>A registered user opens <paramref name="volume"/>, downloads it, looks at <paramref name="page"/> and starts its lesson.</summary>
    private void Play(string volume, string page, Action<RoadApp, AudioTimeline, SceneObject> lesson)
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-road-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings { DataFolder = Path.Combine(root, "data"), StreamingFolder = studio.Streaming, WindowWidth = 960, WindowHeight = 540 };
        // The folder must exist before the settings file is written, and the file before the app
        // starts and reads it.
        Directory.CreateDirectory(settings.DataFolder);
        // registered already: the program opens the home screen
        File.WriteAllText(Path.Combine(settings.DataFolder, "settings.json"), """{ "Poll": "true" }""");
        bool passed = false;
        try
        {
            // Window input is switched on because these lessons are played with the real mouse
            // rather than with injected clicks alone.
            using var app = RoadApp.Start(settings, shots, windowInput: true);
            // Installed before any page opens, so the lessons' counts include the first sound. It
            // stands outside the inner try so that the finally block can print it.
            var audio = AudioTimeline.Install(app.World);
            try
            {
                app.UntilScene("Scene_Logo");
                // Turns "chemistry" into "Chemistry", the spelling used for scenes and folders. An
                // empty name would throw on volume[0].
                string subject = char.ToUpperInvariant(volume[0]) + volume[1..];
                app.OpenArScreen(subject);
                var manager = GuidedLessonRoadTests.ShowPage(app, page, () => true);
                var content = manager.content!;
                app.Frames(10);
                app.Frame("intro");
                // The intro button is optional: a page without one goes straight to the lesson.
                if (content.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "ButtonIntro") is { } start)
                    app.Click(start.SceneObject);
                lesson(app, audio, content);
            }
            finally
            {
                // Printed on failure too, since the order of sounds often explains a wait that ran
                // out.
                output.WriteLine("what was heard:\n" + audio);
                output.WriteLine(app.LogTail());
            }
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }
    }
}
