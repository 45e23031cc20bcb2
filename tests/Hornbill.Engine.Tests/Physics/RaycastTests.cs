/*
 * Checks ray casts against box, sphere and mesh colliders: which hit is chosen, where it lies and
 * which colliders are filtered out. Most tests place colliders on the Z axis with At and shoot the
 * shared Forward ray along it, so expected distances follow from simple arithmetic. The tests
 * never step the world, so a cast has to see transforms and flags as they are at the moment of the
 * call.
 */
using System.Numerics;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;
using Xunit;

namespace Hornbill.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at z = -10, so the distance to a surface on the axis is its z plus 10.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    private static T At<T>(TestWorld t, string name, float z) where T : Collider, new()
    {
        var c = t.Add<T>(name);
        c.Transform.Position = new Vector3(0, 0, z);
        return c;
    }

    [Fact]
    public void The_closest_hit_wins_whatever_the_creation_order()
    {
        using var t = new TestWorld();
        // Created neither nearest first nor farthest first, so returning the first or last
        // collider created would fail.
        At<BoxCollider>(t, "Far", 5);
        At<SphereCollider>(t, "Near", 0);
        At<BoxCollider>(t, "Middle", 2);

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));

        Assert.Equal("Near", hit.SceneObject.Name);
        // The sphere's radius is 0.5, so its front is at z = -0.5 and the distance is -0.5 + 10 =
        // 9.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -0.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Max_distance_layer_mask_triggers_and_inactive_objects_filter_hits()
    {
        using var t = new TestWorld();
        // The colliders stand in a row along the ray, and each blocks those behind it unless it is
        // filtered out. Hidden comes first and is inactive, so it must not show up in any result.
        var hidden = At<BoxCollider>(t, "Hidden", 0);
        hidden.SceneObject.SetActive(false);
        var trigger = At<BoxCollider>(t, "Trigger", 1);
        trigger.IsTrigger = true;
        var onLayer8 = At<BoxCollider>(t, "Layer8", 2);
        onLayer8.SceneObject.Layer = 8;
        var disabled = At<SphereCollider>(t, "Disabled", 3);
        disabled.Enabled = false;
        At<BoxCollider>(t, "Last", 20);
        var physics = t.World.Physics;

        Assert.Equal("Trigger", Name(physics, Forward));
        Assert.Equal("Layer8", Name(physics, Forward, includeTriggers: false));
        // The mask clears bit 8 alone, so the ray passes Layer8 and reaches Last; the disabled
        // sphere between them is skipped.
        Assert.Equal("Last", Name(physics, Forward, layerMask: ~(1 << 8), includeTriggers: false));
        // Last's front is at z = 19.5, a distance of 29.5, so it lies beyond the limit of 19. Mask
        // 1 admits layer 0 only, which rules out Layer8.
        Assert.Null(Name(physics, Forward, maxDistance: 19f, layerMask: 1, includeTriggers: false));
        // The hits are expected in order of distance, triggers included.
        Assert.Equal(["Trigger", "Layer8", "Last"], physics.RaycastAll(Forward).Select(h => h.SceneObject.Name));
    }

    /// <summary>
    /// Turns a miss into null so a test can compare names in one line. The default mask of -1 has
    /// every bit set and so admits all layers.
    /// </summary>
    private static string? Name(PhysicsWorld physics, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = true) =>
        physics.Raycast(ray, out var hit, maxDistance, layerMask, includeTriggers) ? hit.SceneObject.Name : null;

    [Fact]
    public void A_turned_scaled_box_is_hit_on_its_real_surface()
    {
        using var t = new TestWorld();
        var box = At<BoxCollider>(t, "Box", 0);
        // Unturned, the half depth along Z would be 1 and the distance 9, so the 8 below shows
        // that rotation and scale both count.
        box.Transform.LocalScale = new Vector3(4, 1, 2);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));

        // turned a quarter about Y, the box's 4-unit side lies along Z
        Assert.Equal(8f, hit.Distance, 3);
        // Compared with a tolerance because the rotation leaves small float errors in the normal.
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Rendering.VectorComparer(1e-4f));
    }

    [Fact]
    public void A_sphere_scales_with_its_largest_axis_and_a_ray_from_inside_hits_at_zero()
    {
        using var t = new TestWorld();
        var sphere = At<SphereCollider>(t, "Sphere", 0);
        // The largest scale, 6, applies in all directions: radius 0.5 * 6 = 3, so the ray hits
        // after 10 - 3 = 7, although the Z scale is 1.
        sphere.Transform.LocalScale = new Vector3(1, 6, 1);

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));
        Assert.Equal(7f, hit.Distance, 3);
        Assert.True(t.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var inside));
        Assert.Equal(0f, inside.Distance);
    }

    [Fact]
    public void A_mesh_collider_hits_the_nearest_front_face_and_ignores_back_faces()
    {
        using var t = new TestWorld();
        var obj = t.Create("Cube");
        obj.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Cube();
        // The collider is given no mesh of its own here; it uses the one from the MeshFilter on
        // the same object.
        var collider = obj.AddComponent<MeshCollider>();
        obj.Transform.Position = new Vector3(0.25f, 0, 0);

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Rendering.VectorComparer(1e-4f));
        Assert.Same(collider, hit.Collider);

        // from inside only back faces are in the way
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0.25f, 0, 0), Vector3.UnitZ), out _));
        collider.HitBackFaces = true;
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(0.25f, 0, 0), Vector3.UnitZ), out var back));
        // The ray starts at the cube's centre, so the far face is half a side away.
        Assert.Equal(0.5f, back.Distance, 4);
    }

    [Fact]
    public void A_mesh_collider_misses_beside_its_triangles_even_inside_its_bounds()
    {
        using var t = new TestWorld();
        var mesh = new Mesh();
        // one triangle of the square's lower-left half, facing −Z
        mesh.Set([new(-1, -1, 0), new(-1, 1, 0), new(1, -1, 0)], [0, 1, 2]);
        // Here the mesh is assigned directly, with no MeshFilter. Its slanted edge runs along x +
        // y = 0, which splits the bounding square in two.
        t.Add<MeshCollider>().Mesh = mesh;

        // x + y = -1 lies on the triangle's side of that edge; the next ray, at +1, is inside the
        // square but off the triangle.
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(-0.5f, -0.5f, -1), Vector3.UnitZ), out _));
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0.5f, 0.5f, -1), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_camera_ray_through_an_objects_screen_point_hits_it_first()
    {
        using var t = new TestWorld();
        // Set before projecting, since screen points depend on the screen size.
        t.World.Screen.SetSize(640, 480);
        var camera = t.Add<Camera>("Camera");
        camera.Transform.Position = new Vector3(0, 5, -5);
        camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        var part = t.Add<SphereCollider>("Part");
        part.Transform.Position = new Vector3(1, 0, 1);
        // A round trip: the world point is projected to the screen and turned back into a ray,
        // which must pass through the sphere. The sphere is off the centre of the view, so an
        // error in either conversion would show.
        var screen = camera.WorldToScreenPoint(part.Transform.Position);

        Assert.True(t.World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, 100000f));
        Assert.Same(part, hit.Collider);
    }
}
