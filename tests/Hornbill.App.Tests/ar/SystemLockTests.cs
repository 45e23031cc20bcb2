/*
 * Exercises SystemLock's controls on locked content: closing, scaling, moving, rotating and the
 * two reset buttons. Tests that need a lock load a page, then report it found and lost, which puts
 * its content under the lock anchor. Others assign the static SystemLock.content directly and need
 * no page. The adjustments prefer that content and otherwise use whatever hangs at the anchor.
 */
using Hornbill.App.App;
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;

namespace Hornbill.App.Tests.AR;

public sealed class SystemLockTests : AppTest
{
    private readonly ArScene _ar;

    public SystemLockTests() => _ar = new ArScene(T);

    [Fact]
    public void Creation_publishes_the_controller_and_hides_the_lock_controls()
    {
        Assert.Same(_ar.Lock, SystemLock.systemLock);
        Assert.False(_ar.Close.ActiveSelf);
        Assert.False(_ar.Reset.ActiveSelf);
        Assert.Same(_ar.ArCam, _ar.Lock.mainCam);
    }

    [Fact]
    public void Pressing_close_twice_only_hides_and_raises_the_flags_again()
    {
        var (page, _) = _ar.LoadedPage("page1");
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);
        _ar.Lock.ClearLock();
        // The first close already raised the flag and hid the button, so both are undone by hand
        // to make the effect of the second press visible.
        SystemIntro.resetIntro311 = false;
        _ar.Close.SetActive(true);

        _ar.Lock.ClearLock();

        Assert.False(_ar.Close.ActiveSelf);
        Assert.True(SystemIntro.resetIntro311);
        Assert.False(page.content!.ActiveSelf);
        Assert.Same(page.onMarker, page.content.Transform.Parent);
    }

    [Fact]
    public void Scaling_down_past_zero_turns_the_scale_negative()
    {
        var content = T.Create("content");
        SystemLock.content = content;

        // With equal steps of one the scale runs 1, 2, 1, 0, -1; nothing stops it at zero.
        _ar.Lock.ScaleUp();
        _ar.Lock.ScaleDown();
        _ar.Lock.ScaleDown();
        _ar.Lock.ScaleDown();

        Assert.Equal(new Vector3(-1f), content.Transform.LocalScale);
    }

    [Fact]
    public void Moves_are_local_except_move_left_which_is_in_world_axes()
    {
        var parent = T.Create("turned");
        // The quarter turn separates the parent's X axis from the world's; without it a local and
        // a world move would look the same.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var content = T.Create("content", parent);
        SystemLock.content = content;
        _ar.Lock.moveFactor = 2f;

        _ar.Lock.MoveRight();
        Assert.Equal(new Vector3(2f, 0f, 0f), content.Transform.LocalPosition);
        _ar.Lock.MoveLeft();

        // The parent sits at the origin, so rotating the local (2, 0, 0) gives the world position
        // after MoveRight, and MoveLeft then takes 2 off world X. A local MoveLeft would have
        // ended back at the origin.
        AssertClose(Vector3.Transform(new Vector3(2f, 0f, 0f), parent.Transform.Rotation) + new Vector3(-2f, 0f, 0f), content.Transform.Position);
    }

    [Fact]
    public void Without_a_content_set_the_adjustments_act_on_the_content_at_the_lock_anchor()
    {
        var (page, _) = _ar.LoadedPage("page1");
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);

        // SystemLock.content is not assigned here, and moveFactor keeps its default, which moves
        // by 1.
        _ar.Lock.MoveUp();
        _ar.Lock.RotateRight();

        Assert.Equal(new Vector3(0f, 1f, 0f), page.content!.Transform.LocalPosition);
        Assert.Equal(1f, page.content.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// The buttons differ only in the camera's tilt: ResetModel leaves 10 degrees and ResetModel2
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 0f)]
    public void The_reset_buttons_put_the_content_and_the_reset_camera_back(bool second, float tilt)
    {
        var (page, _) = _ar.LoadedPage("page1");
        T.Step();
        _ar.Found(page);
        _ar.Lost(page);
        // Position, scale and camera are all pushed off their rest values first, so a reset that
        // skipped one of them would fail.
        page.content!.Transform.LocalPosition = new Vector3(3f, 2f, 1f);
        page.content.Transform.LocalScale = new Vector3(4f);
        _ar.ResetCamera.Transform.LocalPosition = new Vector3(9f);

        if (second) _ar.Lock.ResetModel2(); else _ar.Lock.ResetModel();

        Assert.Equal(Vector3.Zero, page.content.Transform.LocalPosition);
        Assert.Equal(Vector3.One, page.content.Transform.LocalScale);
        Assert.Same(_ar.LockAnchor.Transform, page.content.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), _ar.ResetCamera.Transform.LocalPosition);
        Assert.Equal(tilt, _ar.ResetCamera.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Reset_without_a_page_still_resets_the_camera()
    {
        // No page was ever found, so there is no content to put back, and the camera must be reset
        // regardless.
        _ar.ResetCamera.Transform.LocalPosition = new Vector3(9f);

        _ar.Lock.ResetModel();

        Assert.Equal(new Vector3(0f, 1.5f, 0f), _ar.ResetCamera.Transform.LocalPosition);
    }

    /// <summary>
    /// Rotation through floats leaves small rounding errors, so positions are compared by distance
    /// instead of exact equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
