using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;

namespace Hornbill.App.Classroom;

/// <summary>
/// What the presenter remote puts over the screen, drawn in the GUI pass (frame step 12) on the topmost GUI layer so
/// that it lies over every canvas and every content's own GUI: the black screen, the help (every row of
/// <see cref="PresenterKeys.Table"/>, in English and Thai) and a small sign while the picture is frozen. Lives on
/// an object kept across scene loads, made by the remote.
/// </summary>
public class ClassroomOverlay : Behaviour
{
    public const string ObjectName = "ClassroomOverlay";
    public const string HelpTitle = "Presenter remote · รีโมตนำเสนอ";
    public const string FrozenSign = "Frozen · ภาพหยุดนิ่ง (F: live)";
    /// <summary>The help's text height, as a share of the screen's height: a little over the room's smallest.</summary>
    public const float HelpTextShare = 0.032f;
    private const int OnTop = -1000;

    private static readonly Color Black = new(0, 0, 0, 1);
    private static readonly Color Shade = new(0, 0, 0, 0.6f);
    // the app's paper, ink and blue
    private static readonly Color Card = Hex("#FFF8E7"), Ink = Hex("#263238"), Muted = Hex("#607D8B"), Primary = Hex("#1565C0");

    public PresenterRemote? remote;

    /// <summary>During the GUI pass: the black screen, else the frozen sign and the help.</summary>
    public override void OnGUI()
    {
        if (remote is null || !ClassroomMode.Of(World).IsOn) return;
        var gui = World.Gui;
        float width = World.Screen.Width, height = World.Screen.Height;
        int depth = gui.Depth;
        var skin = gui.Skin;
        var (box, label) = (skin.Box, skin.Label);
        gui.Depth = OnTop;
        try
        {
            if (remote.IsBlack)
            {
                skin.Box = Plain(Black, 0);
                gui.Box(new Rect(0, 0, width, height), "");
                return;
            }
            int size = (int)MathF.Ceiling(HelpTextShare * height);
            if (PresenterRemote.IsFrozen(World))
            {
                skin.Box = Plain(Shade, size, Color.White, TextAnchor.MiddleCenter);
                float w = MathF.Min(width, size * 16f);
                gui.Box(new Rect(width - w - size, size * 0.5f, w, size * 1.8f), FrozenSign);
            }
            if (remote.HelpShown) DrawHelp(gui, width, height, size);
        }
        finally
        {
            skin.Box = box;
            skin.Label = label;
            gui.Depth = depth;
        }
    }

    private void DrawHelp(ImmediateGui gui, float width, float height, int size)
    {
        var rows = PresenterKeys.Table;
        float line = size * 1.35f, rowHeight = line * 2 + size * 0.3f;
        float cardWidth = MathF.Min(width * 0.9f, size * 40f);
        float cardHeight = size * 3f + rows.Count * rowHeight;
        float x = (width - cardWidth) / 2, y = MathF.Max(0, (height - cardHeight) / 2);
        gui.Skin.Box = Plain(Shade, 0);
        gui.Box(new Rect(0, 0, width, height), "");
        gui.Skin.Box = Plain(Card, 0);
        gui.Box(new Rect(x, y, cardWidth, cardHeight), "");

        gui.Skin.Label = Plain(Color.Clear, size, Primary, TextAnchor.MiddleLeft);
        gui.Label(new Rect(x + size, y + size * 0.5f, cardWidth - 2 * size, size * 2f), HelpTitle);
        float keyWidth = size * 7f, textX = x + size + keyWidth + size * 0.5f, textWidth = cardWidth - keyWidth - size * 2.5f;
        float top = y + size * 2.7f;
        foreach (var row in rows)
        {
            gui.Skin.Box = Plain(Primary, size, Color.White, TextAnchor.MiddleCenter);
            gui.Box(new Rect(x + size, top + size * 0.15f, keyWidth, line * 2 - size * 0.3f), row.KeyNames);
            gui.Skin.Label = Plain(Color.Clear, size, Ink, TextAnchor.MiddleLeft);
            gui.Label(new Rect(textX, top, textWidth, line), row.English);
            gui.Skin.Label = Plain(Color.Clear, size, Muted, TextAnchor.MiddleLeft);
            gui.Label(new Rect(textX, top + line, textWidth, line), row.Thai);
            top += rowHeight;
        }
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Black;

    private static GuiStyle Plain(Color background, int fontSize, Color? text = null, TextAnchor align = TextAnchor.MiddleCenter) => new()
    {
        FontSize = fontSize,
        TextColor = text ?? Color.White,
        Alignment = align,
        Background = background,
        HoverBackground = background,
        ActiveBackground = background,
        WordWrap = false,
    };
}
