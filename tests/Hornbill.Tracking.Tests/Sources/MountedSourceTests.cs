/*
 * Checks that the three parts of a camera mount agree: the pixels MountedSource delivers, the
 * coordinates CameraMount.Map gives, and the intrinsics CameraMount.Apply returns. Pixel tests use
 * a tiny frame with a distinct colour at each position, so a misplaced pixel is noticed. The
 * intrinsics test compares two ways of projecting the same 3D point.
 */
using System.Numerics;
using Hornbill.Tracking.Sources;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Sources;

public sealed class MountedSourceTests
{
    public static TheoryData<bool, int> Mounts => new() { { true, 0 }, { false, 90 }, { false, 180 }, { false, 270 }, { true, 90 }, { true, 270 } };

    /// <summary>A 4×3 camera frame whose every pixel is different: (x, y) has blue 10x + y, green x, red y.</summary>
    private static Mat NumberedFrame()
    {
        // Mat and its accessors take the row first, so this is 3 high and 4 wide.
        var frame = new Mat(3, 4, MatType.CV_8UC3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) frame.Set(y, x, new Vec3b((byte)(10 * x + y), (byte)x, (byte)y));
        return frame;
    }

    [Theory]
    [MemberData(nameof(Mounts))]
    public void Every_pixel_of_a_mounted_frame_comes_from_where_the_mount_says(bool mirror, int turn)
    {
        var mount = new CameraMount(mirror, turn);
        using var camera = NumberedFrame();
        using var source = new MountedSource(new StillImageSource(camera), mount);
        using var frame = new Mat();

        Assert.True(source.Read(frame));
        Assert.True(source.Read(frame)); // the same frame handed in again

        Assert.Equal(mount.Size(4, 3), (frame.Width, frame.Height));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
            {
                var (mx, my) = mount.Map(x, y, 4, 3);
                // Map goes from camera to mounted coordinates; x and y are swapped in At because
                // it wants the row first.
                Assert.Equal(camera.At<Vec3b>(y, x), frame.At<Vec3b>((int)my, (int)mx));
            }
    }

    [Fact]
    public void A_turn_of_90_degrees_puts_the_cameras_top_left_at_the_top_right()
    {
        using var camera = NumberedFrame();
        using var source = new MountedSource(new StillImageSource(camera), new CameraMount(Turn: 90));
        using var frame = new Mat();

        source.Read(frame);

        Assert.Equal((3, 4), (frame.Width, frame.Height));
        // In row and column terms, (0, 0) moves to (0, 2), the last column of the 3-wide frame,
        // and the opposite corner (2, 3) moves to (3, 0).
        Assert.Equal(camera.At<Vec3b>(0, 0), frame.At<Vec3b>(0, 2));
        Assert.Equal(camera.At<Vec3b>(2, 3), frame.At<Vec3b>(3, 0));
    }

    [Theory]
    [MemberData(nameof(Mounts))]
    public void The_mounted_intrinsics_put_a_point_where_the_mounted_frame_shows_it(bool mirror, int turn)
    {
        var mount = new CameraMount(mirror, turn);
        var k = new CameraIntrinsics(640, 480, 600, 590, 331.5, 228.25); // off centre, not quite square pixels
        var mounted = mount.Apply(k);
        var point = new Vector3(0.07f, -0.04f, 0.5f);
        // the mounted camera is the real one mirrored (x negated), then turned clockwise about its axis
        var seen = point with { X = mirror ? -point.X : point.X };
        // With y pointing down, a clockwise quarter turn takes (x, y) to (-y, x): unmirrored,
        // (0.07, -0.04) becomes (0.04, 0.07). The loop runs once per 90 degrees, and not at all
        // for 0.
        for (int t = 0; t < turn; t += 90) seen = new Vector3(-seen.Y, seen.X, seen.Z);

        // Projects with the unmounted camera first, giving 600 · 0.07 / 0.5 + 331.5 = 415.5 across
        // and 181.05 down, then moves that pixel by the mount. The asserts below take the other
        // route, moving the point first and projecting with the mounted intrinsics.
        var (u, v) = mount.Map(k.Fx * point.X / point.Z + k.Cx, k.Fy * point.Y / point.Z + k.Cy, k.Width, k.Height);

        Assert.Equal(mount.Size(640, 480), (mounted.Width, mounted.Height));
        Assert.Equal(u, mounted.Fx * seen.X / seen.Z + mounted.Cx, 6);
        Assert.Equal(v, mounted.Fy * seen.Y / seen.Z + mounted.Cy, 6);
    }

    [Fact]
    public void No_mount_passes_the_cameras_frames_and_a_calibration_replaces_its_guessed_intrinsics()
    {
        using var camera = NumberedFrame();
        var calibrated = new CameraIntrinsics(4, 3, 5, 5, 1.7, 1.2);
        using var source = new MountedSource(new StillImageSource(camera), new CameraMount(), calibrated);
        using var frame = new Mat();

        source.Read(frame);

        Assert.Equal(calibrated, source.Intrinsics);
        Assert.Equal(0, Cv2.Norm(camera, frame, NormTypes.L1));
    }
}
