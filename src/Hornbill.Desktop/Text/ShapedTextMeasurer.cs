using System.Numerics;
using Hornbill.Engine.UI;

namespace Hornbill.Desktop.Text;

/// <summary>Measures UI text with the same shaping the renderer draws with, so laid-out sizes match what is seen.</summary>
public sealed class ShapedTextMeasurer(TextShaper shaper) : ITextMeasurer
{
    public Vector2 MeasureLine(ReadOnlySpan<char> text, in TextStyle style)
    {
        int size = Math.Max(1, style.FontSize);
        var line = shaper.Shape(text, size);
        return new Vector2(line.Width, line.LineHeight);
    }

    public float LineHeight(in TextStyle style) => shaper.Shape("", Math.Max(1, style.FontSize)).LineHeight;
}
