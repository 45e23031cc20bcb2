/*
 * Plays three lesson pages from registration to their right answers, checking both the scene's
 * objects and the pixels of saved frames. Each test hands Play a volume, a page name and a
 * callback; Play starts the program on a fresh folder, registers a student, brings the page into
 * view, clicks through its intro and only then runs the callback. The callbacks answer with Drag
 * and judge the outcome with SeePicture, while Question wraps a whole wrong-then-right round for
 * the animated lesson. The order matters, since the callbacks expect the activity to be open
 * already.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// A student plays a lesson page in the real program: the page is found on the virtual desk, its intro's start
/// opens the activity over it, answer cards are dragged with the pointer (press, move, release, as the mouse
/// reaches the engine), sent, and the wrong and then the right picture appear on the screen. One road per kind
/// of checker: a multi-slot sheet and an animated single-answer question. The waits are generous: the tracker and the
/// lesson's timeline run on the wall clock, and a busy machine draws few frames a second.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LessonRoadTests(StudioOutput studio, ITestOutputHelper output) : IClassFixture<StudioOutput>
{
    [Fact]
    public void A_sheet_of_two_slots_is_wrong_with_a_wrong_card_and_right_when_both_cards_fit()
    {
        Play("Chemistry", "chem_lesson343", app =>
        {
            var sheet = app.Object("Target_chem_lesson343/Anchor/chem_lesson343/LessonCanvas/Sheet");
            var checker = sheet.GetComponent<ScriptCheckDrag>()!;
            var cards = checker.Drag.Select(c => c!).ToArray();
            var (slot0, slot1) = (checker.SS[0]!, checker.SS[1]!);
            // Single insists on exactly one card that is neither slot's first answer, so a second
            // decoy on this sheet would fail here, before any drag.
            var wrongCard = cards.Single(c => !ReferenceEquals(c.SceneObject, slot0.Answer[0]) && !ReferenceEquals(c.SceneObject, slot1.Answer[0]));

            Drag(app, wrongCard.SceneObject, slot0.SceneObject);
            Assert.Same(wrongCard.SceneObject, slot0.item);
            app.Click(sheet.Transform.Find("BtnSend")!.SceneObject);
            app.Frames(3);
            SeePicture(app, checker.imgFlase!, "sheet-wrong", red: true);
            Assert.False(checker.imgTruel!.ActiveInHierarchy);

            // The wrong card stays in its slot after sending, so the reset must empty the slot
            // before the right card is dropped there.
            app.Click(sheet.Transform.Find("BtnReset")!.SceneObject);
            Assert.Null(slot0.item);
            Drag(app, slot0.Answer[0]!, slot0.SceneObject);
            Drag(app, slot1.Answer[0]!, slot1.SceneObject);
            app.Click(sheet.Transform.Find("BtnSend")!.SceneObject);
            app.Frames(3);
            SeePicture(app, checker.imgTruel!, "sheet-right", red: false);
            Assert.True(checker.Animstar!.ActiveInHierarchy, "the star shows with a right sheet");
            var cue = sheet.GetComponentInChildren<ScriptSoundTrue>()!;
            Assert.False(cue.playSound, "the right sheet's sound cue played (and waits for the reset to play again)");
            // CheckSound is read through the type, not through this sheet, so a request left
            // standing would outlast the sheet that made it.
            Assert.False(ScriptCheckDrag.CheckSound, "the cue took the sheet's sound request");
        });
    }

    [Fact]
    public void An_animated_lesson_stops_at_each_question_shows_the_cross_for_a_wrong_card_and_plays_on_after_the_right_one()
    {
        Play("Astronomy", "astro_lesson334", app =>
        {
            var canvas = app.Object("Target_astro_lesson334/Anchor/astro_lesson334/LessonCanvas");
            app.Click(canvas.Transform.Find("Bar/BtnStart")!.SceneObject);
            // the first question is judged as the card lands, the second by its send button
            Question(app, canvas.Transform.Find("Choice1")!.SceneObject, "first");
            Question(app, canvas.Transform.Find("Choice2")!.SceneObject, "second");
            // The tick hangs under the canvas, beside the question's panel and not inside it, so
            // it can show once Question has seen that panel close.
            var tick = canvas.Transform.Find("ImgTrue2")!.SceneObject;
            app.Until(() => tick.ActiveInHierarchy, "the lesson to play on after the second right answer", 20);
            app.Frames(5);
            SeePicture(app, tick, "question-right", red: false);
            app.Until(() => canvas.Transform.Find("Bar/BtnAgain")!.SceneObject.ActiveInHierarchy, "the play-again button at the lesson's end", 40);
            app.Frame("lesson-end");
        });
    }

    [Fact]
    public void A_plant_grows_then_opens_its_six_slot_sheet_and_done_brings_its_key_words_back()
    {
        Play("Biology", "bio_lesson324", app =>
        {
            var content = app.Object("Target_bio_lesson324/Anchor/bio_lesson324");
            var lesson = content.GetComponent<scriptAnim324>()!;
            var checker = lesson.controller324!;
            // Checked straight after the intro's few frames, while the plant is still growing;
            // extra waiting before this point could let the sheet open first.
            Assert.False(lesson.Choi!.ActiveInHierarchy, "the sheet waits for the plant to grow");
            Assert.True(lesson.num!.ActiveInHierarchy, "the key words show while it grows");
            app.Until(() => lesson.Choi.ActiveInHierarchy, "the plant to open its sheet", 20);
            app.Frames(3);
            app.Frame("sheet-open");
            Assert.False(lesson.num.ActiveInHierarchy);

            // The slots come from the checker itself and each gets its first accepted answer, so
            // the loop follows the sheet if its number of slots changes.
            foreach (var slot in checker.SS3)
                Drag(app, slot!.Answer[0]!, slot.SceneObject);
            app.Click(checker.btnSend!);
            app.Frames(3);
            SeePicture(app, checker.imgtrue!, "sheet-right", red: false);
            Assert.True(lesson.animStar!.ActiveInHierarchy, "the star shows with the right sheet");

            // The done button is a child of the right-answer picture, so it can be clicked only
            // after that picture has come up.
            app.Click(checker.imgtrue!.Transform.Find("BtnDone")!.SceneObject);
            app.Frames(3);
            app.Frame("done");
            Assert.False(lesson.Choi.ActiveInHierarchy || lesson.animStar.ActiveInHierarchy);
            Assert.True(lesson.num.ActiveInHierarchy, "the key words and Again come back");
        });
    }

    /// <summary>
    /// Answers one question wrongly, then rightly. The panel must hold a slot, at least one card
    /// besides the right one, and an ImgFalse picture.
    /// </summary>
    private static void Question(RoadApp app, SceneObject panel, string which)
    {
        app.Until(() => panel.ActiveInHierarchy, $"the model to stop at its {which} question", 45);
        app.Frames(3);
        var slot = panel.GetComponentInChildren<AnswerSlot>()!;
        var right = slot.Answer[0]!;
        var wrong = panel.GetComponentsInChildren<AnswerCard>().First(c => !ReferenceEquals(c.SceneObject, right)).SceneObject;
        // Null on a panel without a send button; there the drop alone has to trigger the judging,
        // and both clicks below are skipped.
        var send = panel.Transform.Find("BtnSend")?.SceneObject;

        Drag(app, wrong, slot.SceneObject);
        if (send is not null) app.Click(send);
        app.Frames(3);
        SeePicture(app, panel.Transform.Find("ImgFalse")!.SceneObject, $"{which}-wrong", red: true);
        // Nothing is reset by hand here: the lesson itself clears the slot, and the right card
        // must not be dropped before it is empty.
        app.Until(() => slot.item is null, "the wrong card to go home", 20);

        Drag(app, right, slot.SceneObject);
        if (send is not null) app.Click(send);
        app.Until(() => !panel.ActiveInHierarchy, $"the {which} question to close after its right answer", 20);
        app.Frame($"{which}-answered");
    }

    private void Play(string volume, string pageName, Action<RoadApp> lesson)
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-lesson-road-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings { DataFolder = Path.Combine(root, "data"), StreamingFolder = studio.Streaming, WindowWidth = 960, WindowHeight = 540 };
        bool passed = false;
        try
        {
            // The app is disposed on leaving the outer try, after the log tail is written and
            // before RoadFolder.Leave deals with its folder.
            using var app = RoadApp.Start(settings, shots, windowInput: true);
            try
            {
                Register(app);
                app.OpenArScreen(volume);
                // The readiness test is always true, so ShowPage waits only for the page's content
                // to stay active with no other page locked.
                GuidedLessonRoadTests.ShowPage(app, pageName, () => true);
                var intro = app.Object($"Target_{pageName}/Anchor/{pageName}/IntroCanvas/ButtonIntro");
                app.Frame("intro");
                app.Click(intro);
                app.Frames(3);
                app.Frame("activity");
                lesson(app);
            }
            finally
            {
                output.WriteLine(app.LogTail());
            }
            // Reached only when the lesson threw nothing, so a failed assertion leaves it false
            // for RoadFolder.Leave.
            passed = true;
        }
        finally
        {
            RoadFolder.Leave(root, passed);
        }
    }

    /// <summary>
    /// The new data folder holds no registration, so the program opens on the form. Typed text goes
    /// to the field clicked last, which is why each click comes before its text.
    /// </summary>
    private static void Register(RoadApp app)
    {
        app.UntilScene("Registration");
        app.Click("Canvas/Form/InputName");
        app.Type("Nok");
        app.Click("Canvas/Form/InputSchool");
        app.Type("Ban Nong School");
        app.Click("Canvas/BtnSend");
        app.UntilScene("Scene_Logo");
    }

    /// <summary>Drags a card onto the slot with the X server's mouse, as a student does.</summary>
    private static void Drag(RoadApp app, SceneObject card, SceneObject slot) =>
        app.MouseDrag(app.ScreenPoint(card), app.ScreenPoint(slot) + new Vector2(6, -4));

    /// <summary>The picture is on show and the screen shows its colour where it is: the red cross or the green tick.</summary>
    private static void SeePicture(RoadApp app, SceneObject picture, string shot, bool red)
    {
        Assert.True(picture.ActiveInHierarchy, $"{picture.Name} is on show");
        var image = picture.GetComponentInChildren<RawImage>()!;
        var at = app.ScreenPoint(image.SceneObject);
        string path = app.Frame(shot)!;
        using var screen = Screenshot.Load(path);
        // Samples a 29-pixel square at every second pixel, 15 by 15, so 225 points when none falls
        // off the screen.
        int hits = 0, seen = 0;
        for (int dy = -14; dy <= 14; dy += 2)
            for (int dx = -14; dx <= 14; dx += 2)
            {
                // Screen points count y upwards and screenshot rows downwards: at a height of 540,
                // a point at y 200 is read from row 340.
                int x = (int)at.X + dx, y = screen.Height - (int)at.Y + dy;
                if (x < 0 || y < 0 || x >= screen.Width || y >= screen.Height) continue;
                seen++;
                if (red ? screen.IsNear(x, y, 198, 40, 40, 40) : screen.IsNear(x, y, 46, 125, 50, 40)) hits++;
            }
        // With all 225 points seen, the whole-number quarter is 56 and at least 57 must match. A
        // picture wholly off the screen gives 0 > 0 and fails too.
        Assert.True(hits > seen / 4, $"only {hits} of {seen} pixels around {at} show the {(red ? "red cross" : "green tick")} ({path})");
    }
}
