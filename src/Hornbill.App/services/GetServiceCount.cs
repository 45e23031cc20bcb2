using System.Collections;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Engine.Web;

namespace Hornbill.App.Services;

/// <summary>
/// One view counter shown in a UI text: asks the view-counter service to count a view of <see cref="makerID"/>
/// (or only to read its total) and shows the total followed by " View".
/// </summary>
public class GetServiceCount : Behaviour
{
    public const string ViewerObjectName = "MarkerViewer";

    /// <summary>Marker name sent to the service (author's setting).</summary>
    public string makerID = "";
    /// <summary>Where the total is shown.</summary>
    public Text? viewer;
    /// <summary>When true, <see cref="viewer"/> is the text on the object named "MarkerViewer", found at creation.</summary>
    public bool setOnAwake;
    /// <summary>The endpoint; empty means the view-counter address of <see cref="ServiceAddresses"/>.</summary>
    public string url = "";

    public override void Awake()
    {
        if (setOnAwake) viewer = World.Find(ViewerObjectName)?.GetComponent<Text>();
    }

    /// <summary>Counts one view and shows the new total ("Error" when the service refuses or cannot be reached).</summary>
    public void GetViewer() => Request("count_marker", OnCounted);

    /// <summary>Shows the total without counting; on an error the text stays as it was.</summary>
    public void GetViewerNotIncrease() => Request("view_marker", OnRead);

    public void ClearView(string wording)
    {
        if (viewer is not null) viewer.Value = wording;
    }

    private void Request(string action, Action<WebRequest> handler)
    {
        string endpoint = ServiceAddresses.Resolve(World, url, a => a.ViewCounterUrl, nameof(GetServiceCount));
        StartRoutine(conServ.POST(this, endpoint, [new("action", action), new("marker_name", makerID)], handler));
    }

    private void OnCounted(WebRequest request)
    {
        var reply = Judge(this, request);
        if (viewer is not null) viewer.Value = reply.IsSuccess ? reply.Total + " View" : "Error";
    }

    private void OnRead(WebRequest request)
    {
        var reply = Judge(this, request);
        if (reply.IsSuccess && viewer is not null) viewer.Value = reply.Total + " View";
    }

    /// <summary>The log lines every counter writes for a reply: the body, then the total or the error code.</summary>
    internal static CounterReply Judge(Behaviour owner, WebRequest request)
    {
        string body = request.Text;
        owner.World.Log.Info(body);
        var reply = CounterReply.Parse(body);
        owner.World.Log.Info(reply.IsSuccess ? "return value = " + reply.Total : "Error = " + reply.Code);
        return reply;
    }
}
