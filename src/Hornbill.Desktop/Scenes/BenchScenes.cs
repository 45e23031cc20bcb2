/*
 * Fills a world with content computed wholly from loop indices and constants, so each build
 * produces the same load to measure. The busy scene starts from the empty one, which supplies its
 * main camera, then adds a grid of meshes and a canvas of graphics. Register passes the builder
 * methods themselves to the world's scene list under the two names.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using EngineText = Hornbill.Engine.UI.Text;

namespace Hornbill.Desktop.Scenes;

/// <summary>Scenes for measuring the renderer: an empty view, and a busy one with many lit meshes and UI elements.</summary>
public static class BenchScenes
{
    public const string Empty = "BenchEmpty";
    public const string Busy = "BenchBusy";
    public const int Meshes = 200;
    public const int UiElements = 300;

    public static void BuildEmpty(World world)
    {
        new SceneObject(world, "Camera").AddComponent<Camera>().IsMain = true;
    }

    public static void BuildBusy(World world)
    {
        BuildEmpty(world);
        // The three meshes are shared by all objects, while each object below gets a material of
        // its own.
        var shared = new[] { PrimitiveMeshes.Cube(), PrimitiveMeshes.Sphere(), PrimitiveMeshes.Cylinder() };
        for (int i = 0; i < Meshes; i++)
        {
            var obj = new SceneObject(world, "Mesh" + i);
            obj.AddComponent<MeshFilter>().Mesh = shared[i % shared.Length];
            obj.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.8f - i % 5 * 0.1f) };
            // Integer division splits the index into 20 columns and 10 rows centred on the origin:
            // 0 lands at (-8.55, -4.05, 14) and 199 at (8.55, 4.05, 15). The 4.5 fits 200 meshes
            // only.
            obj.Transform.Position = new Vector3((i % 20 - 9.5f) * 0.9f, (i / 20 - 4.5f) * 0.9f, 14f + i % 3);
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
            obj.Transform.LocalScale = new Vector3(0.6f);
        }

        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var checker = DemoScene.Checker();
        for (int i = 0; i < UiElements; i++)
        {
            var child = new SceneObject(world, "Ui" + i, canvas.Transform);
            Graphic graphic = (i % 3) switch
            {
                0 => child.AddComponent<Image>(),
                1 => child.AddComponent<RawImage>(),
                _ => child.AddComponent<EngineText>(),
            };
            if (graphic is RawImage raw) raw.Texture = checker;
            // Text falls on indices 2, 5, 8 and so on, so parity alternates the scripts: 2 is
            // Latin, 5 is Thai.
            if (graphic is EngineText text) { text.Value = i % 2 == 0 ? "Label " + i : "ดาวเคราะห์ " + i; text.FontSize = 16; }
            graphic.Color = new Color(1f, 1f, 1f, 0.8f);
            var rt = graphic.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(60, 24);
            // Cells are 62 by 44 apart, leaving gaps around the 60 by 24 elements; index 299 lands
            // at (1218, 646).
            rt.AnchoredPosition = new Vector2(40 + i % 20 * 62, 30 + i / 20 * 44);
        }
    }

    public static void Register(World world)
    {
        world.Scenes.Add(Empty, BuildEmpty);
        world.Scenes.Add(Busy, BuildBusy);
    }
}
