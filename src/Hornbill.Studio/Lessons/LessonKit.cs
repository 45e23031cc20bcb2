using System.Globalization;
using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Builds the UI of a lesson activity inside a page's content: a screen-overlay canvas under the content root (so
/// the activity shows and hides with the content, on the page and in lock mode), a sheet, answer cards with their
/// home anchors, slots with captions beside them (a slot's first child is what it holds, so captions are never
/// its children), buttons, pictures and a twinkling star. Sizes are in the 1280 × 720 reference.
/// </summary>
public sealed class LessonKit(World world, BundleAssets assets, Color accent)
{
    public static readonly Vector2 CardSize = new(150, 54), SlotSize = new(164, 62);
    public const string ResetCaption = "↺ Reset · เริ่มใหม่", SendCaption = "Send · ส่งคำตอบ ✓";

    private readonly UiKit _ui = new(world);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private AnimatorController? _star;

    public UiKit Ui => _ui;
    public Color Accent { get; } = accent;
    public Color CardColour { get; } = Mix(accent, Palette.Card, 0.78f);

    /// <summary>The activity's canvas, under the content root, drawn under the AR screen's own controls.</summary>
    public SceneObject Canvas(SceneObject root)
    {
        var canvas = _ui.Canvas("LessonCanvas", sortingOrder: 0);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        return canvas;
    }

    /// <summary>
    /// A sheet between the AR screen's side controls (the adjust panel on the left, the lock and capture buttons on
    /// the right), with the question in English and Thai along its top.
    /// </summary>
    public SceneObject Sheet(SceneObject parent, string name, Vector2 at, Vector2 size, string question, string thai)
    {
        var sheet = _ui.Rect(parent, name, new(0.5f, 0.5f), at, size);
        _ui.Panel(sheet, new Color(Palette.Paper.R, Palette.Paper.G, Palette.Paper.B, 0.95f));
        var band = _ui.Rect(sheet, "Band", new(0.5f, 1), new(0, -4), new(size.X, 8));
        _ui.Panel(band, Accent).RaycastTarget = false;
        _ui.Label(sheet, "Question", question, 22, Palette.Ink, new(0.5f, 1), new(0, -30), new(size.X - 40, 32), style: FontStyle.Bold);
        _ui.Label(sheet, "QuestionThai", thai, 20, Mix(Accent, Palette.Ink, 0.4f), new(0.5f, 1), new(0, -62), new(size.X - 40, 32));
        return sheet;
    }

    /// <summary>A card and its home anchor at <paramref name="at"/> (offset from the parent's centre).</summary>
    public TCard Card<TCard>(SceneObject parent, LessonCard card, Vector2 at, float width = 0) where TCard : AnswerCard, new()
    {
        var size = width > 0 ? new Vector2(width, CardSize.Y) : CardSize;
        var home = _ui.Rect(parent, "Home_" + card.Id, new(0.5f, 0.5f), at, size);
        var obj = _ui.Rect(parent, "Card_" + card.Id, new(0.5f, 0.5f), at, size);
        _ui.Panel(obj, CardColour);
        obj.AddComponent<CanvasGroup>();
        var component = obj.AddComponent<TCard>();
        component.pos = home.Transform;
        var edge = _ui.Rect(obj, "Edge", new(0.5f, 0), new(0, 3), new(size.X, 6));
        _ui.Panel(edge, Accent).RaycastTarget = false;
        // one line each: a long name is set smaller rather than wrapped over its Thai line
        _ui.Label(obj, "Text", card.Text, OneLine(card.Text, size.X - 8, 18), Palette.Ink, new(0.5f, 0.5f), new(0, 11), new(size.X - 8, 24), style: FontStyle.Bold)
            .HorizontalOverflow = HorizontalWrapMode.Overflow;
        _ui.Label(obj, "Thai", card.Thai, OneLine(card.Thai, size.X - 8, 16), Mix(Accent, Palette.Ink, 0.3f), new(0.5f, 0.5f), new(0, -12), new(size.X - 8, 24))
            .HorizontalOverflow = HorizontalWrapMode.Overflow;
        return component;
    }

    /// <summary>The largest size up to <paramref name="preferred"/> at which <paramref name="text"/> fits <paramref name="width"/> on one line (a bold Latin letter is about 0.6 of the size wide).</summary>
    public static int OneLine(string text, float width, int preferred, int smallest = 12)
    {
        if (text.Length == 0) return preferred;
        return Math.Clamp((int)(width / (0.6f * text.Length)), smallest, preferred);
    }

    /// <summary>An empty slot with its caption above it; <paramref name="answers"/> become its answer list.</summary>
    public TSlot Slot<TSlot>(SceneObject parent, LessonSlot slot, int index, Vector2 at, IEnumerable<SceneObject> answers, bool caption = true, Vector2? size = null)
        where TSlot : AnswerSlot, new()
    {
        if (caption && (slot.Label.Length > 0 || slot.Thai.Length > 0))
            _ui.Label(parent, $"SlotCaption{index}", (slot.Label + "\n" + slot.Thai).Trim(), 14, Mix(Accent, Palette.Ink, 0.55f), new(0.5f, 0.5f), at + new Vector2(0, SlotSize.Y / 2 + 21), new(SlotSize.X + 32, 40));
        var obj = _ui.Rect(parent, $"Slot{index}", new(0.5f, 0.5f), at, size ?? SlotSize);
        _ui.Panel(obj, Palette.Field);
        var component = obj.AddComponent<TSlot>();
        component.Answer = answers.Select(a => (SceneObject?)a).ToArray();
        obj.AddComponent<SlotLayout>();
        return component;
    }

    public Button Button(SceneObject parent, string name, string caption, Vector2 at, Vector2 size, Component? target, string? method, Color? colour = null)
    {
        var button = _ui.Button(parent, name, caption, new(0.5f, 0.5f), at, size, target, method, colour: colour ?? Accent, textSize: 16);
        return button;
    }

    /// <summary>Adds one more call to a button's click.</summary>
    public static void AlsoCall(Button button, Component target, string method) => button.OnClick.Persistent.Add(new PersistentCall(target, method));

    /// <summary>The right picture (a green tick) with its caption, hidden until a checker shows it.</summary>
    public SceneObject RightPicture(SceneObject parent, string name, Vector2 at, string text, string thai, float side = 120) =>
        Picture(parent, name, "right", LessonPictures.Right, at, side, Join(text, thai), Palette.Good);

    /// <summary>The wrong picture (a red cross) with its caption.</summary>
    public SceneObject WrongPicture(SceneObject parent, string name, Vector2 at, string text, string thai, float side = 120) =>
        Picture(parent, name, "wrong", LessonPictures.Wrong, at, side, Join(text, thai), Palette.Danger);

    /// <summary>A star that twinkles (grows, shrinks and turns a little) for as long as it is shown.</summary>
    public SceneObject Star(SceneObject parent, string name, Vector2 at, float side = 110)
    {
        var holder = _ui.Rect(parent, name, new(0.5f, 0.5f), at, new(side, side));
        var star = _ui.Rect(holder, "Star", new(0.5f, 0.5f), Vector2.Zero, new(side, side)).AddComponent<RawImage>();
        star.Texture = Texture("star", LessonPictures.Star);
        star.RaycastTarget = false;
        holder.AddComponent<Animator>().Controller = _star ??= assets.Controller("star", """
            { "name": "star", "parameters": [],
              "clips": [ { "name": "Twinkle", "length": 1.2, "loop": true, "curves": [
                { "path": "Star", "property": "localScale", "interpolation": "smooth", "keys": [
                  { "time": 0, "value": [0.85, 0.85, 1] }, { "time": 0.6, "value": [1.15, 1.15, 1] }, { "time": 1.2, "value": [0.85, 0.85, 1] } ] },
                { "path": "Star", "property": "localEulerAngles", "interpolation": "smooth", "keys": [
                  { "time": 0, "value": [0, 0, -12] }, { "time": 0.6, "value": [0, 0, 12] }, { "time": 1.2, "value": [0, 0, -12] } ] } ] } ],
              "defaultState": "Twinkle", "states": [ { "name": "Twinkle", "clip": "Twinkle" } ] }
            """);
        return holder;
    }

    public Text Text(SceneObject parent, string name, string value, int size, Color colour, Vector2 at, Vector2 box) =>
        _ui.Label(parent, name, value, size, colour, new(0.5f, 0.5f), at, box, style: FontStyle.Bold);

    /// <summary>A result badge: the picture on the left, its caption on a white strip to the right.</summary>
    private SceneObject Picture(SceneObject parent, string name, string texture, Func<byte[]> draw, Vector2 at, float side, string caption, Color colour)
    {
        float width = side + 250;
        var obj = _ui.Rect(parent, name, new(0.5f, 0.5f), at, new(width, side));
        var back = _ui.Rect(obj, "CaptionBack", new(0, 0.5f), new(side / 2 + 125, 0), new(250, side * 0.7f));
        _ui.Panel(back, new Color(1, 1, 1, 0.92f)).RaycastTarget = false;
        _ui.Label(obj, "Caption", caption, 17, colour, new(0, 0.5f), new(side + 122, 0), new(240, side * 0.7f), style: FontStyle.Bold);
        var image = _ui.Rect(obj, "Picture", new(0, 0.5f), new(side / 2, 0), new(side, side)).AddComponent<RawImage>();
        image.Texture = Texture(texture, draw);
        image.RaycastTarget = false;
        return obj;
    }

    private Texture2D Texture(string name, Func<byte[]> draw)
    {
        if (_textures.TryGetValue(name, out var texture)) return texture;
        byte[] png = draw();
        texture = ImageCodec.Decode(png, name);
        assets.Writer.AddAsset($"textures/{name}.png", png, "texture", texture);
        return _textures[name] = texture;
    }

    public static string Join(string english, string thai) =>
        english.Length == 0 ? thai : thai.Length == 0 ? english : english + " · " + thai;

    public static Color Mix(Color a, Color b, float toB) =>
        new(a.R + (b.R - a.R) * toB, a.G + (b.G - a.G) * toB, a.B + (b.B - a.B) * toB, 1f);

    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
