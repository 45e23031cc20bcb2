/*
 * Checks which lesson canvases stay enabled when several pages are in view. Each test places page
 * contents at a depth of 1 with different sideways offsets, adds the camera and lock controls
 * through Cameras, and runs a frame so that the overlays can compare positions. Only the canvases
 * are switched, so a lesson that stands aside can return as soon as the nearer content hides or
 * the lesson itself is locked.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.Lessons;

public sealed class LessonOverlayTests : AppTest
{
    private SystemLock? _controls;

    /// <summary>A page whose content is on show at <paramref name="at"/>; a lesson content carries its overlay and a canvas.</summary>
    private (SceneObject Content, Canvas? Canvas) Page(string name, Vector3 at, bool lesson)
    {
        var manager = T.Add<ObjectManagerVDO>("Target_" + name);
        var content = T.Create(name, manager.SceneObject);
        content.Transform.Position = at;
        manager.content = content;
        // A plain page has no canvas to return, yet its content still counts when a lesson
        // compares distances.
        if (!lesson) return (content, null);
        // The canvas has to exist before the overlay is added, because the overlay collects its
        // canvases on waking.
        var canvas = T.Add<Canvas>("LessonCanvas", content);
        content.AddComponent<LessonOverlay>();
        return (content, canvas);
    }

    /// <summary>
    /// Called once the pages exist. One camera fills both roles, but mainCam is set only after two
    /// frames have run with the lock controls in place.
    /// </summary>
    private void Cameras()
    {
        var camera = T.Add<Camera>("Camera");
        _controls = T.Add<SystemLock>("SystemLock");
        _controls.arCam = camera;
        T.Steps(2);
        _controls.mainCam = camera;
    }

    [Fact]
    public void Of_two_lesson_pages_in_view_only_the_one_nearer_the_middle_shows_its_activity_until_it_hides()
    {
        // Offsets of 0.3 and 0.05 at equal depth make the second page the nearer one, whichever
        // side it lies on.
        var left = Page("left", new Vector3(-0.3f, 0, 1), lesson: true);
        var middle = Page("middle", new Vector3(0.05f, 0, 1), lesson: true);
        Cameras();
        T.Step();

        Assert.True(middle.Canvas!.Enabled);
        Assert.False(left.Canvas!.Enabled);

        middle.Content.SetActive(false);
        T.Step();
        Assert.True(left.Canvas.Enabled);

        middle.Content.SetActive(true);
        T.Step();
        Assert.True(middle.Canvas.Enabled);
        Assert.False(left.Canvas.Enabled);
    }

    [Fact]
    public void A_lesson_steps_aside_for_any_page_nearer_the_middle_but_not_while_it_is_the_one_locked()
    {
        var lesson = Page("lesson", new Vector3(0.3f, 0, 1), lesson: true);
        var other = Page("other", new Vector3(0, 0, 1), lesson: false);
        Cameras();
        T.Step();
        Assert.False(lesson.Canvas!.Enabled, "another page's content lies nearer the middle");

        // The lock exempts only the content held in tempLock; the lesson shows again although the
        // other page is still active and nearer the middle.
        SystemLock.lockNow = true;
        SystemLock.tempLock = lesson.Content;
        T.Step();
        Assert.True(lesson.Canvas.Enabled, "the locked lesson is the one on the screen");
        Assert.True(other.Content.ActiveSelf);
    }

    [Fact]
    public void A_content_standing_aside_keeps_the_canvases_that_stand_on_its_own_page()
    {
        var side = Page("side", new Vector3(0.3f, 0, 1), lesson: true);
        var onPage = T.Add<Canvas>("Menu", side.Content);
        // World space is what sets this canvas apart from the lesson's own, so it is set before
        // the overlay wakes again.
        onPage.RenderMode = RenderMode.WorldSpace;
        // the overlay learns its canvases when it wakes: made again with the page's own canvas in place
        side.Content.GetComponent<LessonOverlay>()!.Awake();
        Page("middle", new Vector3(0, 0, 1), lesson: false);
        Cameras();
        T.Step();

        Assert.False(side.Canvas!.Enabled, "its screen panel steps aside");
        Assert.True(onPage.Enabled, "a menu standing on its page stays there");
    }
}
