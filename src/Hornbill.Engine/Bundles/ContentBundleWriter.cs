using System.IO.Compression;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Serialization;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// Writes a content bundle: assets first (<see cref="AddAsset"/>), then templates made from object trees
/// (<see cref="AddTemplate"/>: references to the added assets are written as their paths), then
/// <see cref="Save"/>. The same input gives the same bytes.
/// </summary>
public sealed class ContentBundleWriter
{
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly HashSet<string> Packed = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".ogg", ".glb", ".mp4", ".zip" };

    private readonly List<(string Path, byte[] Bytes)> _entries = [];
    private readonly List<BundleTemplate> _templates = [];
    private readonly List<BundleAsset> _assets = [];
    private readonly Dictionary<Asset, string> _assetPaths = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds an asset file; <paramref name="asset"/> is the run-time asset that templates reference for it.</summary>
    public ContentBundleWriter AddAsset(string path, byte[] bytes, string? kind = null, Asset? asset = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AddEntry(path, bytes);
        _assets.Add(new BundleAsset(path, kind));
        if (asset is not null) _assetPaths[asset] = path;
        return this;
    }

    /// <summary>Adds a template written from <paramref name="root"/> and everything below it, as "templates/NAME.json".</summary>
    public ContentBundleWriter AddTemplate(string name, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return AddTemplateJson(name, SceneWriter.WriteUtf8([root], a => _assetPaths.GetValueOrDefault(a) ?? a.Name, indented: false));
    }

    /// <summary>Adds a template from scene-format JSON text (written by hand or by a tool).</summary>
    public ContentBundleWriter AddTemplateJson(string name, byte[] utf8Json)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(utf8Json);
        if (name.Contains('/') || BundleArchive.CheckName(name) is { } problem)
            throw new ArgumentException($"Template name '{name}' must be a plain file name", nameof(name));
        if (_templates.Any(t => t.Name == name)) throw new ArgumentException($"Template '{name}' is already in the bundle", nameof(name));
        string path = $"templates/{name}.json";
        AddEntry(path, utf8Json);
        _templates.Add(new BundleTemplate(name, path));
        return this;
    }

    /// <summary>The bundle as bytes.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.EntryName, new BundleManifest(_templates, _assets).Write());
            foreach (var (path, bytes) in _entries) Write(zip, path, bytes);
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle to <paramref name="path"/> in one piece (a temporary file, then a rename).</summary>
    public void Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(temp, ToBytes());
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private void AddEntry(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (BundleArchive.CheckName(path) is { } problem) throw new ArgumentException($"Entry '{path}': {problem}", nameof(path));
        if (path == BundleManifest.EntryName || _entries.Any(e => e.Path == path))
            throw new ArgumentException($"Entry '{path}' is already in the bundle", nameof(path));
        _entries.Add((path, bytes));
    }

    private static void Write(ZipArchive zip, string path, byte[] bytes)
    {
        var level = Packed.Contains(Path.GetExtension(path)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = Stamp;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
