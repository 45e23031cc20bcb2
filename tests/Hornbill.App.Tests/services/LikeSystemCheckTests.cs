/*
 * Checks which page the like control belongs to as pages are found, moved, locked and lost in a
 * test AR scene. The current page's number is kept in the static LikeSystem.ar_id, and a page
 * counts as liked when the settings hold "true" under that number. Tests step the world after
 * moving pages, since the choice is made again as frames pass.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Services;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.Services;

public sealed class LikeSystemCheckTests : AppTest
{
    [Fact]
    public void Finding_a_liked_content_hides_the_like_control_and_another_content_shows_it_again()
    {
        var ar = new ArScene(T);
        var panel = T.Create("LikePanel");
        // The toggle sits two levels below the panel, yet it is the panel that must be hidden. No
        // likedMark is set in this test, so hiding is the way to show that the page is liked.
        var toggle = T.Create("LikeToggle", T.Create("Row", panel)).AddComponent<Toggle>();
        T.Add<LikeSystem>("Like").likeIcon = toggle;
        T.World.Settings.SetString("17", "true");
        var (liked, _) = ar.LoadedPage("page17", m => m.ar_id = 17);
        var (fresh, _) = ar.LoadedPage("page18", m => m.ar_id = 18);
        T.Step();

        ar.Found(liked);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(17, LikeSystem.ar_id);

        // The first page is lost and the lock cleared before the next is found, so the two do not
        // compete.
        ar.Lost(liked);
        ar.Lock.ClearLock();
        ar.Found(fresh);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(18, LikeSystem.ar_id);
    }

    [Fact]
    public void With_two_pages_shown_the_like_follows_the_one_nearest_the_centre_and_shows_its_liked_state()
    {
        var ar = new ArScene(T);
        var toggle = T.Create("LikeToggle", T.Create("LikePanel")).AddComponent<Toggle>();
        var mark = T.Create("Liked", toggle.SceneObject);
        var likes = T.Add<LikeSystem>("Like");
        likes.likeIcon = toggle;
        // With a mark assigned, a liked page shows the mark and disables the toggle, and the
        // control itself stays visible.
        likes.likedMark = mark;
        T.World.Settings.SetString("17", "true");
        // the AR camera looks along +Z from the origin; the left page is nearer the centre of its view
        var (left, _) = ar.LoadedPage("left", m => m.ar_id = 17);
        var (right, _) = ar.LoadedPage("right", m => m.ar_id = 18);
        // At a depth of 0.5 the offsets 0.05 and 0.2 lie about 6 and 22 degrees off the view axis,
        // so the left page wins.
        left.Transform.Position = new Vector3(-0.05f, 0, 0.5f);
        right.Transform.Position = new Vector3(0.2f, 0, 0.5f);
        T.Step();

        ar.Found(left);
        ar.Found(right);
        Assert.Equal(17, LikeSystem.ar_id);
        Assert.True(mark.ActiveSelf, "the liked page shows its liked state");
        Assert.False(toggle.Interactable);
        Assert.True(toggle.SceneObject.ActiveInHierarchy, "the control stays");

        // the reader turns to the right page
        left.Transform.Position = new Vector3(-0.3f, 0, 0.5f);
        right.Transform.Position = new Vector3(0.02f, 0, 0.5f);
        // No page is found or lost here; the step alone moves the like to the page at 0.02.
        T.Step();
        Assert.Equal(18, LikeSystem.ar_id);
        Assert.False(mark.ActiveSelf);
        Assert.True(toggle.Interactable);

        // the right page's content locked on screen is the one the like is for, though the left page is at the centre
        ar.Lock.LockObjectNow();
        // The lock took the right page, the nearer one at that moment.
        Assert.Same(right, SystemLock.objManager);
        left.Transform.Position = new Vector3(0, 0, 0.5f);
        T.Step();
        // The left page is still shown and now dead centre, so only the lock can explain why the
        // number stays 18.
        Assert.True(left.content!.ActiveSelf);
        Assert.Equal(18, LikeSystem.ar_id);
    }

    [Fact]
    public void Without_a_like_component_the_page_still_records_its_identifier()
    {
        var ar = new ArScene(T);
        var (page, _) = ar.LoadedPage("page5", m => m.ar_id = 5);
        T.Step();

        ar.Found(page);

        // The number is static and is set by finding the page, so it does not depend on a
        // LikeSystem in the scene.
        Assert.Equal(5, LikeSystem.ar_id);
        Assert.True(page.content!.ActiveSelf);
    }
}
