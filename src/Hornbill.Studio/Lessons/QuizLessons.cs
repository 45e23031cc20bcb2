/*
 * Builds the scene, panels and animator state machine for quiz lessons 331 and 334. Build makes
 * the model's parent, the animator and the two main buttons, then hands them to the lesson's own
 * method, which adds the parts, makes its panels through QuestionPanel, wires the controllers and
 * sets the animator controller. At run time the clips drive the lesson: their events call the step
 * controller by method name, and a question state loops until a trigger moves on. The object names
 * under the root, the paths in the curves and the event names must therefore agree, though they
 * are only strings.
 */
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The animated quiz lessons: a model on the page plays a first step from the start button, stops at a question
/// (an animation event opens the question's panel), and plays on when the question is answered right; the last
/// step shows the "again" button. The quiz step controller, the animator it triggers and the audio source sit on
/// the content root, because animation events call methods on the animator's own object.
/// </summary>
public static class QuizLessons
{
    /// <summary>
    /// Build tells only 331 apart and sends any other number down 334's path, so a number added
    /// here also needs its own branch there.
    /// </summary>
    public static readonly IReadOnlyCollection<int> Numbers = [331, 334];

    /// <summary>
    /// Returns the animator with its controller already set, since the lesson methods assign it as
    /// their last step.
    /// </summary>
    public static Animator Build(World world, LessonKit kit, BundleAssets assets, SceneObject root, PageSource page, LessonSource lesson, LessonMediaFiles media)
    {
        int asks = lesson.Number == 331 ? 1 : 2;
        // Checked before anything is added to the world, because the lesson methods read
        // Questions[0] and, for 334, Questions[1] by index.
        if (lesson.Questions.Count != asks)
            throw new InvalidDataException($"lesson {lesson.Number} asks {asks} questions; the volume gives {lesson.Questions.Count}");
        // The name is part of the curve paths, such as "Model/Egg", which start from the
        // animator's object, the root. Renaming this object or putting another level between them
        // would leave the curves without a target.
        var model = new SceneObject(world, "Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var parts = new ContentModels.Parts(world, assets, model.Transform);
        var animator = root.AddComponent<Animator>();
        root.AddComponent<AudioSource>();

        var canvas = kit.Canvas(root);
        var bar = kit.Ui.Rect(canvas, "Bar", new(0.5f, 0), new(30, 90), new(640, 70));
        // Both main buttons are created without a target, because the step controller they call
        // does not exist yet; the lesson methods wire them once it does.
        var start = kit.Button(bar, "BtnStart", "▶ Start · เริ่มบทเรียน", new(-150, 0), new(260, 52), null, null, Palette.Good);
        var again = kit.Button(bar, "BtnAgain", "↺ Again · อีกครั้ง", new(150, 0), new(260, 52), null, null, kit.Accent);
        // Carries the components that judge the answers. It is separate from the question panels,
        // so hiding a panel does not switch off the component that judges it.
        var questions = kit.Ui.Rect(canvas, "Questions", new(0.5f, 0.5f), Vector2.Zero, new(10, 10));

        if (lesson.Number == 331) Lesson331(kit, root, parts, animator, assets, page, lesson, media, canvas, questions, start, again);
        else Lesson334(kit, root, parts, animator, assets, page, lesson, media, canvas, questions, start, again);
        return animator;
    }

    /// <summary>A question's panel: the question, its cards, its one slot, and (when judged by a button) reset and send.</summary>
    private static (SceneObject Panel, AnswerCard[] Cards, AnswerSlot Slot, SceneObject Wrong, Button? Send, Button? Reset) QuestionPanel<TSlot>(
        LessonKit kit, SceneObject canvas, string name, LessonSource lesson, LessonQuestion question, bool buttons) where TSlot : AnswerSlot, new()
    {
        // The order inside matters: the cards come first because the slot needs their objects to
        // resolve its answers, and then the cards are lifted above the slot. Send and Reset are
        // null when buttons is false, so a caller may use them only after asking for buttons.
        var panel = kit.Sheet(canvas, name, new(30, 40), new(760, 400), question.Text, question.Thai);
        var cards = new List<AnswerCard>();
        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (int i = 0; i < question.Cards.Count; i++)
        {
            // Centres the row on the panel at a pitch of 215. Three cards land at x = -215, 0 and
            // 215; being 205 wide they leave gaps of 10 and span 635 of the panel's 760.
            var card = kit.Card<ScriptDragHandle3>(panel, question.Cards[i], new((i - (question.Cards.Count - 1) / 2f) * 215, -60), width: 205);
            // If two cards shared an id, the later one would take the entry here while both stayed
            // in the list, so ids need to be unique within a question.
            byId[question.Cards[i].Id] = card.SceneObject;
            cards.Add(card);
        }
        // Throws when the question has no slot or more than one, since this panel has room and
        // judging for just one.
        var source = question.Slots.Single();
        var slot = kit.Slot<TSlot>(panel, source, 0, new(0, 15), SheetLessons.Answers(source, 1, byId), size: new(220, 66));
        // The slot was created after the cards and would otherwise lie over them, hiding a card
        // dropped into it. Each card's pos is moved first and the card after it, so the card ends
        // up later in the order.
        foreach (var card in cards)
        {
            card.pos!.SetAsLastSibling();
            card.Transform.SetAsLastSibling();
        }
        var wrong = kit.WrongPicture(panel, "ImgFalse", new(0, -150), lesson.Wrong, lesson.WrongThai, 56);
        Button? send = null, reset = null;
        if (buttons)
        {
            reset = kit.Button(panel, "BtnReset", LessonKit.ResetCaption, new(-260, -150), new(210, 46), null, null, Palette.Muted);
            send = kit.Button(panel, "BtnSend", LessonKit.SendCaption, new(260, -150), new(210, 46), null, null, Palette.Good);
        }
        else kit.Text(panel, "Hint", "Drop the right card in the box · ลากบัตรคำตอบลงในช่อง", 16, Palette.Muted, new(0, -110), new(700, 24));
        return (panel, cards.ToArray(), slot, wrong, send, reset);
    }

    /// <summary>
    /// Runs through the states Idle, Take01, Question, Take02 and End. The eggs shrink as the
    /// tadpole grows, the question holds the tadpole wiggling, and the frog grows once take02 is
    /// triggered.
    /// </summary>
    private static void Lesson331(LessonKit kit, SceneObject root, ContentModels.Parts parts, Animator animator, BundleAssets assets, PageSource page, LessonSource lesson,
        LessonMediaFiles media, SceneObject canvas, SceneObject questions, Button start, Button again)
    {
        // a frog's life: eggs, a tadpole, and (behind the question) the frog
        var eggs = parts.Group("Egg", new(-0.02f, 0.01f, 0));
        // Remainders and integer division spread the eggs over a small heap: i % 3 gives the
        // column, i / 3 the layer and i % 2 the depth. Egg 4 gets column 1, layer 1 and depth 0,
        // so it sits at (0.012, 0.004, 0).
        for (int i = 0; i < 5; i++) parts.Part("Egg" + i, PrimitiveType.Sphere, "#ECEFF1", new(0.012f * (i % 3), 0.004f * (i / 3), 0.01f * (i % 2)), new(0.012f, 0.012f, 0.012f), parent: eggs);
        var tadpole = parts.Group("Tadpole", new(0.02f, 0.015f, 0));
        // Idle has no curve for the tadpole, so it must start at zero size to stay out of sight
        // until Take01 grows it.
        tadpole.LocalScale = Vector3.Zero;
        parts.Part("Head", PrimitiveType.Sphere, "#37474F", Vector3.Zero, new(0.02f, 0.016f, 0.02f), parent: tadpole);
        parts.Part("Tail", PrimitiveType.Capsule, "#455A64", new(-0.02f, 0, 0), new(0.006f, 0.014f, 0.006f), new(0, 0, 90), tadpole);
        // Becomes the controller's Nude object below: Idle's HideNude event comes at time 0 and
        // Take02's ShowNude at 0.1 s. Its position must match the one given to Bob in the End
        // clip, or the frog would jump when that state begins.
        var frog = parts.Group("Frog", new(0, 0.02f, 0));
        parts.Part("Body", PrimitiveType.Sphere, "#43A047", Vector3.Zero, new(0.05f, 0.03f, 0.04f), parent: frog);
        parts.Part("EyeL", PrimitiveType.Sphere, "#FFEB3B", new(0.018f, 0.016f, 0.012f), new(0.012f, 0.012f, 0.012f), parent: frog);
        parts.Part("EyeR", PrimitiveType.Sphere, "#FFEB3B", new(0.018f, 0.016f, -0.012f), new(0.012f, 0.012f, 0.012f), parent: frog);

        var steps = root.AddComponent<ScriptController331>();
        var (panel, cards, slot, wrong, send, reset) = QuestionPanel<ScriptSlot3>(kit, canvas, "Choice", lesson, lesson.Questions[0], buttons: true);
        // The casts below hold because QuestionPanel creates its cards as ScriptDragHandle3 and
        // its slot as the type argument; the buttons are not null because buttons: true was
        // passed.
        var question = questions.AddComponent<ScriptController4>();
        (question.SS4, question.Drag, question.imgFalse, question.btnSend, question.btnReset) = ((ScriptSlot3)slot, cards.Cast<ScriptDragHandle3>().ToArray(), wrong, send!.SceneObject, reset!.SceneObject);
        SheetLessons.Wire(send, question, nameof(ScriptController4.SendAnswer4));
        SheetLessons.Wire(reset, question, nameof(ScriptController4.resetpoS));
        // Hidden until the OpenChoi event at the end of Take01.
        panel.SetActive(false);

        steps.panelChoi = panel;
        steps.btn = [start.SceneObject];
        steps.BtnresetGame = again.SceneObject;
        steps.ImgTrue = kit.RightPicture(canvas, "ImgTrue", new(30, 260), lesson.Right, lesson.RightThai, 80);
        steps.Animstar = kit.Star(canvas, "AnimStar", new(-230, 260), 90);
        steps.Nude = frog.SceneObject;
        steps.Anim = animator;
        steps.Sound1 = media.Spoken("explain", lesson.Explain);
        steps.Sound2 = media.Question(0);
        SheetLessons.Wire(start, steps, nameof(ScriptController331.palyanim01));
        SheetLessons.Wire(again, steps, nameof(ScriptController331.replayanim));

        // In this raw string single braces are plain JSON and only double braces insert values.
        // Event functions are bare names that must match methods on the root, so renaming one in
        // ScriptController331 does not show up here at compile time. Take01 opens the question at
        // 3 s, its full length, and exit time 1 then passes to the looping Question state, which
        // has no timed way out: only a trigger leaves it. The constant zero-scale curves keep the
        // eggs hidden in the states after Take01.
        animator.Controller = assets.Controller(page.Name, $$"""
            { "name": "{{page.Name}}",
              "parameters": [ { "name": "replay", "type": "trigger" }, { "name": "take01", "type": "trigger" }, { "name": "take02", "type": "trigger" } ],
              "clips": [
                { "name": "Idle", "length": 2, "loop": true, "curves": [ {{Bob("Model/Egg", new(-0.02f, 0.01f, 0))}} ],
                  "events": [ { "time": 0, "function": "HideNude" }, { "time": 0, "function": "HideImgTrue" } ] },
                { "name": "Take01", "length": 3, "curves": [ {{Scale("Model/Egg", 1, 0, 3)}}, {{Scale("Model/Tadpole", 0, 1, 3)}} ],
                  "events": [ { "time": 0.05, "function": "playSound2" }, { "time": 3, "function": "OpenChoi" } ] },
                { "name": "Question", "length": 1, "loop": true, "curves": [ {{Scale("Model/Egg", 0, 0, 1)}}, {{Wiggle("Model/Tadpole")}} ] },
                { "name": "Take02", "length": 4, "curves": [ {{Scale("Model/Egg", 0, 0, 4)}}, {{Scale("Model/Tadpole", 1, 0, 2)}}, {{Scale("Model/Frog", 0.2f, 1, 3)}} ],
                  "events": [ { "time": 0, "function": "HideChoi" }, { "time": 0.1, "function": "ShowNude" }, { "time": 0.2, "function": "ShowImgTrue" }, { "time": 4, "function": "showbtnresetgame" } ] },
                { "name": "End", "length": 2, "loop": true, "curves": [ {{Scale("Model/Egg", 0, 0, 2)}}, {{Scale("Model/Tadpole", 0, 0, 2)}}, {{Bob("Model/Frog", new(0, 0.02f, 0))}} ] } ],
              "defaultState": "Idle",
              "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Take01", "clip": "Take01" }, { "name": "Question", "clip": "Question" },
                          { "name": "Take02", "clip": "Take02" }, { "name": "End", "clip": "End" } ],
              "transitions": [
                { "from": "*", "to": "Idle", "conditions": [ { "parameter": "replay" } ] },
                { "from": "*", "to": "Take01", "conditions": [ { "parameter": "take01" } ] },
                { "from": "Take01", "to": "Question", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take02", "conditions": [ { "parameter": "take02" } ] },
                { "from": "Take02", "to": "End", "hasExitTime": true, "exitTime": 1 } ] }
            """);
    }

    /// <summary>
    /// Has two questions, so the states alternate: Take01, Question1, Take02, Question2, Take03,
    /// End. The first panel has no send or reset button and uses a Slot334; the second has both
    /// buttons, like the panel of 331.
    /// </summary>
    private static void Lesson334(LessonKit kit, SceneObject root, ContentModels.Parts parts, Animator animator, BundleAssets assets, PageSource page, LessonSource lesson,
        LessonMediaFiles media, SceneObject canvas, SceneObject questions, Button start, Button again)
    {
        // the Sun lights one side of the spinning Earth; the last step shines a beam of daylight on it
        parts.Part("Sun", PrimitiveType.Sphere, "#FFC107", new(-0.05f, 0.03f, 0), new(0.04f, 0.04f, 0.04f), shader: ShaderKind.Unlit);
        // The parts are children of this group, so the Spin curves turn them together. Land lies
        // off the vertical axis and makes the turning visible, while You stands on the axis and
        // turns in place.
        var earth = parts.Group("Earth", new(0.035f, 0.03f, 0));
        parts.Part("Globe", PrimitiveType.Sphere, "#1E88E5", Vector3.Zero, new(0.035f, 0.035f, 0.035f), parent: earth);
        parts.Part("Land", PrimitiveType.Sphere, "#43A047", new(0.012f, 0.006f, 0.006f), new(0.016f, 0.014f, 0.016f), parent: earth);
        parts.Part("You", PrimitiveType.Capsule, "#E53935", new(0, 0.02f, 0), new(0.005f, 0.006f, 0.005f), parent: earth);
        // Lies about halfway between the Sun at x = -0.05 and the Earth at 0.035; the cylinder is
        // turned 90 degrees about z so that its length runs along x, from one towards the other.
        var beam = parts.Group("Beam", new(-0.008f, 0.03f, 0));
        parts.Part("Light", PrimitiveType.Cylinder, "#FFF59D", Vector3.Zero, new(0.012f, 0.035f, 0.012f), new(0, 0, 90), beam, ShaderKind.Unlit);

        var steps = root.AddComponent<ScriptController334>();
        var q1 = QuestionPanel<Slot334>(kit, canvas, "Choice1", lesson, lesson.Questions[0], buttons: false);
        // Shares the questions object with check2, and is given no buttons because its panel was
        // built without them.
        var check1 = questions.AddComponent<AnswerCheck334>();
        (check1.SS4, check1.Drag, check1.imgFalse) = ((Slot334)q1.Slot, q1.Cards.Cast<ScriptDragHandle3>().ToArray(), q1.Wrong);
        q1.Panel.SetActive(false);
        var q2 = QuestionPanel<ScriptSlot3>(kit, canvas, "Choice2", lesson, lesson.Questions[1], buttons: true);
        var check2 = questions.AddComponent<ScriptController3342>();
        (check2.SS4, check2.Drag, check2.imgFalse, check2.btnSend, check2.btnReset) = ((ScriptSlot3)q2.Slot, q2.Cards.Cast<ScriptDragHandle3>().ToArray(), q2.Wrong, q2.Send!.SceneObject, q2.Reset!.SceneObject);
        SheetLessons.Wire(q2.Send, check2, nameof(ScriptController3342.SendAnswer4));
        SheetLessons.Wire(q2.Reset, check2, nameof(ScriptController3342.resetpoS));

        // Goes into the field PanelChoi, which differs only in the case of its first letter from
        // panelChoi, the first question's panel. Swapping the two in the assignment below would
        // still compile, as both take a scene object.
        var hint = kit.Ui.Rect(canvas, "PanelChoi", new(0.5f, 1), new(30, -105), new(640, 40));
        kit.Ui.Panel(hint, new Engine.Mathematics.Color(1, 1, 1, 0.9f)).RaycastTarget = false;
        kit.Ui.Label(hint, "Text", "Press start: the model stops at two questions · กดเริ่ม แล้วตอบคำถามสองข้อ", 17, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(620, 34));

        (steps.panelChoi, steps.choi2, steps.PanelChoi) = (q1.Panel, q2.Panel, hint);
        steps.btn = [start.SceneObject];
        // There is one start button in this lesson, so both button arrays hold the same object.
        steps.btn2 = [start.SceneObject];
        steps.BtnresetGame = again.SceneObject;
        // The two right-answer pictures share one place because their times do not meet: the first
        // is shown and hidden again within Take02, the second is shown in Take03.
        steps.ImgTrue1 = kit.RightPicture(canvas, "ImgTrue1", new(30, 260), lesson.Right, lesson.RightThai, 80);
        steps.ImgTrue2 = kit.RightPicture(canvas, "ImgTrue2", new(30, 260), lesson.Right, lesson.RightThai, 80);
        steps.RawImgStar = kit.Star(canvas, "RawImgStar", new(-230, 260), 90);
        steps.StarAnim = kit.Star(canvas, "StarAnim", new(290, 260), 70);
        // These are the same objects the two checkers hold as imgFalse, so the step controller and
        // a checker act on one picture, not on copies.
        steps.imgX1 = q1.Wrong;
        steps.imgX2 = q2.Wrong;
        steps.Nude = beam.SceneObject;
        steps.Anim = animator;
        steps.Sound1 = media.Spoken("explain", lesson.Explain);
        steps.Sound2 = media.WrongSound;
        steps.Sound3 = media.Question(0);
        steps.Sound4 = media.Question(1);
        SheetLessons.Wire(start, steps, nameof(ScriptController334.palyanim01));
        // playing again also sends both questions' cards home
        SheetLessons.Wire(again, steps, nameof(ScriptController334.replay));
        SheetLessons.Wire(again, check1, nameof(AnswerCheck334.resetpoS));
        SheetLessons.Wire(again, check2, nameof(ScriptController3342.resetpoS));

        // Event times inside Take02 keep the feedback and the next question apart: the
        // right-answer picture goes at 2.2 s, playSound4 follows at 2.3 s and the second panel
        // opens at 4 s, the clip's end. Lengthening a take therefore means moving its closing
        // events too. The replay transition starts from any state, so the again button can lead
        // back to Idle, whose events at time 0 hide the beam and both right-answer pictures.
        animator.Controller = assets.Controller(page.Name, $$"""
            { "name": "{{page.Name}}",
              "parameters": [ { "name": "replay", "type": "trigger" }, { "name": "take01", "type": "trigger" }, { "name": "take02", "type": "trigger" },
                              { "name": "take03", "type": "trigger" }, { "name": "reset", "type": "bool" } ],
              "clips": [
                { "name": "Idle", "length": 2, "loop": true, "curves": [ {{Bob("Model/Earth", new(0.035f, 0.03f, 0))}} ],
                  "events": [ { "time": 0, "function": "HideNude" }, { "time": 0, "function": "HideTrue1" }, { "time": 0, "function": "HideTrue2" } ] },
                { "name": "Take01", "length": 3, "curves": [ {{Spin("Model/Earth", 3, 360)}} ],
                  "events": [ { "time": 0.05, "function": "playSound3" }, { "time": 3, "function": "OpenChoi" } ] },
                { "name": "Question1", "length": 4, "loop": true, "curves": [ {{Spin("Model/Earth", 4, 90)}} ] },
                { "name": "Take02", "length": 4, "curves": [ {{Spin("Model/Earth", 4, 720)}} ],
                  "events": [ { "time": 0, "function": "HideChoi" }, { "time": 0.1, "function": "ShowTrue1" }, { "time": 2.2, "function": "HideTrue1" },
                              { "time": 2.3, "function": "playSound4" }, { "time": 4, "function": "OpenChoi2" } ] },
                { "name": "Question2", "length": 4, "loop": true, "curves": [ {{Spin("Model/Earth", 4, 90)}} ] },
                { "name": "Take03", "length": 4, "curves": [ {{Spin("Model/Earth", 4, 360)}}, {{Scale("Model/Beam", 0, 1, 1)}} ],
                  "events": [ { "time": 0, "function": "HideChoi" }, { "time": 0.1, "function": "ShowTrue2" }, { "time": 0.3, "function": "ShowNude" },
                              { "time": 4, "function": "showbtnresetgame" } ] },
                { "name": "End", "length": 8, "loop": true, "curves": [ {{Spin("Model/Earth", 8, 360)}} ] } ],
              "defaultState": "Idle",
              "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Take01", "clip": "Take01" }, { "name": "Question1", "clip": "Question1" },
                          { "name": "Take02", "clip": "Take02" }, { "name": "Question2", "clip": "Question2" }, { "name": "Take03", "clip": "Take03" }, { "name": "End", "clip": "End" } ],
              "transitions": [
                { "from": "*", "to": "Idle", "conditions": [ { "parameter": "replay" } ] },
                { "from": "*", "to": "Take01", "conditions": [ { "parameter": "take01" } ] },
                { "from": "Take01", "to": "Question1", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take02", "conditions": [ { "parameter": "take02" } ] },
                { "from": "Take02", "to": "Question2", "hasExitTime": true, "exitTime": 1 },
                { "from": "*", "to": "Take03", "conditions": [ { "parameter": "take03" } ] },
                { "from": "Take03", "to": "End", "hasExitTime": true, "exitTime": 1 } ] }
            """);
    }

    /// <summary>
    /// Makes a curve with two keys and the same value on all three axes. Equal ends hold a size:
    /// Scale("Model/Egg", 0, 0, 1) keeps the eggs at zero through the one-second Question clip.
    /// </summary>
    private static string Scale(string path, float from, float to, float seconds) =>
        $$"""{ "path": "{{path}}", "property": "localScale", "interpolation": "smooth", "keys": [ { "time": 0, "value": [{{N(from)}}, {{N(from)}}, {{N(from)}}] }, { "time": {{N(seconds)}}, "value": [{{N(to)}}, {{N(to)}}, {{N(to)}}] } ] }""";

    /// <summary>
    /// Turns about the vertical axis from 0, linearly so that the speed is even: 720 degrees over 4
    /// seconds is two full turns at 180 degrees a second. A multiple of 360 ends facing the way it
    /// began, which lets the End clip loop without a jump.
    /// </summary>
    private static string Spin(string path, float seconds, float degrees) =>
        $$"""{ "path": "{{path}}", "property": "localEulerAngles", "interpolation": "linear", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": {{N(seconds)}}, "value": [0, {{N(degrees)}}, 0] } ] }""";

    /// <summary>Rises a few millimetres above <paramref name="at"/> and settles back, every two seconds.</summary>
    private static string Bob(string path, Vector3 at) =>
        $$"""{ "path": "{{path}}", "property": "localPosition", "interpolation": "smooth", "keys": [ { "time": 0, "value": [{{N(at.X)}}, {{N(at.Y)}}, {{N(at.Z)}}] }, { "time": 1, "value": [{{N(at.X)}}, {{N(at.Y + 0.006f)}}, {{N(at.Z)}}] }, { "time": 2, "value": [{{N(at.X)}}, {{N(at.Y)}}, {{N(at.Z)}}] } ] }""";

    /// <summary>
    /// Starts and ends at -15 degrees over one second, the length of the Question clip, so the loop
    /// closes without a jump.
    /// </summary>
    private static string Wiggle(string path) =>
        $$"""{ "path": "{{path}}", "property": "localEulerAngles", "interpolation": "smooth", "keys": [ { "time": 0, "value": [0, -15, 0] }, { "time": 0.5, "value": [0, 15, 0] }, { "time": 1, "value": [0, -15, 0] } ] }""";

    /// <summary>
    /// Numbers for the JSON go through the kit's formatter because a float interpolated directly
    /// follows the current culture, and a decimal comma would split one value into two inside the
    /// arrays.
    /// </summary>
    private static string N(float v) => LessonKit.Number(v);
}
