using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

/// <summary>Shows a counter's total without counting: "Loading..." at creation, then the service's total.</summary>
public class GetViewInDoScene : Behaviour
{
    public const string LoadingText = "Loading...";

    public GetServiceCount? service;

    public override void Awake()
    {
        service = SceneObject.GetComponent<GetServiceCount>();
        if (service is null) return;
        service.ClearView(LoadingText);
        service.GetViewerNotIncrease();
    }
}
