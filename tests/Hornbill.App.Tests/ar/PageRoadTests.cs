/*
 * Takes one page through found, lost, pause, play, close and found again in a single test, so each
 * block starts from the state the block before it left. Playback is waited for with StepUntilReal,
 * and the lock phase is stepped explicitly. The checks pair the page's own InteractiveModel with
 * the shared lock state around it.
 */
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.App.Media;
using Hornbill.Tracking;

namespace Hornbill.App.Tests.AR;

/// <summary>One page's whole road on a real bundle: found, loaded, shown, lost into lock mode, played, closed, found again.</summary>
public sealed class PageRoadTests : AppTest
{
    [Fact]
    public void A_page_is_loaded_shown_locked_played_and_released()
    {
        var ar = new ArScene(T);
        ContentPack.Write(T, "bio_5_1");
        var page = ar.Page("bio_5_1", m => m.isVDO = true);
        T.Step();

        ar.Found(page);
        // The pattern matches only once vdoManager is an InteractiveModel whose media is playing,
        // so the cast below cannot fail.
        T.StepUntilReal(() => page.vdoManager is InteractiveModel { media.IsPlaying: true }, what: "content playing on its page");
        var model = (InteractiveModel)page.vdoManager!;
        Assert.Equal((false, true, true, true), ar.MediaButtons);

        ar.Lost(page);
        // Half a second lets the animation lift Arm above zero, which proves it keeps running
        // while locked.
        T.Advance(0.5f);
        Assert.Same(ar.LockAnchor.Transform, page.content!.Transform.Parent);
        Assert.Equal(SystemLock.LockLayer, model.media!.SceneObject.Layer);
        Assert.True(model.media.IsPlaying && model._anim!.Enabled && model.audioSource!.IsPlaying);
        Assert.True(model.Transform.Find("Arm")!.LocalPosition.Y > 0f);

        ar.Lock.PauseButtonClicked();
        Assert.False(model.media.IsPlaying || model._anim.Enabled || model.audioSource.IsPlaying);
        ar.Lock.PlayButtonClicked();
        T.Steps(2);
        Assert.True(model.media.IsPlaying);

        ar.Lock.ClearLock();
        T.Step();
        Assert.False(page.content.ActiveSelf);
        // Frame 0 and Arm back at height 0 show that closing rewinds the content as well as hiding
        // it.
        Assert.Equal(0, model.media.Frame);
        Assert.Equal(0f, model.Transform.Find("Arm")!.LocalPosition.Y);
        Assert.Equal((false, false, false, false), ar.MediaButtons);
        Assert.True(ScriptControllerAnim.resetP3_1);
        // The target has to be enabled for the page to be found again below.
        Assert.True(page.GetComponent<ImageTarget>()!.Enabled);

        ar.Found(page);
        T.StepUntilReal(() => model.media.IsPlaying, what: "playing again on its page");
        Assert.Same(page.onMarker, page.content.Transform.Parent);
        Assert.Equal(SystemLock.DefaultLayer, model.media.SceneObject.Layer);
    }
}
