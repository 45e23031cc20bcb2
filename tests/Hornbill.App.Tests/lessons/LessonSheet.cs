using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Lessons;

/// <summary>
/// A lesson activity built in code on an unscaled overlay canvas (world positions are screen pixels): cards with
/// their home anchors, slots, pictures and buttons, all dragged and pressed through the input feed.
/// </summary>
public sealed class LessonSheet
{
    private readonly TestWorld _t;

    public LessonSheet(TestWorld t, string name = "Sheet")
    {
        _t = t;
        Root = t.Create(name);
        Canvas = t.Add<Canvas>("Canvas", Root);
    }

    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    /// <summary>A card at <paramref name="at"/> with a home anchor there.</summary>
    public TCard Card<TCard>(string name, Vector2 at) where TCard : AnswerCard, new()
    {
        var home = Rect("Home" + name, at, new Vector2(90, 50), Canvas.SceneObject);
        var card = Rect(name, at, new Vector2(90, 50), Canvas.SceneObject);
        card.AddComponent<Image>();
        card.AddComponent<CanvasGroup>();
        var c = card.AddComponent<TCard>();
        c.pos = home.Transform;
        return c;
    }

    /// <summary>An empty slot at <paramref name="at"/> whose right answers are <paramref name="answers"/>.</summary>
    public TSlot Slot<TSlot>(string name, Vector2 at, params Component[] answers) where TSlot : AnswerSlot, new() =>
        (TSlot)Slot(typeof(TSlot), name, at, answers);

    public AnswerSlot Slot(Type slotType, string name, Vector2 at, params Component[] answers)
    {
        var slot = Rect(name, at, new Vector2(120, 70), Canvas.SceneObject);
        slot.AddComponent<Image>();
        var s = (AnswerSlot)slot.AddComponent(slotType);
        s.Answer = answers.Select(a => (SceneObject?)a.SceneObject).ToArray();
        return s;
    }

    /// <summary>A picture, panel or star: a shown UI element.</summary>
    public SceneObject Thing(string name) => Rect(name, new Vector2(1200, 40), new Vector2(20, 20), Canvas.SceneObject);

    public Text Text(string name)
    {
        var text = Rect(name, new Vector2(1200, 700), new Vector2(20, 20), Canvas.SceneObject).AddComponent<Text>();
        text.RaycastTarget = false;
        return text;
    }

    private SceneObject Rect(string name, Vector2 at, Vector2 size, SceneObject parent)
    {
        var obj = _t.Create(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.Position = new Vector3(at, 0);
        return obj;
    }

    /// <summary>Where an element is on the screen.</summary>
    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>Drags a card by the finger onto a point.</summary>
    public void Drag(AnswerCard card, Vector2 to) => _t.Drag(At(card), to);

    /// <summary>Drags a card by the finger onto a slot's centre.</summary>
    public void Drop(AnswerCard card, AnswerSlot slot) => _t.Drag(At(card), At(slot) + new Vector2(8, -6));

    /// <summary>Whether the card is at its home anchor, beside it (out of every slot).</summary>
    public static bool IsHome(AnswerCard card) =>
        ReferenceEquals(card.Transform.Parent, card.pos!.Parent) && Vector3.Distance(card.Transform.Position, card.pos.Position) < 0.01f;
}
