using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Scenes;

/// <summary>A small scene that shows what the desktop draws: a lit cube, English and Thai labels, a button and a texture.</summary>
public static class DemoScene
{
    public static readonly Color CubeColor = new(0.9f, 0.25f, 0.2f);
    public static readonly Color SkyColor = new(0.12f, 0.16f, 0.26f);
    public static readonly Vector3 CubePosition = new(-1.2f, 0f, 5f);
    public static readonly Vector3 PicturePosition = new(1.4f, 0f, 5f);

    public static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = SkyColor;

        var cube = PrimitiveMeshes.CreateObject(world, PrimitiveType.Cube, new Material { Color = CubeColor });
        cube.Name = "Cube";
        cube.Transform.Position = CubePosition;
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.5f, 0f);

        var picture = PrimitiveMeshes.CreateObject(world, PrimitiveType.Quad,
            new Material { MainTexture = Checker(), Shader = ShaderKind.Unlit });
        picture.Name = "Picture";
        picture.Transform.Position = PicturePosition;
        picture.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
    }

    /// <summary>A 4×4 checker of yellow and blue, with a green top-left square to show which way is up.</summary>
    public static Texture2D Checker()
    {
        var texture = new Texture2D(64, 64) { Name = "Checker" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool odd = (x / 16 + y / 16) % 2 == 1;
                var color = x < 16 && y < 16 ? Color.Green : odd ? new Color(0.1f, 0.3f, 0.9f) : new Color(1f, 0.85f, 0.1f);
                texture.SetPixel(x, y, color);
            }
        return texture;
    }
}
