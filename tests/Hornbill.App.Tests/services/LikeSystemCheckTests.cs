using Hornbill.App.Services;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.Services;

public sealed class LikeSystemCheckTests : AppTest
{
    [Fact]
    public void Finding_a_liked_content_hides_the_like_control_and_another_content_shows_it_again()
    {
        var ar = new ArScene(T);
        var panel = T.Create("LikePanel");
        var toggle = T.Create("LikeToggle", T.Create("Row", panel)).AddComponent<Toggle>();
        T.Add<LikeSystem>("Like").likeIcon = toggle;
        T.World.Settings.SetString("17", "true");
        var (liked, _) = ar.LoadedPage("page17", m => m.ar_id = 17);
        var (fresh, _) = ar.LoadedPage("page18", m => m.ar_id = 18);
        T.Step();

        ar.Found(liked);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(17, LikeSystem.ar_id);

        ar.Lost(liked);
        ar.Lock.ClearLock();
        ar.Found(fresh);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(18, LikeSystem.ar_id);
    }

    [Fact]
    public void Without_a_like_component_the_page_still_records_its_identifier()
    {
        var ar = new ArScene(T);
        var (page, _) = ar.LoadedPage("page5", m => m.ar_id = 5);
        T.Step();

        ar.Found(page);

        Assert.Equal(5, LikeSystem.ar_id);
        Assert.True(page.content!.ActiveSelf);
    }
}
