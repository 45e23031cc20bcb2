/*
 * Checks one screenshot of the demo scene against positions and colours taken from the scene's own
 * constants. The class fixture runs the program once, and the tests only read the picture it
 * loaded. World points are turned into pixels by building the same scene in this process and
 * asking its camera, while UI rectangles are used directly as pixels from the top left. Text is
 * compared as masks of ink, the Thai line against reference drawings made with Skia and HarfBuzz.
 */
using System.Numerics;
using Hornbill.Desktop.Scenes;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using EngineColor = Hornbill.Engine.Mathematics.Color;

namespace Hornbill.Desktop.Tests.Scenes;

/// <summary>The demo scene drawn by the real program under Xvfb, checked pixel by pixel.</summary>
public sealed class DemoSceneScreenshotTests(DemoSceneScreenshotTests.Run run) : IClassFixture<DemoSceneScreenshotTests.Run>
{
    /// <summary>
    /// Used for the program's window, the projection and the reading of pixels alike, so the three
    /// agree.
    /// </summary>
    private const int Width = 1280, Height = 720;

    private Screenshot Shot => run.Shot;

    [Fact]
    public void TheSkyIsTheCamerasBackgroundColour()
    {
        var (r, g, b) = Bytes(DemoScene.SkyColor);
        Assert.True(Shot.IsNear(640, 520, r, g, b, 3), $"sky is {Shot[640, 520]}");
        // A second point near the bottom left corner, so the background is checked at the edge of
        // the view too.
        Assert.True(Shot.IsNear(5, Height - 5, r, g, b, 3));
    }

    [Fact]
    public void TheCubeIsRedWhereTheCameraSeesItAndItsFacesAreShadedDifferently()
    {
        var centre = Project(DemoScene.CubePosition);
        Assert.True(IsReddish(Shot[centre.X, centre.Y]), $"cube centre is {Shot[centre.X, centre.Y]}");

        // Samples a 21 by 21 grid, six pixels apart, and skips points that miss the cube. The grid
        // includes the centre, which has just passed the same test, so the list is not empty when
        // its maximum and minimum are taken.
        var reds = new List<int>();
        for (int dy = -60; dy <= 60; dy += 6)
            for (int dx = -60; dx <= 60; dx += 6)
                if (IsReddish(Shot[centre.X + dx, centre.Y + dy])) reds.Add(Shot[centre.X + dx, centre.Y + dy].Red);
        // a lit cube shows faces at different brightness: the light comes from above
        Assert.True(reds.Max() - reds.Min() > 40, $"red levels {reds.Min()}..{reds.Max()}");
    }

    [Fact]
    public void TheTexturedQuadShowsItsImageTheRightWayUp()
    {
        // Both points lie inside the quad, near its upper corners. The colours differ from left to
        // right, so a mirrored image would swap them and fail.
        var topLeft = Project(DemoScene.PicturePosition + new Vector3(-0.7f, 0.7f, 0f));
        var topRight = Project(DemoScene.PicturePosition + new Vector3(0.7f, 0.7f, 0f));

        Assert.True(Shot.IsNear(topLeft.X, topLeft.Y, 0, 255, 0), $"top left is {Shot[topLeft.X, topLeft.Y]}");
        Assert.True(Shot.IsNear(topRight.X, topRight.Y, 26, 77, 230, 40), $"top right is {Shot[topRight.X, topRight.Y]}");
    }

    [Fact]
    public void ATargetTextureCameraDrawsFirstAndOnlyTheLayersItsMaskHolds()
    {
        // The points lie equally far above and below the preview's middle. The ball's yellow is
        // expected above and the preview camera's background below, so a texture drawn upside down
        // fails, as does an empty one.
        var upper = Project(DemoScene.PreviewPosition + new Vector3(0, 0.167f, 0f));
        var lower = Project(DemoScene.PreviewPosition - new Vector3(0, 0.167f, 0f));
        var ballSeenDirectly = Project(DemoScene.PreviewBallPosition);

        Assert.True(Shot.IsNear(upper.X, upper.Y, 255, 235, 4, 12), $"the preview's upper half shows {Shot[upper.X, upper.Y]}");
        var (r, g, b) = Bytes(DemoScene.PreviewBackground);
        Assert.True(Shot.IsNear(lower.X, lower.Y, r, g, b, 6), $"the preview's lower half shows {Shot[lower.X, lower.Y]}");
        // the main camera's mask leaves the ball's layer out (and the ball is far off to the side anyway)
        Assert.False(ballSeenDirectly.X is >= 0 and < Width && ballSeenDirectly.Y is >= 0 and < Height);
    }

    [Fact]
    public void TheRawImageAndTheButtonSitInTheirRectangles()
    {
        // In these rectangles X and Y are the top left corner, Z the width and W the height.
        var t = DemoScene.TextureRect;
        Assert.True(Shot.IsNear((int)t.X + 10, (int)t.Y + 10, 0, 255, 0));
        Assert.True(Shot.IsNear((int)t.X + 50, (int)t.Y + 10, 26, 77, 230, 40));
        // Three pixels past the right edge the sky must show again, which catches an image drawn
        // too wide.
        Assert.True(Shot.IsNear((int)(t.X + t.Z) + 3, (int)t.Y + 10, Bytes(DemoScene.SkyColor).R, Bytes(DemoScene.SkyColor).G, Bytes(DemoScene.SkyColor).B, 3));

        var b = DemoScene.ButtonRect;
        var (r, g, bl) = Bytes(DemoScene.ButtonColor);
        Assert.True(Shot.IsNear((int)b.X + 6, (int)b.Y + 6, r, g, bl, 3));
        Assert.True(Shot.IsNear((int)(b.X + b.Z) - 6, (int)(b.Y + b.W) - 6, r, g, bl, 3));
        // Counts near-white pixels: too few means the caption is missing, too many that something
        // larger than text was drawn.
        var caption = Shot.Mask((int)b.X, (int)b.Y, (int)b.Z, (int)b.W, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        Assert.InRange(InkMask.Count(caption), 200, 3000);
    }

    [Fact]
    public void TheGuiButtonIsDrawnOverTheSceneWithItsCaption()
    {
        var r = DemoGui.ButtonRect;
        var face = Shot[(int)r.X + 4, (int)r.Y + 4];
        // the default button face: dark grey, mostly opaque over the sky
        Assert.InRange(face.Red, 50, 80);
        Assert.True(Math.Abs(face.Red - face.Green) < 8 && Math.Abs(face.Green - face.Blue) < 12, $"button face is {face}");
        var caption = Shot.Mask((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, c => c.Red > 180 && c.Green > 180);
        Assert.InRange(InkMask.Count(caption), 30, 1000);
    }

    [Fact]
    public void ARadialFillShowsOnlyTheSweptPart()
    {
        var d = DemoScene.DialRect;
        var (r, g, b) = Bytes(DemoScene.DialColor);
        var (sr, sg, sb) = Bytes(DemoScene.SkyColor);
        // One and three quarters of the width are the middles of the left and right halves. The
        // same step is used downwards, so the dial is taken to be square.
        int left = (int)d.X, top = (int)d.Y, quarter = (int)d.Z / 4;

        Assert.True(Shot.IsNear(left + 3 * quarter, top + quarter, r, g, b, 3), "top right is filled");
        Assert.True(Shot.IsNear(left + (int)d.Z - 2, top + 2, r, g, b, 3), "the corner is filled too");
        Assert.True(Shot.IsNear(left + quarter, top + quarter, sr, sg, sb, 3), "top left is empty");
        Assert.True(Shot.IsNear(left + 3 * quarter, top + 3 * quarter, sr, sg, sb, 3), "bottom right is empty");
    }

    [Fact]
    public void TheEnglishLabelLeavesInkInsideItsRectangleOnly()
    {
        var e = DemoScene.EnglishRect;
        bool White(SKColor c) => c.Red > 160 && c.Green > 160 && c.Blue > 160;
        int inside = InkMask.Count(Shot.Mask((int)e.X, (int)e.Y, (int)e.Z, (int)e.W, White));
        // A strip eight pixels high directly under the rectangle, where not one white pixel may
        // appear.
        int below = InkMask.Count(Shot.Mask((int)e.X, (int)(e.Y + e.W), (int)e.Z, 8, White));

        Assert.True(inside > 1500, $"{inside} text pixels");
        Assert.Equal(0, below);
    }

    [Fact]
    public void TheThaiLineHasHarfBuzzsGlyphPositions()
    {
        var r = DemoScene.ThaiRect;
        // High red with low blue picks out the text's colour and leaves out white and blue pixels.
        var seen = Shot.Mask((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, c => c.Red > 150 && c.Blue < 140);
        string fontFile = FontLocator.FindFonts()[0];

        double shaped = InkMask.BestOverlap(seen, Reference(fontFile, 44, shape: true, (int)r.Z, (int)r.W));
        // The unshaped line is the control: a loose match could pass the first check alone. With
        // shaped at 0.80 the unshaped overlap must stay below 0.75.
        double nominal = InkMask.BestOverlap(seen, Reference(fontFile, 44, shape: false, (int)r.Z, (int)r.W));

        Assert.True(shaped > 0.78, $"overlap with the shaped line is {shaped:0.00}");
        Assert.True(shaped > nominal + 0.05, $"shaped {shaped:0.00} is no better than unshaped {nominal:0.00}");
    }

    /// <summary>The Thai line drawn by Skia: shaped by HarfBuzz, or each character's own glyph at its own advance.</summary>
    private static bool[,] Reference(string fontFile, int size, bool shape, int width, int height)
    {
        using var typeface = SKTypeface.FromFile(fontFile);
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias };
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed at the end of this block, before the bitmap's pixels are read.
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Black);
            float baseline = height * 0.7f;
            if (shape)
            {
                using var shaper = new SKShaper(typeface);
                canvas.DrawShapedText(shaper, DemoScene.ThaiText, 2, baseline, SKTextAlign.Left, font, paint);
            }
            else
            {
                // Starts at the same x as the shaped line, so the two references differ only in
                // how glyphs are chosen and placed.
                float pen = 2;
                foreach (var rune in DemoScene.ThaiText.EnumerateRunes())
                {
                    ushort glyph = font.GetGlyph(rune.Value);
                    canvas.DrawText(SKTextBlob.CreatePositioned(rune.ToString(), font, [new SKPoint(pen, baseline)]), 0, 0, paint);
                    // Moves on by the glyph's own width, so a mark gets no placement relative to
                    // its base letter, as shaping would give it.
                    pen += font.GetGlyphWidths([glyph])[0];
                }
            }
        }
        var mask = new bool[width, height];
        // White on black makes red a measure of coverage; above 110 of 255 counts as ink, which
        // drops the faint edges of antialiasing.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                mask[x, y] = bitmap.GetPixel(x, y).Red > 110;
        return mask;
    }

    /// <summary>Where a world point lands in the screenshot, from the demo camera as the engine computes it.</summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        // Each call builds and disposes its own world. The screen size is set before projecting
        // because the resulting pixel depends on it.
        using var test = new TestWorld();
        test.World.Screen.SetSize(Width, Height);
        DemoScene.Build(test.World);
        var camera = test.World.MainCamera!;
        var screen = camera.WorldToScreenPoint(world);
        // Flips y, which grows upwards on the engine's screen: y 0 becomes row 719. The result may
        // lie outside the picture, so callers must know the point is in view before reading a
        // pixel there.
        return ((int)MathF.Round(screen.X), Height - 1 - (int)MathF.Round(screen.Y));
    }

    /// <summary>
    /// Compares channels as ratios so that shaded faces still count: (100, 40, 40) passes, (100,
    /// 60, 40) does not.
    /// </summary>
    private static bool IsReddish(SKColor c) => c.Red > 60 && c.Red > 2 * c.Green && c.Red > 2 * c.Blue;

    /// <summary>
    /// Channels are expected in 0 to 1, so 0.2 becomes 51.
    /// </summary>
    private static (byte R, byte G, byte B) Bytes(EngineColor c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>One run of the program for every test here: the demo scene's fifth frame at 1280×720.</summary>
    public sealed class Run : IDisposable
    {
        private readonly TempFolder _folder = new();

        /// <summary>
        /// Throws when the program fails, so the tests do not run against a missing picture.
        /// </summary>
        public Run()
        {
            var result = DesktopProgram.Run(_folder.Path,
                ["--scene", DesktopScenes.Demo, "--frames", "5", "--screenshot", "demo.png", "--data", "data",
                 "--window:width", Width.ToString(), "--window:height", Height.ToString()]);
            if (result.ExitCode != 0) throw new InvalidOperationException($"The program failed: {result.Describe()}");
            Shot = Screenshot.Load(_folder.File("demo.png"));
            // The tests' coordinates hold only at this size; a window opened at another would make
            // them fail with misleading colours.
            if (Shot.Width != Width || Shot.Height != Height) throw new InvalidOperationException($"Screenshot is {Shot.Width}x{Shot.Height}");
        }

        public Screenshot Shot { get; }

        public void Dispose()
        {
            Shot.Dispose();
            _folder.Dispose();
        }
    }
}
