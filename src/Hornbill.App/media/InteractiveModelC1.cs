using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Media;

/// <summary>
/// A content that opens a panel of toggles after its intro: the intro's end event sets animation state 1 and shows
/// <see cref="canvasUI"/>; each toggle then selects an animation state and shows its own panel. The state is not
/// cleared by rewinds, so a later intro does not open the panel again unless a toggle chose state 0.
/// Playing starts at once, without waiting for the video.
/// </summary>
public class InteractiveModelC1 : SingleVideoController
{
    /// <summary>The UI shown after the intro.</summary>
    public SceneObject? canvasUI;
    /// <summary>One panel per toggle, same index.</summary>
    public SceneObject?[] panelUI = [];
    public Toggle?[] toggles = [];

    public override void Play() => PlayNow();

    public override void ResetToStandby()
    {
        if (canvasUI.IsPresent()) canvasUI.SetActive(false);
    }

    public override void EndAnimation()
    {
        if (_animState != 0) return;
        SetAnim(1);
        if (canvasUI.IsPresent()) canvasUI.SetActive(true);
    }

    /// <summary>Bound to each toggle with its state number: the panel of every toggle that is on is shown and state <paramref name="n"/> chosen.</summary>
    public void OnToggleUI(int n)
    {
        for (int i = 0; i < toggles.Length; i++)
        {
            bool on = toggles[i].IsPresent() && toggles[i]!.IsOn;
            var panel = i < panelUI.Length ? panelUI[i] : null;
            if (panel.IsPresent()) panel.SetActive(on);
            if (on) SetAnim(n);
        }
    }
}
