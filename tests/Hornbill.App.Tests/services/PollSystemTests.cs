/*
 * Fills in a registration form, submits it and checks the message panel, the stored Poll key, the
 * scenes opened and the data the server receives. Form builds the inputs and the PollSystem
 * component, and Submit then either stops at the form check or sends a request whose reply is
 * stepped for. An accepted reply stores the key and leads through the loading scene to home, while
 * a refusal shows its text in the panel. A panel that starts hidden and the list of opened scenes
 * are how the tests tell these outcomes apart.
 */
using Hornbill.App.App;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Devices;
using Hornbill.Engine.UI;
using Hornbill.Server.Forms;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Services;

public sealed class PollSystemTests : ServiceTest
{
    private readonly TestDevices _devices;
    /// <summary>
    /// Names of the scenes opened, in order; the loading scene's helper supplies the list.
    /// </summary>
    private readonly List<string> _opened;

    public PollSystemTests()
    {
        _devices = TestDevices.Install(T.World);
        _opened = Scenes.AddLoadingScene(T.World);
        // The home scene must exist in the world, because an accepted registration ends by opening
        // it.
        Scenes.AddEmpty(T.World, SceneManager.HomeScene);
    }

    private sealed record Registration(PollSystem Poll, SceneObject Panel, Text Message);

    /// <summary>
    /// The grade is the zero-based index of the dropdown, so the default 3 selects "ม.4" and goes
    /// out as "04". A null url keeps the address of the local test server.
    /// </summary>
    private Registration Form(string name = "สมชาย ใจดี", string school = "โรงเรียนบ้านนา", int grade = 3, string? url = null)
    {
        var panel = T.Create("PanelMsg");
        var message = T.Add<Text>("Msg", panel);
        // The panel starts hidden, so an active panel later means that PollSystem showed a
        // message.
        panel.SetActive(false);
        var inputName = T.Add<InputField>("InputName");
        inputName.Text = name;
        var inputSchool = T.Add<InputField>("InputSchool");
        inputSchool.Text = school;
        var gradeList = T.Add<Dropdown>("InputGrade");
        gradeList.AddOptions(Enumerable.Range(1, 6).Select(g => "ม." + g));
        gradeList.SetValueWithoutNotify(grade);

        var holder = T.Create("Poll");
        // The holder stays inactive until its fields are assigned. Creation copies applicationname
        // into the static name, so activating it earlier would copy the name before it is set.
        holder.SetActive(false);
        var poll = holder.AddComponent<PollSystem>();
        (poll.applicationname, poll.inputName, poll.inputSchool, poll.inputGrade, poll.panelMsg, poll.msg) =
            ("Hornbill", inputName, inputSchool, gradeList, panel, message);
        if (url is not null) poll.url = url;
        holder.SetActive(true);
        T.Step();
        return new Registration(poll, panel, message);
    }

    [Fact]
    public async Task An_accepted_registration_stores_Poll_and_goes_home_through_loading()
    {
        var form = Form();
        // User types are zero-based too: 1 is sent and stored as "02".
        form.Poll.SetUserType(1);
        _devices.Location.Deliver(new LocationInfo(13.75633f, 100.5018f, 0, 5, 0, 0));

        form.Poll.Submit();
        StepUntil(() => _opened.Contains(SceneManager.HomeScene), "the home scene");

        Assert.Equal("true", T.World.Settings.GetString(PollSystem.PollKey));
        // The loading scene has to come first, then home.
        Assert.Equal(["Loading", SceneManager.HomeScene], _opened);
        Assert.Equal(new[] { "Grade ==> 04", "User ==> 02", $"{{\"status\":\"200\",\"message\":\"{UserMessages.Registered}\"}}",
            "Status ==> 200", "Message ==> " + UserMessages.Registered }, T.LogLines());
        var stored = await Server.Store.FindDeviceAsync("test-device-0001");
        // The fix is given in single precision, so 13.75633 does not come back as exactly that
        // double. Rounding to five and four places removes the difference.
        Assert.Equal(("สมชาย ใจดี", "02", "โรงเรียนบ้านนา", "04", 13.75633, 100.5018, "Hornbill"),
            (stored!.Name, stored.UserType, stored.SchoolName, stored.Grade, Math.Round(stored.Latitude!.Value, 5), Math.Round(stored.Longitude!.Value, 4), stored.ApplicationName));
    }

    [Fact]
    public async Task A_form_without_name_and_school_shows_both_lines_and_sends_nothing()
    {
        var form = Form(name: "", school: "");

        form.Poll.Submit();
        T.Steps(3);

        Assert.True(form.Panel.ActiveSelf);
        // Both faults are reported at once, the name line before the school line.
        Assert.Equal(PollSystem.MissingName + PollSystem.MissingSchool, form.Message.Value);
        // Grade and user type are logged before the check stops the form, so these lines do not
        // show that anything was sent. Without SetUserType the type is index 0, sent as "01".
        Assert.Equal(new[] { "Grade ==> 04", "User ==> 01" }, T.LogLines());
        Assert.Null(await Server.Store.FindDeviceAsync("test-device-0001"));
    }

    [Fact]
    public void A_spaces_only_name_passes_the_check_and_the_service_refusal_is_shown()
    {
        var form = Form(name: "   ");

        // The local check accepts three spaces as a name, so the request goes out and the server
        // refuses it. The text shown is therefore the server's UserMessages.MissingName, not the
        // form's own PollSystem.MissingName.
        Assert.True(form.Poll.Checking());
        form.Poll.Submit();
        StepUntil(() => form.Panel.ActiveSelf, "the refusal");

        Assert.Equal(UserMessages.MissingName, form.Message.Value);
        Assert.False(T.World.Settings.HasKey(PollSystem.PollKey));
        // The input keeps its text after a refusal, neither trimmed nor cleared.
        Assert.Equal("   ", form.Poll.inputName!.Text);
    }

    /// <summary>
    /// Both indexes go out as index plus one in two digits: user type 1 becomes "02" and grade 5
    /// becomes "06".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "01", "01")]
    [InlineData(1, 5, "02", "06")]
    [InlineData(2, 2, "03", "03")]
    public async Task The_form_goes_out_in_order_and_without_a_fix_the_location_is_zero(int userType, int grade, string sentType, string sentGrade)
    {
        await using var canned = await CannedReplyServer.StartAsync();
        canned.Reply = "{\"status\":\"200\",\"message\":\"ok\"}";
        var form = Form(name: "A B", school: "S", grade: grade, url: canned.Url("/api/ar/devices"));
        form.Poll.SetUserType(userType);

        form.Poll.Submit();
        StepUntil(() => T.World.Settings.HasKey(PollSystem.PollKey), "the registration");

        // The body is compared as a whole, which fixes the order of the fields, the space in the
        // name sent as "+", and the zeros for a location that was never delivered.
        Assert.Equal($"device_id=test-device-0001&name=A+B&user_type={sentType}&school_name=S&grade={sentGrade}&latitude=0&longitude=0&devicesar=&ar_applicationname=Hornbill",
            Assert.Single(canned.Bodies));
    }

    /// <summary>
    /// The status inside the JSON decides, whether it is text or a number. Status 200 registers
    /// even when the message says "refused", while HTTP 200 with status 201 does not. A refusal
    /// shows the reply's message, or GenericFailure when there is none or the body is not JSON.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"status\":\"200\",\"message\":\"refused\"}", true, null)]
    [InlineData(200, "{\"status\":200}", true, null)]
    [InlineData(500, "{\"status\":\"500\",\"message\":\"ระบบขัดข้อง\"}", false, "ระบบขัดข้อง")]
    [InlineData(200, "{\"status\":\"201\",\"message\":\"ไม่รับ\"}", false, "ไม่รับ")]
    [InlineData(502, "<html>Bad Gateway</html>", false, PollSystem.GenericFailure)]
    [InlineData(200, "{\"status\":\"400\"}", false, PollSystem.GenericFailure)]
    public async Task Replies_are_judged_by_status_and_refusals_shown(int code, string reply, bool registered, string? shown)
    {
        await using var canned = await CannedReplyServer.StartAsync();
        (canned.StatusCode, canned.Reply) = (code, reply);
        var form = Form(url: canned.Url("/api/ar/devices"));

        form.Poll.Submit();
        // Either sign ends the wait: the panel for a refusal, an opened scene for an acceptance.
        // The asserts then tell which one it was.
        StepUntil(() => form.Panel.ActiveSelf || _opened.Count > 0, "the reply");

        Assert.Equal(registered, T.World.Settings.HasKey(PollSystem.PollKey));
        Assert.Equal(shown is not null, form.Panel.ActiveSelf);
        if (shown is not null) Assert.Equal(shown, form.Message.Value);
    }

    [Fact]
    public void No_connection_shows_nothing_and_the_form_can_be_sent_again()
    {
        var form = Form(url: "http://127.0.0.1:1/api/ar/devices");

        form.Poll.Submit();
        T.StepUntilReal(() => T.World.Web.ActiveCount == 0, what: "the failure");
        T.Steps(2);

        Assert.False(form.Panel.ActiveSelf);
        Assert.False(T.World.Settings.HasKey(PollSystem.PollKey));
        // These are the Grade and User lines written on Submit; the failed connection adds none.
        Assert.Equal(2, T.LogLines().Count);
    }

    [Fact]
    public void With_a_note_set_no_connection_says_the_service_cannot_be_reached_and_the_busy_sign_comes_and_goes()
    {
        var form = Form(url: "http://127.0.0.1:1/api/ar/devices");
        var busy = T.Create("Busy");
        busy.SetActive(false);
        (form.Poll.busySign, form.Poll.unreachableText) = (busy, "Cannot reach the server · ติดต่อเซิร์ฟเวอร์ไม่ได้");

        form.Poll.Submit();
        // Read before any frame is stepped, so the sign must be switched on within Submit itself.
        bool busyWhileSending = busy.ActiveSelf;
        T.StepUntilReal(() => form.Panel.ActiveSelf, what: "the note");

        Assert.True(busyWhileSending);
        Assert.False(busy.ActiveSelf);
        Assert.Equal("Cannot reach the server · ติดต่อเซิร์ฟเวอร์ไม่ได้", form.Message.Value);
        Assert.False(T.World.Settings.HasKey(PollSystem.PollKey));
    }

    [Fact]
    public void A_reply_that_never_comes_ends_at_the_request_timeout()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // accepts connections, never answers
        var form = Form(url: $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/api/ar/devices");
        (form.Poll.unreachableText, form.Poll.requestTimeoutSeconds) = ("timed out", 0.5f);

        form.Poll.Submit();
        // A timeout shows the same unreachableText as a refused connection. The request gives up
        // after 0.5 seconds, and the ten seconds here only bound the wait.
        T.StepUntilReal(() => form.Panel.ActiveSelf, TimeSpan.FromSeconds(10), what: "the timeout");

        Assert.Equal("timed out", form.Message.Value);
    }

    [Fact]
    public void The_form_check_lines_can_be_given_in_more_languages()
    {
        var form = Form(name: "");
        form.Poll.missingNameText = "Please enter your full name · กรุณาใส่ชื่อ-นามสกุล\n";

        form.Poll.Submit();

        // No frame is stepped after Submit, so the check must write its message at once. The
        // school is filled in, so only the name line appears, ending with the line break that the
        // text itself carries.
        Assert.Equal("Please enter your full name · กรุณาใส่ชื่อ-นามสกุล\n", form.Message.Value);
    }

    [Fact]
    public void Creation_sets_the_application_name_and_the_location_runs_while_the_form_lives()
    {
        // A different name is set first, so the assert can only pass if creating the form
        // overwrites the static value.
        PollSystem.SetApplicationName("Other");
        var form = Form();

        Assert.Equal("Hornbill", PollSystem.ar_applicationname);
        T.World.Destroy(form.Poll.SceneObject);
        T.Step();
        // One start and one stop: destroying the form must end the location service that it
        // started.
        Assert.Equal((1, 1), (_devices.Location.Starts, _devices.Location.Stops));
    }
}
