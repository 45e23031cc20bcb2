using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Tracking;

namespace Hornbill.Desktop.Scenes;

/// <summary>An AR camera over a still camera image (magenta on the left, cyan on the right) with a cube in front.</summary>
public static class DemoArScene
{
    public const int ImageWidth = 64, ImageHeight = 48;

    public static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "ARCamera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.AddComponent<ARCamera>();

        var cube = PrimitiveMeshes.CreateObject(world, PrimitiveType.Cube, new Material { Color = DemoScene.CubeColor });
        cube.Transform.Position = new System.Numerics.Vector3(0, 0, 0.5f);
        cube.Transform.LocalScale = new System.Numerics.Vector3(0.1f, 0.1f, 0.1f);

        world.Tracker.Publish(new TrackerReport { CameraFrame = 1, Image = HalfAndHalf() });
    }

    public static CameraImage HalfAndHalf()
    {
        var image = CameraImage.Blank(ImageWidth, ImageHeight);
        for (int y = 0; y < ImageHeight; y++)
            for (int x = 0; x < ImageWidth; x++)
            {
                int i = (y * ImageWidth + x) * 3;
                bool left = x < ImageWidth / 2;
                image.Rgb[i] = (byte)(left ? 255 : 0);
                image.Rgb[i + 1] = (byte)(left ? 0 : 255);
                image.Rgb[i + 2] = 255;
            }
        return image;
    }
}
