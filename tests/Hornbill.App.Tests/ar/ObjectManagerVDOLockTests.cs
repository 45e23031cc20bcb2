/*
 * Takes pages through sighting, loss and closing, and checks which content holds the lock at each
 * point. A shown content that is lost moves from its page's marker to the lock anchor, or hides
 * behind the full-screen canvas, and SystemLock's static state then refers to it until ClearLock.
 * One content is held at a time, so with several pages the order of the Found and Lost calls
 * decides the outcome. The media objects record the calls they receive in Calls, which tests clear
 * to look at a single phase.
 */
using Hornbill.App.App;
using Hornbill.App.Lessons;
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Tracking;

namespace Hornbill.App.Tests.AR;

public sealed class ObjectManagerVDOLockTests : AppTest
{
    private readonly ArScene _ar;

    public ObjectManagerVDOLockTests() => _ar = new ArScene(T);

    /// <summary>
    /// Yields the root and, by recursion, its descendants, so that the layer checks would catch a
    /// child left behind on the old layer.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => Tree(c.SceneObject)));

    [Fact]
    public void A_page_shown_and_then_lost_is_locked_on_screen()
    {
        var (page, media) = _ar.LoadedPage("page1", m => m.isAdjustUI = true);
        T.Step();

        _ar.Found(page);
        Assert.True(page.content!.ActiveSelf);
        // The order counts: the media is rewound before its movie is set and played.
        Assert.Equal(["Reset(False)", "ResetToStandby", "SetMovie", "Play", "Play"], media.Calls);
        Assert.True(_ar.Like.ActiveSelf);
        Assert.Same(page.SceneObject, _ar.Lock.imageTarget);
        media.Calls.Clear();

        _ar.Lost(page);

        Assert.Same(_ar.LockAnchor.Transform, page.content.Transform.Parent);
        Assert.All(Tree(page.content), o => Assert.Equal(SystemLock.LockLayer, o.Layer));
        Assert.True(page.content.ActiveSelf);
        Assert.True(SystemLock.isLock && SystemLock.lockNow);
        Assert.Same(page.content, SystemLock.tempLock);
        Assert.Same(page, SystemLock.objManager);
        Assert.True(_ar.Close.ActiveSelf && _ar.Reset.ActiveSelf && _ar.Panel.ActiveSelf);
        Assert.False(_ar.Back.ActiveSelf || _ar.LockButton.ActiveSelf);
        Assert.Same(_ar.PosCam, _ar.Lock.mainCam);
        // The target is switched off for as long as its content is locked; closing the lock has to
        // switch it on again, or the page could not be sighted any more.
        Assert.False(page.GetComponent<ImageTarget>()!.Enabled);
        // A loss that locks adds one Play and no rewind, unlike a loss that hides the content.
        Assert.Equal(["Play"], media.Calls);
    }

    [Fact]
    public void Closing_puts_the_content_back_hidden_and_raises_every_reset_flag()
    {
        var (page, media) = _ar.LoadedPage("page1");
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);
        media.Calls.Clear();

        _ar.Lock.ClearLock();

        var content = page.content!;
        Assert.Same(page.onMarker, content.Transform.Parent);
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        Assert.All(Tree(content), o => Assert.Equal(SystemLock.DefaultLayer, o.Layer));
        Assert.False(content.ActiveSelf);
        Assert.False(SystemLock.isLock || SystemLock.lockNow);
        Assert.Null(SystemLock.tempLock);
        Assert.Null(_ar.Lock.imageTarget);
        Assert.False(_ar.Close.ActiveSelf || _ar.Reset.ActiveSelf || _ar.Like.ActiveSelf || _ar.Panel.ActiveSelf || _ar.MediaPanel.ActiveSelf);
        Assert.True(_ar.Back.ActiveSelf && _ar.LockButton.ActiveSelf);
        Assert.Same(_ar.ArCam, _ar.Lock.mainCam);
        Assert.True(page.GetComponent<ImageTarget>()!.Enabled);
        Assert.Equal(["Reset(False)", "ResetToStandby"], media.Calls);
        Assert.True(ScriptDragAndDrop.resetP3_2 && SystemIntro354.resetIntro354 && ScriptCheckDrag351.resetP3_4_2);

        // Closing leaves the content hidden even though it is back under its marker; it takes a
        // new sighting to show it.
        _ar.Found(page);
        Assert.True(content.ActiveSelf);
    }

    /// <summary>
    /// The right page is the last one shown, but the left one is lost first and so takes the lock.
    /// Both buttons must go by the locked content, not by the latest sighting.
    /// </summary>
    [Theory]
    [InlineData(nameof(SystemLock.ClearLock))]
    [InlineData(nameof(SystemLock.ResetModel))]
    public void With_two_pages_in_view_close_and_reset_act_on_the_content_that_is_locked(string button)
    {
        // the facing pages of an open book: the left one is shown first, the right one last, then both are lost
        var (left, _) = _ar.LoadedPage("left");
        var (right, _) = _ar.LoadedPage("right");
        T.Step();
        _ar.Found(left);
        _ar.Found(right);
        _ar.Lost(left);
        _ar.Lost(right);
        Assert.Same(left.content, SystemLock.tempLock);
        // Gives ResetModel something to undo; it must bring the scale back to one.
        left.content!.Transform.LocalScale = new Vector3(2, 2, 2);

        // Calling by name lets one test body serve both buttons, which therefore have to stay
        // public and without parameters.
        typeof(SystemLock).GetMethod(button)!.Invoke(_ar.Lock, null);

        // Resetting keeps the lock: the content stays under the lock anchor, so the checks for
        // closing do not apply.
        if (button == nameof(SystemLock.ResetModel))
        {
            Assert.Equal(Vector3.One, left.content.Transform.LocalScale);
            Assert.Same(_ar.LockAnchor.Transform, left.content.Transform.Parent);
            return;
        }
        Assert.Same(left.onMarker, left.content.Transform.Parent);
        Assert.False(left.content.ActiveSelf);
        Assert.All(Tree(left.content), o => Assert.Equal(SystemLock.DefaultLayer, o.Layer));
        Assert.True(left.GetComponent<ImageTarget>()!.Enabled);
        Assert.Same(right.onMarker, right.content!.Transform.Parent);
        Assert.False(SystemLock.isLock || SystemLock.lockNow);
    }

    /// <summary>
    /// The panel and its four buttons appear at the lock, not at the sighting, and only if the
    /// media asks for them. Closing hides them in either case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lock_mode_shows_the_media_buttons_with_their_panel_for_media_that_wants_them(bool wantsButtons)
    {
        var (page, media) = _ar.LoadedPage("page1");
        media.WantsButtons = wantsButtons;
        T.Step();
        _ar.Found(page);
        Assert.False(_ar.MediaPanel.ActiveSelf);

        _ar.Lost(page);
        Assert.Equal(wantsButtons, _ar.MediaPanel.ActiveSelf);
        Assert.Equal(wantsButtons ? (false, true, true, true) : (false, false, false, false), _ar.MediaButtons);

        _ar.Lock.ClearLock();
        Assert.False(_ar.MediaPanel.ActiveSelf);
        Assert.Equal((false, false, false, false), _ar.MediaButtons);
    }

    [Fact]
    public void A_page_lost_while_another_content_is_locked_is_hidden_and_the_buttons_stay_with_the_locked_one()
    {
        // the facing pages of a book: the left is shown first and the right last, so the buttons drive the right
        // one's media until the left one locks
        var (left, leftMedia) = _ar.LoadedPage("left");
        var (right, rightMedia) = _ar.LoadedPage("right");
        T.Step();
        _ar.Found(left);
        _ar.Found(right);
        Assert.Same(rightMedia, SystemLock.vdoManagerNow);

        // Locking the left page also hands the buttons over from the right page's media, which had
        // them as the last one shown.
        _ar.Lost(left);
        Assert.Same(left.content, SystemLock.tempLock);
        Assert.Same(leftMedia, SystemLock.vdoManagerNow);
        Assert.True(right.content!.ActiveSelf, "the right page is still in view with its content");
        rightMedia.Calls.Clear();

        // As the lock is taken, this loss rewinds and hides the right content without touching the
        // panel or the media the buttons drive.
        _ar.Lost(right);
        Assert.False(right.content.ActiveSelf);
        Assert.Equal(["Reset(False)", "ResetToStandby"], rightMedia.Calls);
        Assert.True(left.content!.ActiveSelf);
        Assert.True(_ar.MediaPanel.ActiveSelf);
        Assert.Equal((false, true, true, true), _ar.MediaButtons);

        leftMedia.Calls.Clear();
        // Pausing must reach the locked media alone, so the right one's record still ends with its
        // rewind.
        _ar.Lock.PauseButtonClicked();
        Assert.Equal(["Stop"], leftMedia.Calls);
        Assert.Equal(["Reset(False)", "ResetToStandby"], rightMedia.Calls);
    }

    [Fact]
    public void A_page_lost_before_it_was_shown_is_rewound_and_hidden()
    {
        var (page, media) = _ar.LoadedPage("page1");
        page.content!.SetActive(true);
        T.Step();

        // Reports a loss with no sighting before it. The content was made active by hand, so the
        // handler has something to hide, and it must not take the lock.
        page.GetComponent<VDOTrackableEventHandler>()!.OnTrackableStatusChanged(new TrackingStatusChange(TrackingStatus.NoPose, TrackingStatus.NoPose));

        Assert.False(page.content.ActiveSelf);
        Assert.False(SystemLock.isLock);
        Assert.Equal(["Reset(False)", "ResetToStandby"], media.Calls);
        Assert.Contains("Animation RESET", T.LogLines());
    }

    [Fact]
    public void A_forced_lock_locks_at_the_first_display()
    {
        var (page, _) = _ar.LoadedPage("page1", m => m.forceLock = true);
        T.Step();

        // No loss is reported here: with forceLock the sighting itself takes the lock.
        _ar.Found(page);

        Assert.True(SystemLock.isLock);
        Assert.Same(_ar.LockAnchor.Transform, page.content!.Transform.Parent);
    }

    [Fact]
    public void While_one_content_is_locked_every_other_page_is_left_alone_until_the_lock_is_closed()
    {
        var (first, _) = _ar.LoadedPage("page1");
        var (second, media2) = _ar.LoadedPage("page2");
        var (third, media3) = _ar.LoadedPage("page3");
        T.Step();
        _ar.Found(first);
        _ar.Lost(first);

        // Found under a lock, the second page gets neither its content shown nor a single media
        // call. The third is also lost again, so at closing only the second is still in view.
        _ar.Found(second);
        _ar.Found(third);
        _ar.Lost(third);
        Assert.False(second.content!.ActiveSelf);
        Assert.Empty(media2.Calls);

        // the reader turned to the second page and closes the lock to see it: it is still in view, the third is not
        _ar.Lock.ClearLock();
        Assert.True(second.content.ActiveSelf);
        Assert.Same(second.onMarker, second.content.Transform.Parent);
        Assert.Contains("Play", media2.Calls);
        Assert.False(third.content!.ActiveSelf);
        Assert.DoesNotContain("Play", media3.Calls);
        Assert.False(first.content!.ActiveSelf, "the closed content waits for its page's next sighting");
    }

    /// <summary>
    /// Unlike other content, a full-screen one is not moved to the lock anchor: it stays under its
    /// marker, merely hidden, while isLock is still raised.
    /// </summary>
    [Fact]
    public void A_full_screen_content_hides_on_loss_and_stays_hidden_on_close()
    {
        var (page, _) = _ar.LoadedPage("page1", m => m.isVdoContent = true);
        T.Step();
        _ar.Found(page);

        _ar.Lost(page);
        Assert.True(SystemLock.isLock);
        Assert.False(page.content!.ActiveSelf);
        Assert.Same(page.onMarker, page.content.Transform.Parent);

        _ar.Lock.ClearLock();
        Assert.False(SystemLock.isLock);
        Assert.False(page.content.ActiveSelf);
    }

    [Fact]
    public void A_full_screen_content_closes_when_another_page_was_shown_after_it()
    {
        var (heart, _) = _ar.LoadedPage("heart", m => m.isVdoContent = true);
        var (other, _) = _ar.LoadedPage("other");
        T.Step();
        _ar.Found(heart);
        _ar.Found(other);
        _ar.Lost(heart);
        Assert.True(_ar.CanvasFull.Enabled);
        // The lock controller's target is the other page, the last one shown, while the lock
        // belongs to the heart. ClearLock must still close the heart's canvas and leave the other
        // page's content alone.
        Assert.Same(other.SceneObject, _ar.Lock.imageTarget);

        _ar.Lock.ClearLock();

        Assert.False(_ar.CanvasFull.Enabled);
        Assert.False(SystemLock.isLock);
        Assert.True(_ar.LockButton.ActiveSelf);
        Assert.True(other.content!.ActiveSelf, "the other page, still in view, keeps its content");
        Assert.Same(other.onMarker, other.content.Transform.Parent);
    }

    [Fact]
    public void Content_that_keeps_its_layers_is_not_moved_to_the_lock_layer()
    {
        var (page, _) = _ar.LoadedPage("page1", m => m.isNotContentLock = true);
        // A layer set before the sighting, to be read back unchanged after the lock.
        page.content!.Layer = 5;
        T.Step();
        _ar.Found(page);

        _ar.Lost(page);

        Assert.Equal(5, page.content.Layer);
    }

    [Fact]
    public void The_lock_button_locks_only_content_on_show()
    {
        var (page, _) = _ar.LoadedPage("page1");
        T.Step();
        // Nothing has been sighted yet, so the button must do nothing. After the sighting it locks
        // the content at once, without waiting for a loss.
        _ar.Lock.LockObjectNow();
        Assert.False(SystemLock.isLock);

        _ar.Found(page);
        _ar.Lock.LockObjectNow();

        Assert.True(SystemLock.isLock);
        Assert.Same(page.content, SystemLock.tempLock);
    }
}
