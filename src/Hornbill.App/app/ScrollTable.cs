using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.App;

/// <summary>Keeps two scroll views at the same vertical position; each one's value-changed event is bound to its call.</summary>
public class ScrollTable : Behaviour
{
    public ScrollRect? scrollRectTon;
    public ScrollRect? scrollRectBi;

    public void scrollRectTonCallBack(Vector2 value)
    {
        if (scrollRectBi.IsPresent()) scrollRectBi.VerticalNormalizedPosition = value.Y;
    }

    public void scrollRectBiCallBack(Vector2 value)
    {
        if (scrollRectTon.IsPresent()) scrollRectTon.VerticalNormalizedPosition = value.Y;
    }
}
