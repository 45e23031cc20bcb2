/*
 * Feeds scripted touches to the gesture components and compares the resulting transforms with
 * figures worked out from the finger travel in pixels. PressTwo and MoveTwo each change the
 * touches and then run one frame, so one call is one frame of a two-finger gesture, while
 * single-finger strokes go through T.Drag. Two-finger gestures start at A and B, 200 pixels apart,
 * and later positions are given relative to those points, not to the previous move.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.AR;

public sealed class GestureTests : AppTest
{
    private static readonly Vector2 A = new(500, 300), B = new(700, 300);

    private Engine.Input.ScriptedInput Fingers => T.Input();

    /// <summary>Puts both fingers down in one frame.</summary>
    private void PressTwo(Vector2 a, Vector2 b)
    {
        Fingers.Press(a, 0).Press(b, 1);
        T.Step();
    }

    /// <summary>Moves the fingers given (null: leaves it stationary) and runs the frame.</summary>
    private void MoveTwo(Vector2? a, Vector2? b)
    {
        if (a is { } p) Fingers.Move(p, 0);
        if (b is { } q) Fingers.Move(q, 1);
        T.Step();
    }

    /// <summary>
    /// Turns above 180 become negative, so a yaw of -10 that reads back as 350 compares as -10.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
    private static float Yaw(SceneObject o) => Signed(o.Transform.EulerAngles.Y);
    private static float Tilt(SceneObject o) => Signed(o.Transform.EulerAngles.X);

    /// <summary>The turn of a pivot that only tilts, read from its rotation (Euler angles read back lose precision near 90 degrees).</summary>
    private static float PivotTilt(SceneObject o) =>
        2 * MathF.Atan2(o.Transform.Rotation.X, o.Transform.Rotation.W) * 180 / MathF.PI;

    /// <summary>
    /// Builds a RotateWithDrag whose pivot starts at 30 degrees, the base of the tilt figures
    /// below. The options in set are applied before the first frame runs. The pivot is not assigned
    /// but only carries the name the component searches for, so it has to exist before that frame.
    /// </summary>
    private (RotateWithDrag Drag, SceneObject Content, SceneObject Model, SceneObject Pivot) Rotator(Action<RotateWithDrag>? set = null)
    {
        var content = T.Create("Content");
        var model = T.Create("Model", content);
        var pivot = T.Create(RotateWithDrag.CameraPivotName);
        pivot.Transform.EulerAngles = new Vector3(30, 0, 0);
        var drag = T.Add<RotateWithDrag>("Gestures");
        drag.content = content;
        drag.contentModel = model;
        set?.Invoke(drag);
        T.Step();
        return (drag, content, model, pivot);
    }

    [Fact]
    public void One_finger_turns_the_model_and_tilts_the_pivot_found_by_name()
    {
        var (drag, _, model, pivot) = Rotator();
        Assert.Same(pivot, drag.contentCam);

        // At 0.1 degree a pixel with the sign reversed, (100, -50) yields a yaw of -10 and lifts
        // the pivot from 30 to 35.
        T.Drag(A, A + new Vector2(100, -50), moves: 4);

        Assert.Equal(-10f, Yaw(model), 2);
        Assert.Equal(35f, PivotTilt(pivot), 2);
        Assert.Equal(0f, Tilt(model), 2);
    }

    /// <summary>
    /// The same stroke now puts both turns on the model. Inverting an axis flips the sign of that
    /// turn alone.
    /// </summary>
    [Theory]
    // inverted axes, trackball: the model turns about both axes and the pivot stays
    [InlineData(false, false, -10f, 5f)]
    [InlineData(true, false, 10f, 5f)]
    [InlineData(false, true, -10f, -5f)]
    public void Trackball_turns_the_model_about_both_axes(bool invertX, bool invertY, float yaw, float tilt)
    {
        var (_, _, model, pivot) = Rotator(d => { d.isTrackball = true; d.invertX = invertX; d.invertY = invertY; });

        T.Drag(A, A + new Vector2(100, -50), moves: 4);

        Assert.Equal(yaw, Yaw(model), 1);
        Assert.Equal(tilt, Tilt(model), 1);
        Assert.Equal(30f, Tilt(pivot), 2);
    }

    [Fact]
    public void Two_fingers_moving_together_slide_the_content_and_tilt_the_pivot_but_one_finger_only_turns()
    {
        var (_, content, model, pivot) = Rotator(d => d.isDragWithTwoFinger = true);

        PressTwo(A, B);
        // The shared travel of (40, 10) slides the content by 0.4, 0.01 a pixel, and takes 2
        // degrees off the pivot's 30.
        MoveTwo(A + new Vector2(40, 10), B + new Vector2(40, 10));

        Assert.Equal(0.4f, content.Transform.Position.X, 4);
        Assert.Equal(28f, PivotTilt(pivot), 2);
        Assert.Equal(0f, Yaw(model), 2);

        // Only the first finger moves on, so the slide stops at 0.4. The total yaw of -10 at the
        // end shows that this move did not turn the model either.
        MoveTwo(A + new Vector2(80, 10), null);
        Assert.Equal(0.4f, content.Transform.Position.X, 4);
        Fingers.Release(0).Release(1);
        T.Steps(2);

        T.Drag(A, A + new Vector2(100, -100), moves: 4);
        Assert.Equal(-10f, Yaw(model), 2);
        Assert.Equal(28f, PivotTilt(pivot), 2);
    }

    [Fact]
    public void Two_finger_drag_with_the_pivot_outside_the_limits_slides_but_does_not_tilt()
    {
        var (_, content, _, pivot) = Rotator(d => d.isDragWithTwoFinger = true);
        // Has to follow Rotator, which sets 30. From -20 the 50 pixels of vertical travel change
        // nothing, while the 40 horizontal ones still slide the content.
        pivot.Transform.EulerAngles = new Vector3(-20, 0, 0);

        PressTwo(A, B);
        MoveTwo(A + new Vector2(40, 50), B + new Vector2(40, 50));

        Assert.Equal(0.4f, content.Transform.Position.X, 4);
        Assert.Equal(-20f, PivotTilt(pivot), 2);
    }

    /// <summary>
    /// At 0.1 degree a pixel, -600 would take the pivot from 30 to 90 and is held at 89.9; 600
    /// would take it to -30 and is held at 0.1.
    /// </summary>
    [Theory]
    [InlineData(-600f, 89.9f)]
    [InlineData(600f, 0.1f)]
    [InlineData(0f, 30f)]
    public void With_the_tilt_limited_the_pivot_rests_inside_the_limits(float dy, float rest)
    {
        var (_, _, _, pivot) = Rotator(d => d.isLimitY = true);
        // The yaw of 20 and roll of 5 must both read 0 afterwards, even for the stroke of no
        // length: limiting leaves a pure tilt.
        pivot.Transform.EulerAngles = new Vector3(30, 20, 5);

        T.Drag(A, A + new Vector2(0, dy), moves: 6);

        Assert.Equal(rest, PivotTilt(pivot), 2);
        Assert.Equal(0f, Yaw(pivot), 2);
        Assert.Equal(0f, Signed(pivot.Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void Spreading_two_fingers_grows_the_content_and_each_axis_stops_at_its_limit()
    {
        var content = T.Create("Model");
        content.Transform.LocalScale = new Vector3(1.2f, 1.5f, 1f);
        var pinch = T.Add<PinchZoom>("Pinch");
        pinch.content = content;
        pinch.isModel = true;
        T.Step();

        PressTwo(A, B);
        // The gap grows from 200 to 250 pixels, and 0.01 a pixel adds 0.5 to each axis.
        MoveTwo(A - new Vector2(25, 0), B + new Vector2(25, 0));
        Assert.Equal(new Vector3(1.7f, 2f, 1.5f), content.Transform.LocalScale, new Vec3(1e-4f));

        // The gap shrinks from 250 to 150, taking 1 off each axis. That would give 0.7, 1 and 0.5,
        // so two axes are held at 1 and the model's proportions are evened out; the next move
        // starts from 1 on all three.
        MoveTwo(A - new Vector2(25, 0), B + new Vector2(-75, 0));
        Assert.Equal(new Vector3(1f, 1f, 1f), content.Transform.LocalScale, new Vec3(1e-4f));

        // one finger still moving, the other held: the distance still changes, so it still scales
        MoveTwo(null, B + new Vector2(-25, 0));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), content.Transform.LocalScale, new Vec3(1e-4f));
    }

    [Fact]
    public void A_pinch_on_a_scroll_view_switches_the_view_off_while_two_fingers_are_down()
    {
        var view = T.Create("View");
        var scroll = view.AddComponent<ScrollRect>();
        var pinch = view.AddComponent<PinchZoom>();
        pinch.content = T.Create("Content");
        T.Step();

        PressTwo(A, B);
        Assert.False(scroll.Enabled);
        Fingers.Release(1);
        T.Step();
        Assert.False(scroll.Enabled, "the frame a finger lifts it is still one of two touches");
        T.Step();
        Assert.True(scroll.Enabled);
    }

    [Fact]
    public void Move_follows_the_first_finger_only_while_the_second_moves()
    {
        var model = T.Create("Model");
        var mover = model.AddComponent<Rotate_Move_Model>();
        mover.Move = true;
        T.Step();

        PressTwo(A, B);
        MoveTwo(A + new Vector2(100, 0), null);
        Assert.Equal(Vector3.Zero, model.Transform.Position);
        // Only this frame's travel of (100, 50) counts, at 0.001 a pixel. The 100 pixels covered
        // while the second finger was still are not made up.
        MoveTwo(A + new Vector2(200, 50), B + new Vector2(5, 0));
        Assert.Equal(new Vector3(0.1f, 0.05f, 0), model.Transform.Position, new Vec3(1e-5f));
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_and_reset_puts_the_model_back()
    {
        var centre = T.Create("Centre");
        centre.Transform.Position = new Vector3(1, 2, 3);
        var model = T.Create("Model");
        model.Transform.LocalScale = new Vector3(2, 2, 2);
        var mover = model.AddComponent<Rotate_Move_Model>();
        mover.Rotate = true;
        mover.Move = true;
        mover.Center = centre;
        T.Step();

        // The 50 pixels across turn the model by -10 degrees, 0.2 a pixel, and the 80 vertical
        // ones must not tilt it.
        T.Drag(A, A + new Vector2(50, 80), moves: 2);
        Assert.Equal(-10f, Yaw(model), 2);
        Assert.Equal(0f, Tilt(model), 2);

        // The position comes from Center, but the scale goes to one, not to the 2 the model had
        // when it started.
        mover.resetPos();
        Assert.Equal(centre.Transform.Position, model.Transform.Position);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, model.Transform.Rotation);
    }

    [Fact]
    public void Android_rotation_turns_about_the_vertical_then_the_world_x_axis_and_ignores_two_fingers()
    {
        var model = T.Create("Model");
        model.AddComponent<RotateModelAndroid>();
        T.Step();

        T.Drag(A, A + new Vector2(0, 50), moves: 1);
        Assert.Equal(10f, Tilt(model), 2);
        // At the 0.2 degree a pixel seen above, this move would add 20 degrees of tilt if two
        // fingers counted.
        PressTwo(A, B);
        MoveTwo(A + new Vector2(100, 100), B + new Vector2(100, 100));
        Assert.Equal(10f, Tilt(model), 2);
        Assert.Equal(0f, Yaw(model), 2);
    }

    [Fact]
    public void Dragging_an_object_keeps_its_depth_and_the_offset_from_where_it_was_pressed()
    {
        var camera = T.Add<Camera>("Camera");
        camera.IsMain = true;
        var box = T.Create("Box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.Transform.LocalScale = new Vector3(4, 4, 4);
        box.AddComponent<BoxCollider>();
        box.AddComponent<DragObject>();
        T.Input();
        T.Step();
        var centre = new Vector2(camera.WorldToScreenPoint(box.Transform.Position).X, camera.WorldToScreenPoint(box.Transform.Position).Y);
        // Pressing off centre exposes a box that jumps to put its centre under the finger: it
        // would end (30, 20) pixels away from the expected spot.
        var press = centre + new Vector2(30, 20);

        T.Drag(press, press + new Vector2(200, -100), moves: 4);

        var expected = camera.ScreenToWorldPoint(new Vector3(centre + new Vector2(200, -100), 10));
        Assert.True(Vector3.Distance(expected, box.Transform.Position) < 1e-3f, $"box at {box.Transform.Position}, expected {expected}");
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the tolerance, as float sums rarely match
    /// exactly. Such closeness gives no usable hash, so a constant keeps GetHashCode consistent
    /// with Equals.
    /// </summary>
    private sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
