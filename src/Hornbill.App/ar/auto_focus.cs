using Hornbill.Engine.Core;
using Hornbill.Tracking;

namespace Hornbill.App.AR;

/// <summary>Keeps the AR camera in continuous auto-focus, asking again every frame the device refuses.</summary>
public class auto_focus : Behaviour
{
    public override void Update()
    {
        if (!World.Tracker.SetFocusMode(FocusMode.ContinuousAuto))
            World.Log.Info("Failed to set focus mode (unsupported mode).");
    }
}
