/*
 * Pins down when a tracking status counts as a page being found or lost. Statuses reach the
 * handler either through the world's tracker, by Report, or by calling its methods directly, and
 * Calls reads the outcome back from the log lines. The registered handler applies its
 * StatusFilter, its direct state entry ignores the filter, and VDOTrackableEventHandler1 reacts to
 * direct calls alone. The last test covers the camera's auto focus requests.
 */
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Tracking;
using static Hornbill.Tracking.TrackingStatus;

namespace Hornbill.App.Tests.AR;

public sealed class VDOTrackableEventHandlerTests : AppTest
{
    /// <summary>
    /// The filter is set before the first step, so it is in force before any status arrives; null
    /// leaves the handler's default. Leaving out the ImageTarget gives a handler with nothing to
    /// listen to.
    /// </summary>
    private SceneObject NewPage(string name = "page1", bool withTarget = true, TrackingStatusFilter? filter = null)
    {
        var page = T.Create(name);
        if (withTarget) page.AddComponent<ImageTarget>();
        page.AddComponent<ObjectManagerVDO>();
        var handler = page.AddComponent<VDOTrackableEventHandler>();
        if (filter is { } f) handler.StatusFilter = f;
        T.Step();
        return page;
    }

    /// <summary>
    /// Steps after each status so that the handler sees them as separate changes. The reports go to
    /// "page1", so a page created under another name would not receive them.
    /// </summary>
    private void Report(params TrackingStatus[] statuses)
    {
        foreach (var status in statuses)
        {
            T.World.Tracker.Inject("page1", status);
            T.Step();
        }
    }

    /// <summary>
    /// Compares whole lines, so the status line "Trackable page1 Tracked -- Normal" is left out,
    /// then keeps the last word: "Trackable page1 found" becomes "found".
    /// </summary>
    private string[] Calls(string name = "page1") =>
        T.LogLines().Where(l => l == $"Trackable {name} found" || l == $"Trackable {name} lost")
            .Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToArray();

    /// <summary>
    /// Only a change of visibility makes a call. With the Tracked filter, Tracked gives found,
    /// ExtendedTracked falls outside and gives lost, and NoPose and Limited stay outside and add
    /// nothing. Detected counts as visible even under that filter, which is why Detected followed
    /// by Tracked is a single found.
    /// </summary>
    [Theory]
    [InlineData(TrackingStatusFilter.Tracked_ExtendedTracked_Limited, new[] { Tracked, Limited }, new[] { "found" })]
    [InlineData(TrackingStatusFilter.Tracked, new[] { Tracked, Limited }, new[] { "found", "lost" })]
    [InlineData(TrackingStatusFilter.Tracked_ExtendedTracked, new[] { Tracked, Limited, ExtendedTracked }, new[] { "found", "lost", "found" })]
    [InlineData(TrackingStatusFilter.Tracked, new[] { Detected, Tracked }, new[] { "found" })]
    [InlineData(TrackingStatusFilter.Tracked, new[] { Tracked, ExtendedTracked, NoPose, Limited }, new[] { "found", "lost" })]
    [InlineData(TrackingStatusFilter.Tracked_ExtendedTracked_Limited, new[] { Limited, NoPose, Detected }, new[] { "found", "lost", "found" })]
    public void The_status_filter_decides_found_and_lost(TrackingStatusFilter filter, TrackingStatus[] statuses, string[] expected)
    {
        NewPage(filter: filter);

        Report(statuses);

        Assert.Equal(expected, Calls());
    }

    [Fact]
    public void A_first_change_that_leaves_the_page_invisible_is_one_lost_call()
    {
        var handler = NewPage().GetComponent<VDOTrackableEventHandler>()!;

        // The page has not been reported visible yet, but its first change still gives a lost
        // call; the second finds it already lost and is dropped.
        handler.OnTrackableStatusChanged(new TrackingStatusChange(NoPose, NoPose));
        handler.OnTrackableStatusChanged(new TrackingStatusChange(NoPose, NoPose));

        Assert.Equal(["lost"], Calls());
    }

    [Fact]
    public void Each_change_is_logged_with_the_targets_status_and_detail()
    {
        NewPage();

        T.World.Tracker.Inject("page1", Tracked, TrackingStatusDetail.Normal);
        T.Step();

        // The order matters: the status line is written before the found call is made.
        Assert.Equal(["Trackable page1 Tracked -- Normal", "Trackable page1 found"],
            T.LogLines().Where(l => l.StartsWith("Trackable ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_page_without_a_tracking_component_stays_silent()
    {
        var page = NewPage(withTarget: false);

        Report(Tracked, NoPose);
        // Destruction is part of the check, since a handler that never registered must also go
        // away without logging an exception.
        T.World.Destroy(page);
        T.Step();

        Assert.DoesNotContain(T.LogLines(), l => l.StartsWith("Trackable ", StringComparison.Ordinal));
        Assert.DoesNotContain(T.Capture.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("Exception"));
    }

    [Fact]
    public void A_destroyed_handler_hears_nothing_more()
    {
        var page = NewPage();
        // Only the handler goes; the page and its ImageTarget stay, so the status below still has
        // a target to reach.
        T.World.Destroy(page.GetComponent<VDOTrackableEventHandler>());
        T.Step();

        Report(Tracked);

        Assert.Empty(Calls());
    }

    /// <summary>
    /// The number of calls is part of the expectation: NoPose to Detected logs found twice, while
    /// Tracked to Limited logs lost once. That second case would be no loss at all under the filter
    /// set here, which accepts Limited.
    /// </summary>
    [Theory]
    [InlineData(NoPose, Detected, new[] { "found", "found" })]
    [InlineData(Limited, ExtendedTracked, new[] { "found", "found" })]
    [InlineData(Tracked, NoPose, new[] { "lost", "lost" })]
    [InlineData(Tracked, Limited, new[] { "lost" })]
    [InlineData(Limited, NoPose, new[] { "lost" })]
    public void The_direct_state_change_entry_has_no_filter(TrackingStatus previous, TrackingStatus now, string[] expected)
    {
        var handler = NewPage(filter: TrackingStatusFilter.Tracked_ExtendedTracked_Limited).GetComponent<VDOTrackableEventHandler>()!;

        handler.OnTrackableStateChanged(previous, now);

        Assert.Equal(expected, Calls());
    }

    [Fact]
    public void The_simple_handler_never_registers_and_decides_on_the_new_status_alone()
    {
        var page = T.Create("page1");
        page.AddComponent<ImageTarget>();
        page.AddComponent<ObjectManagerVDO>();
        var handler = page.AddComponent<VDOTrackableEventHandler1>();
        T.Step();

        Report(Tracked, NoPose);
        // The page has an ImageTarget and the tracker did report on it, so silence here means the
        // handler is not subscribed.
        Assert.Empty(Calls());

        handler.OnTrackableStateChanged(NoPose, ExtendedTracked);
        handler.OnTrackableStateChanged(ExtendedTracked, Limited);
        // Previous and new status are equal, yet lost is logged again, because the previous status
        // plays no part in the decision.
        handler.OnTrackableStateChanged(Limited, Limited);
        Assert.Equal(["found", "lost", "lost"], Calls());
    }

    /// <summary>
    /// Gives the same answer to each request and keeps the modes asked for, so requests can be
    /// counted apart from refusals.
    /// </summary>
    private sealed class FocusDevice(bool accepts) : ICameraControl
    {
        public List<FocusMode> Asked { get; } = [];
        public bool SetFocusMode(FocusMode mode)
        {
            Asked.Add(mode);
            return accepts;
        }
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Auto_focus_asks_every_frame_and_logs_each_refusal(bool accepts, int expectedLines)
    {
        var device = new FocusDevice(accepts);
        T.World.Tracker.CameraControl = device;
        T.Add<auto_focus>("ARCamera");

        // Three frames make three requests whatever the answer: acceptance does not end the
        // asking, it only keeps the log empty.
        T.Steps(3);

        Assert.Equal(Enumerable.Repeat(FocusMode.ContinuousAuto, 3), device.Asked);
        Assert.Equal(expectedLines, T.LogLines().Count(l => l == "Failed to set focus mode (unsupported mode)."));
    }
}
