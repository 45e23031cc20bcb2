using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

/// <summary>
/// Counts one view of its counter's marker each time its object is shown, "Loading..." until the reply (a content
/// is shown once per sighting of its page and stays shown while it is locked), and shows <see cref="offline"/>
/// while the counter's text says the service refused or could not be reached. Sits beside a
/// <see cref="GetServiceCount"/>.
/// </summary>
public class ViewCountOnShow : Behaviour
{
    public const string ErrorText = "Error";

    public GetServiceCount? service;
    /// <summary>Shown while the counter reads "Error": what went wrong, in words a reader understands.</summary>
    public Engine.Core.SceneObject? offline;

    private bool _shown;

    public override void Awake() => service ??= GetComponent<GetServiceCount>();

    // the view is counted at the first frame on show, so a content made, hidden and shown within one frame (as
    // its first load does) counts once
    public override void OnEnable() => _shown = true;

    public override void Update()
    {
        if (!_shown) return;
        _shown = false;
        if (!service.IsPresent()) return;
        service.ClearView(GetViewInDoScene.LoadingText);
        service.GetViewer();
    }

    public override void LateUpdate()
    {
        bool failed = service.IsPresent() && service.viewer.IsPresent() && service.viewer.Value == ErrorText;
        if (offline.IsPresent() && offline.ActiveSelf != failed) offline.SetActive(failed);
    }
}
