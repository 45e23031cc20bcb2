using Hornbill.App.Media;
using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

// The media buttons, the full-screen canvas and the camera switch of lock mode.
public partial class SystemLock
{
    /// <summary>Makes <paramref name="vdo"/> the media the buttons drive and starts it.</summary>
    public void SetPresentVDO(MultimediaManager vdo, bool isUI)
    {
        vdoManagerNow = vdo;
        isControlUI = isUI;
        PlayButtonClicked();
    }

    public void PlayButtonClicked()
    {
        if (PresentedMedia() is { } media) media.Play();
    }

    public void PauseButtonClicked()
    {
        if (PresentedMedia() is { } media) media.Stop();
    }

    public void StopButtonClicked()
    {
        if (PresentedMedia() is { } media) media.Reset(false);
    }

    /// <summary>Hides the media buttons (when the presented media wants them at all).</summary>
    public void ClearButton()
    {
    }

    internal void ShowFullScreen(bool shown)
    {
    }

    internal void UseLockCamera(bool locked) => mainCam = locked ? posCam : arCam;

    // the media's own active flag decides, not its parents'
    private static MultimediaManager? PresentedMedia() =>
        vdoManagerNow.IsPresent() && vdoManagerNow.SceneObject.ActiveSelf ? vdoManagerNow : null;
}
