using System.Globalization;
using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Engine.Video;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Packs;

/// <summary>
/// The content template of one page: a root named like the page carrying its media controller, an animator
/// and, as the page asks, a 3D model, a video screen lying on the page, and a narration track.
/// </summary>
public static class PageTemplate
{
    public static SceneObject Build(World world, BundleAssets assets, PageSource page, byte[]? narrationWav)
    {
        // contents of their own kinds are made by their own builders
        if (Activities.ActivityTemplates.Build(world, assets, page, narrationWav) is { } activity)
        {
            PanelsInFrontOnly(activity);
            ViewCounterBadge.Add(world, activity, page);
            return activity;
        }
        var root = new SceneObject(world, page.Name);
        // the content manager keeps the template's world rotation when it first puts the content on its page, and
        // the AR camera looks along +Z: turned so, the content lies on a page seen head-on (+Y out of the page)
        root.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        var controller = root.AddComponent<InteractiveModel>();
        controller.isControlWithUI = true;
        var content = page.Content;

        if (content.Kind == "video" || (content.Kind == "fullscreen" && content.Video.Length > 0))
            controller.media = Screen(world, assets, root, content.Video);
        else
        {
            var model = ContentModels.Build(world, assets, content.Model.Length > 0 ? content.Model : page.Diagram, root.Transform);
            ContentGestures.Add(world, root, model, page);
            if (content.Intro is { } intro) Lessons.LessonIntroPanel.Build(world, intro.Screen, root, model, intro, Scenes.Palette.Primary);
        }
        PanelsInFrontOnly(root);
        ViewCounterBadge.Add(world, root, page);

        var animator = root.AddComponent<Animator>();
        animator.Controller = assets.Controller(page.Name, ControllerJson(page));
        controller._anim = animator;

        if (narrationWav is not null)
        {
            var source = root.AddComponent<AudioSource>();
            controller.isSplitSound = true;
            controller.mediaSound = assets.Audio("audio/narration.wav", narrationWav);
            controller.audioSource = source;
        }
        return root;
    }

    // a facing page partly in view keeps its choice panel, intro or gesture bar off the page being read
    private static void PanelsInFrontOnly(SceneObject root)
    {
        bool panels = root.GetComponentsInChildren<Canvas>(includeInactive: true).Any(c => c.RenderMode != RenderMode.WorldSpace);
        if (panels && root.GetComponent<App.Lessons.LessonOverlay>() is null) root.AddComponent<App.Lessons.LessonOverlay>();
    }

    /// <summary>A 16:9 screen lying on the page, facing up, that shows the content's video.</summary>
    private static VideoPlayer Screen(World world, BundleAssets assets, SceneObject root, string videoFile)
    {
        var frame = new SceneObject(world, "Frame", root.Transform);
        frame.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        frame.Transform.LocalScale = new Vector3(0.17f, 0.004f, 0.1f);
        frame.AddComponent<MeshFilter>().Mesh = assets.Primitive(PrimitiveType.Cube);
        frame.AddComponent<MeshRenderer>().SharedMaterial = assets.Colour("#263238");

        var screen = new SceneObject(world, "Screen", root.Transform);
        screen.Transform.LocalPosition = new Vector3(0, 0.0065f, 0);
        screen.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        screen.Transform.LocalScale = new Vector3(0.16f, 0.09f, 1f);
        screen.AddComponent<MeshFilter>().Mesh = assets.Primitive(PrimitiveType.Quad);
        var renderer = screen.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = assets.Colour("#FFFFFF", ShaderKind.Unlit);
        var player = screen.AddComponent<VideoPlayer>();
        // the content manager re-points this at the pack's local VDO folder by its file name
        player.Url = "VDO/" + videoFile;
        player.IsLooping = true;
        var surface = screen.AddComponent<VideoSurface>();
        surface.Player = player;
        surface.Target = renderer;
        return player;
    }

    /// <summary>The content's animation: one looping state that turns, orbits, flaps or bobs its model.</summary>
    public static string ControllerJson(PageSource page)
    {
        string model = page.Content.Model.Length > 0 ? page.Content.Model : page.Diagram;
        // the model's path under the root: gestures of its own may stand it under a mover
        string m = ContentGestures.ModelPath(page);
        string curves = (page.Content.Kind, model) switch
        {
            ("video", _) or ("fullscreen", _) when page.Content.Video.Length > 0 => Curve("Screen", "localScale", (0, "[0.16, 0.09, 1]"), (4, "[0.17, 0.0956, 1]"), (8, "[0.16, 0.09, 1]")),
            (_, "gears") => Curve(m + "/Driver", "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, 360, 0]")) + "," + Curve(m + "/Driven", "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, -540, 0]")),
            (_, "atom") => Curve(m + "/Shell", "localEulerAngles", (0, "[20, 0, 0]"), (8, "[20, 360, 0]")),
            (_, "solar") => Curve(m + "/Orbits", "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, 360, 0]")),
            (_, "butterfly") => Curve(m + "/LeftWing", "localEulerAngles", (0, "[0, 0, 0]"), (0.5, "[0, 0, 40]"), (1, "[0, 0, 0]")) + ","
                + Curve(m + "/RightWing", "localEulerAngles", (0, "[0, 0, 0]"), (0.5, "[0, 0, -40]"), (1, "[0, 0, 0]")),
            (_, "rocket") => Curve(m, "localPosition", (0, "[0, 0.05, 0]"), (2, "[0, 0.08, 0]"), (4, "[0, 0.05, 0]")),
            // a model whose parts are dragged does not spin them away from the finger: it only rises and sinks a little
            _ when page.Content.Gestures == ContentGestures.Drag => Curve(m, "localPosition", (0, "[0, 0.05, 0]"), (4, "[0, 0.058, 0]"), (8, "[0, 0.05, 0]")),
            _ => Curve(m, "localEulerAngles", (0, "[0, 0, 0]"), (8, "[0, 360, 0]")),
        };
        string length = model == "butterfly" && page.Content.Kind != "video" ? "1" : model == "rocket" ? "4" : "8";
        return $$"""
            { "name": "{{page.Name}}",
              "parameters": [ { "name": "State", "type": "int", "default": 0 }, { "name": "ChangeState", "type": "trigger" } ],
              "clips": [ { "name": "Show", "length": {{length}}, "loop": true, "curves": [ {{curves}} ] } ],
              "defaultState": "Show",
              "states": [ { "name": "Show", "clip": "Show" } ] }
            """;
    }

    private static string Curve(string path, string property, params (double Time, string Value)[] keys) =>
        $$"""{ "path": "{{path}}", "property": "{{property}}", "interpolation": "linear", "keys": [ {{string.Join(", ", keys.Select(k => $$"""{ "time": {{k.Time.ToString(CultureInfo.InvariantCulture)}}, "value": {{k.Value}} }"""))}} ] }""";
}
