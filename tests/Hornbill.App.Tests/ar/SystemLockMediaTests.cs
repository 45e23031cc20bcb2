/*
 * Covers how SystemLock drives the current media and its four buttons, plus the back key and the
 * full-screen canvas during a lock. RecordingMedia writes down each call it receives, so a test
 * presses buttons on the lock and then compares both the visible buttons and the list of calls.
 * The media tests hand the media over directly through SetPresentVDO, while the last two go
 * through a page that is found and lost.
 */
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.Engine.Input;
using Hornbill.Testing;

namespace Hornbill.App.Tests.AR;

public sealed class SystemLockMediaTests : AppTest
{
    private readonly ArScene _ar;
    private readonly RecordingMedia _media;

    public SystemLockMediaTests()
    {
        _ar = new ArScene(T);
        _media = T.Add<RecordingMedia>("content");
    }

    [Fact]
    public void Media_with_ui_control_starts_and_swaps_the_buttons()
    {
        // Presenting starts playback at once, so the play button (first in the tuple) is hidden
        // and pause (second) is shown.
        _ar.Lock.SetPresentVDO(_media, isUI: true);
        Assert.Equal((false, true, true, true), _ar.MediaButtons);

        _ar.Lock.PauseButtonClicked();
        Assert.Equal((true, false, true, true), _ar.MediaButtons);
        _ar.Lock.StopButtonClicked();
        Assert.Equal((true, false, true, true), _ar.MediaButtons);
        _ar.Lock.ClearButton();
        Assert.Equal((false, false, false, false), _ar.MediaButtons);

        // Pause arrives as Stop and the stop button as Reset(False); ClearButton only hides the
        // buttons and adds no call.
        Assert.Equal(["Play", "Stop", "Reset(False)"], _media.Calls);
        Assert.Same(_media, SystemLock.vdoManagerNow);
    }

    [Fact]
    public void Media_without_ui_control_plays_with_every_button_hidden_and_buttons_never_change()
    {
        _ar.Lock.SetPresentVDO(_media, isUI: false);
        Assert.Equal((false, false, false, false), _ar.MediaButtons);

        _ar.Lock.PauseButtonClicked();
        _ar.Lock.PlayButtonClicked();
        _ar.Lock.StopButtonClicked();

        Assert.Equal((false, false, false, false), _ar.MediaButtons);
        Assert.Equal(["Play", "Stop", "Play", "Reset(False)"], _media.Calls);
    }

    [Fact]
    public void Hidden_media_gets_no_calls_but_the_buttons_still_swap()
    {
        _ar.Lock.SetPresentVDO(_media, isUI: true);
        // The media's own active flag is what blocks the call, so Play from before stays the only
        // entry.
        _media.SceneObject.SetActive(false);

        _ar.Lock.PauseButtonClicked();

        Assert.Equal((true, false, true, true), _ar.MediaButtons);
        Assert.Equal(["Play"], _media.Calls);
    }

    [Fact]
    public void Media_under_an_inactive_parent_is_still_driven()
    {
        var parent = T.Create("anchor");
        _media.Transform.SetParent(parent.Transform);
        // Only the parent is inactive here and the media's own flag is still on, so Play gets
        // through.
        parent.SetActive(false);

        _ar.Lock.SetPresentVDO(_media, isUI: true);

        Assert.Equal(["Play"], _media.Calls);
    }

    [Fact]
    public void The_back_key_opens_the_home_scene_directly_even_while_locked()
    {
        var opened = Scenes.AddLoadingScene(T.World);
        Scenes.AddEmpty(T.World, SceneManager.HomeScene);
        var (page, _) = _ar.LoadedPage("page1");
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);

        T.Input().Tap(KeyCode.Escape);
        T.Step();

        Assert.Equal([SceneManager.HomeScene], opened);
        // Escape leaves the lock in place: the scene opens without ClearLock having run first.
        Assert.True(SystemLock.isLock);
    }

    [Fact]
    public void A_full_screen_content_shows_the_full_screen_canvas_while_locked()
    {
        var (page, _) = _ar.LoadedPage("page1", m => m.isVdoContent = true);
        T.Step();
        _ar.Found(page);

        _ar.Lost(page);
        Assert.True(_ar.CanvasFull.Enabled);

        _ar.Lock.ClearLock();
        Assert.False(_ar.CanvasFull.Enabled);
    }
}
