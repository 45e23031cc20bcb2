using System.Globalization;
using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Studio.Media;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// A guided animation lesson as its author writes it in a volume file: which lesson it is and what its narrations
/// say, by the name of the clip they become.
/// </summary>
public sealed record GuidedSource
{
    /// <summary>The lesson: one of <see cref="GuidedLessons.Names"/>.</summary>
    public string Lesson { get; init; } = "";
    /// <summary>Narration texts by clip name (for the fish lesson "fishStar", "fish26" … "fish33").</summary>
    public Dictionary<string, string> Say { get; init; } = [];
    /// <summary>The lesson's questions, where it asks some.</summary>
    public List<GuidedQuestion> Questions { get; init; } = [];
}

/// <summary>A question answered by dragging one of its cards into its one box.</summary>
public sealed record GuidedQuestion
{
    public string Text { get; init; } = "";
    public string Thai { get; init; } = "";
    public List<string> Cards { get; init; } = [];
    /// <summary>Which card is right (from 0).</summary>
    public int Right { get; init; }
    /// <summary>For questions with several boxes: each box's caption, and the card right in it (from 0).</summary>
    public List<string> Slots { get; init; } = [];
    public List<int> Answers { get; init; } = [];
}

/// <summary>
/// Builds the content of a guided animation lesson page (kind "guided"): the root carries the media controller the
/// content manager needs, without play, pause and stop buttons (the lesson's own buttons drive it); the lesson's
/// builder adds its animated models, its screen canvas and its controller.
/// </summary>
public static class GuidedLessons
{
    private static readonly Dictionary<string, Action<GuidedBuild>> Builders = new(StringComparer.Ordinal)
    {
        ["fish"] = FishLessonTemplate.Build,
        ["views323"] = ViewsLessonTemplate.Build,
        ["melting333"] = MeltingLessonTemplate.Build,
        ["orbits345"] = ModelLessonTemplates.Orbits,
        ["flight351"] = ModelLessonTemplates.Flight,
        ["launch312"] = ModelLessonTemplates.Launch,
        ["dissolving344"] = DissolvingLessonTemplate.Build,
    };

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>The content kind of a guided lesson page.</summary>
    public const string Kind = "guided";

    public static bool IsGuided(PageSource page) => page.Content.Kind == Kind;

    public static SceneObject Build(World world, BundleAssets assets, VolumeSource volume, PageSource page, string mediaFolder)
    {
        var guided = page.Content.Guided ?? throw new InvalidDataException($"page '{page.Name}' is a guided lesson page without \"guided\"");
        if (!Builders.TryGetValue(guided.Lesson, out var build))
            throw new InvalidDataException($"page '{page.Name}': there is no guided lesson '{guided.Lesson}'; they are {string.Join(", ", Names.Order(StringComparer.Ordinal))}");
        var root = new SceneObject(world, page.Name);
        // lies on the page like every other content (see the page template)
        root.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        root.AddComponent<InteractiveModel>().isControlWithUI = false;
        build(new GuidedBuild(world, assets, volume, page, guided, root, Path.Combine(mediaFolder, page.Name)));
        // with two lesson pages in view, only the one nearer the middle of the screen shows its screens
        root.AddComponent<App.Lessons.LessonOverlay>();
        return root;
    }
}

/// <summary>What a guided lesson's builder works with: the world, the bundle's assets, the page and the content root.</summary>
public sealed class GuidedBuild(World world, BundleAssets assets, VolumeSource volume, PageSource page, GuidedSource guided, SceneObject root, string mediaFolder)
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public World World { get; } = world;
    public BundleAssets Assets { get; } = assets;
    public PageSource Page { get; } = page;
    public GuidedSource Guided { get; } = guided;
    public SceneObject Root { get; } = root;
    public UiKit Ui { get; } = new(world);
    public Engine.Mathematics.Color Accent { get; } = Palette.Hex(volume.Colour);

    /// <summary>The narration <paramref name="name"/> spoken from the volume file's text (made once, kept in the media folder).</summary>
    public AudioClip Say(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (!Guided.Say.TryGetValue(name, out var text))
            throw new InvalidDataException($"page '{Page.Name}': the lesson needs the narration \"{name}\" in \"guided\".\"say\"");
        string wav = Path.Combine(mediaFolder, name + ".wav");
        // the text is part of the file name's stamp, so an edited line is spoken again
        string stamp = wav + ".txt";
        if (!File.Exists(wav) || !File.Exists(stamp) || File.ReadAllText(stamp) != text)
        {
            NarrationVoice.Write(text, wav);
            File.WriteAllText(stamp, text);
        }
        return _clips[name] = Assets.Audio($"audio/{name}.wav", File.ReadAllBytes(wav));
    }

    /// <summary>A short rising chime, for endings and right answers.</summary>
    public AudioClip Chime(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        string wav = Path.Combine(mediaFolder, name + ".wav");
        if (!File.Exists(wav))
        {
            Directory.CreateDirectory(mediaFolder);
            NarrationVoice.WriteChimes("do re mi so la", wav);
        }
        return _clips[name] = Assets.Audio($"audio/{name}.wav", File.ReadAllBytes(wav));
    }

    /// <summary>A part made of a primitive mesh in one colour.</summary>
    public SceneObject Part(Transform parent, string name, PrimitiveType shape, string colour, Vector3 at, Vector3 size, Vector3? euler = null, ShaderKind shader = ShaderKind.Lit)
    {
        var obj = new SceneObject(World, name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        obj.AddComponent<MeshFilter>().Mesh = Assets.Primitive(shape);
        obj.AddComponent<MeshRenderer>().SharedMaterial = Assets.Colour(colour, shader);
        return obj;
    }

    public SceneObject Group(Transform parent, string name, Vector3 at)
    {
        var obj = new SceneObject(World, name, parent);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>A screen canvas under the content root, so it shows and hides with the content, on the page and in lock mode.</summary>
    public SceneObject Canvas(string name)
    {
        var canvas = Ui.Canvas(name, sortingOrder: 0);
        canvas.Transform.SetParent(Root.Transform, keepWorldPose: false);
        return canvas;
    }

    /// <summary>A JSON curve of an animation clip: <paramref name="keys"/> are (time, value as JSON).</summary>
    public static string Curve(string path, string property, params (double Time, string Value)[] keys) =>
        $$"""{ "path": "{{path}}", "property": "{{property}}", "interpolation": "smooth", "keys": [ {{string.Join(", ", keys.Select(k => $$"""{ "time": {{Number(k.Time)}}, "value": {{k.Value}} }"""))}} ] }""";

    /// <summary>A JSON animation event calling <paramref name="function"/> on the animator's object at <paramref name="time"/>.</summary>
    public static string Event(double time, string function) => $$"""{ "time": {{Number(time)}}, "function": "{{function}}" }""";

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";
}
