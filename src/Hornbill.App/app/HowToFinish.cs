using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>Shows the how-to's finish button only while its last page is current.</summary>
public class HowToFinish : Behaviour
{
    public SceneObject? goBtn;
    public ScrollSnapRect? scrollSnap;
    /// <summary>The last page is current.</summary>
    public bool isOn;

    /// <summary>Frame step 11, after the page view has moved this frame.</summary>
    public override void LateUpdate()
    {
        if (!scrollSnap.IsPresent()) return;
        isOn = scrollSnap.PageCount == scrollSnap.CurrentPage + 1;
        if (goBtn.IsPresent()) goBtn.SetActive(isOn);
    }
}
