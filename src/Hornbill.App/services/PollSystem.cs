using System.Collections;
using System.Globalization;
using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Engine.Web;

namespace Hornbill.App.Services;

/// <summary>
/// The first-run registration form: name, school, grade and kind of user are checked, posted with the device's
/// identifier and last location, and an accepted registration stores "Poll" and goes on to the home scene.
/// A refusal shows the service's message in the message panel with the form still filled in.
/// </summary>
public class PollSystem : Behaviour
{
    public const string PollKey = "Poll";
    public const string MissingName = "กรุณาใส่ชื่อ-นามสกุล\n";
    public const string MissingSchool = "กรุณาใส่ชื่อโรงเรียน\n";
    /// <summary>Shown when the reply cannot be read, so that the user knows to send again.</summary>
    public const string GenericFailure = "ไม่สามารถลงทะเบียนได้ กรุณาลองใหม่อีกครั้ง";

    /// <summary>Application name sent with the registration and like forms.</summary>
    public static string? ar_applicationname;

    /// <summary>The registration endpoint; empty means the registration address of <see cref="ServiceAddresses"/>.</summary>
    public string url = "";
    public string applicationname = "";
    public InputField? inputName;
    public InputField? inputSchool;
    public Dropdown? inputGrade;
    public UserType userType = UserType.นักเรียน;
    public SceneObject? panelMsg;
    public Text? msg;
    public string errorMsg = "";
    /// <summary>The form check's lines and the unreadable-reply message; the author may give them in more languages.</summary>
    public string missingNameText = MissingName;
    public string missingSchoolText = MissingSchool;
    public string failureText = GenericFailure;
    /// <summary>Shown while the form is on its way (optional).</summary>
    public SceneObject? busySign;
    /// <summary>Shown in the message panel when the service cannot be reached; empty: such a failure shows nothing.</summary>
    public string unreachableText = "";
    /// <summary>Longest wait for the service's reply, in seconds; 0: no limit beyond the web layer's own.</summary>
    public float requestTimeoutSeconds = 20;

    private int _sending;

    public override void Awake() => ar_applicationname = applicationname;

    public override void Start() => World.Devices.Location.Start();

    public override void OnDestroy() => World.Devices.Location.Stop();

    public static void SetApplicationName(string appName) => ar_applicationname = appName;

    /// <summary>The user-kind controls' action: 0 student, 1 teacher, 2 parent.</summary>
    public void SetUserType(int id) => userType = (UserType)id;

    /// <summary>The send control's action: posts the form when it is complete, else shows what is missing.</summary>
    public void Submit()
    {
        if (Checking()) PostData();
        else ShowMessage(errorMsg);
    }

    /// <summary>True when the name and the school are given; otherwise <see cref="errorMsg"/> lists what is missing.</summary>
    public bool Checking()
    {
        World.Log.Info("Grade ==> " + TwoDigit(GradeIndex + 1));
        World.Log.Info("User ==> " + TwoDigit((int)userType + 1));
        errorMsg = "";
        bool result = true;
        if (string.IsNullOrEmpty(inputName?.Text)) { errorMsg += missingNameText; result = false; }
        if (string.IsNullOrEmpty(inputSchool?.Text)) { errorMsg += missingSchoolText; result = false; }
        return result;
    }

    /// <summary>Posts the registration form; nothing stops a second submit while one is under way.</summary>
    public void PostData()
    {
        var location = World.Devices.Location.LastData;
        var form = new WebForm()
            .AddField("device_id", World.Devices.DeviceUniqueIdentifier)
            .AddField("name", inputName?.Text)
            .AddField("user_type", TwoDigit((int)userType + 1))
            .AddField("school_name", inputSchool?.Text)
            .AddField("grade", TwoDigit(GradeIndex + 1))
            .AddField("latitude", location.Latitude.ToString("G7", CultureInfo.InvariantCulture))
            .AddField("longitude", location.Longitude.ToString("G7", CultureInfo.InvariantCulture))
            .AddField("devicesar", "")
            .AddField("ar_applicationname", ar_applicationname);
        string endpoint = ServiceAddresses.Resolve(World, url, a => a.DevicesUrl, nameof(PollSystem));
        var request = WebRequest.Post(endpoint, form);
        if (requestTimeoutSeconds > 0) request.Timeout = TimeSpan.FromSeconds(requestTimeoutSeconds);
        StartRoutine(WaitForRequest(request));
    }

    /// <summary>
    /// Sends the form and judges the reply by its status: "200" registers, anything else shows the service's message.
    /// A transport failure shows <see cref="unreachableText"/> (nothing when it is empty); a reply that is not a JSON
    /// object shows a generic failure. The busy sign is up while the request is under way.
    /// </summary>
    public IEnumerator WaitForRequest(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsSent) request.Send(this);
        SetBusy(+1);
        yield return request;
        SetBusy(-1);
        if (request.Result is not (WebResult.Success or WebResult.HttpError))
        {
            if (request.Result == WebResult.TransportError && unreachableText.Length > 0) ShowMessage(unreachableText);
            yield break;
        }

        World.Log.Info(request.Text);
        var reply = API_Result.CreateFromJSON(request.Text);
        if (reply is null)
        {
            ShowMessage(failureText);
            yield break;
        }
        World.Log.Info("Status ==> " + reply.status);
        World.Log.Info("Message ==> " + reply.message);
        if (reply.status == "200")
        {
            World.Settings.SetString(PollKey, "true");
            SceneManager.sceneName = SceneManager.HomeScene;
            World.Scenes.Load(SceneManager.LoadingScene);
        }
        else ShowMessage(string.IsNullOrEmpty(reply.message) ? failureText : reply.message);
    }

    private void SetBusy(int change)
    {
        _sending = Math.Max(0, _sending + change);
        if (busySign.IsPresent()) busySign.SetActive(_sending > 0);
    }

    private int GradeIndex => inputGrade?.Value ?? 0;

    private void ShowMessage(string text)
    {
        if (msg.IsPresent()) msg.Value = text;
        if (panelMsg.IsPresent()) panelMsg.SetActive(true);
    }

    private static string TwoDigit(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
