using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Engine.Video;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// Several videos at once: a row of screens, one video each, played and rewound together; the first video is also
/// painted on two small screens below, and a lamp beside them switches each time the first video comes round.
/// A tap on a screen asks for it on the whole screen.
/// </summary>
internal static class VideoWallTemplate
{
    public static SceneObject Build(Template t)
    {
        var controller = t.Root<InteractiveModel_withMultipleVDO>();
        controller.isControlWithUI = true;
        var root = controller.SceneObject;
        string[] files = [t.Page.Content.Video, .. t.Page.Content.Videos];

        var players = new List<VideoPlayer>();
        for (int i = 0; i < files.Length; i++)
        {
            float x = (i - (files.Length - 1) / 2f) * 0.066f;
            var (player, renderer) = Screen(t, root.Transform, "Screen" + i, files[i], new Vector3(x, 0, 0.02f), new Vector2(0.06f, 0.034f));
            if (i > 0)
            {
                var surface = renderer.SceneObject.AddComponent<VideoSurface>();
                surface.Player = player;
                surface.Target = renderer;
            }
            players.Add(player);
        }
        controller.media = [.. players];

        // the first video on its own screen and on two small ones, painted by one helper
        var painter = root.AddComponent<VideoPlayerToRenderer>();
        painter.player = players[0];
        var small = Enumerable.Range(0, 2).Select(i => Screen(t, root.Transform, "Mirror" + i, null, new Vector3(-0.07f + i * 0.05f, 0, -0.03f), new Vector2(0.04f, 0.0225f)).Renderer);
        painter.renderers = [players[0].GetComponent<MeshRenderer>(), .. small];

        var lamp = t.Part(root.Transform, "Lamp", PrimitiveType.Sphere, "#455A64", new(0.06f, 0.008f, -0.03f), new(0.016f, 0.016f, 0.016f));
        var light = t.Part(lamp.Transform, "Light", PrimitiveType.Sphere, "#FFEB3B", Vector3.Zero, new(1.1f, 1.1f, 1.1f), shader: ShaderKind.Unlit);
        light.SetActive(false);
        var flip = lamp.AddComponent<ObjectSwitch>();
        flip.Target = light;
        var ends = players[0].SceneObject.AddComponent<VideoPlayerEvent>();
        ends.action.Persistent.Add(new PersistentCall(flip, nameof(ObjectSwitch.Toggle)));
        return root;
    }

    /// <summary>A framed screen lying on the page; with a file, a looping video player that a tap shows on the whole screen.</summary>
    private static (VideoPlayer Player, MeshRenderer Renderer) Screen(Template t, Transform parent, string name, string? file, Vector3 at, Vector2 size)
    {
        t.Part(parent, name + "Frame", PrimitiveType.Cube, "#263238", at + new Vector3(0, 0.002f, 0), new(size.X + 0.006f, 0.004f, size.Y + 0.006f));
        var screen = t.Part(parent, name, PrimitiveType.Quad, "#FFFFFF", at + new Vector3(0, 0.0045f, 0), new(size.X, size.Y, 1f), new(90, 0, 0), ShaderKind.Unlit);
        var renderer = screen.GetComponent<MeshRenderer>()!;
        if (file is null) return (null!, renderer);
        var player = screen.AddComponent<VideoPlayer>();
        // the content manager re-points this at the pack's local VDO folder by its file name
        player.Url = "VDO/" + file;
        player.IsLooping = true;
        screen.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1, 1, 0.05f);
        screen.AddComponent<ClickFullscreen>().vdoPath = "VDO/" + file;
        return (player, renderer);
    }
}
