using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Media;

/// <summary>
/// A content that falls into a standby pose after its intro (or when tapped) and shows a menu in the world whose
/// choices select animation states; a choice closes the menu, and the next end event or tap returns to standby.
/// The menu is seen through whichever camera shows the content now (the AR camera, or the lock camera on screen).
/// Playing starts at once, without waiting for the video.
/// </summary>
public class InteractiveModelC2 : SingleVideoController
{
    /// <summary>The choice menu: an object carrying a world-space canvas.</summary>
    public SceneObject? canvasUI;
    public SceneObject?[] panelUI = [];
    public Toggle?[] toggles = [];
    private bool isStandby;

    /// <summary>Whether the content waits in its standby pose with the menu open.</summary>
    public bool IsStandby => isStandby;

    /// <summary>Each frame: the menu follows the lock controller's current camera, which lock mode switches.</summary>
    public override void Update()
    {
        if (canvasUI.IsPresent() && canvasUI.GetComponent<Canvas>() is { } canvas && SystemLock.systemLock is { } controls)
            canvas.WorldCamera = controls.mainCam;
    }

    public override void Play() => PlayNow();

    /// <summary>Closes the menu; the standby state stays as it is.</summary>
    public override void ResetToStandby()
    {
        if (canvasUI.IsPresent()) canvasUI.SetActive(false);
    }

    /// <summary>The clip's end: the video and the sound track stop, and the content goes to standby.</summary>
    public override void EndAnimation()
    {
        if (media.IsPresent()) media.Stop();
        if (isSplitSound) audioSource?.Stop();
        Standby();
    }

    /// <summary>A tap on the model goes to standby (the media keep playing); a tap in standby does nothing.</summary>
    public override void ClickedNow()
    {
        if (!isStandby) Standby();
    }

    /// <summary>A menu choice: the menu closes and state <paramref name="n"/> plays.</summary>
    public void OnToggleUI(int n)
    {
        isStandby = false;
        if (canvasUI.IsPresent()) canvasUI.SetActive(false);
        SetAnim(n);
    }

    /// <summary>The standby pose (trigger "Standby") with the menu shown.</summary>
    public void Standby()
    {
        isStandby = true;
        if (_anim.IsPresent()) _anim.SetTrigger("Standby");
        if (canvasUI.IsPresent()) canvasUI.SetActive(true);
    }
}
