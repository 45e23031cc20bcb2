using System.Collections.Concurrent;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// A content bundle (".pack3d"): a zip with "manifest.json", one or more templates (scene-format files with one
/// root object) and their assets. Open it with <see cref="OpenAsync"/>, load a template or an asset with
/// <see cref="LoadAssetAsync"/>, make objects from a template with <see cref="ContentTemplate.Instantiate"/>, then
/// <see cref="Unload"/>: objects and assets already made stay. Reading and decoding run on worker threads;
/// results are taken on the main thread. A hostile file gives a <see cref="BundleException"/>, never more.
/// </summary>
public sealed class ContentBundle
{
    private readonly BundleArchive _archive;
    private readonly ConcurrentDictionary<string, Asset> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _kinds = new(StringComparer.Ordinal);
    private volatile bool _unloaded;

    private ContentBundle(string name, BundleArchive archive, BundleManifest manifest, ContentLimits limits, AssetLoaders loaders)
    {
        Name = name;
        _archive = archive;
        Manifest = manifest;
        Limits = limits;
        Loaders = loaders;
        foreach (var t in manifest.Templates) _templates[t.Name] = t;
        foreach (var a in manifest.Assets) _kinds[a.Path] = a.Kind;
    }

    /// <summary>The bundle's file path (or the name it was opened under).</summary>
    public string Name { get; }
    public BundleManifest Manifest { get; }
    public ContentLimits Limits { get; }
    public AssetLoaders Loaders { get; }
    public bool IsUnloaded => _unloaded;

    /// <summary>The names of the bundle's templates, in manifest order.</summary>
    public IReadOnlyList<string> TemplateNames => Manifest.Templates.Select(t => t.Name).ToArray();

    /// <summary>Every entry path of the zip.</summary>
    public IReadOnlyCollection<string> EntryNames => _archive.Names;

    /// <summary>Opens the bundle file at <paramref name="path"/> on a worker thread, with progress as the file is read.</summary>
    public static BundleOpenOperation OpenAsync(string path, ContentLimits? limits = null, AssetLoaders? loaders = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return BundleOpenOperation.StartFile(path, limits ?? ContentLimits.Default, loaders ?? AssetLoaders.Default);
    }

    /// <summary>Opens a bundle file on the calling thread; throws <see cref="BundleException"/> for a bad file.</summary>
    public static ContentBundle Open(string path, ContentLimits? limits = null, AssetLoaders? loaders = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return BundleOpenOperation.RunFile(path, limits ?? ContentLimits.Default, loaders ?? AssetLoaders.Default);
    }

    /// <summary>Opens a bundle held in memory on the calling thread (<paramref name="name"/> is used in messages).</summary>
    public static ContentBundle Open(byte[] data, string name, ContentLimits? limits = null, AssetLoaders? loaders = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        return BundleOpenOperation.RunBytes(data, name, limits ?? ContentLimits.Default, loaders ?? AssetLoaders.Default);
    }

    internal static ContentBundle FromBytes(byte[] data, string name, ContentLimits limits, AssetLoaders loaders)
    {
        var archive = BundleArchive.Open(data, name, limits);
        try
        {
            if (!archive.Contains(BundleManifest.EntryName))
                throw new BundleException(name, null, $"it has no {BundleManifest.EntryName}; is it a content bundle?");
            var manifest = BundleManifest.Read(archive.Read(BundleManifest.EntryName), name, archive.Contains, loaders);
            return new ContentBundle(name, archive, manifest, limits, loaders);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads the template named <paramref name="name"/> (a <see cref="ContentTemplate"/>, with every asset it
    /// references) or the asset at entry path <paramref name="name"/>, on a worker thread with progress.
    /// </summary>
    public AssetLoadOperation LoadAssetAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfUnloaded();
        return AssetLoadOperation.Start(this, name);
    }

    /// <summary>As <see cref="LoadAssetAsync"/>, on the calling (main) thread; throws <see cref="BundleException"/>.</summary>
    public Asset LoadAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfUnloaded();
        return AssetLoadOperation.Run(this, name);
    }

    public T LoadAsset<T>(string name) where T : Asset =>
        LoadAsset(name) as T ?? throw new BundleException(Name, name, $"it is not a {typeof(T).Name}");

    /// <summary>Loads template <paramref name="templateName"/> if needed and makes its objects (see <see cref="ContentTemplate.Instantiate"/>).</summary>
    public SceneObject Instantiate(World world, string templateName, Transform? parent = null) =>
        LoadAsset<ContentTemplate>(templateName).Instantiate(world, parent);

    /// <summary>
    /// Closes the bundle. Objects made from it and assets loaded from it stay (destroy the assets too with
    /// <paramref name="destroyLoadedAssets"/>); loads still running end with an error.
    /// </summary>
    public void Unload(bool destroyLoadedAssets = false)
    {
        if (_unloaded) return;
        _unloaded = true;
        _archive.Dispose();
        if (destroyLoadedAssets)
            foreach (var asset in _loaded.Values) asset.Destroy();
        _loaded.Clear();
    }

    internal bool IsTemplate(string name, out BundleTemplate template) => _templates.TryGetValue(name, out template!);

    internal bool HasEntry(string path) => _archive.Contains(path);

    internal long LengthOf(string path) => _archive.LengthOf(path);

    internal string? KindOf(string path) => _kinds.GetValueOrDefault(path);

    internal Asset? Loaded(string path) => _loaded.GetValueOrDefault(path);

    /// <summary>Main thread: keeps an asset; when another load made the same one first, that one wins.</summary>
    internal Asset Keep(string path, Asset asset) => _loaded.GetOrAdd(path, asset);

    /// <summary>Reads an entry (worker thread); an unloaded bundle reads nothing.</summary>
    internal byte[] ReadEntry(string path)
    {
        if (_unloaded) throw new BundleException(Name, path, "the bundle was unloaded");
        try { return _archive.Read(path); }
        catch (ObjectDisposedException) { throw new BundleException(Name, path, "the bundle was unloaded"); }
    }

    private void ThrowIfUnloaded()
    {
        if (_unloaded) throw new InvalidOperationException($"Bundle '{Name}' is unloaded; open it again to load from it");
    }
}
