/*
 * Checks how Camera maps points between world, viewport and screen space and casts rays, and how
 * World.MainCamera is chosen. The projection tests get their camera from MakeCamera, which fixes
 * an 800 by 600 screen, so the expected pixels follow from that size. The main camera tests add
 * cameras directly, since projection plays no part there. Each test owns a TestWorld that is
 * disposed at its end, so no state passes between tests. VectorComparer supplies the float
 * tolerance and is also used by other test classes in this namespace.
 */
using System.Numerics;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets the screen size before adding the camera, which gives a centre of (400, 300) and an
    /// aspect of 4:3 that the tests rely on. A null position or rotation means the origin or no
    /// rotation, where the camera looks along +Z.
    /// </summary>
    private static Camera MakeCamera(TestWorld t, bool orthographic = false, Vector3? position = null, Vector3? euler = null)
    {
        t.World.Screen.SetSize(800, 600);
        var camera = t.Add<Camera>("Camera");
        camera.Orthographic = orthographic;
        camera.Transform.Position = position ?? Vector3.Zero;
        camera.Transform.EulerAngles = euler ?? Vector3.Zero;
        return camera;
    }

    [Fact]
    public void A_point_straight_ahead_lands_at_the_screen_centre_at_its_distance()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t, position: new Vector3(0, 0, -10));

        var screen = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        // Z is the world distance along the view direction, not a 0 to 1 depth: from z = -10 to z
        // = 5 is 15.
        Assert.Equal(new Vector3(400, 300, 15), screen, new VectorComparer(1e-3f));
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_up_is_up()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t);

        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        var downLeft = camera.WorldToScreenPoint(new Vector3(-1, -1, 10));

        Assert.True(upRight.X > 400 && upRight.Y > 300, $"up-right projected to {upRight}");
        Assert.True(downLeft.X < 400 && downLeft.Y < 300, $"down-left projected to {downLeft}");
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t);
        camera.FieldOfView = 90f;

        // FieldOfView is the full vertical angle. Half of 90° is 45° with tangent 1, so at depth
        // 10 the top edge is 10 units up, which must land on pixel row 600.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 10));

        Assert.Equal(600f, top.Y, 2);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, 45f, 10f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, -20f, 200f, 5f)]
    public void World_to_screen_and_back_round_trips(bool orthographic, float pitch, float yaw, float roll)
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t, orthographic, new Vector3(1, 2, -3), new Vector3(pitch, yaw, roll));
        // The fixed part lies (-0.5, 0.5, 2) from the camera, about 2.1 units, so going 7 units
        // forward keeps the point in front of the camera at whatever angles a row gives. The
        // offset also moves it off the view axis, so X and Y are tested too.
        var world = new Vector3(0.5f, 2.5f, -1f) + camera.Transform.Forward * 7f;

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(world, back, new VectorComparer(1e-3f));
    }

    [Theory]
    [InlineData(100f, 500f, 4f)]
    [InlineData(799f, 1f, 0.5f)]
    public void Screen_to_world_and_back_round_trips(float x, float y, float z)
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t, position: new Vector3(0, 1, 0), euler: new Vector3(15, -30, 0));

        var world = camera.ScreenToWorldPoint(new Vector3(x, y, z));

        Assert.Equal(new Vector3(x, y, z), camera.WorldToScreenPoint(world), new VectorComparer(1e-2f));
    }

    [Fact]
    public void A_screen_point_ray_passes_through_the_world_point_under_that_pixel()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t, position: new Vector3(0, 3, -5), euler: new Vector3(20, 10, 0));
        var target = new Vector3(0.7f, 0.2f, 1.5f);
        var screen = camera.WorldToScreenPoint(target);

        // Only X and Y go in. The depth is dropped, so the ray has to pass through the target
        // without knowing how far away it is.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        var toTarget = target - ray.Origin;
        // The distance between two unit vectors is nearly the angle between them in radians, so
        // this allows about 0.0001 rad.
        Assert.True(Vector3.Distance(Vector3.Normalize(toTarget), ray.Direction) < 1e-4f, $"ray {ray} misses {target}");
        // The ray starts on the near plane, not at the camera. The offset is measured along
        // Forward because an off-axis ray travels further than NearClipPlane to reach that plane.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Orthographic_rays_are_parallel_to_the_view()
    {
        using var t = new TestWorld();
        // A pitch of 90° turns the view from +Z to straight down and leaves the right axis on
        // world X.
        var camera = MakeCamera(t, orthographic: true, euler: new Vector3(90, 0, 0));

        var a = camera.ScreenPointToRay(new Vector2(0, 0));
        var b = camera.ScreenPointToRay(new Vector2(800, 600));

        Assert.Equal(new Vector3(0, -1, 0), a.Direction, new VectorComparer(1e-5f));
        Assert.Equal(a.Direction, b.Direction, new VectorComparer(1e-5f));
        // The two pixels are opposite screen corners, so their X difference is the full view
        // width. OrthographicSize is half the height, hence twice the size times the aspect
        // 800/600.
        Assert.Equal(2f * camera.OrthographicSize * 800f / 600f, MathF.Abs(b.Origin.X - a.Origin.X), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_matrix_agrees_with_world_to_viewport_including_lens_shift(bool orthographic)
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t, orthographic, new Vector3(0, 1, -4), new Vector3(10, 20, 0));
        camera.LensShift = new Vector2(0.1f, -0.05f);
        var world = new Vector3(0.3f, 0.8f, 2f);

        // System.Numerics uses row vectors, so the camera matrix stands left of the projection and
        // is applied first. Swapping them would give a wrong clip position.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(world);

        // Dividing by W gives -1 to 1 across the view, and adding 1 and halving turns that into
        // the viewport's 0 to 1. Both paths must include the lens shift to agree.
        Assert.Equal(viewport.X, (clip.X / clip.W + 1f) * 0.5f, 4);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1f) * 0.5f, 4);
        Assert.Equal(world, camera.ViewportToWorldPoint(viewport), new VectorComparer(1e-3f));
    }

    [Fact]
    public void A_viewport_rect_and_a_target_texture_set_the_pixel_area()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(t);
        // With a target texture, pixels are counted in the texture and not on the screen. The
        // right half of 200 by 100 spans x 100 to 200, so the centre is (150, 50) and the area is
        // 100 by 100, aspect 1.
        camera.TargetTexture = new RenderTexture(200, 100);
        camera.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 3));

        Assert.Equal(new Vector3(150, 50, 3), centre, new VectorComparer(1e-3f));
        Assert.Equal(1f, camera.Aspect, 3);
    }

    [Fact]
    public void The_main_camera_is_the_explicit_one_while_it_runs_else_the_first_marked_one()
    {
        using var t = new TestWorld();
        // Added first but not marked, so it shows that being first is not enough to become the
        // main camera.
        var plain = t.Add<Camera>("Plain");
        var marked = t.Add<Camera>("Marked");
        marked.IsMain = true;
        var locked = t.Add<Camera>("Lock");

        Assert.Same(marked, t.World.MainCamera);
        t.World.MainCamera = locked;
        Assert.Same(locked, t.World.MainCamera);
        // A disabled explicit camera is passed over and the marked one takes its place again.
        locked.Enabled = false;
        Assert.Same(marked, t.World.MainCamera);
        // Deactivating the object rules out the marked camera as well. The plain one is still
        // enabled but not marked, so the result is null.
        marked.SceneObject.SetActive(false);
        Assert.Null(t.World.MainCamera);
        Assert.False(plain.IsMain);
    }

    [Fact]
    public void Destroyed_explicit_main_camera_is_forgotten()
    {
        using var t = new TestWorld();
        var camera = t.Add<Camera>("Lock");
        t.World.MainCamera = camera;

        // The camera is not marked as main either, so once the explicit reference is dropped there
        // is nothing to fall back to. The step gives the destruction a frame to take effect.
        t.World.Destroy(camera.SceneObject);
        t.Step();

        Assert.Null(t.World.MainCamera);
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance is absolute up to length 1 and then grows with the length of a. For (100, 500,
    /// 4), about 510 long, a tolerance of 1e-2 allows a distance of about 5.1, while near the
    /// origin it allows 0.01.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1f, a.Length());
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearly equal ones would hash differently
    /// by value, so a constant keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
