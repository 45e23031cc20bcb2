using System.Numerics;
using Hornbill.App.AR;

namespace Hornbill.App.Tests.AR;

/// <summary>
/// A book's facing pages in view at once: the content that locks, by a loss or by the lock button, is that of the
/// page nearest the centre of the view, and there is never more than one.
/// </summary>
public sealed class SpreadLockTests : AppTest
{
    private readonly ArScene _ar;
    private readonly (ObjectManagerVDO Page, RecordingMedia Media) _left, _right;

    public SpreadLockTests()
    {
        _ar = new ArScene(T);
        _left = _ar.LoadedPage("left");
        _right = _ar.LoadedPage("right");
        T.Step();
    }

    // the AR camera looks along +Z from the origin; the page at the centre is the one looked at
    private void Place(bool leftNearer)
    {
        _left.Page.Transform.Position = new Vector3(leftNearer ? -0.04f : -0.25f, 0, 0.5f);
        _right.Page.Transform.Position = new Vector3(leftNearer ? 0.25f : 0.04f, 0, 0.5f);
    }

    private void FindBoth()
    {
        _ar.Found(_left.Page);
        _ar.Found(_right.Page);
        Assert.True(_left.Page.content!.ActiveSelf && _right.Page.content!.ActiveSelf);
    }

    private void AssertLockedAlone((ObjectManagerVDO Page, RecordingMedia Media) locked, (ObjectManagerVDO Page, RecordingMedia Media) other)
    {
        Assert.True(SystemLock.isLock);
        Assert.Same(locked.Page, SystemLock.objManager);
        Assert.Same(locked.Page.content, SystemLock.tempLock);
        Assert.Same(_ar.LockAnchor.Transform, locked.Page.content!.Transform.Parent);
        Assert.True(locked.Page.content.ActiveSelf);
        Assert.False(other.Page.content!.ActiveSelf, "the other page's content is neither on its page nor locked");
        Assert.Same(other.Page.onMarker, other.Page.content.Transform.Parent);
        Assert.Same(locked.Media, SystemLock.vdoManagerNow);
        Assert.True(_ar.MediaPanel.ActiveSelf);
        Assert.Equal((false, true, true, true), _ar.MediaButtons);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Losing_both_pages_in_one_frame_locks_the_one_nearer_the_centre_whichever_loss_comes_first(bool leftNearer, bool leftLostFirst)
    {
        Place(leftNearer);
        FindBoth();

        if (leftLostFirst) _ar.LostTogether(_left.Page, _right.Page);
        else _ar.LostTogether(_right.Page, _left.Page);

        if (leftNearer) AssertLockedAlone(_left, _right);
        else AssertLockedAlone(_right, _left);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pages_lost_one_frame_apart_lock_the_one_nearer_the_centre(bool leftNearer)
    {
        // the left page leaves first: at its edge of the view while the reader looks at the right one, or at the
        // centre while the right one is at the edge
        Place(leftNearer);
        FindBoth();

        _ar.Lost(_left.Page);
        Assert.Equal(leftNearer, SystemLock.isLock);
        Assert.Equal(leftNearer, _left.Page.content!.ActiveSelf);
        Assert.True(_right.Page.content!.ActiveSelf, "the right page is still in view with its content");
        Assert.Same(_right.Page.onMarker, _right.Page.content.Transform.Parent);

        _ar.Lost(_right.Page);

        if (leftNearer) AssertLockedAlone(_left, _right);
        else AssertLockedAlone(_right, _left);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lock_button_locks_the_page_nearer_the_centre_not_the_one_found_last(bool leftNearer)
    {
        Place(leftNearer);
        FindBoth();
        Assert.Same(_right.Page.SceneObject, _ar.Lock.imageTarget);

        _ar.Lock.LockObjectNow();
        _ar.Lock.LockObjectNow();

        if (leftNearer) Assert.Same(_left.Page, SystemLock.objManager);
        else Assert.Same(_right.Page, SystemLock.objManager);
        var (locked, other) = leftNearer ? (_left, _right) : (_right, _left);
        Assert.Same(locked.Page.content, SystemLock.tempLock);
        Assert.Same(locked.Media, SystemLock.vdoManagerNow);
        Assert.True(other.Page.content!.ActiveSelf, "the other page is still in view with its content");
        Assert.Same(other.Page.onMarker, other.Page.content.Transform.Parent);

        // the other page then leaves the view: it hides, and the lock stays with the first
        _ar.Lost(other.Page);
        AssertLockedAlone(locked, other);
    }

    [Fact]
    public void A_page_lost_before_it_was_shown_leaves_the_shown_pages_media_buttons()
    {
        // the right page's first report is a loss (its content was never on show); the left one then locks with
        // the buttons it registered for
        Place(leftNearer: true);
        _ar.Found(_left.Page);

        _ar.Lost(_right.Page);
        Assert.False(SystemLock.isLock);
        Assert.True(_left.Page.content!.ActiveSelf);
        _ar.Lost(_left.Page);

        AssertLockedAlone(_left, _right);
    }

    [Fact]
    public void Pages_the_camera_cannot_tell_apart_keep_the_first_loss_and_the_page_shown_last()
    {
        // both at the camera's own position: no centre to compare, so the loss that comes first locks, and the lock
        // button takes the page shown last
        FindBoth();
        _ar.LostTogether(_right.Page, _left.Page);
        AssertLockedAlone(_right, _left);

        _ar.Lock.ClearLock();
        FindBoth();
        _ar.Lock.LockObjectNow();
        Assert.Same(_right.Page, SystemLock.objManager);
    }
}
