/*
 * Builds the page's melting and boiling lesson: the beaker model, the canvas with its buttons, two
 * question panels and closing badges, and the JSON of the animator that drives it all. Build makes
 * the model first, since the lesson script on it is the target of the buttons made next, and then
 * wires each question's panel to its controller. ControllerJson moves the parts that Beaker makes,
 * finding them by name, and its clip events call the script's methods. Part names, start sizes and
 * positions are therefore written in both places and have to change together.
 */
using System.Numerics;
using Hornbill.App.App;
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
/// Lesson 333, ice to water to steam: a beaker on the page warms an ice cube until it melts ("take01"), stops at a
/// first question, boils the water when it is answered right ("take02"), stops at a second, and lets the steam
/// rise onto a cold lid where it drips back ("take03"). Each question is one card dragged into one box and sent.
/// The lesson's controller, its animator and its audio source sit on the model, because animation events call
/// methods on the animator's own object, and the model waits behind the intro with the rest of the lesson.
/// </summary>
public static class MeltingLessonTemplate
{
    /// <summary>
    /// Needs a root that already carries an InteractiveModel and a guided lesson with exactly two
    /// questions; another count throws InvalidDataException, by which time the model and the first
    /// buttons have been made.
    /// </summary>
    public static void Build(GuidedBuild b)
    {
        var model = Beaker(b);
        var animator = model.AddComponent<Animator>();
        // The controller is registered under the page's name, and its curves look for the parts
        // below the model, which is why the animator sits there and not on the root.
        animator.Controller = b.Assets.Controller(b.Page.Name, ControllerJson());
        model.AddComponent<AudioSource>();
        var lesson = model.AddComponent<ScriptAnim333>();
        lesson.Anim = animator;
        (lesson.Sound1, lesson.Sound2, lesson.Sound3, lesson.Sound4) = (b.Say("welcome"), b.Say("melted"), b.Say("watch"), b.Say("boiled"));
        // Gives the page's media controller this animator, so that both it and the lesson script
        // hold the same one.
        b.Root.GetComponent<InteractiveModel>()!._anim = animator;

        var ui = b.Ui;
        var canvas = b.Canvas("LessonCanvas");
        // Start calls the same replayAnim as the again button below, so a first run and a repeat
        // take one path through the script.
        var start = ui.Button(canvas, "BtnStart", "▶ Warm it · ให้ความร้อน", new(0.5f, 0), new(-170, 160), new(360, 60), lesson, nameof(ScriptAnim333.replayAnim), colour: Palette.Good);
        // Calls the method that the Take01 clip also calls at 0.05 s, so the student can ask for
        // that line by hand.
        var listen = ui.Button(canvas, "BtnListen", "♪ Listen · ฟัง", new(0.5f, 0), new(150, 160), new(220, 60), lesson, nameof(ScriptAnim333.PlaySound3), colour: b.Accent);
        lesson.btn1 = [start.SceneObject];
        lesson.btn2 = [listen.SceneObject];

        var questions = b.Guided.Questions;
        // Checked before the two are indexed, so a volume with one question gets a message that
        // names the page, not an index error. A third question is refused too, as the animation
        // has only two stops.
        if (questions.Count != 2) throw new InvalidDataException($"page '{b.Page.Name}': lesson 333 asks two questions; the volume gives {questions.Count}");
        // Both panels take the same rectangle, which also covers the places of the start, listen
        // and again buttons. The layout therefore relies on the script showing them in turn,
        // through the Show and Hide events of the clips.
        var choi1 = Question(b, canvas, "Choi1", questions[0]);
        var choi2 = Question(b, canvas, "Choi2", questions[1]);
        lesson.Choi1 = choi1.Panel;
        lesson.Choi2 = choi2.Panel;
        var first = canvas.AddComponent<ScriptController61>();
        // Both controllers get the two panels in the same order, so Panel1 is the first question
        // and Panel2 the second whichever controller is asking.
        Wire(first, choi1, choi1.Panel, choi2.Panel);
        var second = b.Group(canvas.Transform, "Question2", Vector3.Zero).AddComponent<ScriptController62>();
        Wire(second, choi2, choi1.Panel, choi2.Panel);

        // The three badges share one row: the text is 460 wide, reaching 230 either side of the
        // middle, and the stars are 70 wide and centred at 300, so they begin at 265 and leave a
        // gap of 35.
        lesson.ImgTrue = Badge(b, canvas, "ImgTrue", "✓ Ice, water, steam · เก่งมาก", Palette.Good, new(0, -120));
        lesson.Animstar = Badge(b, canvas, "Animstar", "★", Palette.Accent, new(-300, -120), 70);
        lesson.RawStar = Badge(b, canvas, "RawStar", "★", Palette.Accent, new(300, -120), 70);
        var again = ui.Button(canvas, "BtnAgain", "↺ Again · อีกครั้ง", new(0.5f, 0), new(0, 240), new(260, 60), lesson, nameof(ScriptAnim333.replayAnim), colour: b.Accent);
        // starting again also sends both questions' cards home
        again.OnClick.Persistent.Add(new PersistentCall(first, nameof(ScriptController61.reset1)));
        // Each controller puts back its own question's cards, so both calls are needed; with one
        // missing, a repeat would open that question with its cards where the last run left them.
        again.OnClick.Persistent.Add(new PersistentCall(second, nameof(ScriptController62.reset2)));
        lesson.btnresetGame = again.SceneObject;

        // The intro is built only when the page brings its own text. The cast holds because the
        // screen name passed is SystemIntro333; another name would fail here. ModelAnim gets the
        // model, so the intro can keep it back until the lesson starts.
        if (b.Page.Content.Intro is { } intro)
            ((SystemIntro333)LessonIntroPanel.Build(b.World, nameof(SystemIntro333), b.Root, canvas, intro, b.Accent)).ModelAnim = model;
    }

    /// <summary>
    /// What Question hands to Wire: the pieces of a panel that its controller must know, and the
    /// two buttons still without an action.
    /// </summary>
    private sealed record QuestionParts(SceneObject Panel, ScriptSlot3 Slot, ScriptDragHandle3[] Cards, SceneObject Wrong, Button Send, Button Reset);

    private static void Wire(PanelQuestion question, QuestionParts parts, SceneObject panel1, SceneObject panel2)
    {
        (question.SS4, question.Drag, question.imgfalse, question.Panel1, question.Panel2) = (parts.Slot, parts.Cards, parts.Wrong, panel1, panel2);
        // The call is stored as a target and a method name, so nameof keeps it in step when the
        // method is renamed. It names the base class's method, which lets one Wire serve both
        // controllers.
        parts.Send.OnClick.Persistent.Add(new PersistentCall(question, nameof(PanelQuestion.SendAnswer4)));
        parts.Reset.OnClick.Persistent.Add(new PersistentCall(question, nameof(PanelQuestion.resetpoS)));
    }

    /// <summary>A question panel: the question, its cards in a tray, one box, the wrong picture, reset and send.</summary>
    private static QuestionParts Question(GuidedBuild b, SceneObject canvas, string name, GuidedQuestion source)
    {
        var ui = b.Ui;
        // narrow enough to leave the controls at the screen's sides free
        var panel = ui.Rect(canvas, name, new(0.5f, 0), new(0, 220), new(660, 250));
        ui.Panel(panel, Palette.Card);
        ui.Panel(ui.Rect(panel, "Band", new(0.5f, 1), new(0, -5), new(660, 10)), b.Accent).RaycastTarget = false;
        ui.Label(panel, "Question", source.Text, Palette.Body, Palette.Ink, new(0.5f, 1), new(0, -32), new(640, 32), style: FontStyle.Bold);
        ui.Label(panel, "QuestionThai", source.Thai, Palette.Small, b.Accent, new(0.5f, 1), new(0, -62), new(640, 28));
        var box = ui.Rect(panel, "Slot", new(0.5f, 0.5f), new(0, 5), new(200, 56));
        ui.Panel(box, Palette.Field);
        var slot = box.AddComponent<ScriptSlot3>();
        // Kept in the order of source.Cards, so source.Right, an index into that list, picks the
        // right card from this array below. An index outside the list, or a question without
        // cards, throws there.
        var cards = new ScriptDragHandle3[source.Cards.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            // Centres the row for any number of cards, 205 apart with 15 between them: two stand
            // at -102.5 and 102.5, three at -205, 0 and 205. Three span 600 of the panel's 660;
            // four would span 805 and run over its edges.
            var at = new Vector2((i - (cards.Length - 1) / 2f) * 205, -65);
            // An empty rectangle under the card, and its sibling, not its child, so it stays put
            // while the card is dragged and marks the place to return to.
            var home = ui.Rect(panel, "Home" + i, new(0.5f, 0.5f), at, new(190, 50));
            var card = ui.Rect(panel, "Card" + i, new(0.5f, 0.5f), at, new(190, 50));
            ui.Panel(card, b.Accent);
            card.AddComponent<CanvasGroup>();
            ui.Label(card, "Text", source.Cards[i], Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(180, 46), style: FontStyle.Bold);
            cards[i] = card.AddComponent<ScriptDragHandle3>();
            cards[i].pos = home.Transform;
        }
        // the first card is the right one; the tray shows them in the volume's order
        slot.Answer = [cards[source.Right].SceneObject];
        // Lies exactly over the slot. Its plate is no raycast target, so that it doesn't take the
        // pointer from the slot beneath.
        var wrong = ui.Rect(panel, "ImgFalse", new(0.5f, 0.5f), new(0, 5), new(200, 56));
        ui.Panel(wrong, Palette.Danger).RaycastTarget = false;
        ui.Label(wrong, "Text", "✗ Try again · ลองใหม่", Palette.Small, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(196, 50), style: FontStyle.Bold);
        // Reset and send get no action here, because the controller they call is made only after
        // the panel; Wire adds it.
        var reset = ui.Button(panel, "BtnReset", "Reset", new(0, 0.5f), new(75, 5), new(120, 46), colour: Palette.Muted, textSize: Palette.Small);
        var send = ui.Button(panel, "BtnSend", "Send ✓", new(1, 0.5f), new(-75, 5), new(120, 46), colour: Palette.Good, textSize: Palette.Small);
        return new QuestionParts(panel, slot, cards, wrong, send, reset);
    }

    /// <summary>
    /// Places a plate below the top middle of the canvas and returns it, so the caller can hand it
    /// to the lesson script. It takes no pointer input, and the label is kept 10 narrower than the
    /// plate.
    /// </summary>
    private static SceneObject Badge(GuidedBuild b, SceneObject canvas, string name, string text, Engine.Mathematics.Color colour, Vector2 at, float width = 460)
    {
        var badge = b.Ui.Rect(canvas, name, new(0.5f, 1), at, new(width, 60));
        b.Ui.Panel(badge, colour).RaycastTarget = false;
        b.Ui.Label(badge, "Text", text, Palette.Body, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(width - 10, 56), style: FontStyle.Bold);
        return badge;
    }

    /// <summary>A beaker on a burner, with an ice cube, the water it melts into, bubbles, steam and a cold lid.</summary>
    private static SceneObject Beaker(GuidedBuild b)
    {
        // The names given below are the paths used in ControllerJson; a part renamed only here
        // would no longer be found by its curves. Parts made with zero size are there from the
        // start but can't be seen until a clip makes them grow.
        var model = b.Group(b.Root.Transform, "Model", Vector3.Zero);
        var t = model.Transform;
        b.Part(t, "Stand", PrimitiveType.Cylinder, "#546E7A", new(0, 0.004f, 0), new(0.07f, 0.008f, 0.07f));
        // a glowing burner ring wider than the glass, so it shows from above as well as from the side
        b.Part(t, "Flame", PrimitiveType.Cylinder, "#FF6F00", new(0, 0.01f, 0), new(0.001f, 0.001f, 0.001f), shader: ShaderKind.Unlit);
        b.Part(t, "Water", PrimitiveType.Cylinder, "#29B6F6", new(0, 0.024f, 0), new(0.044f, 0.0005f, 0.044f));
        b.Part(t, "Ice", PrimitiveType.Cube, "#E1F5FE", new(0, 0.036f, 0), new(0.024f, 0.024f, 0.024f), new(0, 20, 0));
        // The x positions, -0.012 to 0.012 in steps of 0.008, are computed again in Boiling, which
        // writes the position while the bubbles rise.
        for (int i = 0; i < 4; i++)
            b.Part(t, "Bubble" + i, PrimitiveType.Sphere, "#E1F5FE", new(-0.012f + i * 0.008f, 0.026f, (i % 2) * 0.006f), Vector3.Zero);
        for (int i = 0; i < 3; i++)
            b.Part(t, "Steam" + i, PrimitiveType.Sphere, "#FFFFFFB0", new(-0.01f + i * 0.01f, 0.07f, 0), Vector3.Zero, shader: ShaderKind.Transparent);
        b.Part(t, "Glass", PrimitiveType.Cylinder, "#B3E5FC60", new(0, 0.04f, 0), new(0.05f, 0.032f, 0.05f), shader: ShaderKind.Transparent);
        // the cold plate is held over one side of the beaker, tipped, so it hides nothing seen from above
        b.Part(t, "Lid", PrimitiveType.Cylinder, "#90A4AE", new(0.04f, 0.1f, 0), Vector3.Zero, new(0, 0, 25));
        // The drops wait at a height of 0.09, just under the lid's 0.1, where their fall in Take03
        // begins.
        for (int i = 0; i < 3; i++)
            b.Part(t, "Drop" + i, PrimitiveType.Sphere, "#4FC3F7", new(0.03f + i * 0.008f, 0.09f, 0), Vector3.Zero);
        return model;
    }

    /// <summary>
    /// Writes one part's size over time as a curve; times are seconds within the clip.
    /// </summary>
    private static string Scale(string path, params (double Time, Vector3 Size)[] keys) =>
        Curve(path, "localScale", keys.Select(k => (k.Time, Vector(k.Size))).ToArray());

    /// <summary>
    /// "Welcome" says what the lesson is about; "Idle" waits with the ice in the cold beaker; "Take01" melts it and opens the first question; "Take02" boils
    /// the water and opens the second; "Take03" lets the steam rise and drip from the lid, then shows the marks and
    /// the again button.
    /// </summary>
    public static string ControllerJson()
    {
        // The sizes of the ice and of the unlit flame repeat those in Beaker, so the first clip
        // starts without a jump. The flame is shrunk to 0.001 when off, while hidden parts go to
        // zero.
        Vector3 ice = new(0.024f, 0.024f, 0.024f), none = Vector3.Zero, off = new(0.001f, 0.001f, 0.001f), burning = new(0.075f, 0.003f, 0.075f), lid = new(0.03f, 0.003f, 0.03f), bubble = new(0.006f, 0.006f, 0.006f), puff = new(0.02f, 0.02f, 0.02f), drop = new(0.006f, 0.008f, 0.006f);
        // Two equal keys hold a size for the whole clip, so the length passed must be the clip's
        // own. Parts at rest are written out too, because a repeat jumps from End straight to
        // Take01, which must itself take away the lid, bubbles, steam and drops left showing.
        string Still(string path, Vector3 size, double length) => Scale(path, (0, size), (length, size));
        string Cold(double length) => string.Join(", ", Still("Flame", off, length), Still("Water", new(0.044f, 0.0005f, 0.044f), length), Still("Ice", ice, length), Still("Lid", none, length));
        // The state in which Take01 ends: flame burning, water up from 0.0005 to 0.02, ice gone.
        // Later clips start from it, so the joins don't show. Unlike Cold it leaves out the lid,
        // which each clip sets for itself because Take03 and End show it.
        string Hot(double length) => string.Join(", ", Still("Flame", burning, length), Still("Water", new(0.044f, 0.02f, 0.044f), length), Still("Ice", none, length));
        string NoBubbles(double length) => string.Join(", ", Enumerable.Range(0, 4).Select(i => Still("Bubble" + i, none, length)).Concat(Enumerable.Range(0, 3).Select(i => Still("Steam" + i, none, length))).Concat(Enumerable.Range(0, 3).Select(i => Still("Drop" + i, none, length))));
        // The part grows in place from zero until the start time, then moves from one height to
        // the other by the end. With "to" below "from" it falls, which is how the drops use it. In
        // Take03 the steam arrives at 2 s, just when the first drop starts down from 0.09 to 0.02;
        // the others follow at 2.5 and 3 s.
        string Rising(string path, Vector3 size, float x, float from, float to, double start, double length) =>
            Scale(path, (0, none), (start, size), (length, size)) + ", " + Curve(path, "localPosition",
                (0, $"[{Number(x)}, {Number(from)}, 0]"), (start, $"[{Number(x)}, {Number(from)}, 0]"), (length, $"[{Number(x)}, {Number(to)}, 0]"));
        // The bubbles set off 0.3 s apart, at 0, 0.3, 0.6 and 0.9 s, and all arrive at the end of
        // the clip. The length thus sets their speed: the last one takes 4.1 s in a 5 s clip but
        // 1.1 s in a 2 s loop. A length of 0.9 or less would leave it no time to rise.
        string Boiling(double length) => string.Join(", ", Enumerable.Range(0, 4).Select(i => Rising("Bubble" + i, bubble, -0.012f + i * 0.008f, 0.026f, 0.042f, 0.3 * i, length)));
        // In this raw string double braces insert a value and single ones are plain JSON. Each
        // Take clip plays once and passes at its end to a looping clip, which waits for the next
        // trigger. The triggers are accepted from any state, and that lets take01 start the lesson
        // again from End. Events at 5 s fall on the last moment of their clip, so a question opens
        // only when the movement is over; a changed clip length must be carried into its events
        // and curves.
        return $$"""
            { "name": "melting",
              "parameters": [ { "name": "take01", "type": "trigger" }, { "name": "take02", "type": "trigger" }, { "name": "take03", "type": "trigger" } ],
              "clips": [
                { "name": "Welcome", "length": 1, "curves": [ {{Cold(1)}}, {{NoBubbles(1)}} ],
                  "events": [ {{Event(0.05, nameof(ScriptAnim333.PlaySound1))}} ] },
                { "name": "Idle", "length": 2, "loop": true, "curves": [ {{Cold(2)}}, {{NoBubbles(2)}} ],
                  "events": [ {{Event(0, nameof(ScriptAnim333.HideTrue))}} ] },
                { "name": "Take01", "length": 5, "curves": [
                    {{Scale("Flame", (0, off), (1, burning), (5, burning))}}, {{Still("Lid", none, 5)}},
                    {{Scale("Ice", (0, ice), (1, ice), (5, none))}}, {{Scale("Water", (0, new(0.044f, 0.0005f, 0.044f)), (1, new(0.044f, 0.0005f, 0.044f)), (5, new(0.044f, 0.02f, 0.044f)))}}, {{NoBubbles(5)}} ],
                  "events": [ {{Event(0, nameof(ScriptAnim333.HideTrue))}}, {{Event(0.05, nameof(ScriptAnim333.PlaySound3))}}, {{Event(0.1, nameof(ScriptAnim333.HideBtn1))}}, {{Event(5, nameof(ScriptAnim333.ShowChoi1))}} ] },
                { "name": "Question1", "length": 2, "loop": true, "curves": [ {{Hot(2)}}, {{Still("Lid", none, 2)}}, {{NoBubbles(2)}} ] },
                { "name": "Take02", "length": 5, "curves": [ {{Hot(5)}}, {{Still("Lid", none, 5)}}, {{Boiling(5)}},
                    {{string.Join(", ", Enumerable.Range(0, 3).Select(i => Rising("Steam" + i, puff, -0.01f + i * 0.01f, 0.05f, 0.095f, 1 + i, 5)))}}, {{string.Join(", ", Enumerable.Range(0, 3).Select(i => Still("Drop" + i, none, 5)))}} ],
                  "events": [ {{Event(0, nameof(ScriptAnim333.HideChoi1))}}, {{Event(0.05, nameof(ScriptAnim333.PlaySound2))}}, {{Event(0.1, nameof(ScriptAnim333.HideBtn2))}}, {{Event(5, nameof(ScriptAnim333.ShowChoi2))}} ] },
                { "name": "Question2", "length": 2, "loop": true, "curves": [ {{Hot(2)}}, {{Still("Lid", none, 2)}}, {{Boiling(2)}} ] },
                { "name": "Take03", "length": 5, "curves": [ {{Hot(5)}}, {{Scale("Lid", (0, none), (1, lid), (5, lid))}}, {{Boiling(5)}},
                    {{string.Join(", ", Enumerable.Range(0, 3).Select(i => Rising("Steam" + i, puff, 0.02f + i * 0.008f, 0.05f, 0.085f, 0.2 * i, 2)))}},
                    {{string.Join(", ", Enumerable.Range(0, 3).Select(i => Rising("Drop" + i, drop, 0.03f + i * 0.008f, 0.09f, 0.02f, 2 + 0.5 * i, 5)))}} ],
                  "events": [ {{Event(0.05, nameof(ScriptAnim333.PlaySound4))}}, {{Event(1, nameof(ScriptAnim333.ShowTrue))}}, {{Event(5, nameof(ScriptAnim333.SHowBtnreset))}} ] },
                { "name": "End", "length": 2, "loop": true, "curves": [ {{Hot(2)}}, {{Still("Lid", lid, 2)}}, {{Boiling(2)}} ] } ],
              "defaultState": "Welcome",
              "states": [ { "name": "Welcome", "clip": "Welcome" }, { "name": "Idle", "clip": "Idle" }, { "name": "Take01", "clip": "Take01" }, { "name": "Question1", "clip": "Question1" },
                          { "name": "Take02", "clip": "Take02" }, { "name": "Question2", "clip": "Question2" }, { "name": "Take03", "clip": "Take03" }, { "name": "End", "clip": "End" } ],
              "transitions": [
                { "from": "Welcome", "to": "Idle", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take01", "conditions": [ { "parameter": "take01" } ] },
                { "from": "Take01", "to": "Question1", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take02", "conditions": [ { "parameter": "take02" } ] },
                { "from": "Take02", "to": "Question2", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take03", "conditions": [ { "parameter": "take03" } ] },
                { "from": "Take03", "to": "End", "hasExitTime": true, "exitTime": 1 } ] }
            """;
    }
}
