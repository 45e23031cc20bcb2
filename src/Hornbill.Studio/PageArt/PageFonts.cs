/*
 * Picks one regular and one bold typeface when the class is first used and shares them through
 * static properties, trying each font path in order before the sans-serif family.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>The typefaces of the printed pages: a Thai-capable face that also covers Latin.</summary>
public static class PageFonts
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/tlwg/Garuda.ttf",
        "/usr/share/fonts/truetype/tlwg/Loma.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/tlwg/Garuda-Bold.ttf",
        "/usr/share/fonts/truetype/tlwg/Loma-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    /// <summary>
    /// Static initialisers run in the order they are written, so both path lists have to stay above
    /// these properties; below them, Load would be handed null.
    /// </summary>
    public static SKTypeface Regular { get; } = Load(Candidates);
    public static SKTypeface Bold { get; } = Load(BoldCandidates);

    private static SKTypeface Load(string[] paths)
    {
        // The first file that exists and opens as a font wins; one that gives no typeface is
        // passed over.
        foreach (var p in paths)
            if (File.Exists(p) && SKTypeface.FromFile(p) is { } face) return face;
        return SKTypeface.FromFamilyName("sans-serif")
            ?? throw new InvalidOperationException("No usable font found; install fonts-thai-tlwg-ttf (./hornbill setup)");
    }
}
