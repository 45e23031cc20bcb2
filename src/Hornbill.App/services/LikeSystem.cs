using System.Collections;
using System.Globalization;
using Hornbill.Engine.Core;
using Hornbill.Engine.Web;
using Hornbill.Engine.UI;

namespace Hornbill.App.Services;

/// <summary>
/// The AR scene's like component. Content managers write the page found last into <see cref="ar_id"/> and ask
/// <see cref="CheckLike"/> to show the like control only for content not liked before on this device. The like
/// control posts the like; a reply whose message is "Success" records it under the decimal identifier.
/// </summary>
public class LikeSystem : Behaviour
{
    /// <summary>The reply message that confirms a like.</summary>
    public const string Confirmed = "Success";

    /// <summary>The most recently created like component.</summary>
    public static LikeSystem? instance;
    /// <summary>Identifier of the content found last.</summary>
    public static int ar_id;

    /// <summary>The like endpoint; empty means the like address of <see cref="ServiceAddresses"/>.</summary>
    public string url = "";

    /// <summary>The like control; the whole hierarchy it sits in is shown or hidden with it.</summary>
    public Toggle? likeIcon;

    public override void Awake() => instance = this;

    public override void Start() => World.Devices.Location.Start();

    public override void OnDestroy() => World.Devices.Location.Stop();

    /// <summary>Whether this device has liked <paramref name="id"/>: its stored-settings key is the decimal identifier.</summary>
    public bool IsLiked(int id) => World.Settings.HasKey(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Hides the like control's whole hierarchy when the current content was liked before, shows it otherwise.</summary>
    public void CheckLike()
    {
        if (!likeIcon.IsPresent()) return;
        likeIcon.Transform.Root.SceneObject.SetActive(!IsLiked(ar_id));
    }

    /// <summary>The like control's action.</summary>
    public void Submit() => PostData();

    /// <summary>Posts a like of the current <see cref="ar_id"/>.</summary>
    public void PostData()
    {
        World.Log.Info("AR_ID ==> " + ar_id.ToString(CultureInfo.InvariantCulture));
        var form = new WebForm()
            .AddField("device_id", World.Devices.DeviceUniqueIdentifier)
            .AddField("ar_id", ar_id)
            .AddField("ar_applicationname", PollSystem.ar_applicationname)
            .AddField("comment", "");
        string endpoint = ServiceAddresses.Resolve(World, url, a => a.LikeUrl, nameof(LikeSystem));
        StartRoutine(WaitForRequest(WebRequest.Post(endpoint, form)));
    }

    /// <summary>
    /// Sends the like and judges the reply by its message alone. The like is recorded for the content its own form
    /// named, which may no longer be the one shown; a reply that is not a JSON object changes nothing.
    /// </summary>
    public IEnumerator WaitForRequest(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsSent) request.Send(this);
        yield return request;
        if (request.Result is not (WebResult.Success or WebResult.HttpError)) yield break;

        World.Log.Info(request.Text);
        var reply = API_Result.CreateFromJSON(request.Text);
        if (reply is null) yield break;
        World.Log.Info("Status ==> " + reply.status);
        World.Log.Info("Message ==> " + reply.message);
        if (reply.message != Confirmed || request.Form?["ar_id"] is not { } likedId) yield break;
        World.Settings.SetString(likedId, "true");
        CheckLike();
    }
}
