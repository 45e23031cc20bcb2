using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The drag-and-drop answer sheets: one question, its cards in a tray along the bottom, its slots above (in
/// columns under group headings when the slots name groups, otherwise in rows with a caption over each), the
/// reset and send buttons, and the right and wrong pictures; the lesson's number picks the checker.
/// </summary>
public static class SheetLessons
{
    public static readonly Vector2 SheetAt = new(30, -10), SheetSize = new(860, 600);
    private const float TrayTop = -135, TrayStep = 60, ButtonsY = -262;
    // slots stacked under a group heading are a little flatter, so four fit above the tray with gaps between
    private static readonly Vector2 ColumnSlot = new(164, 52);

    public static readonly IReadOnlyCollection<int> Numbers = [322, 324, 342, 343, 344, 345, 351, 353, 354];

    /// <summary>The cards a sheet's checker drags, the slots it judges and how many answers each slot's list must hold.</summary>
    private static (Type Card, Type Slot, int[] Accepted) Kind(int number) => number switch
    {
        322 => (typeof(ScriptDragHandle), typeof(ScriptSlot), ScriptDragAndDrop.AcceptedPerSlot),
        324 => (typeof(ScriptDragHandle3), typeof(ScriptSlot3), ScriptController3_3.AcceptedPerSlot),
        351 => (typeof(ScriptDragHandle), typeof(ScriptSlot351), ScriptCheckDrag351.AcceptedPerSlot),
        354 => (typeof(ScriptDragHandle), typeof(Slot342), ScriptCheckDrag353.AcceptedPerSlot),
        _ => (typeof(ScriptDragHandle), typeof(Slot342), ScriptCheckDrag.AcceptedPerSlot),
    };

    public static void Build(LessonKit kit, SceneObject root, LessonSource lesson, LessonMediaFiles media)
    {
        var question = lesson.Questions.Single();
        var (cardType, slotType, accepted) = Kind(lesson.Number);
        if (question.Slots.Count < accepted.Length)
            throw new InvalidDataException($"lesson {lesson.Number} judges {accepted.Length} slots; the volume gives {question.Slots.Count}");

        var canvas = kit.Canvas(root);
        var sheet = kit.Sheet(canvas, "Sheet", SheetAt, SheetSize, question.Text, question.Thai);
        var cards = Cards(kit, sheet, question, cardType, out var byId, reserveSlots: true);
        var slots = Slots(kit, sheet, question, slotType, accepted, byId);
        // the cards were made first so the slots could name them; they are drawn over the slots
        foreach (var card in cards)
        {
            card.pos!.SetAsLastSibling();
            card.Transform.SetAsLastSibling();
        }

        var reset = kit.Button(sheet, "BtnReset", LessonKit.ResetCaption, new(-315, ButtonsY), new(210, 48), null, null, Palette.Muted);
        var send = kit.Button(sheet, "BtnSend", LessonKit.SendCaption, new(315, ButtonsY), new(210, 48), null, null, Palette.Good);
        switch (lesson.Number)
        {
            case 322: Lesson322(kit, sheet, lesson, cards, slots, send, reset, media); break;
            case 324: Lesson324(kit, sheet, lesson, cards, slots, send, reset, media); break;
            case 351: Lesson351(kit, sheet, lesson, cards, slots, send, reset, media); break;
            case 354: Lesson354(kit, sheet, lesson, cards, slots, send, reset, media); break;
            default: Lesson342(kit, sheet, lesson, cards, slots, send, reset, media); break;
        }
    }

    /// <summary>The cards in rows of five along the bottom of the sheet.</summary>
    public static List<AnswerCard> Cards(LessonKit kit, SceneObject parent, LessonQuestion question, Type cardType, out Dictionary<string, SceneObject> byId, bool reserveSlots)
    {
        byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var cards = new List<AnswerCard>();
        int rows = (question.Cards.Count + 4) / 5;
        for (int i = 0; i < question.Cards.Count; i++)
        {
            int row = i / 5, inRow = Math.Min(5, question.Cards.Count - row * 5);
            var at = new Vector2((i % 5 - (inRow - 1) / 2f) * 160, TrayTop - (rows == 1 ? 30 : 0) - row * TrayStep);
            AnswerCard card = cardType == typeof(ScriptDragHandle3)
                ? kit.Card<ScriptDragHandle3>(parent, question.Cards[i], at)
                : kit.Card<ScriptDragHandle>(parent, question.Cards[i], at);
            if (!byId.TryAdd(question.Cards[i].Id, card.SceneObject))
                throw new InvalidDataException($"card id '{question.Cards[i].Id}' appears twice");
            cards.Add(card);
        }
        return cards;
    }

    /// <summary>Each slot's answer list: its answers in order, repeated to the length its checker reads.</summary>
    public static IEnumerable<SceneObject> Answers(LessonSlot slot, int accepted, Dictionary<string, SceneObject> byId)
    {
        if (slot.Answers.Count == 0) throw new InvalidDataException($"slot '{slot.Label}' names no answer");
        var list = slot.Answers.Select(id => byId.TryGetValue(id, out var card) ? card : throw new InvalidDataException($"slot '{slot.Label}' names card '{id}', which the question does not have")).ToList();
        for (int i = list.Count; i < accepted; i++) list.Add(list[i % slot.Answers.Count]);
        return list;
    }

    private static List<AnswerSlot> Slots(LessonKit kit, SceneObject sheet, LessonQuestion question, Type slotType, int[] accepted, Dictionary<string, SceneObject> byId)
    {
        var slots = new List<AnswerSlot>();
        var groups = question.Slots.Select(s => s.Group).Distinct().ToList();
        bool columns = groups.Count > 1;
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        int perRow = question.Slots.Count <= 4 ? question.Slots.Count : (question.Slots.Count + 1) / 2;
        for (int i = 0; i < question.Slots.Count; i++)
        {
            var source = question.Slots[i];
            Vector2 at;
            if (columns)
            {
                int column = groups.IndexOf(source.Group);
                placed[source.Group] = placed.GetValueOrDefault(source.Group) + 1;
                at = new Vector2((column - (groups.Count - 1) / 2f) * 205, 128 - (placed[source.Group] - 1) * 60);
            }
            else
            {
                int row = i / perRow, inRow = Math.Min(perRow, question.Slots.Count - row * perRow);
                float top = question.Slots.Count <= perRow ? 75 : 120;
                at = new Vector2((i % perRow - (inRow - 1) / 2f) * 200, top - row * 112);
            }
            int n = i < accepted.Length ? accepted[i] : 1;
            var answers = Answers(source, n, byId);
            slots.Add(slotType.Name switch
            {
                nameof(ScriptSlot) => kit.Slot<ScriptSlot>(sheet, source, i, at, answers, caption: !columns, size: columns ? ColumnSlot : null),
                nameof(ScriptSlot3) => kit.Slot<ScriptSlot3>(sheet, source, i, at, answers, caption: !columns, size: columns ? ColumnSlot : null),
                nameof(ScriptSlot351) => kit.Slot<ScriptSlot351>(sheet, source, i, at, answers, caption: !columns, size: columns ? ColumnSlot : null),
                _ => kit.Slot<Slot342>(sheet, source, i, at, answers, caption: !columns, size: columns ? ColumnSlot : null),
            });
        }
        if (columns)
            for (int g = 0; g < groups.Count; g++)
                kit.Text(sheet, $"Group{g}", groups[g], 16, kit.Accent, new((g - (groups.Count - 1) / 2f) * 205, 178), new(200, 44));
        return slots;
    }

    private static void Lesson322(LessonKit kit, SceneObject sheet, LessonSource lesson, List<AnswerCard> cards, List<AnswerSlot> slots, Button send, Button reset, LessonMediaFiles media)
    {
        var checker = sheet.AddComponent<ScriptDragAndDrop>();
        checker.Drag = cards.Cast<ScriptDragHandle>().ToArray();
        checker.SS = slots.Cast<ScriptSlot>().ToArray();
        // the result panel covers the slots until its OK closes it, so a wrong sheet can be changed and sent again
        var panel = kit.Ui.Rect(sheet, "Panel", new(0.5f, 0.5f), new(0, 20), new(520, 300));
        kit.Ui.Panel(panel, Palette.Card);
        kit.Ui.Panel(kit.Ui.Rect(panel, "Band", new(0.5f, 1), new(0, -5), new(520, 10)), kit.Accent).RaycastTarget = false;
        checker.imgtrue = kit.RightPicture(panel, "ImgTrue", new(0, 45), lesson.Right, lesson.RightThai, 110);
        checker.imgfalse = kit.WrongPicture(panel, "ImgFalse", new(0, 45), lesson.Wrong, lesson.WrongThai, 110);
        checker.AnserText = kit.Text(panel, "AnswerText", "", 22, Palette.Ink, new(0, -50), new(480, 34));
        checker.AnimStar = kit.Star(panel, "AnimStar", new(200, 95), 90);
        kit.Button(panel, "BtnClose", "OK · ตกลง", new(0, -110), new(180, 48), checker, nameof(ScriptDragAndDrop.Close));
        Wire(send, checker, nameof(ScriptDragAndDrop.SendAnswer));
        Wire(reset, checker, nameof(ScriptDragAndDrop.resetpoS));
        (checker.Panel, checker.BtnSend, checker.BtnReset) = (panel, send.SceneObject, reset.SceneObject);
        // the right and the wrong sound the sheet asks for are played by the lesson's animation controller
        panel.Transform.SetAsLastSibling();
    }

    private static void Lesson324(LessonKit kit, SceneObject sheet, LessonSource lesson, List<AnswerCard> cards, List<AnswerSlot> slots, Button send, Button reset, LessonMediaFiles media)
    {
        var checker = sheet.AddComponent<ScriptController3_3>();
        sheet.AddComponent<AudioSource>();
        checker.Drag = cards.Cast<ScriptDragHandle3>().ToArray();
        checker.SS3 = slots.Cast<ScriptSlot3>().ToArray();
        (checker.imgtrue, checker.imgfalse) = Badges(kit, sheet, lesson);
        checker.AnserText = kit.Text(sheet, "AnswerText", "", 20, Palette.Danger, new(315, ButtonsY + 42), new(210, 28));
        (checker.Soundtrue, checker.Soundfalse) = (media.RightSound, media.WrongSound);
        (checker.btnSend, checker.btnreset) = (send.SceneObject, reset.SceneObject);
        Wire(send, checker, nameof(ScriptController3_3.SendAnswer3));
        Wire(reset, checker, nameof(ScriptController3_3.resetpoS));

        // a hint in two sizes: the hint button opens the big one, which folds to a small tab and closes
        var toggle = sheet.AddComponent<ScriptController324>();
        var big = kit.Ui.Rect(sheet, "HintBig", new(0.5f, 0.5f), new(0, 20), new(560, 200));
        kit.Ui.Panel(big, new Engine.Mathematics.Color(1f, 0.97f, 0.85f, 0.98f));
        kit.Ui.Label(big, "Text", lesson.Explain, 18, Palette.Ink, new(0.5f, 0.5f), new(0, 10), new(520, 130));
        kit.Button(big, "BtnFold", "– smaller · ย่อ", new(-90, -75), new(160, 40), toggle, nameof(ScriptController324.dragbig), Palette.Muted);
        kit.Button(big, "BtnCloseHint", "✕ close · ปิด", new(90, -75), new(160, 40), toggle, nameof(ScriptController324.nodrag), Palette.Muted);
        kit.Button(sheet, "BtnHint", "? Hint · คำใบ้", new(-315, ButtonsY + 52), new(210, 40), toggle, nameof(ScriptController324.dragsmall), Palette.Accent);
        // the folded hint: a tab over the hint button that opens it again
        var small = kit.Ui.Rect(sheet, "HintSmall", new(0.5f, 0.5f), new(-315, ButtonsY + 52), new(210, 40));
        kit.Button(small, "BtnHintOpen", "+ Hint open · เปิดคำใบ้", Vector2.Zero, new(210, 40), toggle, nameof(ScriptController324.dragsmall), Palette.Muted);
        (toggle.panelBig, toggle.panelSmall) = (big, small);
    }

    private static void Lesson342(LessonKit kit, SceneObject sheet, LessonSource lesson, List<AnswerCard> cards, List<AnswerSlot> slots, Button send, Button reset, LessonMediaFiles media)
    {
        var checker = sheet.AddComponent<ScriptCheckDrag>();
        checker.Drag = cards.Cast<ScriptDragHandle>().ToArray();
        checker.SS = slots.Cast<Slot342>().ToArray();
        (checker.imgTruel, checker.imgFlase) = Badges(kit, sheet, lesson);
        checker.Animstar = kit.Star(sheet, "AnimStar", new(370, 240), 90);
        // a right sheet is finished: its send button goes until the reset brings it back
        checker.hide = [send.SceneObject];
        Wire(send, checker, nameof(ScriptCheckDrag.SendAnswer));
        Wire(reset, checker, nameof(ScriptCheckDrag.resetpoS));
        // the right-answer sound: lesson 344's comes two seconds after the answer; the reset arms it again
        if (lesson.Number == 344)
        {
            var cue = SoundCue(sheet).AddComponent<CheckSound344>();
            cue.Sound2 = media.RightSound;
            Wire(reset, cue, nameof(CheckSound344.resound));
        }
        else
        {
            var cue = SoundCue(sheet).AddComponent<ScriptSoundTrue>();
            cue.Sound2 = media.RightSound;
            Wire(reset, cue, nameof(ScriptSoundTrue.resound));
        }
    }

    private static void Lesson351(LessonKit kit, SceneObject sheet, LessonSource lesson, List<AnswerCard> cards, List<AnswerSlot> slots, Button send, Button reset, LessonMediaFiles media)
    {
        var checker = sheet.AddComponent<ScriptCheckDrag351>();
        sheet.AddComponent<AudioSource>();
        checker.Drag = cards.Cast<ScriptDragHandle>().ToArray();
        checker.SS = slots.Cast<ScriptSlot351>().ToArray();
        (checker.imgTruel, checker.imgFlase) = Badges(kit, sheet, lesson);
        checker.starAnim = kit.Star(sheet, "StarAnim", new(370, 240), 90);
        checker.Sound1 = media.Question(0);
        Wire(send, checker, nameof(ScriptCheckDrag351.SendAnswer));
        Wire(reset, checker, nameof(ScriptCheckDrag351.resetpoS));
        // the right-answer sound stops the question being read
        var cue = SoundCue(sheet).AddComponent<ScriptSoundTrue>();
        cue.Sound2 = media.RightSound;
        Wire(reset, cue, nameof(ScriptSoundTrue.resound));
    }

    private static void Lesson354(LessonKit kit, SceneObject sheet, LessonSource lesson, List<AnswerCard> cards, List<AnswerSlot> slots, Button send, Button reset, LessonMediaFiles media)
    {
        var checker = sheet.AddComponent<ScriptCheckDrag353>();
        checker.Drag = cards.Cast<ScriptDragHandle>().ToArray();
        checker.SS = slots.Cast<Slot342>().ToArray();
        (checker.imgTruel, checker.imgFlase) = Badges(kit, sheet, lesson);
        checker.starAnim = kit.Star(sheet, "StarAnim", new(370, 240), 90);
        Wire(send, checker, nameof(ScriptCheckDrag353.SendAnswer));
        Wire(reset, checker, nameof(ScriptCheckDrag353.BackChoi));
        // a chime, then the spoken praise a second later; the reset arms it again
        var cue = SoundCue(sheet).AddComponent<ScriptCheckSoundTrue354>();
        (cue.Sound1, cue.Sound2) = (media.RightSound, media.Spoken("right", lesson.Right));
        Wire(reset, cue, nameof(ScriptCheckSoundTrue354.reSound));
    }

    /// <summary>An object with its own audio source for a sound cue (each cue plays through its own source).</summary>
    private static SceneObject SoundCue(SceneObject sheet)
    {
        var cue = new SceneObject(sheet.World, "SoundCue", sheet.Transform);
        cue.AddComponent<AudioSource>();
        return cue;
    }

    /// <summary>The right and wrong badges in the middle of the button row.</summary>
    private static (SceneObject Right, SceneObject Wrong) Badges(LessonKit kit, SceneObject sheet, LessonSource lesson) =>
        (kit.RightPicture(sheet, "ImgTrue", new(0, ButtonsY), lesson.Right, lesson.RightThai, 64),
         kit.WrongPicture(sheet, "ImgFalse", new(0, ButtonsY), lesson.Wrong, lesson.WrongThai, 64));

    public static void Wire(Button button, Component target, string method) => LessonKit.AlsoCall(button, target, method);
}
