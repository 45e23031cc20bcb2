/*
 * Checks the font size chosen for a caption between its authored size and a larger floor, using
 * real text layout with the fonts found on the machine. The first test lays the caption out again
 * at the chosen size, so the result is judged by the lines it really takes.
 */
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Text;

namespace Hornbill.Desktop.Tests.Rendering;

public sealed class RoomTextFitTests : IDisposable
{
    private readonly TextRenderer _text = new(TextShaper.Open(FontLocator.FindFonts()));

    [Theory]
    // room to spare: the caption takes the room's size
    [InlineData("Gas · แก๊ส", 180, 40, true)]
    // one line at the authored size, two at the room's: it grows only as far as one line still holds
    [InlineData("Liquid · ของเหลว", 150, 40, false)]
    public void A_text_grows_toward_the_floor_as_far_as_it_still_fits_its_box(string caption, float width, float height, bool reachesTheFloor)
    {
        const int Authored = 18, Floor = 22;
        const float PixelsPerUnit = 1.5f;

        int size = RoomTextFit.Size(_text, caption, Authored, Floor, PixelsPerUnit, width, height, wrap: true, lineSpacing: 1f);

        // Without room for the floor, any size from 18 to 21 passes: the exact one depends on the
        // font.
        if (reachesTheFloor) Assert.Equal(Floor, size);
        else Assert.InRange(size, Authored, Floor - 1);
        int pixels = (int)MathF.Round(size * PixelsPerUnit);
        // The box is scaled by the rounded pixel size, not by 1.5: at size 19, 28.5 rounds to 28,
        // and a width of 150 becomes about 221.
        var layout = _text.Layouter.Layout(caption, pixels, width * pixels / size);
        Assert.True(layout.Lines.Length * layout.LineHeight <= height * pixels / size + 1, $"{layout.Lines.Length} lines at {size}");
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void A_text_already_too_big_for_its_box_keeps_its_authored_size()
    {
        int size = RoomTextFit.Size(_text, "A long line of text that runs well past its little box", 18, 22, 1.5f, 60, 20, wrap: true, lineSpacing: 1f);

        Assert.Equal(18, size);
    }

    public void Dispose() => _text.Dispose();
}
