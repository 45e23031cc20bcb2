using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Classroom;
using Hornbill.App.Services;

namespace Hornbill.App.Tests.AR;

/// <summary>
/// Classroom mode: a document camera over a spread. Every page in view shows its own content on itself, also while
/// one content is locked; a lock, by the lock key or by a loss, takes the page nearest the middle and leaves the others
/// on their pages. Outside classroom mode a page found while a content is locked is left alone.
/// </summary>
public sealed class ClassroomSpreadTests : AppTest
{
    private readonly ArScene _ar;
    private readonly (ObjectManagerVDO Page, RecordingMedia Media)[] _pages;

    public ClassroomSpreadTests()
    {
        _ar = new ArScene(T);
        _pages = new (ObjectManagerVDO, RecordingMedia)[3];
        // the AR camera looks along +Z from the origin: the middle page is the one nearest the middle of the view
        float[] across = [-0.3f, 0.02f, 0.3f];
        for (int i = 0; i < _pages.Length; i++)
        {
            int id = 100 + i;
            _pages[i] = _ar.LoadedPage("page" + i, m => m.ar_id = id);
            _pages[i].Page.Transform.Position = new Vector3(across[i], 0, 0.5f);
        }
        T.Step();
    }

    private (ObjectManagerVDO Page, RecordingMedia Media) Middle => _pages[1];

    private void Classroom(bool on) => ClassroomMode.Of(T.World).Start(on);

    private static void AssertOnItsPage((ObjectManagerVDO Page, RecordingMedia Media) page)
    {
        Assert.True(page.Page.content!.ActiveSelf, $"{page.Page.assetName}'s content is on show");
        Assert.Same(page.Page.onMarker, page.Page.content.Transform.Parent);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    public void Pages_found_together_each_show_their_own_content_on_their_own_page(bool classroom, int found)
    {
        Classroom(classroom);
        for (int i = 0; i < found; i++) _ar.Found(_pages[i].Page);

        for (int i = 0; i < found; i++)
        {
            AssertOnItsPage(_pages[i]);
            Assert.Contains("Play", _pages[i].Media.Calls);
        }
        for (int i = found; i < _pages.Length; i++) Assert.False(_pages[i].Page.content!.ActiveSelf);
        Assert.False(SystemLock.isLock);
    }

    [Fact]
    public void The_lock_key_locks_the_middle_page_and_leaves_the_others_on_their_pages()
    {
        Classroom(true);
        foreach (var page in _pages) _ar.Found(page.Page);

        _ar.Lock.LockObjectNow();

        Assert.True(SystemLock.isLock);
        Assert.Same(Middle.Page, SystemLock.objManager);
        Assert.Same(_ar.LockAnchor.Transform, Middle.Page.content!.Transform.Parent);
        Assert.Same(Middle.Media, SystemLock.vdoManagerNow);
        AssertOnItsPage(_pages[0]);
        AssertOnItsPage(_pages[2]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_found_while_another_is_locked_shows_its_content_only_in_classroom_mode(bool classroom)
    {
        Classroom(classroom);
        _ar.Found(_pages[0].Page);
        _ar.Found(Middle.Page);
        _ar.Lock.LockObjectNow();
        Assert.Same(Middle.Page, SystemLock.objManager);
        Assert.True(_ar.MediaPanel.ActiveSelf);
        var buttons = _ar.MediaButtons;
        Middle.Media.Calls.Clear();

        // the left page is turned away and back, and the right one comes into view
        _ar.Lost(_pages[0].Page);
        Assert.False(_pages[0].Page.content!.ActiveSelf);
        _pages[0].Media.Calls.Clear();
        _ar.Found(_pages[0].Page);
        _ar.Found(_pages[2].Page);

        foreach (var other in new[] { _pages[0], _pages[2] })
        {
            Assert.Equal(classroom, other.Page.content!.ActiveSelf);
            Assert.Same(other.Page.onMarker, other.Page.content.Transform.Parent);
            Assert.Equal(classroom, other.Media.Calls.Contains("Play"));
        }
        // the lock keeps the screen's controls: its page, the like context, the media buttons and their panel
        Assert.Same(Middle.Page, SystemLock.objManager);
        Assert.Same(Middle.Page.content, SystemLock.tempLock);
        Assert.Same(Middle.Page.SceneObject, _ar.Lock.imageTarget);
        Assert.Equal(Middle.Page.ar_id, LikeSystem.ar_id);
        Assert.Same(Middle.Media, SystemLock.vdoManagerNow);
        Assert.True(_ar.MediaPanel.ActiveSelf);
        Assert.Equal(buttons, _ar.MediaButtons);
        Assert.Empty(Middle.Media.Calls);
        _ar.Lock.PauseButtonClicked();
        Assert.Equal(["Stop"], Middle.Media.Calls);
        Assert.DoesNotContain("Stop", _pages[2].Media.Calls);
    }

    [Fact]
    public void Releasing_the_lock_puts_its_content_back_and_leaves_the_pages_beside_it_showing()
    {
        Classroom(true);
        foreach (var page in _pages) _ar.Found(page.Page);
        _ar.Lock.LockObjectNow();
        _ar.Lost(_pages[2].Page);
        _ar.Found(_pages[2].Page);

        _ar.Lock.ClearLock();

        Assert.False(SystemLock.isLock);
        Assert.False(Middle.Page.content!.ActiveSelf);
        Assert.Same(Middle.Page.onMarker, Middle.Page.content.Transform.Parent);
        AssertOnItsPage(_pages[0]);
        AssertOnItsPage(_pages[2]);
        // its page is tracked again: the next sighting shows the content on it
        Assert.True(Middle.Page.GetComponent<Tracking.ImageTarget>()!.Enabled);
        _ar.Lost(Middle.Page);
        _ar.Found(Middle.Page);
        AssertOnItsPage(Middle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_middle_page_locks_it_and_leaves_the_pages_still_in_view_their_content(bool classroom)
    {
        Classroom(classroom);
        foreach (var page in _pages) _ar.Found(page.Page);

        _ar.Lost(Middle.Page);

        Assert.True(SystemLock.isLock);
        Assert.Same(Middle.Page, SystemLock.objManager);
        Assert.Same(_ar.LockAnchor.Transform, Middle.Page.content!.Transform.Parent);
        AssertOnItsPage(_pages[0]);
        AssertOnItsPage(_pages[2]);
    }
}
