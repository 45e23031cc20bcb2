/*
 * Checks that the rendered scene and the camera image agree: a target reported at a camera-space
 * position must project to the screen pixel where the background draws that same image point. One
 * published report and one frame step feed both sides. The expected pixel comes from a pinhole
 * projection mapped through the visible part of the image, the actual one from the scene camera.
 */
using System.Numerics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;

namespace Hornbill.Tracking.Tests;

public sealed class ARCameraTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(600, 800, 0, 0)]
    // a calibrated camera: its principal point off the image's centre
    [InlineData(1280, 720, 37.5, -21)]
    [InlineData(600, 800, -44, 30)]
    public void A_tracked_point_lands_on_the_screen_where_the_camera_image_shows_it(int screenWidth, int screenHeight, double offCentreX, double offCentreY)
    {
        using var t = new TestWorld();
        t.World.Screen.SetSize(screenWidth, screenHeight);
        var cameraObject = t.Create("ARCamera");
        var camera = cameraObject.AddComponent<Camera>();
        var ar = cameraObject.AddComponent<ARCamera>();
        // The camera is moved and turned away from the origin, so a target placed without regard
        // to the camera's pose would miss.
        cameraObject.Transform.Position = new Vector3(0.5f, 1, -2);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var target = t.Add<ImageTarget>("page1");
        var centred = CameraIntrinsics.FromFieldOfView(640, 480, 50);
        var k = centred with { Cx = centred.Cx + offCentreX, Cy = centred.Cy + offCentreY };
        var inCamera = new Vector3(0.05f, -0.03f, 0.4f);
        t.World.Tracker.Publish(new TrackerReport { Intrinsics = k, Observations = [new("page1", TrackingStatus.Tracked, TrackingStatusDetail.Normal, new TargetPose(inCamera, Quaternion.Identity))] });

        t.Step();

        // where the tracking camera sees the point (pixels, y down), then where that pixel of the image is drawn
        double u = k.Fx * inCamera.X / inCamera.Z + k.Cx, v = k.Cy - k.Fy * inCamera.Y / inCamera.Z;
        // X and Y hold the left and top edges of the visible image part, Z and W the right and
        // bottom; the 1 minus below turns y-down into the screen's y-up.
        var uv = ar.BackgroundUv;
        double sx = (u / k.Width - uv.X) / (uv.Z - uv.X) * screenWidth;
        double sy = (1 - (v / k.Height - uv.Y) / (uv.W - uv.Y)) * screenHeight;
        var screen = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.InRange(screen.X, sx - 0.5, sx + 0.5);
        Assert.InRange(screen.Y, sy - 0.5, sy + 0.5);
        Assert.InRange(screen.Z, 0.399f, 0.401f);
    }
}
