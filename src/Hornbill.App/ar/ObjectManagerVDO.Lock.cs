using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

// Lock mode: the content leaves its page for the lock anchor (or the full-screen canvas) and back.
public partial class ObjectManagerVDO
{
    /// <summary>Enters lock mode, when the content is on show and nothing else is locked.</summary>
    public void LockingNow()
    {
        if (!isLockReady || SystemLock.isLock) return;
        SystemLock.isLock = true;
        // the close button must find this page whichever page was shown after it
        SystemLock.objManager = this;
        var controls = SystemLock.systemLock;
        if (controls is not null) SystemLock.Show(controls.lockBtn, false);
        if (isVdoContent)
        {
            // the content hides: the canvas plays its video in its own player
            controls?.ShowFullScreen(true, vdoManager.IsPresent() ? vdoManager.GetMediaControl().FirstOrDefault() : null);
            SystemLock.Show(content, false);
            return;
        }
        if (content.IsPresent())
        {
            content.Transform.SetParent(controls?.onLock, keepWorldPose: false);
            PlaceAtOrigin(content.Transform);
            if (!isNotContentLock) SetLayerRecursively(content, SystemLock.LockLayer);
        }
        SystemLock.tempLock = content;
        SystemLock.lockNow = true;
        if (controls is not null)
        {
            SystemLock.Show(controls.closebtn, true);
            SystemLock.Show(controls.resetBtn, true);
            SystemLock.Show(controls.backBtn, false);
            SystemLock.Show(controls.panelAdjustModel, isAdjustUI);
            controls.UseLockCamera(true);
        }
        if (isVDO && vdoManager.IsPresent())
        {
            // with two pages in view the buttons may drive the other page's media: they are for the locked one now
            if (!ReferenceEquals(SystemLock.vdoManagerNow, vdoManager)) vdoManager.SetMovie();
            vdoManager.Play();
        }
        controls?.ShowMediaPanelFor(isVDO ? vdoManager : null);
        SetTracking(false);
    }

    /// <summary>Leaves lock mode: the content goes back under the page anchor last shown, rewound and hidden.</summary>
    public void ClearLockingNow()
    {
        SystemLock.isLock = false;
        var controls = SystemLock.systemLock;
        if (isVdoContent)
        {
            controls?.ShowFullScreen(false);
            if (isVDO) RewindMedia();
            else StopVoice();
        }
        else
        {
            if (content.IsPresent())
            {
                // back under this page's own anchor: the anchor of the page shown last may belong to another page
                content.Transform.SetParent(onMarker.IsPresent() ? onMarker : controls?.onMarker, keepWorldPose: false);
                PlaceAtOrigin(content.Transform);
                if (!isNotContentLock) SetLayerRecursively(content, SystemLock.DefaultLayer);
            }
            SystemLock.lockNow = false;
            if (controls is not null)
            {
                SystemLock.Show(controls.closebtn, false);
                SystemLock.Show(controls.resetBtn, false);
                controls.imageTarget = null;
                SystemLock.Show(controls.likeBtn, false);
                SystemLock.Show(controls.panelAdjustModel, false);
                SystemLock.Show(controls.backBtn, true);
            }
            RewindMedia();
        }
        SystemLock.Show(content, false);
        SetTracking(true);
        controls?.ClearButton();
        controls?.UseLockCamera(false);
        if (controls is not null) SystemLock.Show(controls.lockBtn, true);
    }

    private void StopVoice()
    {
        if (content.IsPresent() && content.GetComponent<Media.ChangeSound>() is { } voice) voice.Stop();
    }
}
