/*
 * Builds the scene of a two-question lesson and wires it so that it then runs by itself. Build
 * makes the stage with its animator, puts an Anim344 on it as the hub, and has Sheet, Badge and
 * Star make the screen parts whose references the hub and the two sheets hold. At run time control
 * passes through method names: events in the clip call the hub, each send button calls its own
 * sheet, and the buttons on the badges call the hub and the sheets. The names of child objects
 * matter too, because the clip and one lookup find them by name.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using static Hornbill.Studio.Lessons.GuidedBuild;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Lesson 344, dissolving: a sugar cube sits in a glass of water; the first two-card question opens as the spoon
/// stirs; a right answer swaps the glass for its dissolved form, and its "next" button opens the second question.
/// Each question is a two-slot sheet judged by its send button.
/// </summary>
public static class DissolvingLessonTemplate
{
    public static void Build(GuidedBuild b)
    {
        var stage = b.Group(b.Root.Transform, "Stage", Vector3.Zero);
        // Both glasses stand at the stage's origin, so hiding one and showing the other looks like
        // a single glass changing.
        var before = Glass(b, stage, "Before", "#E3F2FD", cube: true);
        var after = Glass(b, stage, "After", "#FFF59D", cube: false);
        // the dissolved glass waits hidden until the first right answer
        after.SetActive(false);
        // The clip's curve finds this part by the path "Spoon" below the stage, which carries the
        // animator, so the name here and the one in ControllerJson must change together. The 15
        // degree tilt equals the clip's first key, so the spoon does not jump when the clip
        // starts.
        b.Part(stage.Transform, "Spoon", PrimitiveType.Cube, "#B0BEC5", new(0.01f, 0.06f, 0), new(0.004f, 0.07f, 0.004f), new(0, 0, 15));
        var animator = stage.AddComponent<Animator>();
        // The clip lasts 6 s and turns the spoon 180 degrees every 1.5 s. Its events name ShowNude
        // at 0.05 s, ShowQuest1 at 1.5 s (after half a turn) and HideNude at 6 s, all methods of
        // the Anim344 added to this same object below.
        animator.Controller = b.Assets.Controller(b.Page.Name, ControllerJson());
        stage.AddComponent<AudioSource>();
        var lesson = stage.AddComponent<Anim344>();
        // the page's marker component, as the lesson's pages carry it
        b.Root.AddComponent<ScriptController344>();
        (lesson.AnimQuest, lesson.model1, lesson.model2, lesson.Sound1) = (animator, before, after, b.Say("again"));
        // The root must already carry an InteractiveModel when Build is called; without one this
        // line throws.
        b.Root.GetComponent<InteractiveModel>()!._anim = animator;

        var questions = b.Guided.Questions;
        // Exactly two questions are needed, since the hub has one pair of fields for each and the
        // code below indexes 0 and 1. The page name in the message leads to the volume entry to
        // correct.
        if (questions.Count != 2) throw new InvalidDataException($"page '{b.Page.Name}': lesson 344 asks two questions; the volume gives {questions.Count}");
        var canvas = b.Canvas("LessonCanvas");
        var (quest1, sheet1) = Sheet(b, canvas, "Quest1", questions[0]);
        var (quest2, sheet2) = Sheet(b, canvas, "Quest2", questions[1]);
        (lesson.Quest1, lesson.Quest2, lesson.CD1, lesson.CD2) = (quest1, quest2, sheet1, sheet2);

        // the first right answer leaves its mark beside the glass with the way on to the second question
        var next = Badge(b, canvas, "Right1", "✓ It dissolves · ละลาย", new(0, 385));
        var go = b.Ui.Button(next, "BtnNext", "Next ›", new(1, 0.5f), new(-60, 0), new(110, 46), lesson, nameof(Anim344.ShowQuest2), colour: b.Accent, textSize: Palette.Small);
        // The button makes two calls on the hub: ShowQuest2, given when the button was made, and
        // ImageTrue2, appended here.
        go.OnClick.Persistent.Add(new PersistentCall(lesson, nameof(Anim344.ImageTrue2)));
        // The first sheet and the hub hold the same badge object, so a change of its visibility
        // made through one shows for the other as well.
        sheet1.imgTruel = next;
        lesson.ChecktrueQuest1 = next;
        var done = Badge(b, canvas, "Right2", "✓ Sugar again! · ได้น้ำตาลคืน", new(0, 385));
        // both sheets back first: a sheet's reset drops a replay already asked for, so the replay is asked last
        var again = b.Ui.Button(done, "BtnAgain", "↺ Again", new(1, 0.5f), new(-60, 0), new(110, 46), sheet2, nameof(ScriptCheckDrag.resetpoS), colour: b.Accent, textSize: Palette.Small);
        again.OnClick.Persistent.Add(new PersistentCall(sheet1, nameof(ScriptCheckDrag.resetpoS)));
        again.OnClick.Persistent.Add(new PersistentCall(lesson, nameof(Anim344.ImageHide2)));
        again.OnClick.Persistent.Add(new PersistentCall(lesson, nameof(Anim344.ResetGame)));
        sheet2.imgTruel = done;
        lesson.ImgTrue2 = Star(b, canvas, "ImgTrue2", new(-330, -120));
        lesson.AnimStar = Star(b, canvas, "AnimStar", new(330, -120));
        // Finds the label that Sheet makes under the name "Hint", the question's Thai line. If it
        // is renamed there, Find has nothing to return and this line throws.
        lesson.animstar = quest1.Transform.Find("Hint")!.SceneObject;
        var nude = b.Ui.Rect(canvas, "Stir", new(0.5f, 1), new(0, -120), new(420, 44));
        b.Ui.Panel(nude, Palette.Shade).RaycastTarget = false;
        b.Ui.Label(nude, "Text", "Stirring… · กำลังคน", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
        lesson.Nude = nude;
    }

    private static SceneObject Glass(GuidedBuild b, SceneObject stage, string name, string water, bool cube)
    {
        var glass = b.Group(stage.Transform, name, Vector3.Zero);
        b.Part(glass.Transform, "Water", PrimitiveType.Cylinder, water, new(0, 0.02f, 0), new(0.05f, 0.02f, 0.05f));
        // The flag picks the contents. With the cube, one white block is added; without it, five
        // sparkles form a zigzag row, x running from -0.016 to 0.016 in steps of 0.008 while z
        // alternates between -0.005 and 0.005.
        if (cube) b.Part(glass.Transform, "Sugar", PrimitiveType.Cube, "#FFFFFF", new(0.008f, 0.03f, 0.004f), new(0.016f, 0.016f, 0.016f), new(0, 30, 0));
        else for (int i = 0; i < 5; i++) b.Part(glass.Transform, "Sparkle" + i, PrimitiveType.Sphere, "#FFFFFF", new(-0.016f + i * 0.008f, 0.041f, (i % 2) * 0.01f - 0.005f), new(0.004f, 0.004f, 0.004f));
        b.Part(glass.Transform, "Glass", PrimitiveType.Cylinder, "#B3E5FC60", new(0, 0.03f, 0), new(0.056f, 0.03f, 0.056f), shader: ShaderKind.Transparent);
        return glass;
    }

    /// <summary>A question as a two-slot sheet: its text, two captioned boxes, its cards, the wrong picture, reset and send.</summary>
    private static (SceneObject Panel, ScriptCheckDrag Sheet) Sheet(GuidedBuild b, SceneObject canvas, string name, GuidedQuestion source)
    {
        var ui = b.Ui;
        var panel = ui.Rect(canvas, name, new(0.5f, 0), new(0, 215), new(660, 260));
        ui.Panel(panel, Palette.Card);
        ui.Panel(ui.Rect(panel, "Band", new(0.5f, 1), new(0, -5), new(660, 10)), b.Accent).RaycastTarget = false;
        ui.Label(panel, "Question", source.Text, Palette.Body, Palette.Ink, new(0.5f, 1), new(0, -30), new(640, 32), style: FontStyle.Bold);
        ui.Label(panel, "Hint", source.Thai, Palette.Small, b.Accent, new(0.5f, 1), new(0, -58), new(640, 26));
        var slots = new Slot342[2];
        for (int i = 0; i < 2; i++)
        {
            // The boxes are centred at -110 and 110 and are 190 wide, so their inner edges lie at
            // -15 and 15, leaving a gap of 30 between them.
            var box = ui.Rect(panel, "Slot" + i, new(0.5f, 0.5f), new(i == 0 ? -110 : 110, 10), new(190, 52));
            ui.Panel(box, Palette.Field);
            slots[i] = box.AddComponent<Slot342>();
            // A question with fewer than two captions still gets both boxes, the missing caption
            // being left blank; captions after the second are not shown.
            ui.Label(panel, "Caption" + i, i < source.Slots.Count ? source.Slots[i] : "", Palette.Small, Palette.Muted, new(0.5f, 0.5f), new(i == 0 ? -110 : 110, 48), new(200, 24));
        }
        var cards = new ScriptDragHandle[source.Cards.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            // Centres the row whatever the number of cards: three cards stand at -160, 0 and 160,
            // two at -80 and 80. Cards are 150 wide, so a step of 160 leaves 10 between them. Four
            // cards reach 315 to each side and still fit the panel's half width of 330; a fifth
            // would stick out.
            var at = new Vector2((i - (cards.Length - 1) / 2f) * 160, -60);
            // The home is a sibling of the card and not its child, so it stays put while the card
            // is dragged and can serve as the place held in pos.
            var home = ui.Rect(panel, "Home" + i, new(0.5f, 0.5f), at, new(150, 46));
            var card = ui.Rect(panel, "Card" + i, new(0.5f, 0.5f), at, new(150, 46));
            ui.Panel(card, b.Accent);
            card.AddComponent<CanvasGroup>();
            ui.Label(card, "Text", source.Cards[i], Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(144, 42), style: FontStyle.Bold);
            cards[i] = card.AddComponent<ScriptDragHandle>();
            cards[i].pos = home.Transform;
        }
        // Checked before the two lookups below. The answers are zero-based positions in
        // source.Cards: answers 2 and 0 make the third card right for the left box and the first
        // card right for the right box.
        if (source.Answers.Count != 2) throw new InvalidDataException($"page '{b.Page.Name}': a question of lesson 344 names the right card of each of its two boxes");
        slots[0].Answer = [cards[source.Answers[0]].SceneObject];
        slots[1].Answer = [cards[source.Answers[1]].SceneObject];
        var sheet = panel.AddComponent<ScriptCheckDrag>();
        (sheet.Drag, sheet.SS) = (cards, slots);
        var wrong = ui.Rect(panel, "ImgFalse", new(0.5f, 0), new(0, 24), new(260, 36));
        ui.Panel(wrong, Palette.Danger).RaycastTarget = false;
        ui.Label(wrong, "Text", "✗ Not yet · ยังไม่ถูก", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(250, 32), style: FontStyle.Bold);
        sheet.imgFlase = wrong;
        sheet.Animstar = Star(b, panel, "Star", new(290, -20));
        ui.Button(panel, "BtnReset", "Reset", new(0, 0), new(75, 30), new(120, 44), sheet, nameof(ScriptCheckDrag.resetpoS), colour: Palette.Muted, textSize: Palette.Small);
        // The button is kept in a variable because the sheet needs its scene object for the hide
        // list below.
        var send = ui.Button(panel, "BtnSend", "Send ✓", new(1, 0), new(-75, 30), new(120, 44), sheet, nameof(ScriptCheckDrag.SendAnswer), colour: Palette.Good, textSize: Palette.Small);
        // a right sheet is done: its send button goes until a reset brings it back
        sheet.hide = [send.SceneObject];
        return (panel, sheet);
    }

    private static SceneObject Badge(GuidedBuild b, SceneObject canvas, string name, string text, Vector2 at)
    {
        var badge = b.Ui.Rect(canvas, name, new(0.5f, 0), at, new(520, 60));
        b.Ui.Panel(badge, Palette.Good);
        // shown by its sheet's right answer; the second sheet only starts when its question opens
        badge.SetActive(false);
        // The text is 380 wide around x = 200, so it ends at 390 of the badge's 520. The button
        // that Build adds to each badge begins at 405, so the two do not overlap.
        b.Ui.Label(badge, "Text", text, Palette.Body, Palette.PrimaryText, new(0, 0.5f), new(200, 0), new(380, 56), style: FontStyle.Bold);
        return badge;
    }

    private static SceneObject Star(GuidedBuild b, SceneObject parent, string name, Vector2 at)
    {
        // The position counts from the top centre of the parent, which may be the whole canvas or
        // one question panel, so the same offset lands in different places for each.
        var star = b.Ui.Rect(parent, name, new(0.5f, 1), at, new(70, 70));
        // The star takes no taps, so it cannot block a card or button that lies under it.
        b.Ui.Panel(star, Palette.Accent).RaycastTarget = false;
        b.Ui.Label(star, "Text", "★", Palette.Title, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(70, 70));
        return star;
    }

    /// <summary>"Play": the spoon stirs, and at its first turn the first question opens; "replay" starts it over.</summary>
    public static string ControllerJson() => $$"""
        { "name": "dissolving344",
          "parameters": [ { "name": "replay", "type": "trigger" } ],
          "clips": [ { "name": "Play", "length": 6, "curves": [
              {{Curve("Spoon", "localEulerAngles", (0, "[0, 0, 15]"), (1.5, "[0, 180, 15]"), (3, "[0, 360, 15]"), (4.5, "[0, 540, 15]"), (6, "[0, 720, 15]"))}} ],
            "events": [ {{Event(0.05, nameof(Anim344.ShowNude))}}, {{Event(1.5, nameof(Anim344.ShowQuest1))}}, {{Event(6, nameof(Anim344.HideNude))}} ] } ],
          "defaultState": "Play",
          "states": [ { "name": "Play", "clip": "Play" } ],
          "transitions": [ { "from": "*", "to": "Play", "conditions": [ { "parameter": "replay" } ] } ] }
        """;
}
