using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

// the system's own class name, lower case as its scenes name it
#pragma warning disable CS8981
/// <summary>A check of the view-counter service: counts a view of the marker "test" at first start and logs the reply.</summary>
public class test : Behaviour
#pragma warning restore CS8981
{
    public const string MarkerName = "test";

    public string url = "";

    public override void Start()
    {
        string endpoint = ServiceAddresses.Resolve(World, url, a => a.ViewCounterUrl, nameof(test));
        StartRoutine(conServ.POST(this, endpoint, [new("action", "count_marker"), new("marker_name", MarkerName)],
            request => GetServiceCount.Judge(this, request)));
    }
}
