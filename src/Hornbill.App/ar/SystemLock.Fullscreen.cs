using System.Collections;
using Hornbill.Engine.Audio;

namespace Hornbill.App.AR;

// Full-screen playback of a clicked item: the calls are in place for contents that make them, but nothing is
// shown yet; what such playback should show has not been decided.
public partial class SystemLock
{
    /// <summary>Asked by a content's full-screen click; waits one frame and shows nothing.</summary>
    public void PlayFullscreen(string path, AudioClip? sound) => StartRoutine(WaitOneFrame());

    public void CloseFullscreen() { }

    public void SetLock() { }

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
