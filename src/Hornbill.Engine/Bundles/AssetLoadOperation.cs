/*
 * Loads a named template or a single asset out of a bundle in two stages. Work reads and decodes
 * without touching the bundle's table of loaded assets except to look things up, leaving its
 * results in _decoded and _template. Complete must follow it: it finishes the decoded assets, puts
 * them in that table, then binds them to the template. Several loads of one bundle may overlap, so
 * both stages look in the table first and the asset kept first is the one handed out.
 */
using Hornbill.Engine.Assets;
using Hornbill.Engine.Serialization;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// Loading one template (with the assets it references) or one asset from a bundle. The worker reads the entries,
/// reads and checks the template and decodes the assets; the main thread finishes the assets and the template.
/// </summary>
public sealed class AssetLoadOperation : ContentOperation<Asset>
{
    private readonly ContentBundle _bundle;
    private readonly string _name;
    /// <summary>
    /// Filled by Work in decoding order and emptied of use by Complete, which finishes the assets
    /// in that same order.
    /// </summary>
    private readonly List<(string Path, DecodedAsset Decoded)> _decoded = [];
    /// <summary>
    /// Stays null for a plain asset, and for a template that was already loaded when Work ran.
    /// </summary>
    private SceneData? _template;
    private PixelBudget? _pixels;

    private AssetLoadOperation(ContentBundle bundle, string name)
    {
        _bundle = bundle;
        _name = name;
    }

    /// <summary>The loaded asset (a <see cref="ContentTemplate"/> for a template) once done; null while running or after an error.</summary>
    public Asset? Asset => ResultOrNull;

    internal static AssetLoadOperation Start(ContentBundle bundle, string name)
    {
        var op = new AssetLoadOperation(bundle, name);
        op.Start();
        return op;
    }

    internal static Asset Run(ContentBundle bundle, string name) => new AssetLoadOperation(bundle, name).RunNow();

    /// <summary>
    /// Templates and assets share one table of loaded things. Entry names with control characters
    /// are refused when the archive opens, so the leading \0 keeps template "Heart" apart from an
    /// entry that is also called "Heart".
    /// </summary>
    private static string TemplateKey(string name) => "\0template:" + name;

    protected override void Work()
    {
        // Template names are tried first, so a template hides an entry whose path equals its name.
        if (_bundle.IsTemplate(_name, out var template))
        {
            if (_bundle.Loaded(TemplateKey(_name)) is not null) return;
            // The declared size is enough to check before reading, since reading an entry never
            // yields more than it declares.
            if (_bundle.LengthOf(template.Path) > _bundle.Limits.MaxTemplateBytes)
                throw new BundleException(_bundle.Name, template.Path, $"the template is {_bundle.LengthOf(template.Path)} bytes, more than the limit of {_bundle.Limits.MaxTemplateBytes}");
            var bytes = _bundle.ReadEntry(template.Path);
            ReportProgress(0.1f);
            var data = SceneReader.Read(bytes, template.Path);
            if (data.Roots.Count != 1)
                throw new SceneFileException(template.Path, null, null, $"a template holds one root object, this one has {data.Roots.Count}");
            var needed = new List<string>();
            foreach (var reference in data.AssetReferences)
            {
                // An asset referenced twice is decoded once, and one kept by an earlier load is
                // not decoded again.
                if (needed.Contains(reference.Path) || _bundle.Loaded(reference.Path) is not null) continue;
                if (!_bundle.HasEntry(reference.Path) || _bundle.IsTemplate(reference.Path, out _))
                    throw reference.Error($"asset '{reference.Path}' is not in the bundle");
                needed.Add(reference.Path);
            }
            ReportProgress(0.2f);
            for (int i = 0; i < needed.Count; i++)
            {
                Decode(needed[i]);
                // Four assets give 0.4, 0.6, 0.8 and 1.0; a template that needs none stays at 0.2.
                ReportProgress(0.2f + 0.8f * (i + 1) / needed.Count);
            }
            _template = data;
            return;
        }
        if (!_bundle.HasEntry(_name))
            throw new BundleException(_bundle.Name, _name, $"the bundle has no template or entry of that name; its templates: {string.Join(", ", _bundle.TemplateNames)}");
        if (_bundle.Loaded(_name) is not null) return;
        Decode(_name, afterRead: 0.5f);
    }

    private void Decode(string path, float? afterRead = null)
    {
        // An asset without a listed kind has a null kind here, so the loader is found by extension
        // and then falls back to raw bytes.
        var loader = _bundle.Loaders.Find(path, _bundle.KindOf(path))
            ?? throw new BundleException(_bundle.Name, path, $"no loader takes kind '{_bundle.KindOf(path)}'");
        var bytes = _bundle.ReadEntry(path);
        if (afterRead is { } progress) ReportProgress(progress);
        // every file of this load decodes under one pixel budget: several large textures together are capped too
        _pixels ??= new PixelBudget(_bundle.Limits.MaxLoadPixels);
        var input = new AssetInput(path, bytes, _bundle.Limits, ReadRelated, default, _pixels);
        _decoded.Add((path, AssetLoaders.Decode(loader, input)));
    }

    private ReadOnlyMemory<byte> ReadRelated(string path)
    {
        // InvalidDataException passes through AssetLoaders.Decode unchanged, so this message is
        // not wrapped in a second one.
        if (!_bundle.HasEntry(path)) throw new InvalidDataException($"'{path}' is not in the bundle");
        return _bundle.ReadEntry(path);
    }

    protected override Asset Complete()
    {
        foreach (var (path, decoded) in _decoded)
        {
            // Another load may have kept this path since Work ran; finishing it again would make a
            // second copy.
            if (_bundle.Loaded(path) is not null) continue;
            var asset = decoded.Finish();
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = path;
            _bundle.Keep(path, asset);
        }
        if (!_bundle.IsTemplate(_name, out _)) return _bundle.Loaded(_name)!;
        if (_bundle.Loaded(TemplateKey(_name)) is { } done) return done;

        var data = _template!;
        var assets = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var reference in data.AssetReferences)
        {
            // Work skipped assets that were loaded at the time, but Unload clears the table, so
            // one of them can be gone by now.
            var asset = _bundle.Loaded(reference.Path) ?? throw reference.Error($"asset '{reference.Path}' was unloaded");
            if (!reference.Accepts(asset))
                throw reference.Error($"asset '{reference.Path}' is a {asset.GetType().Name}, expected a {reference.Expected.Name}");
            assets[reference.Path] = asset;
        }
        return _bundle.Keep(TemplateKey(_name), new ContentTemplate(_name, data, assets));
    }

    /// <summary>
    /// A scene error names its entry itself, so it goes through FromSceneFile, which does not add
    /// the entry to the message again.
    /// </summary>
    protected override BundleException Describe(Exception e) => e switch
    {
        SceneFileException s => BundleException.FromSceneFile(_bundle.Name, s),
        InvalidDataException d => new BundleException(_bundle.Name, _name, d.Message, d),
        _ => new BundleException(_bundle.Name, _name, $"it could not be loaded ({e.GetType().Name}: {e.Message})", e),
    };
}
