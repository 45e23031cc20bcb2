using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using EngineText = Hornbill.Engine.UI.Text;

namespace Hornbill.Desktop.Scenes;

/// <summary>A small scene that shows what the desktop draws: a lit cube, English and Thai labels, a button, a texture and a GUI button.</summary>
public static class DemoScene
{
    public static readonly Color CubeColor = new(0.9f, 0.25f, 0.2f);
    public static readonly Color SkyColor = new(0.12f, 0.16f, 0.26f);
    public static readonly Vector3 CubePosition = new(-1.2f, 0f, 5f);
    public static readonly Vector3 PicturePosition = new(1.4f, 0f, 5f);
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    public const int PreviewLayer = 5;
    public static readonly Vector3 PreviewPosition = new(2.6f, -1.4f, 5f);
    /// <summary>Above the preview camera's axis, so the preview shows the ball in its upper half when it is the right way up.</summary>
    public static readonly Vector3 PreviewBallPosition = new(100, 0.4f, 2.5f);
    public static readonly Color PreviewBackground = new(0.35f, 0.1f, 0.45f);
    public const string EnglishText = "Hornbill: the solar system";
    public const string ThaiText = "ระบบสุริยะ ที่นี่ ปี่ ญู";
    public static readonly Color ThaiColor = new(1f, 0.9f, 0.3f);
    public static readonly Color ButtonColor = new(0.2f, 0.7f, 0.3f);

    /// <summary>Places of the UI elements in reference pixels from the top left (x, y, width, height).</summary>
    public static readonly Vector4 EnglishRect = new(40, 40, 600, 60);
    public static readonly Vector4 ThaiRect = new(40, 110, 700, 80);
    public static readonly Vector4 ButtonRect = new(510, 580, 260, 80);
    public static readonly Vector4 TextureRect = new(1080, 40, 160, 160);
    public static readonly Vector4 DialRect = new(40, 400, 120, 120);
    public static readonly Color DialColor = new(0.9f, 0.5f, 0.1f);

    public static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = SkyColor;
        camera.CullingMask = ~(1 << PreviewLayer);

        var cube = PrimitiveMeshes.CreateObject(world, PrimitiveType.Cube, new Material { Color = CubeColor });
        cube.Name = "Cube";
        cube.Transform.Position = CubePosition;
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.5f, 0f);

        var picture = PrimitiveMeshes.CreateObject(world, PrimitiveType.Quad,
            new Material { MainTexture = Checker(), Shader = ShaderKind.Unlit });
        picture.Name = "Picture";
        picture.Transform.Position = PicturePosition;
        picture.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);

        BuildPreview(world);

        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceSize;

        Label(world, canvasObject, "English", EnglishText, EnglishRect, 40, Color.White);
        Label(world, canvasObject, "Thai", ThaiText, ThaiRect, 44, ThaiColor);

        var button = Element<Image>(world, canvasObject, "Button", ButtonRect);
        button.Color = ButtonColor;
        button.SceneObject.AddComponent<Button>();
        var caption = Label(world, button.SceneObject, "Caption", "Play", new Vector4(0, 0, ButtonRect.Z, ButtonRect.W), 36, Color.White);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;
        caption.FontStyle = FontStyle.Bold;

        var texture = Element<RawImage>(world, canvasObject, "Texture", TextureRect);
        texture.Texture = Checker();

        // a quarter of a radial fill from the top, clockwise: the top-right quarter shows
        var dial = Element<Image>(world, canvasObject, "Dial", DialRect);
        dial.Color = DialColor;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.25f;

        new SceneObject(world, "Gui").AddComponent<DemoGui>();
    }

    /// <summary>
    /// A second camera draws a yellow ball, on a layer the main camera does not see, into a render texture that a
    /// quad in the main view shows.
    /// </summary>
    private static void BuildPreview(World world)
    {
        var target = new RenderTexture(128, 128) { Name = "Preview" };
        var previewCamera = new SceneObject(world, "PreviewCamera").AddComponent<Camera>();
        previewCamera.TargetTexture = target;
        previewCamera.CullingMask = 1 << PreviewLayer;
        previewCamera.BackgroundColor = PreviewBackground;
        previewCamera.Transform.Position = new Vector3(100, 0, 0);

        var ball = PrimitiveMeshes.CreateObject(world, PrimitiveType.Sphere, new Material { Color = Color.Yellow, Shader = ShaderKind.Unlit });
        ball.Name = "PreviewBall";
        ball.Layer = PreviewLayer;
        ball.Transform.Position = PreviewBallPosition;

        var screen = PrimitiveMeshes.CreateObject(world, PrimitiveType.Quad, new Material { MainTexture = target.Texture, Shader = ShaderKind.Unlit });
        screen.Name = "PreviewScreen";
        screen.Transform.Position = PreviewPosition;
        screen.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
    }

    private static EngineText Label(World world, SceneObject parent, string name, string value, Vector4 rect, int size, Color color)
    {
        var text = Element<EngineText>(world, parent, name, rect);
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A graphic placed by its top-left corner and size, in reference pixels from the parent's top left.</summary>
    public static T Element<T>(World world, SceneObject parent, string name, Vector4 rect) where T : Graphic, new()
    {
        var graphic = new SceneObject(world, name, parent.Transform).AddComponent<T>();
        var rt = graphic.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(rect.Z, rect.W);
        rt.AnchoredPosition = new Vector2(rect.X, -rect.Y);
        return graphic;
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
