using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;

namespace Hornbill.App.AR;

/// <summary>On an item of a content: a press on it asks the lock controller to show <see cref="vdoPath"/> on the whole screen.</summary>
public class ClickFullscreen : Behaviour, IPointerDownHandler
{
    public string vdoPath = "";
    public AudioClip? sound;
    /// <summary>The lock controller, found at creation on the object "SystemLock".</summary>
    public SystemLock? system;

    public override void Awake() => system = World.Find("SystemLock")?.GetComponent<SystemLock>();

    /// <summary>Event system, frame step 5: the pointer was pressed on this object.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        World.Log.Info("FullScreen");
        if (system.IsPresent()) system.PlayFullscreen(vdoPath, sound);
    }
}
