/*
 * Checks the geometry, colour, textures and matrix handling of Drawing.DrawLine by looking at the
 * GUI commands it records. Each test hands a drawing action to DrawInGuiPass, which runs it inside
 * the OnGUI hook of a GuiPainter for one frame and returns the recorded commands along with the
 * world's GUI, so colour and matrix can be checked after the pass.
 */
using System.Numerics;
using Hornbill.App.Capture;
using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Mathematics;

namespace Hornbill.App.Tests.Capture;

public sealed class DrawingTests : AppTest
{
    private static readonly Color Orange = new(1f, 0.5f, 0f, 0.8f);

    /// <summary>
    /// Band is the full height of the quad. Without smoothing it equals the width; with smoothing
    /// it is three times that, so width 2 gives 6. The second row runs the first one backwards, and
    /// the next two are level and upright lines.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 40f, 60f, 4f, false, 4f)]
    [InlineData(40f, 60f, 10f, 20f, 4f, false, 4f)]
    [InlineData(0f, 5f, 100f, 5f, 1f, false, 1f)]
    [InlineData(7f, 0f, 7f, 30f, 2.5f, false, 2.5f)]
    [InlineData(5f, 5f, 35f, 45f, 2f, true, 6f)]
    public void A_line_is_one_quad_from_a_to_b_centred_on_the_segment(float ax, float ay, float bx, float by, float width, bool antiAlias, float band)
    {
        Vector2 a = new(ax, ay), b = new(bx, by);

        var (line, gui) = DrawInGuiPass(g => Drawing.DrawLine(g, a, b, Orange, width, antiAlias));

        var (topLeft, topRight, bottomRight, bottomLeft) = Assert.Single(line).Corners;
        AssertNear(a, (topLeft + bottomLeft) / 2);
        AssertNear(b, (topRight + bottomRight) / 2);
        Assert.Equal(band, Vector2.Distance(topLeft, bottomLeft), 3);
        Assert.Equal(band, Vector2.Distance(topRight, bottomRight), 3);
        // A zero dot product means the edges at the top left corner meet at a right angle, so a
        // slanted line is turned and not sheared.
        Assert.Equal(0f, Vector2.Dot(topRight - topLeft, bottomLeft - topLeft), 2);
        Assert.Equal(Orange, line[0].Color);
        Assert.Same(antiAlias ? Drawing.aaLineTex : Drawing.lineTex, line[0].Texture);
        Assert.Equal(Orange, gui.Color);
        Assert.Equal(Matrix4x4.Identity, gui.Matrix);
    }

    [Fact]
    public void The_line_textures_are_white_the_smoothed_one_clear_at_both_edges_and_made_once()
    {
        var (first, _) = DrawInGuiPass(g =>
        {
            Drawing.DrawLine(g, Vector2.Zero, new Vector2(10, 0), Orange, 1, false);
            Drawing.DrawLine(g, Vector2.Zero, new Vector2(10, 0), Orange, 1, true);
        });
        var (second, _) = DrawInGuiPass(g => Drawing.DrawLine(g, Vector2.Zero, new Vector2(0, 10), Orange, 1, true));

        var plain = Drawing.lineTex!;
        var smooth = Drawing.aaLineTex!;
        Assert.Equal((1, 1, Color.White), (plain.Width, plain.Height, plain.GetPixel(0, 0)));
        Assert.Equal((1, 3), (smooth.Width, smooth.Height));
        // Only the middle of the three rows is opaque, so a smoothed quad three widths high still
        // shows a core one width thick.
        Assert.Equal([0f, 1f, 0f], [smooth.GetPixel(0, 0).A, smooth.GetPixel(0, 1).A, smooth.GetPixel(0, 2).A]);
        Assert.Equal(Color.White, smooth.GetPixel(0, 1));
        // The two commands come from separate passes, so sharing one texture shows it is kept
        // between frames.
        Assert.Same(first[1].Texture, second[0].Texture);
        Assert.Equal(Drawing.lineRect, first[0].Rect);
    }

    [Fact]
    public void Points_closer_than_a_thousandth_of_a_pixel_draw_nothing_and_leave_the_colour()
    {
        var (drawn, gui) = DrawInGuiPass(g =>
        {
            g.Color = Orange;
            // The points are 0.0005 apart. White differs from the orange set just before, so a
            // colour changed ahead of the length check would show.
            Drawing.DrawLine(g, new Vector2(3, 3), new Vector2(3.0005f, 3), Color.White, 2, true);
        });

        Assert.Empty(drawn);
        Assert.Equal(Orange, gui.Color);
    }

    [Fact]
    public void The_callers_matrix_applies_after_the_line_and_later_drawing_keeps_the_line_colour()
    {
        var scale = Matrix4x4.CreateScale(2f);
        var (drawn, gui) = DrawInGuiPass(g =>
        {
            g.Matrix = scale;
            Drawing.DrawLine(g, new Vector2(10, 10), new Vector2(20, 10), Orange, 2, false);
            g.Label(new Rect(0, 0, 50, 20), "after");
        });

        // Unscaled, the line covers x 10 to 20 and, at width 2, y 9 to 11. Doubling gives corners
        // (20, 18), (40, 18) and (20, 22).
        var (topLeft, topRight, _, bottomLeft) = drawn[0].Corners;
        AssertNear(new Vector2(20, 18), topLeft);
        AssertNear(new Vector2(40, 18), topRight);
        AssertNear(new Vector2(20, 22), bottomLeft);
        Assert.Equal(scale, gui.Matrix);
        Assert.Equal(Orange, drawn[1].Color);
    }

    /// <summary>Runs one frame in which a behaviour's GUI hook draws with <paramref name="draw"/>; returns what that pass recorded.</summary>
    private (IReadOnlyList<GuiCommand> Commands, ImmediateGui Gui) DrawInGuiPass(Action<ImmediateGui> draw)
    {
        var painter = T.Add<GuiPainter>("Painter");
        painter.Draw = draw;
        T.Step();
        // Switched off so that a second pass in the same test does not draw this action again. The
        // commands are copied into a new list, which a later frame cannot alter.
        painter.SceneObject.SetActive(false);
        return ([.. T.World.Gui.Commands], T.World.Gui);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private sealed class GuiPainter : Behaviour
    {
        public Action<ImmediateGui>? Draw;

        public override void OnGUI() => Draw?.Invoke(World.Gui);
    }
}
