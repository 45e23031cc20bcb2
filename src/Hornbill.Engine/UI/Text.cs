using System.Numerics;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to text taller than its rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text drawn in the element's rectangle: <see cref="Value"/> in <see cref="Font"/> (or the family
/// <see cref="FontName"/>, or the renderer's default face) at <see cref="FontSize"/> canvas units, aligned by
/// <see cref="Alignment"/>, wrapped at the rectangle's width unless <see cref="HorizontalOverflow"/> says otherwise.
/// The renderer shapes and draws it (Thai included).
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value = "";

    /// <summary>The face to draw with; <see cref="FontName"/> or the renderer's default face when unset.</summary>
    public Font? Font;

    /// <summary>A font family for the renderer to find when no <see cref="Font"/> asset is set.</summary>
    public string? FontName;

    /// <summary>Size in canvas units.</summary>
    public int FontSize = 14;

    /// <summary>Bold and italic.</summary>
    public FontStyle FontStyle = FontStyle.Normal;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Whether lines below the rectangle are cut off.</summary>
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Face and size, as the measurer takes them.</summary>
    public TextStyle Style => new(Font, FontName, FontSize, FontStyle);

    /// <summary>The size of <see cref="Value"/> on one line per paragraph, as the world's measurer sees it.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var measurer = World.TextMeasurer;
            var style = Style;
            float width = 0;
            int lines = 0;
            foreach (var line in Value.AsSpan().EnumerateLines())
            {
                width = MathF.Max(width, measurer.MeasureLine(line, style).X);
                lines++;
            }
            return new Vector2(width, MathF.Max(1, lines) * measurer.LineHeight(style) * LineSpacing);
        }
    }

    /// <summary>Sizes the rectangle to the text's preferred size.</summary>
    public override void SetNativeSize()
    {
        var rect = RectTransform;
        var anchors = rect.AnchorMax - rect.AnchorMin;
        rect.SizeDelta = PreferredSize - anchors * rect.ParentSize();
    }
}
