using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// The program's scenes as files in one folder: "build.json" lists the scene names in build order
/// (<c>{ "scenes": [ "Splash", "Loading", "Scene_Logo" ] }</c>) and scene NAME is the scene-format file
/// "NAME.scene.json" beside it. Assets that scenes reference by path are files under the same folder, loaded
/// through the asset loaders once and shared by every scene. Use on the main thread.
/// </summary>
public sealed class SceneFolder
{
    public const string BuildListFile = "build.json";
    public const string Extension = ".scene.json";

    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly AssetLoaders _loaders;
    private readonly ContentLimits _limits;

    public SceneFolder(string folder, AssetLoaders? loaders = null, ContentLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _loaders = loaders ?? AssetLoaders.Default;
        _limits = limits ?? ContentLimits.Default;
    }

    public string Folder { get; }

    /// <summary>The program's scene folder: "scenes" under the streaming assets (the files shipped with the program).</summary>
    public static string DefaultFolder(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Path.Combine(world.Paths.StreamingAssetsPath, "scenes");
    }

    /// <summary>Registers the scenes of the program's scene folder (<see cref="DefaultFolder"/>); see <see cref="Register(World, string, Action{World, string}?)"/>.</summary>
    public static IReadOnlyList<string> Register(World world, Action<World, string>? afterBuild = null) =>
        Register(world, DefaultFolder(world), afterBuild);

    /// <summary>
    /// Registers every scene of the build list into <paramref name="world"/>'s scenes, in order. Building one reads
    /// its file, makes its objects, then calls <paramref name="afterBuild"/> (for parts a scene makes in code). A
    /// scene file that fails is logged as an error and leaves that scene empty; a bad build list is logged and
    /// registers nothing. Returns the names registered.
    /// </summary>
    public static IReadOnlyList<string> Register(World world, string folder, Action<World, string>? afterBuild = null) =>
        new SceneFolder(folder).RegisterInto(world, afterBuild);

    public IReadOnlyList<string> RegisterInto(World world, Action<World, string>? afterBuild = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        IReadOnlyList<string> names;
        try { names = ReadBuildList(); }
        catch (SceneFileException e)
        {
            world.Log.Error(e.Message);
            return [];
        }
        foreach (var name in names)
        {
            if (!File.Exists(PathOf(name))) world.Log.Error($"Scene '{name}' is in {BuildListFile} but {name}{Extension} is missing in {Folder}");
            world.Scenes.Add(name, w =>
            {
                try { Build(w, name); }
                catch (SceneFileException e) { w.Log.Error(e.Message); }
                afterBuild?.Invoke(w, name);
            });
        }
        return names;
    }

    /// <summary>The scene names of the build list, in order; throws <see cref="SceneFileException"/> for a bad list.</summary>
    public IReadOnlyList<string> ReadBuildList()
    {
        string file = Path.Combine(Folder, BuildListFile);
        if (!File.Exists(file)) throw new SceneFileException(file, null, null, "the scene build list is missing; it lists the scenes as { \"scenes\": [ \"Name\", ... ] }");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SceneFileException(file, null, null, "cannot be read: " + e.Message, e); }
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new SceneFileException(file, null, null, "the file is not UTF-8 text");
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(file, null, "scenes", "expected { \"scenes\": [ \"Name\", ... ] }");
            var names = new List<string>();
            foreach (var item in list.EnumerateArray())
            {
                string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (string.IsNullOrEmpty(name) || name.Contains('/') || BundleArchive.CheckName(name) is not null)
                    throw new SceneFileException(file, null, $"scenes[{names.Count}]", "expected a scene name that is a plain file name");
                if (names.Contains(name)) throw new SceneFileException(file, null, $"scenes[{names.Count}]", $"scene '{name}' is listed twice");
                names.Add(name);
            }
            return names;
        }
        catch (JsonException e) { throw new SceneFileException(file, null, null, "not valid JSON: " + e.Message, e); }
    }

    /// <summary>The file of scene <paramref name="name"/>.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name + Extension);

    /// <summary>Reads and builds scene <paramref name="name"/> into <paramref name="world"/>; throws <see cref="SceneFileException"/> and leaves nothing on failure.</summary>
    public IReadOnlyList<SceneObject> Build(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var data = SceneReader.ReadFile(PathOf(name));
        return SceneBuilder.Build(world, data, assets: path => LoadAsset(path, data.File));
    }

    private Asset LoadAsset(string path, string sceneFile)
    {
        if (_assets.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        if (BundleArchive.CheckName(path) is { } problem) throw new SceneFileException(sceneFile, null, null, $"asset path '{path}': {problem}");
        string full = Path.GetFullPath(Path.Combine(Folder, path));
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new SceneFileException(sceneFile, null, null, $"asset path '{path}' leaves the scene folder");
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) throw new SceneFileException(sceneFile, null, null, $"asset '{path}' was not found in {Folder}");
            if (info.Length > _limits.MaxEntryBytes) throw new SceneFileException(sceneFile, null, null, $"asset '{path}' is larger than {_limits.MaxEntryBytes} bytes");
            var asset = _loaders.Load(path, File.ReadAllBytes(full), null, _limits);
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = path;
            return _assets[path] = asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new SceneFileException(sceneFile, null, null, $"asset '{path}' could not be loaded: {e.Message}", e);
        }
    }
}
