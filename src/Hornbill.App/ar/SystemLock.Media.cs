using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.AR;

// The media buttons, the full-screen canvas and the camera switch of lock mode. The buttons change only for media
// that asked for them; the media is called only while its own object is active (its own flag, not its parents').
// The buttons' panel shows in lock mode, for the locked content's media when it wants the buttons, and hides
// whenever the buttons are cleared.
public partial class SystemLock
{
    /// <summary>Makes <paramref name="vdo"/> the media the buttons drive and starts it; without UI control the buttons are hidden.</summary>
    public void SetPresentVDO(MultimediaManager vdo, bool isUI)
    {
        vdoManagerNow = vdo;
        isControlUI = isUI;
        PlayButtonClicked();
        if (!isUI)
        {
            SetButtons(play: false, pause: false, stop: false, reModel: false, force: true);
            Show(panelMedia, false);
        }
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

    /// <summary>Hides the media buttons (when the presented media wants them at all) and their panel.</summary>
    public void ClearButton()
    {
        SetButtons(play: false, pause: false, stop: false, reModel: false);
        Show(panelMedia, false);
    }

    /// <summary>
    /// Sets up and starts <paramref name="media"/>, a content shown beside the locked one (classroom mode), while the
    /// buttons and their panel stay as they are and keep driving the locked content's media.
    /// </summary>
    internal void PrepareBeside(MultimediaManager media)
    {
        var (presented, ui) = (vdoManagerNow, isControlUI);
        var shown = (Active(playBtn), Active(pauseBtn), Active(stopBtn), Active(reModelBtn), panelMedia.IsPresent() && panelMedia.ActiveSelf);
        media.SetMovie();
        (vdoManagerNow, isControlUI) = (presented, ui);
        ShowButton(playBtn, shown.Item1);
        ShowButton(pauseBtn, shown.Item2);
        ShowButton(stopBtn, shown.Item3);
        ShowButton(reModelBtn, shown.Item4);
        Show(panelMedia, shown.Item5);
    }

    private static bool Active(Button? button) => button.IsPresent() && button.SceneObject.ActiveSelf;

    /// <summary>Lock mode for a content whose media is <paramref name="media"/>: its buttons' panel shows when that media is the one presented and wants them.</summary>
    internal void ShowMediaPanelFor(MultimediaManager? media) =>
        Show(panelMedia, isControlUI && media.IsPresent() && ReferenceEquals(vdoManagerNow, media));

    /// <summary>Shows or hides the full-screen canvas; shown, it plays <paramref name="video"/>'s file (none: the canvas's own note).</summary>
    internal void ShowFullScreen(bool shown, Engine.Video.VideoPlayer? video = null)
    {
        if (canvasFull.IsPresent()) canvasFull.Enabled = shown;
        if (!fullVideo.IsPresent()) return;
        if (shown) fullVideo.Show(video);
        else fullVideo.Close();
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
