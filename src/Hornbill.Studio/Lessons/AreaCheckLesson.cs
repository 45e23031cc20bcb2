using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// A one-area question: a circuit picture whose gap is the answer area, four answer cards below it, the check and
/// reset buttons; the right card in the gap lights the bulb at once. The volume's one slot names the right card
/// first; the question needs at least four cards (the reset sends four home).
/// </summary>
public static class AreaCheckLesson
{
    public const int Number = 352;
    private static readonly Vector2 CircuitAt = new(0, 70), CircuitSize = new(560, 300);
    private const float CardsY = -178, ButtonsY = -262;

    public static void Build(LessonKit kit, SceneObject root, LessonSource lesson, PlacePictures pictures)
    {
        var question = lesson.Questions.FirstOrDefault() ?? throw new InvalidDataException($"lesson {Number} has no question");
        if (question.Cards.Count < 4) throw new InvalidDataException($"lesson {Number} needs at least four cards; the volume gives {question.Cards.Count}");
        var slot = question.Slots.SingleOrDefault() ?? throw new InvalidDataException($"lesson {Number} has one answer area; the volume gives {question.Slots.Count}");

        var ui = kit.Ui;
        var canvas = kit.Canvas(root);
        var sheet = kit.Sheet(canvas, "Sheet", SheetLessons.SheetAt, SheetLessons.SheetSize, question.Text, question.Thai);
        var circuit = ui.Rect(sheet, "Circuit", new(0.5f, 0.5f), CircuitAt, CircuitSize).AddComponent<RawImage>();
        circuit.Texture = pictures.Circuit(lit: false);
        circuit.RaycastTarget = false;
        // the lit circuit lies over the dark one while the right card is in the gap
        var lit = ui.Rect(sheet, "CircuitLit", new(0.5f, 0.5f), CircuitAt, CircuitSize);
        var litImage = lit.AddComponent<RawImage>();
        litImage.Texture = pictures.Circuit(lit: true);
        litImage.RaycastTarget = false;
        HandLesson.Banner(kit, lit, "Said", new(0, -CircuitSize.Y / 2 - 26), LessonKit.Join(lesson.Right, lesson.RightThai), Palette.Good);
        lit.SetActive(false);

        // the gap of the circuit, between its two clips (bottom middle of the picture)
        var gapAt = CircuitAt + new Vector2(0, -CircuitSize.Y / 2 + 50);
        ui.Label(sheet, "GapCaption", LessonKit.Join(slot.Label, slot.Thai), 14, Palette.Muted, new(0.5f, 0.5f), gapAt + new Vector2(0, 48), new(260, 24));
        var gap = ui.Rect(sheet, "Gap", new(0.5f, 0.5f), gapAt, LessonKit.SlotSize);
        ui.Panel(gap, new Color(1, 1, 1, 0.6f));
        var area = gap.AddComponent<ScriptSlot2D>();
        area.OBJitem = lit;

        var cards = new List<ScriptDragHandle3>();
        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (int i = 0; i < question.Cards.Count; i++)
        {
            var at = new Vector2((i - (question.Cards.Count - 1) / 2f) * 170, CardsY);
            var card = kit.Card<ScriptDragHandle3>(sheet, question.Cards[i], at);
            if (!byId.TryAdd(question.Cards[i].Id, card.SceneObject)) throw new InvalidDataException($"card id '{question.Cards[i].Id}' appears twice");
            cards.Add(card);
        }
        area.Answer = slot.Answers.Select(id => (SceneObject?)(byId.TryGetValue(id, out var c) ? c : throw new InvalidDataException($"the area names card '{id}', which the question does not have"))).ToArray();
        foreach (var card in cards)
        {
            card.pos!.SetAsLastSibling();
            card.Transform.SetAsLastSibling();
        }

        var check = sheet.AddComponent<Drag2D>();
        check.Slot2d = gap;
        check.Drag = [.. cards];
        var reset = kit.Button(sheet, "BtnReset", "↺ Reset · เริ่มใหม่", new(-330, ButtonsY), new(170, 48), check, nameof(Drag2D.resetpoS), Palette.Muted);
        kit.Button(sheet, "BtnSend", "Check · ตรวจ ✓", new(330, ButtonsY), new(170, 48), check, nameof(Drag2D.SendAnswer4), Palette.Good);
        // the area only ever lights the bulb; the reset button puts the light out as the cards go home
        var light = sheet.AddComponent<ScriptController324>();
        light.panelBig = lit;
        LessonKit.AlsoCall(reset, light, nameof(ScriptController324.nodrag));
    }
}
