using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

/// <summary>
/// Counts one view of its counter's marker each time its object is shown, "Loading..." until the reply (a content
/// is shown once per sighting of its page and stays shown while it is locked), and shows <see cref="offline"/>
/// while the counter's text says the service refused or could not be reached. With two pages in view, only the
/// counter of the page the like button is for (the page found last) shows its <see cref="display"/>. Sits beside a
/// <see cref="GetServiceCount"/>.
/// </summary>
public class ViewCountOnShow : Behaviour
{
    public const string ErrorText = "Error";

    public GetServiceCount? service;
    /// <summary>Shown while the counter reads "Error": what went wrong, in words a reader understands.</summary>
    public Engine.Core.SceneObject? offline;
    /// <summary>The page's content identifier; 0: always shown.</summary>
    public int ar_id;
    /// <summary>What is seen of the counter (it is hidden while another page has the like button).</summary>
    public Engine.Core.SceneObject? display;

    private bool _shown;

    /// <summary>At creation: the counter on the same object when none is set.</summary>
    public override void Awake() => service ??= GetComponent<GetServiceCount>();

    /// <summary>
    /// When shown (with its content). The view is counted at the first frame on show, so a content made, hidden and
    /// shown within one frame (as its first load does) counts once.
    /// </summary>
    public override void OnEnable() => _shown = true;

    /// <summary>Frame step 7, the first frame after being shown: counts the view.</summary>
    public override void Update()
    {
        if (!_shown) return;
        _shown = false;
        if (!service.IsPresent()) return;
        service.ClearView(GetViewInDoScene.LoadingText);
        service.GetViewer();
    }

    /// <summary>Frame step 11: the badge belongs to the page the like button is for; the offline notice follows the text.</summary>
    public override void LateUpdate()
    {
        bool failed = service.IsPresent() && service.viewer.IsPresent() && service.viewer.Value == ErrorText;
        if (offline.IsPresent() && offline.ActiveSelf != failed) offline.SetActive(failed);
        bool current = ar_id == 0 || LikeSystem.ar_id == ar_id;
        if (display.IsPresent() && display.ActiveSelf != current) display.SetActive(current);
    }
}
