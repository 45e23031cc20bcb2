using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;

namespace Hornbill.App.AR;

/// <summary>A part of a content that acts as a button: a press on it released over it is logged with its parent's name and its own.</summary>
public class ClickAsButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Event system, frame step 5: the press that a release over this object completes.</summary>
    public void OnPointerDown(PointerEventData eventData) { }

    /// <summary>Event system, frame step 5: the press on this object ended; it counts when it ends over this object.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!ContentTaps.ReleasedOver(eventData, SceneObject)) return;
        World.Log.Info("Click => " + (Transform.Parent?.SceneObject.Name ?? "") + "_" + Name);
    }
}
