using System.Numerics;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Text;

/// <summary>Measures UI text with the same shaping the renderer draws with, so laid-out sizes match what is seen.</summary>
public sealed class ShapedTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 MeasureLine(ReadOnlySpan<char> text, in TextStyle style)
    {
        int size = Math.Max(1, style.FontSize);
        var line = fonts.For(style).Shaper.Shape(text, size);
        return new Vector2(line.Width, line.LineHeight);
    }

    public float LineHeight(in TextStyle style) => fonts.For(style).Shaper.Shape("", Math.Max(1, style.FontSize)).LineHeight;
}
