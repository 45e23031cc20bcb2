/*
 * Checks the immediate-mode GUI through a Panel whose OnGUI issues a label, a button and a second
 * label in each pass. The constructor sets up input, adds the panel and runs one step, so a pass
 * has been recorded before a test begins. Tests then send pointer input or change the panel's
 * fields, let the world step, and read either the panel's click count or the recorded commands.
 */
using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Mathematics;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Gui;

public sealed class ImmediateGuiTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly Panel _panel;

    public ImmediateGuiTests()
    {
        _tw.Input();
        _panel = _tw.Add<Panel>("Panel");
        _tw.Step();
    }

    /// <summary>A GUI point (origin top left) as a screen point (origin bottom left) on the 720-pixel-high test screen.</summary>
    private static Vector2 Screen(float x, float y) => new(x, 720 - y);

    [Fact]
    public void Button_reports_one_click_when_released_over_it_after_a_press_over_it()
    {
        // GUI point (150, 120) lies in the button, which spans x 100 to 300 and y 100 to 150 at
        // scale 1.
        _tw.Press(Screen(150, 120));
        int whilePressed = _panel.Clicks;
        var pressedState = _tw.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button).ButtonState;
        _tw.Release();
        // One more pass after the release would expose a click that is reported twice.
        _tw.Step();

        Assert.Equal(0, whilePressed);
        Assert.Equal(GuiButtonState.Active, pressedState);
        Assert.Equal(1, _panel.Clicks);
    }

    [Theory]
    [InlineData(150, 120, 500, 500)]   // pressed on it, released elsewhere
    [InlineData(500, 500, 150, 120)]   // pressed elsewhere, released on it
    public void Press_and_release_must_both_be_over_the_button(float fromX, float fromY, float toX, float toY)
    {
        _tw.Drag(Screen(fromX, fromY), Screen(toX, toY), moves: 2);

        Assert.Equal(0, _panel.Clicks);
    }

    [Fact]
    public void Matrix_scales_the_button_for_drawing_and_for_the_click()
    {
        _panel.Scale = 2f;
        // Runs a pass with the new scale, so the enlarged button exists before the tap.
        _tw.Step();

        // At scale 2 the button spans (200, 200) to (600, 300). This point is inside that area but
        // outside the unscaled one, so a click proves the matrix is applied to hit testing.
        _tw.Tap(Screen(450, 280));

        Assert.Equal(1, _panel.Clicks);
        var button = _tw.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button);
        Assert.Equal(new Vector2(200, 200), button.Corners.TopLeft);
        Assert.Equal(new Vector2(600, 300), button.Corners.BottomRight);
    }

    [Fact]
    public void Commands_carry_colour_skin_and_matrix_and_each_pass_starts_afresh()
    {
        var font = new Font("Garuda");
        _panel.Font = font;
        // Two passes are needed: the first leaves the colour red, and the second shows whether
        // that leaks into the next pass.
        _tw.Step();
        _tw.Step();

        var commands = _tw.World.Gui.Commands;
        // Three commands after several passes show that the list holds the latest pass and does
        // not accumulate.
        Assert.Equal([GuiCommandKind.Label, GuiCommandKind.Button, GuiCommandKind.Label], commands.Select(c => c.Kind));
        Assert.Equal(Color.Red, commands[0].Color);
        Assert.Equal(Color.Red, commands[1].Color);
        Assert.Equal(30, commands[1].FontSize);
        Assert.Same(font, commands[1].Font);
        // At scale 1 the translation alone remains; the last label shows identity because the
        // panel resets the matrix before it.
        Assert.Equal(Matrix4x4.CreateTranslation(5, 5, 0), commands[0].Matrix);
        Assert.Equal(Matrix4x4.Identity, commands[2].Matrix);
        Assert.Equal(Color.White, _panel.ColourAtPassStart);
        Assert.Equal(0, commands[0].Style.FontSize);
    }

    private sealed class Panel : Behaviour
    {
        public int Clicks;
        public float Scale = 1f;
        public Font? Font;
        public Color ColourAtPassStart;

        public override void OnGUI()
        {
            var gui = World.Gui;
            // Read before the panel sets its own colour, so it captures what the pass started
            // with.
            ColourAtPassStart = gui.Color;
            gui.Matrix = Matrix4x4.CreateScale(Scale);
            gui.PushMatrix();
            gui.MultiplyMatrix(Matrix4x4.CreateTranslation(5, 5, 0));
            gui.Color = Color.Red;
            gui.Label(new Rect(0, 0, 100, 20), "ป้ายชื่อ");
            // Returns to the plain scale, so the button is not shifted by the label's (5, 5)
            // translation.
            gui.PopMatrix();
            gui.Skin.Font = Font;
            gui.Skin.Button.FontSize = 30;
            if (gui.Button(new Rect(100, 100, 200, 50), "Click")) Clicks++;
            // a later change to the skin does not alter what was already recorded
            gui.Skin.Button.FontSize = 99;
            gui.Skin.Label.FontSize = 77;
            gui.Matrix = Matrix4x4.Identity;
            gui.Label(new Rect(0, 0, 10, 10), "end");
            // Back to 0, so the first label of the next pass is recorded with 0 whether or not the
            // skin carries over.
            gui.Skin.Label.FontSize = 0;
        }
    }

    public void Dispose() => _tw.Dispose();
}
