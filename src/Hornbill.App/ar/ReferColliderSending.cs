using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;

namespace Hornbill.App.AR;

/// <summary>On a content's collider: a press on it is a tap on the content, handed to its media controller.</summary>
public class ReferColliderSending : Behaviour, IPointerDownHandler
{
    public MultimediaManager? vdoManager;

    /// <summary>Event system, frame step 5: the pointer was pressed on this object.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        World.Log.Info("CLICKKKKKKKKKKK");
        if (vdoManager.IsPresent()) vdoManager.ClickedNow();
    }
}
