using Hornbill.Desktop.Text;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// How far a text grows toward the room's smallest size (see <c>UiSystem.MinimumTextShare</c>) in the box it was laid
/// out for: to that size when it still fits there (no wider than the box, no more lines than it holds), else to the
/// largest size that fits; a text that does not fit its box even as authored keeps its size. Screens laid out for a
/// desk then read from a room's back rows without their captions running over each other.
/// </summary>
public static class RoomTextFit
{
    // a pixel of rounding either way
    private const float Slack = 1f;

    /// <param name="floor">The size the room asks for, in box units; at or below <paramref name="authored"/> nothing changes.</param>
    /// <param name="pixelsPerUnit">Screen pixels per box unit.</param>
    /// <param name="boxWidth">The box, in its own units.</param>
    public static int Size(TextRenderer text, string value, int authored, int floor, float pixelsPerUnit, float boxWidth, float boxHeight,
        bool wrap, float lineSpacing)
    {
        if (floor <= authored || !(pixelsPerUnit > 0)) return authored;
        bool Fits(int size)
        {
            int pixels = Math.Clamp((int)MathF.Round(size * pixelsPerUnit), 1, 256);
            // the box as the drawing sees it: in pixels of the rounded text size, so it wraps where the drawing does
            float perUnit = pixels / (float)size, width = boxWidth * perUnit, height = boxHeight * perUnit;
            var layout = text.Layouter.Layout(value, pixels, wrap ? width : 0);
            return layout.Width <= width + Slack && layout.Lines.Length * layout.LineHeight * lineSpacing <= height + Slack;
        }
        if (!Fits(authored)) return authored;
        for (int size = floor; size > authored; size--)
            if (Fits(size)) return size;
        return authored;
    }
}
