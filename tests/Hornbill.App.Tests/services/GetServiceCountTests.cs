/*
 * Checks how GetServiceCount sends a count or a reading, takes the reply apart and shows it in a
 * Text. Most tests talk to the server of the ServiceTest base and compare both the text and the
 * exact log lines: the raw reply first, then the value read from it. Where a reply is needed that
 * this server does not give, a CannedReplyServer or a dead port takes its place.
 */
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.Services;

public sealed class GetServiceCountTests : ServiceTest
{
    /// <summary>
    /// Without a url the component keeps its own default address, which leads to the test server.
    /// </summary>
    private (GetServiceCount Counter, Text Viewer) Counter(string marker, string? url = null)
    {
        var viewer = T.Add<Text>("Viewer");
        var counter = T.Add<GetServiceCount>("Counter");
        counter.makerID = marker;
        counter.viewer = viewer;
        if (url is not null) counter.url = url;
        return (counter, viewer);
    }

    [Fact]
    public void Counting_shows_each_new_total_followed_by_View()
    {
        var (counter, viewer) = Counter("page 7");

        counter.GetViewer();
        StepUntil(() => viewer.Value == "1 View", "the first total");
        counter.GetViewer();
        StepUntil(() => viewer.Value == "2 View", "the second total");

        // A reply is a status and a value split by a bar: "1|2" means success with a total of 2,
        // shown as "2 View".
        Assert.Equal(new[] { "1|1", "return value = 1", "1|2", "return value = 2" }, T.LogLines());
    }

    [Fact]
    public async Task Reading_shows_Loading_then_the_total_without_counting()
    {
        await Server.Store.CountViewAsync("page 8");
        await Server.Store.CountViewAsync("page 8");
        var viewer = T.Add<Text>("MarkerViewer");
        var obj = T.Create("Counter");
        // The object stays inactive while it is set up, so that its components wake only once
        // makerID and setOnAwake have their values.
        obj.SetActive(false);
        var counter = obj.AddComponent<GetServiceCount>();
        counter.makerID = "page 8";
        counter.setOnAwake = true;
        obj.AddComponent<GetViewInDoScene>();

        obj.SetActive(true);

        // Checked right after activation with no step between, so the loading text must be set
        // during waking itself.
        Assert.Equal(GetViewInDoScene.LoadingText, viewer.Value);
        StepUntil(() => viewer.Value == "2 View", "the total");
        // The two views counted straight in the store are still two, so the reading added none.
        Assert.Equal(2, await Server.Store.GetViewsAsync("page 8"));
    }

    [Fact]
    public void A_refused_count_shows_Error_and_a_refused_reading_leaves_the_text()
    {
        // The empty marker name is what makes the server refuse with status 0.
        var (counter, viewer) = Counter("");
        viewer.Value = "Loading...";

        counter.GetViewerNotIncrease();
        // A refused reading changes no text, so the wait is on the two log lines instead.
        StepUntil(() => T.LogLines().Count == 2, "the reading's reply");
        Assert.Equal("Loading...", viewer.Value);
        counter.GetViewer();
        StepUntil(() => viewer.Value == "Error", "the count's reply");

        Assert.Equal(new[] { "0|missing marker_name", "Error = 0", "0|missing marker_name", "Error = 0" }, T.LogLines());
    }

    [Fact]
    public void No_connection_logs_an_empty_error_code_and_shows_Error()
    {
        // Port 1 is expected to refuse the connection, so there is no reply: the raw line is empty
        // and so is the code after "Error = ".
        var (counter, viewer) = Counter("page 9", url: "http://127.0.0.1:1/pagora/pages/con_base.php");

        counter.GetViewer();
        StepUntil(() => viewer.Value == "Error", "the failure");

        Assert.Equal(new[] { "", "Error = " }, T.LogLines());
    }

    /// <summary>
    /// The first field is trimmed before it is compared, as " 1 " still succeeds, but the second is
    /// shown as it came, line break included. A "1" without a second field counts as an error.
    /// </summary>
    [Theory]
    [InlineData("1|25", "25 View", "return value = 25")]
    [InlineData(" 1 |25", "25 View", "return value = 25")]
    [InlineData("1|25\n", "25\n View", "return value = 25\n")]
    [InlineData("1", "Error", "Error = 1")]
    [InlineData("0|busy", "Error", "Error = 0")]
    public async Task Replies_of_other_counter_services_are_read_by_their_first_field(string reply, string shown, string logged)
    {
        await using var canned = await CannedReplyServer.StartAsync();
        canned.Reply = reply;
        var (counter, viewer) = Counter("page", url: canned.Url("/pagora/pages/con_base.php"));

        counter.GetViewer();
        StepUntil(() => viewer.Value != "", "the reply");

        Assert.Equal(shown, viewer.Value);
        Assert.Equal(new[] { reply, logged }, T.LogLines());
        // Single also checks that one press sends one request, with the action and marker as form
        // fields.
        Assert.Equal("action=count_marker&marker_name=page", Assert.Single(canned.Bodies));
    }

    [Fact]
    public void ClearView_writes_the_wording()
    {
        var (counter, viewer) = Counter("page");

        counter.ClearView("-");

        Assert.Equal("-", viewer.Value);
    }

    [Fact]
    public async Task The_test_component_counts_the_marker_test_and_only_logs()
    {
        // Nothing is called on the component: adding it is enough to start the count for the
        // marker "test".
        T.Add<test>();

        StepUntil(() => T.LogLines().Count == 2, "the reply");

        Assert.Equal(new[] { "1|1", "return value = 1" }, T.LogLines());
        Assert.Equal(1, await Server.Store.GetViewsAsync("test"));
    }

    [Fact]
    public void Without_a_service_address_the_counter_says_how_to_set_one()
    {
        // Replaces the configured addresses with an empty set before the counter is made, so its
        // default address cannot be resolved.
        T.World.SetService(new ServiceAddresses());
        var (counter, viewer) = Counter("page");

        counter.GetViewer();
        StepUntil(() => viewer.Value == "Error", "the failure");

        Assert.Contains(T.LogLines(), l => l.Contains("ServiceAddresses", StringComparison.Ordinal));
    }
}
