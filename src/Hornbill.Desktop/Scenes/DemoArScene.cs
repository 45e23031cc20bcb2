using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Tracking;

namespace Hornbill.Desktop.Scenes;

/// <summary>An AR camera over a still camera image (magenta on the left, cyan on the right) with a cube and a world-space card in front.</summary>
public static class DemoArScene
{
    public const int ImageWidth = 64, ImageHeight = 48;
    public static readonly Vector3 CardPosition = new(0.17f, 0.05f, 0.5f);
    public static readonly Color CardColor = new(0.1f, 0.8f, 0.2f);

    public static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "ARCamera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.AddComponent<ARCamera>();

        var cube = PrimitiveMeshes.CreateObject(world, PrimitiveType.Cube, new Material { Color = DemoScene.CubeColor });
        cube.Transform.Position = new Vector3(0, 0, 0.5f);
        cube.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);

        // a label card in the world beside the cube, on a world-space canvas
        var canvasObject = new SceneObject(world, "WorldCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)canvasObject.Transform;
        rect.SizeDelta = new Vector2(100, 50);
        rect.LocalScale = new Vector3(0.001f);
        rect.Position = CardPosition;
        var card = new SceneObject(world, "Card", canvasObject.Transform).AddComponent<Image>();
        card.Color = CardColor;
        card.RectTransform.AnchorMin = Vector2.Zero;
        card.RectTransform.AnchorMax = Vector2.One;
        card.RectTransform.SizeDelta = Vector2.Zero;
        // its caption sits in the top left corner, leaving the middle of the card its own colour
        var caption = new SceneObject(world, "Caption", canvasObject.Transform).AddComponent<Engine.UI.Text>();
        caption.Value = "Card";
        caption.FontSize = 16;
        caption.Color = new Color(0, 0, 0);
        caption.Alignment = TextAnchor.UpperLeft;
        caption.RectTransform.AnchorMin = Vector2.Zero;
        caption.RectTransform.AnchorMax = Vector2.One;
        caption.RectTransform.SizeDelta = new Vector2(-8, -4);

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
