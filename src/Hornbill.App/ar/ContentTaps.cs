using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;

namespace Hornbill.App.AR;

/// <summary>Taps on the parts of a content.</summary>
internal static class ContentTaps
{
    /// <summary>Whether a press on <paramref name="obj"/> was released over that object (or a part of it).</summary>
    public static bool ReleasedOver(PointerEventData eventData, SceneObject obj)
    {
        for (var t = eventData.PointerCurrentRaycast.SceneObject?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == obj) return true;
        return false;
    }
}
