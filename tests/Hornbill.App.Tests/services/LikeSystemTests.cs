/*
 * Drives the like component from Submit to its visible results: the stored key, the log lines, the
 * like control and the row on the server. Likes builds the component, the test picks the page by
 * setting the static LikeSystem.ar_id or by letting tracked pages set it, and then frames are
 * stepped until the reply has been handled. Replies come from the real local server, from a canned
 * server where exact bodies matter, or not at all from a port that refuses connections. The page
 * id and the application name are static, so they are set before Submit.
 */
using System.Numerics;
using Hornbill.App.Services;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Services;

public sealed class LikeSystemTests : ServiceTest
{
    private TestDevices Devices { get; }

    public LikeSystemTests()
    {
        Devices = TestDevices.Install(T.World);
        // The like request carries this static value. PollSystem sets it when a form is created,
        // and no form exists here, so it is set by hand.
        PollSystem.ar_applicationname = "Hornbill";
    }

    private LikeSystem Likes(string? url = null)
    {
        var likes = T.Add<LikeSystem>("LikeSystem");
        // Null keeps the address the component finds through the world's services, which is the
        // local test server.
        if (url is not null) likes.url = url;
        T.Step();
        return likes;
    }

    [Fact]
    public async Task A_confirmed_like_is_stored_under_its_identifier()
    {
        var likes = Likes();
        LikeSystem.ar_id = 17;

        likes.Submit();
        StepUntil(() => T.World.Settings.HasKey("17"), "the stored like");

        Assert.Equal("true", T.World.Settings.GetString("17"));
        // The AR_ID line is written when the request is sent and the other three when the reply
        // arrives. That is why other tests here take a count of 4 as a sign that a reply has been
        // handled.
        Assert.Equal(new[] { "AR_ID ==> 17", "{\"status\":\"200\",\"message\":\"Success\"}", "Status ==> 200", "Message ==> Success" }, T.LogLines());
        Assert.Equal(1, await Server.Store.CountLikesAsync(17));
    }

    [Fact]
    public void A_confirmed_like_of_the_content_shown_hides_the_like_control_with_its_hierarchy()
    {
        var panel = T.Create("LikePanel");
        var likes = Likes();
        // The toggle sits two levels below the panel and no likedMark is given. In that setup a
        // confirmed like switches off the topmost object, which the wait below checks.
        likes.likeIcon = T.Create("LikeToggle", T.Create("Row", panel)).AddComponent<Toggle>();
        LikeSystem.ar_id = 21;
        likes.CheckLike();
        Assert.True(panel.ActiveSelf);

        likes.Submit();
        StepUntil(() => !panel.ActiveSelf, "the control to hide");

        Assert.True(likes.IsLiked(21));
    }

    [Fact]
    public async Task A_like_is_for_the_page_nearest_the_centre_and_its_control_then_shows_it_liked()
    {
        var ar = new ArScene(T);
        var likes = Likes();
        likes.likeIcon = T.Create("LikeToggle", T.Create("LikePanel")).AddComponent<Toggle>();
        // With a likedMark set, a confirmed like shows the mark and disables the toggle, and the
        // control's hierarchy stays visible.
        likes.likedMark = T.Create("Liked", likes.likeIcon.SceneObject);
        var (centre, _) = ar.LoadedPage("centre", m => m.ar_id = 31);
        var (side, _) = ar.LoadedPage("side", m => m.ar_id = 32);
        // Both pages are 0.5 deep, one 0.01 and the other 0.25 off the axis. The side page is
        // found last, so picking the latest page instead of the nearest to the centre would like
        // 32 and fail.
        centre.Transform.Position = new Vector3(0.01f, 0, 0.5f);
        side.Transform.Position = new Vector3(-0.25f, 0, 0.5f);
        T.Step();
        ar.Found(centre);
        ar.Found(side);
        Assert.False(likes.likedMark.ActiveSelf);

        likes.Submit();
        StepUntil(() => likes.likedMark.ActiveSelf, "the liked state");

        Assert.True(likes.IsLiked(31));
        Assert.False(likes.IsLiked(32));
        Assert.Equal(1, await Server.Store.CountLikesAsync(31));
        Assert.False(likes.likeIcon.Interactable);
        Assert.True(likes.likeIcon.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_like_confirmed_after_moving_on_is_recorded_for_the_page_that_was_liked()
    {
        var likes = Likes();
        LikeSystem.ar_id = 17;

        likes.Submit();
        // No frame runs between Submit and this change, so the reply is handled while 18 is
        // current. The like must still go to the id held at Submit.
        LikeSystem.ar_id = 18;
        StepUntil(() => T.LogLines().Count == 4, "the reply");

        Assert.True(likes.IsLiked(17));
        Assert.False(likes.IsLiked(18));
    }

    [Fact]
    public void A_like_the_service_refuses_is_not_stored()
    {
        // An empty device identifier makes the real server refuse the like with status 400. The
        // status is the third log line, after the id and the raw reply.
        Devices.Identifier.DeviceUniqueIdentifier = "";
        var likes = Likes();
        LikeSystem.ar_id = 17;

        likes.Submit();
        StepUntil(() => T.LogLines().Count == 4, "the reply");

        Assert.False(likes.IsLiked(17));
        Assert.Equal("Status ==> 400", T.LogLines()[2]);
    }

    [Fact]
    public void No_connection_stores_nothing_and_logs_nothing_more()
    {
        var likes = Likes(url: "http://127.0.0.1:1/api/ar/like");
        LikeSystem.ar_id = 17;

        likes.Submit();
        // A failed connection leaves no log line to wait for, so the wait is for the web queue to
        // empty. The two extra frames let the component react before the absence of a stored like
        // is checked.
        T.StepUntilReal(() => T.World.Web.ActiveCount == 0, what: "the failure");
        T.Steps(2);

        Assert.False(likes.IsLiked(17));
        Assert.Equal(new[] { "AR_ID ==> 17" }, T.LogLines());
    }

    /// <summary>
    /// Only the exact, case-sensitive message decides. HTTP 500 with "Success" is stored, as is a
    /// reply with status 404 or with none, while "success" under 200 is not. The HTML row contains
    /// the word but is no JSON object, so it yields no message.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"status\":\"200\",\"message\":\"success\"}", false)]
    [InlineData(200, "{\"status\":\"200\",\"message\":\"Liked\"}", false)]
    [InlineData(500, "{\"status\":\"500\",\"message\":\"Success\"}", true)]
    [InlineData(200, "{\"status\":\"404\",\"message\":\"Success\"}", true)]
    [InlineData(200, "{\"message\":\"Success\"}", true)]
    [InlineData(200, "<html>Success</html>", false)]
    public async Task Only_the_message_Success_confirms_a_like(int code, string reply, bool stored)
    {
        await using var canned = await CannedReplyServer.StartAsync();
        canned.StatusCode = code;
        canned.Reply = reply;
        var likes = Likes(url: canned.Url("/api/ar/like"));
        LikeSystem.ar_id = 5;

        likes.Submit();
        // The second line shows that a reply has arrived. Waiting for an idle queue and two more
        // frames keeps the rows that expect no like from passing too early.
        StepUntil(() => T.LogLines().Count >= 2, "the reply");
        T.StepUntilReal(() => T.World.Web.ActiveCount == 0);
        T.Steps(2);

        Assert.Equal(stored, likes.IsLiked(5));
        // Checks the field order and the empty comment field, and that one Submit sends one
        // request.
        Assert.Equal("device_id=test-device-0001&ar_id=5&ar_applicationname=Hornbill&comment=", Assert.Single(canned.Bodies));
    }

    [Fact]
    public void The_location_service_runs_while_the_component_lives()
    {
        var likes = Likes();

        T.World.Destroy(likes.SceneObject);
        T.Step();

        Assert.Equal((1, 1), (Devices.Location.Starts, Devices.Location.Stops));
    }
}
