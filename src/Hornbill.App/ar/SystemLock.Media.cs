using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.AR;

// The media buttons, the full-screen canvas and the camera switch of lock mode. The buttons change only for media
// that asked for them; the media is called only while its own object is active (its own flag, not its parents').
public partial class SystemLock
{
    /// <summary>Makes <paramref name="vdo"/> the media the buttons drive and starts it; without UI control the buttons are hidden.</summary>
    public void SetPresentVDO(MultimediaManager vdo, bool isUI)
    {
        vdoManagerNow = vdo;
        isControlUI = isUI;
        PlayButtonClicked();
        if (!isUI) SetButtons(play: false, pause: false, stop: false, reModel: false, force: true);
    }

    public void PlayButtonClicked()
    {
        SetButtons(play: false, pause: true, stop: true, reModel: true);
        PresentedMedia()?.Play();
    }

    public void PauseButtonClicked()
    {
        SetButtons(play: true, pause: false, stop: true, reModel: true);
        PresentedMedia()?.Stop();
    }

    public void StopButtonClicked()
    {
        SetButtons(play: true, pause: false, stop: true, reModel: true);
        PresentedMedia()?.Reset(false);
    }

    /// <summary>Hides the media buttons (when the presented media wants them at all).</summary>
    public void ClearButton() => SetButtons(play: false, pause: false, stop: false, reModel: false);

    internal void ShowFullScreen(bool shown)
    {
        if (canvasFull.IsPresent()) canvasFull.Enabled = shown;
    }

    internal void UseLockCamera(bool locked) => mainCam = locked ? posCam : arCam;

    private void SetButtons(bool play, bool pause, bool stop, bool reModel, bool force = false)
    {
        if (!isControlUI && !force) return;
        ShowButton(playBtn, play);
        ShowButton(pauseBtn, pause);
        ShowButton(stopBtn, stop);
        ShowButton(reModelBtn, reModel);
    }

    private static void ShowButton(Button? button, bool shown)
    {
        if (button.IsPresent()) button.SceneObject.SetActive(shown);
    }

    private static MultimediaManager? PresentedMedia() =>
        vdoManagerNow.IsPresent() && vdoManagerNow.SceneObject.ActiveSelf ? vdoManagerNow : null;
}
