/*
 * Checks two rules for drawn text: the GUI command list is ordered by depth, and font sizes are
 * raised to a minimum share of the screen height. Drawer issues two labels at a chosen depth
 * during a world step, and the test reads the resulting commands; the size rule is checked by
 * calling ShownFontSize directly.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Gui;

public sealed class GuiDepthAndTextFloorTests
{
    private sealed class Drawer : Behaviour
    {
        public string Text = "";
        public int Depth;
        public override void OnGUI()
        {
            World.Gui.Depth = Depth;
            World.Gui.Label(new Rect(0, 0, 10, 10), Text + " 1");
            World.Gui.Label(new Rect(0, 0, 10, 10), Text + " 2");
        }
    }

    [Fact]
    public void A_lower_depth_is_drawn_over_a_higher_one_whatever_order_the_hooks_ran_in_and_the_next_pass_starts_at_zero()
    {
        using var t = new TestWorld();
        t.Add<Drawer>("top").Text = "top";
        // Must run before "plain" is added, while the only Drawer to find is "top".
        t.World.FindFirst<Drawer>()!.Depth = -1;
        t.Add<Drawer>("plain").Text = "plain";
        t.Step();

        // Depth 0 comes before -1, and labels of equal depth keep the order they were issued in.
        Assert.Equal(["plain 1", "plain 2", "top 1", "top 2"], t.World.Gui.Commands.Select(c => c.Text));
        t.Step();
        Assert.Equal("top 1", t.World.Gui.Commands[2].Text);
    }

    [Theory]
    // no floor: the font size as authored
    [InlineData(0f, 18, 1.5f, 1080f, 18)]
    // 3 % of 1080 is 32.4 pixels: 18 units at 1.5 pixels each (27) grow to 22 units (33 pixels)
    [InlineData(0.03f, 18, 1.5f, 1080f, 22)]
    // already large enough: kept
    [InlineData(0.03f, 30, 1.5f, 1080f, 30)]
    // exactly at the floor: kept, not rounded up past it
    [InlineData(0.03f, 24, 1f, 800f, 24)]
    public void Text_is_drawn_at_least_the_floors_share_of_the_screen_high(float share, int fontSize, float pixelsPerUnit, float screenHeight, int shown)
    {
        using var t = new TestWorld();
        t.World.UI.MinimumTextShare = share;

        // In the second row 32.4 / 1.5 gives 21.6 units, which has to go up to 22 to reach the
        // floor.
        int size = t.World.UI.ShownFontSize(fontSize, pixelsPerUnit, screenHeight);

        Assert.Equal(shown, size);
        // The small tolerance absorbs float rounding when the size sits exactly on the floor, as
        // with 24 pixels of 800.
        Assert.True(share == 0 || size * pixelsPerUnit >= share * screenHeight - 1e-3f);
    }
}
