/*
 * Shows and hides content that carries a view counter and checks its badge, its text and the
 * number of views the server has stored. Content assembles the objects while they are inactive,
 * and switching them on is the sighting that triggers a count. The static LikeSystem.ar_id decides
 * which page's badge is visible when several are shown.
 */
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.Services;

public sealed class ViewCountOnShowTests : ServiceTest
{
    private (SceneObject Content, Text Viewer, SceneObject Offline) Content(string marker, string? url = null, int arId = 0)
    {
        var content = T.Create("Content");
        // Kept inactive while it is assembled, so no count starts before the marker, address and
        // display are set.
        content.SetActive(false);
        var badge = T.Create("Badge", content);
        var viewer = T.Add<Text>("Count", badge);
        var counter = content.AddComponent<GetServiceCount>();
        counter.makerID = marker;
        counter.viewer = viewer;
        if (url is not null) counter.url = url;
        var shown = content.AddComponent<ViewCountOnShow>();
        var offline = T.Create("Offline", badge);
        offline.SetActive(false);
        shown.offline = offline;
        shown.ar_id = arId;
        shown.display = badge;
        return (content, viewer, offline);
    }

    [Fact]
    public void With_two_pages_shown_only_the_like_buttons_page_shows_its_badge_and_both_are_counted()
    {
        var (atom, atomViewer, _) = Content("chem_atom", arId: 2101);
        var (water, waterViewer, _) = Content("chem_water", arId: 2102);
        atom.SetActive(true);
        LikeSystem.ar_id = 2101;
        water.SetActive(true);
        // The like button now belongs to the water page, so the atom badge must hide. Its count
        // still arrives and its text is still updated while hidden.
        LikeSystem.ar_id = 2102;

        StepUntil(() => atomViewer.Value == "1 View" && waterViewer.Value == "1 View", "both counts");

        Assert.False(atomViewer.SceneObject.ActiveInHierarchy);
        Assert.True(waterViewer.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public async Task Each_sighting_counts_one_view_however_often_the_content_blinks_within_a_frame()
    {
        var (content, viewer, offline) = Content("chem_atom");

        // a first load makes the content, hides it and shows it again within one frame
        content.SetActive(true);
        content.SetActive(false);
        content.SetActive(true);
        T.Step();
        Assert.Equal(GetViewInDoScene.LoadingText, viewer.Value);
        StepUntil(() => viewer.Value == "1 View", "the first sighting's total");
        // Thirty more frames give a wrongly repeated request time to reach the server before the
        // stored total is read.
        T.Steps(30);
        Assert.Equal(1, await Server.Store.GetViewsAsync("chem_atom"));

        content.SetActive(false);
        // The content must stay hidden over a frame for the next showing to count as a new
        // sighting. Without this step it would be another blink within one frame, and the total
        // would stay at 1.
        T.Step();
        content.SetActive(true);
        StepUntil(() => viewer.Value == "2 View", "the second sighting's total");
        Assert.False(offline.ActiveSelf);
    }

    [Fact]
    public void Without_the_service_the_badge_says_so_and_the_next_sighting_tries_again()
    {
        var (content, viewer, offline) = Content("chem_atom", url: "http://127.0.0.1:1/pagora/pages/con_base.php");

        content.SetActive(true);
        StepUntil(() => offline.ActiveSelf, "the offline notice");
        Assert.Equal(ViewCountOnShow.ErrorText, viewer.Value);

        content.SetActive(false);
        T.Step();
        content.SetActive(true);
        // Each failed try logs one such line, so the second line proves that the new sighting sent
        // its own request. The notice was already visible and could not show that.
        StepUntil(() => T.LogLines().Count(l => l == "Error = ") == 2, "the second sighting's try");
        Assert.True(offline.ActiveSelf);
    }
}
