using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// The contents that do more than play: labelled models, a model that becomes its labelled twin, several videos at
/// once, media swapped by the content's buttons, a prism, stages chosen by toggles or from a standby menu, and a
/// zoom plane. Each lies on its page like the plain contents (root turned so +Y is out of the page).
/// </summary>
public static class ActivityTemplates
{
    /// <summary>The content kinds made here, as volume files name them.</summary>
    public static readonly IReadOnlyCollection<string> Kinds = ["labelled", "twin", "videowall", "swap", "prism", "toggles", "standby", "zoom"];

    /// <summary>How the pack screen tells a user what a page of this kind shows; none for the other kinds.</summary>
    public static string? Describe(string kind) => kind switch
    {
        "labelled" => "3D + labels · ป้ายชื่อ",
        "twin" => "3D, then its parts named · ชื่อส่วนต่าง ๆ",
        "videowall" => "three videos · วิดีโอสามจอ",
        "swap" => "3D + buttons · ปุ่มเลือก",
        "prism" => "3D + voice · เสียง",
        "toggles" => "3D + choices · ตัวเลือก",
        "standby" => "3D + menu · เมนู",
        "zoom" => "map + lens · แว่นขยาย",
        _ => null,
    };

    /// <summary>The page's content when its kind is one of <see cref="Kinds"/>; otherwise none.</summary>
    public static SceneObject? Build(World world, BundleAssets assets, PageSource page, byte[]? narrationWav) => page.Content.Kind switch
    {
        "labelled" => LabelledTemplates.Flower(new Template(world, assets, page)),
        "twin" => LabelledTemplates.Seedling(new Template(world, assets, page)),
        "videowall" => VideoWallTemplate.Build(new Template(world, assets, page)),
        "swap" => SwapTemplate.Build(new Template(world, assets, page), narrationWav),
        "prism" => PrismTemplate.Build(new Template(world, assets, page), narrationWav),
        "toggles" => StageTemplates.Pulley(new Template(world, assets, page)),
        "standby" => StageTemplates.Earth(new Template(world, assets, page)),
        "zoom" => ZoomTemplate.Build(new Template(world, assets, page)),
        _ => null,
    };
}

/// <summary>What every activity content is built with: the page, the bundle's assets and small builders.</summary>
internal sealed class Template(World world, BundleAssets assets, PageSource page)
{
    public World World { get; } = world;
    public BundleAssets Assets { get; } = assets;
    public PageSource Page { get; } = page;
    public UiKit Ui { get; } = new(world);

    /// <summary>The content root, named like the page, lying on the page, with its controller.</summary>
    public T Root<T>() where T : MultimediaManager, new()
    {
        var root = new SceneObject(World, Page.Name);
        // as the plain contents: the content manager keeps this rotation, so +Y stands out of a page seen head-on
        root.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        return root.AddComponent<T>();
    }

    public SceneObject Group(string name, Transform parent, Vector3 at)
    {
        var obj = new SceneObject(World, name, parent);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>A primitive part of one colour under <paramref name="parent"/>.</summary>
    public SceneObject Part(Transform parent, string name, PrimitiveType shape, string colour, Vector3 at, Vector3 size, Vector3? euler = null, ShaderKind shader = ShaderKind.Lit) =>
        new ContentModels.Parts(World, Assets, parent).Part(name, shape, colour, at, size, euler, shader: shader);

    /// <summary>A part that the pointer and the label visibility test can hit.</summary>
    public SceneObject Solid(Transform parent, string name, PrimitiveType shape, string colour, Vector3 at, Vector3 size, Vector3? euler = null, ShaderKind shader = ShaderKind.Lit)
    {
        var part = Part(parent, name, shape, colour, at, size, euler, shader);
        if (shape == PrimitiveType.Sphere) part.AddComponent<SphereCollider>();
        else part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>
    /// An animator on <paramref name="obj"/> playing <paramref name="controller"/>, with the relay that hands its
    /// clips' events to <paramref name="media"/>; it starts frozen and the controller starts it.
    /// </summary>
    public Animator Animate(SceneObject obj, AnimationSketch controller, MultimediaManager media)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Assets.Controller(Page.Name + "_" + obj.Name, controller.Json(Page.Name + "_" + obj.Name));
        animator.Enabled = false;
        obj.AddComponent<ReferAnimationSending>().vdoManager = media;
        return animator;
    }

    /// <summary>A label on <paramref name="part"/> whose click highlights group <paramref name="group"/> of <paramref name="groups"/> (none: no click).</summary>
    public InteractiveLabel Label(SceneObject part, string caption, Vector2 push, LabelContentManager? groups = null, int group = -1, bool onlyWhenSeen = false)
    {
        var label = part.AddComponent<InteractiveLabel>();
        label.text = caption;
        label.label_size = new Vector2(Math.Max(120, caption.Length * 11 + 30), 36);
        // a fixed push spreads the labels of a small model, whose parts lie close to the centre of the screen
        label.extend_x = push.X;
        label.extend_y = push.Y;
        label.lineColor = new Engine.Mathematics.Color(1f, 0.92f, 0.23f, 0.9f);
        label.lineWidth = 1.5f;
        label.showLabelWhenYouSeeObject = onlyWhenSeen;
        if (groups is not null) label._event.Persistent.Add(new PersistentCall(groups, nameof(LabelContentManager.SetAllLabelContent), group));
        return label;
    }

    /// <summary>
    /// A screen-overlay canvas inside the content: shown while the content is, on its page or locked on the screen.
    /// It lies under the AR screen's own controls (their canvases sort from 1), so a panel of the content never
    /// covers Close, Reset, Like or Capture.
    /// </summary>
    public SceneObject Overlay(SceneObject root, string name)
    {
        var canvas = Ui.Canvas(name, sortingOrder: 0);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        return canvas;
    }

    /// <summary>A canvas standing in the content's own space, <paramref name="size"/> units of <paramref name="unit"/> metres each.</summary>
    public SceneObject WorldCanvas(Transform parent, string name, Vector3 at, Vector2 size, float unit)
    {
        var obj = new SceneObject(World, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // a canvas lays itself out over the screen when added; a world-space one keeps what is set after that
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.LocalPosition = at;
        // the canvas's face looks along its −Z: turned so it faces out of the page, its top towards the page's top
        rect.LocalEulerAngles = new Vector3(90, 0, 0);
        rect.LocalScale = new Vector3(unit, unit, unit);
        return obj;
    }
}
