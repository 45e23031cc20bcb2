using Hornbill.App.Lessons;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Packs;

/// <summary>Which sample contents step their screen panels aside for a page nearer the middle of the view.</summary>
public class ScreenPanelTests
{
    private static PageSource Sample(string name) => PageBundles.Sample(name);

    [Theory]
    [InlineData("tech_pulley", true)]   // its choice panel
    [InlineData("tech_bridge", true)]   // its gesture bar
    [InlineData("chem_atom", true)]     // its lesson intro
    [InlineData("bio_cell", false)]     // a model and its view badge only
    [InlineData("tech_circuit", false)]
    public void A_content_with_screen_panels_draws_them_only_while_its_page_is_in_front(string page, bool panels)
    {
        using var t = new TestWorld();
        var content = PageBundles.Loaded(t, Sample(page));
        var screens = content.GetComponentsInChildren<Canvas>(includeInactive: true).Where(c => c.RenderMode != RenderMode.WorldSpace && c.Name != "ViewCounterCanvas");
        Assert.Equal(panels, screens.Any());
        Assert.Equal(panels, content.GetComponents<LessonOverlay>().Length == 1);
    }
}
