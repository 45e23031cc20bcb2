/*
 * Carries what a diagram routine needs for painting and finds the routine by name. A caller builds
 * a DiagramContext, may check the name with Exists or Names, and passes both to Diagrams.Draw,
 * which hands the context to the registered method. That method paints on Canvas inside Box, takes
 * its paints from Fill and Stroke, and adds callouts with Label. Random moves on with each number
 * taken, so repeating a picture needs a new context with the same seed.
 */
using SkiaSharp;

namespace Hornbill.Studio.PageArt;

/// <summary>Where and how a diagram is drawn: its box, the volume's colour, a seeded random source and label texts.</summary>
public sealed class DiagramContext(SKCanvas canvas, SKRect box, SKColor accent, int seed, IReadOnlyList<string> labels)
{
    public SKCanvas Canvas { get; } = canvas;
    public SKRect Box { get; } = box;
    public SKColor Accent { get; } = accent;
    public Random Random { get; } = new(seed);
    public IReadOnlyList<string> Labels { get; } = labels;

    public float Cx => Box.MidX;
    public float Cy => Box.MidY;
    public float Size => Math.Min(Box.Width, Box.Height);

    /// <summary>
    /// Returns a new paint on each call; the caller owns it and disposes it, hence the using
    /// declarations in the diagrams.
    /// </summary>
    public SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps extend a line by half its width past both end points.
    /// </summary>
    public SKPaint Stroke(SKColor c, float width = 4) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Label <paramref name="index"/> (when the page has it) with a leader line from a point to a text spot.</summary>
    public void Label(int index, SKPoint at, SKPoint textAt)
    {
        // A page may supply fewer texts than the diagram has callouts: with two labels, indexes 0
        // and 1 are drawn and higher ones do nothing. The index must not be negative.
        if (index >= Labels.Count) return;
        using var line = Stroke(new SKColor(40, 40, 40), 2.5f);
        using var dot = Fill(new SKColor(40, 40, 40));
        Canvas.DrawLine(at, textAt, line);
        Canvas.DrawCircle(at, 6, dot);
        using var font = new SKFont(PageFonts.Bold, 30);
        float w = font.MeasureText(Labels[index]);
        // Text grows outwards from its spot: leftwards in the left half of the box, rightwards
        // otherwise.
        float x = textAt.X < Cx ? textAt.X - w - 10 : textAt.X + 10;
        // Keeps the text 12 inside the box. In a box from 0 to 1000, a text 300 wide that would
        // start at 790 moves to 688. The inner Max guards against text wider than the box, where
        // the upper limit would fall below the lower one and Math.Clamp would throw.
        x = Math.Clamp(x, Box.Left + 12, Math.Max(Box.Left + 12, Box.Right - w - 12));
        using var bg = Fill(new SKColor(255, 255, 255, 230));
        // Painted after the leader line so that the line does not run through the words.
        Canvas.DrawRoundRect(new SKRect(x - 8, textAt.Y - 30, x + w + 8, textAt.Y + 10), 8, 8, bg);
        TextBlock.DrawCentred(Canvas, Labels[index], x + w / 2, textAt.Y, font, new SKColor(30, 30, 30));
    }

    /// <summary>
    /// Moves each channel towards 255 by the given share, from 0 (unchanged) to 1 (white); 100 at
    /// 0.5 becomes 177. The result is opaque whatever the alpha of c.
    /// </summary>
    public static SKColor Tint(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount));
}

/// <summary>The diagrams a page can carry, by the name the volume file gives.</summary>
public static class Diagrams
{
    /// <summary>
    /// Names match without regard to case. A diagram must be entered here for Exists and Draw to
    /// find it.
    /// </summary>
    private static readonly Dictionary<string, Action<DiagramContext>> Kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["cell"] = LifeDiagrams.Cell,
        ["plant"] = LifeDiagrams.Plant,
        ["lifecycle"] = LifeDiagrams.LifeCycle,
        ["heart"] = LifeDiagrams.Heart,
        ["atom"] = MatterDiagrams.Atom,
        ["molecule"] = MatterDiagrams.Molecule,
        ["beaker"] = MatterDiagrams.Beakers,
        ["solar"] = SpaceDiagrams.SolarSystem,
        ["moon"] = SpaceDiagrams.MoonPhases,
        ["rocket"] = SpaceDiagrams.Rocket,
        ["gears"] = MachineDiagrams.Gears,
        ["circuit"] = MachineDiagrams.Circuit,
        ["bridge"] = MachineDiagrams.Bridge,
        ["flower"] = ActivityDiagrams.Flower,
        ["seed"] = ActivityDiagrams.Seed,
        ["states"] = ActivityDiagrams.States,
        ["flames"] = ActivityDiagrams.Flames,
        ["earth"] = ActivityDiagrams.Earth,
        ["craters"] = ActivityDiagrams.Craters,
        ["pulley"] = ActivityDiagrams.Pulley,
        ["prism"] = ActivityDiagrams.Prism,
        ["pond"] = GuidedDiagrams.Pond,
        ["views"] = GuidedDiagrams.Views,
        ["melting"] = GuidedDiagrams.Melting,
        ["orbits"] = GuidedDiagrams.Orbits,
        ["flight"] = GuidedDiagrams.Flight,
        ["launch"] = GuidedDiagrams.Launch,
        ["dissolving"] = GuidedDiagrams.Dissolving,
        ["worksheet"] = LessonDiagrams.Worksheet,
        ["waft"] = PlaceDiagrams.Waft,
        ["conductors"] = PlaceDiagrams.Conductors,
    };

    public static IReadOnlyCollection<string> Names => Kinds.Keys;

    public static bool Exists(string name) => Kinds.ContainsKey(name);

    public static void Draw(string name, DiagramContext context)
    {
        // The message lists the known names, so a misspelt one can be corrected from the error
        // alone.
        if (!Kinds.TryGetValue(name, out var draw))
            throw new InvalidDataException($"unknown diagram '{name}'; known: {string.Join(", ", Kinds.Keys)}");
        draw(context);
    }
}
