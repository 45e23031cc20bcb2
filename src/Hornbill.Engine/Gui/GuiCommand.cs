using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;

namespace Hornbill.Engine.Gui;

/// <summary>What a recorded GUI call draws.</summary>
public enum GuiCommandKind
{
    /// <summary>A texture stretched over the rectangle (tinted by the colour).</summary>
    Texture,
    /// <summary>A text in the rectangle.</summary>
    Label,
    /// <summary>A framed background with a text.</summary>
    Box,
    /// <summary>A button face in its state, with its caption.</summary>
    Button,
}

/// <summary>How a GUI button looks this frame.</summary>
public enum GuiButtonState { Normal, Hover, Active }

/// <summary>How <see cref="ImmediateGui.DrawTexture"/> fits a texture into its rectangle.</summary>
public enum GuiScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>
/// One drawing call of the immediate-mode GUI pass, in call order. <see cref="Rect"/> is in GUI units (pixels,
/// origin at the top left, y down) before <see cref="Matrix"/>; <see cref="Corners"/> gives where it lands on the
/// screen in GUI pixels. The desktop draws the commands after the pass (frame step 12, second half).
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    Matrix4x4 Matrix,
    Color Color,
    string? Text,
    Texture2D? Texture,
    GuiStyleValues Style,
    Font? Font,
    GuiButtonState ButtonState = GuiButtonState.Normal,
    GuiScaleMode ScaleMode = GuiScaleMode.StretchToFill)
{
    /// <summary>Font size to draw with: the style's, else the skin default of 14.</summary>
    public int FontSize => Style.FontSize > 0 ? Style.FontSize : 14;

    /// <summary>The rectangle's corners in GUI pixels after the matrix: top left, top right, bottom right, bottom left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) Corners => (
        Vector2.Transform(new Vector2(Rect.XMin, Rect.YMin), Matrix),
        Vector2.Transform(new Vector2(Rect.XMax, Rect.YMin), Matrix),
        Vector2.Transform(new Vector2(Rect.XMax, Rect.YMax), Matrix),
        Vector2.Transform(new Vector2(Rect.XMin, Rect.YMax), Matrix));
}

/// <summary>How one kind of GUI element is drawn: text size, colour, alignment and background.</summary>
public sealed class GuiStyle
{
    /// <summary>Font size in pixels; 0 uses the default (14).</summary>
    public int FontSize;

    /// <summary>Colour of the text (tinted by the GUI colour).</summary>
    public Color TextColor = Color.White;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>The face of the element's background (buttons and boxes).</summary>
    public Color Background = new(0.25f, 0.25f, 0.25f, 0.85f);

    /// <summary>Background while the pointer is over it.</summary>
    public Color HoverBackground = new(0.35f, 0.35f, 0.35f, 0.9f);

    /// <summary>Background while pressed.</summary>
    public Color ActiveBackground = new(0.15f, 0.15f, 0.15f, 0.95f);

    /// <summary>Whether long text wraps at the rectangle's width.</summary>
    public bool WordWrap;

    /// <summary>An independent copy to change without affecting the skin.</summary>
    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();

    /// <summary>The style's values now, as a command keeps them.</summary>
    public GuiStyleValues Values => new(FontSize, TextColor, Alignment, Background, HoverBackground, ActiveBackground, WordWrap);
}

/// <summary>A style's values at the moment a GUI call was made (later changes to the skin do not alter it).</summary>
public readonly record struct GuiStyleValues(
    int FontSize, Color TextColor, TextAnchor Alignment, Color Background, Color HoverBackground, Color ActiveBackground, bool WordWrap);

/// <summary>The fonts and styles of the GUI pass; changes last until changed again.</summary>
public sealed class GuiSkin
{
    /// <summary>The face every element uses; the renderer's default face when unset.</summary>
    public Font? Font;

    /// <summary>Style of <see cref="ImmediateGui.Label"/> (and of textures' commands).</summary>
    public GuiStyle Label = new() { Background = Color.Clear, HoverBackground = Color.Clear, ActiveBackground = Color.Clear, WordWrap = true };
    /// <summary>Style of <see cref="ImmediateGui.Button"/>; its font size is the "button font size".</summary>
    public GuiStyle Button = new() { Alignment = TextAnchor.MiddleCenter };
    /// <summary>Style of <see cref="ImmediateGui.Box"/>.</summary>
    public GuiStyle Box = new() { Alignment = TextAnchor.UpperCenter };
}
