using System.Collections;
using System.Globalization;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Web;
using Hornbill.Engine.UI;

namespace Hornbill.App.Services;

/// <summary>
/// The AR scene's like component. Content managers write the page found last into <see cref="ar_id"/> and ask
/// <see cref="CheckLike"/> to show the like state of that content; with two pages in view the like speaks for the
/// one nearest the centre of the view (or the content locked on screen), followed each frame. The like control
/// posts the like; a reply whose message is "Success" records it under the decimal identifier, and the control
/// then shows the liked state (or, in a scene without one, hides).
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

    /// <summary>The like control; without <see cref="likedMark"/> the whole hierarchy it sits in is hidden for a liked content.</summary>
    public Toggle? likeIcon;

    /// <summary>The liked state, over the like control: shown for a content liked on this device, whose control then takes no more presses.</summary>
    public SceneObject? likedMark;

    public override void Awake() => instance = this;

    public override void Start() => World.Devices.Location.Start();

    public override void OnDestroy() => World.Devices.Location.Stop();

    /// <summary>Each frame: follows the content the reader looks at, so the control shows its state and a press likes it.</summary>
    public override void Update() => FollowContentOnShow();

    /// <summary>Whether this device has liked <paramref name="id"/>: its stored-settings key is the decimal identifier.</summary>
    public bool IsLiked(int id) => World.Settings.HasKey(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shows the like state of the current content: liked, the control shows <see cref="likedMark"/> and takes no
    /// presses; not liked, it is ready. Without a mark the control's whole hierarchy hides for a liked content and
    /// shows otherwise.
    /// </summary>
    public void CheckLike()
    {
        if (!likeIcon.IsPresent()) return;
        bool liked = IsLiked(ar_id);
        if (!likedMark.IsPresent())
        {
            likeIcon.Transform.Root.SceneObject.SetActive(!liked);
            return;
        }
        // the control itself is shown and hidden with its page by the content managers
        likeIcon.Interactable = !liked;
        likeIcon.SetIsOnWithoutNotify(liked);
        likedMark.SetActive(liked);
    }

    /// <summary>The like control's action: likes the content the reader looks at.</summary>
    public void Submit()
    {
        FollowContentOnShow();
        PostData();
    }

    private void FollowContentOnShow()
    {
        if (ContentOnShow.Current(World) is not { } page || page.ar_id == ar_id) return;
        ar_id = page.ar_id;
        CheckLike();
    }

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
