using System.Globalization;
using System.Numerics;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.UI;

/// <summary>The face and size a text is set in.</summary>
public readonly record struct TextStyle(Font? Font, string? FontName, int FontSize, FontStyle FontStyle = FontStyle.Normal);

/// <summary>
/// Measures text the way the renderer will draw it. The desktop program installs one backed by its shaper
/// (<c>world.SetService&lt;ITextMeasurer&gt;(...)</c>); headless worlds use <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of <paramref name="text"/>, in canvas units.</summary>
    Vector2 MeasureLine(ReadOnlySpan<char> text, in TextStyle style);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(in TextStyle style);
}

/// <summary>
/// A measurer with fixed metrics, for headless worlds: every character that takes space is 0.5 × size wide
/// (combining marks, such as Thai vowels above and below, take none), lines are 1.2 × size apart.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public Vector2 MeasureLine(ReadOnlySpan<char> text, in TextStyle style)
    {
        int advancing = 0;
        foreach (char c in text)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format || char.IsLowSurrogate(c)) continue;
            advancing++;
        }
        return new Vector2(advancing * style.FontSize * 0.5f, LineHeight(style));
    }

    public float LineHeight(in TextStyle style) => style.FontSize * 1.2f;
}
