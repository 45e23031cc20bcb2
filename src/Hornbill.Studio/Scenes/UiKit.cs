using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Studio.Scenes;

/// <summary>The app's one visual style: colours and sizes every screen shares.</summary>
public static class Palette
{
    public static readonly Color Paper = Hex("#FFF8E7");
    public static readonly Color Ink = Hex("#263238");
    public static readonly Color Muted = Hex("#607D8B");
    public static readonly Color Primary = Hex("#1565C0");
    public static readonly Color PrimaryText = Hex("#FFFFFF");
    public static readonly Color Accent = Hex("#FF8F00");
    public static readonly Color Good = Hex("#2E7D32");
    public static readonly Color Danger = Hex("#C62828");
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
    public static readonly Color Field = Hex("#ECEFF1");

    public const int Title = 44, Heading = 30, Body = 24, Small = 18;

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}

/// <summary>Builds UI objects on screen-overlay canvases scaled from a 1280×720 reference.</summary>
public sealed class UiKit(World world)
{
    public static readonly Vector2 Reference = new(1280, 720);

    public SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(world, name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return obj;
    }

    /// <summary>A child rect anchored at <paramref name="anchor"/> (0..1 of the parent), offset by <paramref name="at"/> pixels, of <paramref name="size"/>.</summary>
    public SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(world, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>Stretches the rect <paramref name="bar"/> across its parent's width, kept at the top (1) or bottom (0) edge: a bar that spans any screen shape.</summary>
    public static SceneObject Band(SceneObject bar, float edge)
    {
        var rect = bar.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0, edge);
        rect.AnchorMax = new Vector2(1, edge);
        rect.SizeDelta = new Vector2(0, rect.SizeDelta.Y);
        return bar;
    }

    /// <summary>
    /// Spans the rect <paramref name="obj"/> across the share <paramref name="from"/>..<paramref name="to"/> (0..1) of
    /// its parent's width, inset by <paramref name="left"/> and <paramref name="right"/> pixels; its height and
    /// vertical place stay. What is laid out this way shares a narrow screen instead of running off it.
    /// </summary>
    public static SceneObject Span(SceneObject obj, float from, float to, float left, float right)
    {
        var rect = obj.GetComponent<RectTransform>()!;
        var min = rect.OffsetMin;
        var max = rect.OffsetMax;
        rect.AnchorMin = new Vector2(from, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(to, rect.AnchorMax.Y);
        rect.OffsetMin = new Vector2(left, min.Y);
        rect.OffsetMax = new Vector2(-right, max.Y);
        return obj;
    }

    /// <summary>A child rect that fills its parent, inset by <paramref name="inset"/> pixels.</summary>
    /// <summary>A child filling <paramref name="parent"/> inside <paramref name="inset"/> pixels (<paramref name="insetY"/> above and below when given).</summary>
    public SceneObject Fill(SceneObject parent, string name, float inset = 0, float? insetY = null)
    {
        var obj = new SceneObject(world, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * (insetY ?? inset));
        return obj;
    }

    public Image Panel(SceneObject obj, Color colour)
    {
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    public Text Label(SceneObject parent, string name, string text, int size, Color colour, Vector2 anchor, Vector2 at, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = Rect(parent, name, anchor, at, box).AddComponent<Text>();
        Style(label, text, size, colour, align, style);
        return label;
    }

    private static void Style(Text label, string text, int size, Color colour, TextAnchor align, FontStyle style)
    {
        label.Value = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.FontStyle = style;
        label.RaycastTarget = false;
    }

    /// <summary>A flat button with a centred caption; its click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size,
        Component? target = null, string? method = null, object? argument = null, Color? colour = null, Color? textColour = null, int textSize = Palette.Body)
    {
        var obj = Rect(parent, name, anchor, at, size);
        var background = Panel(obj, colour ?? Palette.Primary);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        if (target is not null && method is not null) button.OnClick.Persistent.Add(new PersistentCall(target, method, argument));
        var text = Fill(obj, "Caption", 6).AddComponent<Text>();
        Style(text, caption, textSize, textColour ?? Palette.PrimaryText, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    /// <summary>
    /// A one-line text field; its text slides sideways inside the box as it grows. Return in it calls
    /// <paramref name="method"/> on <paramref name="submitTarget"/> (the form's send), Tab goes to the next field.
    /// </summary>
    public InputField Input(SceneObject parent, string name, string placeholder, Vector2 anchor, Vector2 at, Vector2 size, int characterLimit = 80,
        Component? submitTarget = null, string? method = null)
    {
        var obj = Rect(parent, name, anchor, at, size);
        var background = Panel(obj, Palette.Field);
        var field = obj.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.CharacterLimit = characterLimit;
        if (submitTarget is not null && method is not null) field.OnSubmit.Persistent.Add(new PersistentCall(submitTarget, method));
        // the text is clipped to the box inside the side padding; above and below the clip keeps the box's height, where
        // Thai vowels and tone marks stack over and under a line of body text
        var area = Fill(obj, "TextArea", 12, 2);
        area.AddComponent<Mask>();
        var hint = Fill(area, "Placeholder").AddComponent<Text>();
        Style(hint, placeholder, Palette.Body, Palette.Muted, TextAnchor.MiddleLeft, FontStyle.Italic);
        var text = Fill(area, "Text").AddComponent<Text>();
        Style(text, "", Palette.Body, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Normal);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    public Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var obj = Rect(parent, name, anchor, at, size);
        var background = Panel(obj, Palette.Field);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.Options = options.Select(o => new OptionData { Text = o }).ToList();
        var caption = Fill(obj, "Label", 12).AddComponent<Text>();
        Style(caption, dropdown.Options[0].Text, Palette.Body, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Normal);
        dropdown.CaptionText = caption;
        Label(obj, "Arrow", "▼", Palette.Small, Palette.Muted, new(1, 0.5f), new(-20, 0), new(30, 30));
        return dropdown;
    }

    /// <summary>
    /// A question over the whole screen (hidden until shown): <paramref name="text"/> on a card, a button that calls
    /// <paramref name="method"/> on <paramref name="target"/>, and one that puts the question away (or calls
    /// <paramref name="stayMethod"/> on <paramref name="target"/> when given). The shade takes every press meant for the
    /// screen behind it.
    /// </summary>
    public SceneObject Confirm(SceneObject canvas, string name, string text, string yesCaption, Component target, string method,
        Color yesColour, string? stayMethod = null)
    {
        // the shade fills the canvas whatever the window's shape
        var panel = Fill(canvas, name);
        Panel(panel, Palette.Shade);
        var box = Rect(panel, "Box", new(0.5f, 0.5f), Vector2.Zero, new(680, 300));
        Panel(box, Palette.Card);
        Label(box, "Question", text, Palette.Body, Palette.Ink, new(0.5f, 0.5f), new(0, 50), new(620, 160));
        Button(box, "BtnYes", yesCaption, new(0.5f, 0), new(-150, 55), new(260, 60), target, method, colour: yesColour);
        Component stayTarget = target;
        string stay = stayMethod ?? "";
        if (stayMethod is null)
        {
            stayTarget = panel.AddComponent<ObjectSwitch>();
            stay = nameof(ObjectSwitch.Hide);
        }
        Button(box, "BtnNo", "Cancel · ยกเลิก", new(0.5f, 0), new(150, 55), new(260, 60), stayTarget, stay, colour: Palette.Muted);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A toggle drawn as a box with a check mark and a label; <paramref name="method"/> gets the new state.</summary>
    public Toggle Toggle(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, ToggleGroup? group, bool isOn,
        Component? target = null, string? method = null, object? argument = null)
    {
        var obj = Rect(parent, name, anchor, at, size);
        var box = Rect(obj, "Box", new(0, 0.5f), new(20, 0), new(32, 32));
        var background = Panel(box, Palette.Field);
        var check = Fill(box, "Check", 7);
        var mark = Panel(check, Palette.Primary);
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = mark;
        toggle.Group = group;
        toggle.IsOn = isOn;
        if (target is not null && method is not null)
            toggle.OnValueChanged.Persistent.Add(new PersistentCall(target, method, argument, useEventValue: argument is null));
        Label(obj, "Label", caption, Palette.Body, Palette.Ink, new(0, 0.5f), new(50 + (size.X - 50) / 2, 0), new(size.X - 50, size.Y), TextAnchor.MiddleLeft);
        return toggle;
    }
}
