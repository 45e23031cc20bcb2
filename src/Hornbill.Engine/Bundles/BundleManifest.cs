/*
 * Turns the manifest entry of a bundle into lists of templates and assets, and back into JSON.
 * Read is strict: an unknown key, a repeated name or path, a missing entry or an unregistered kind
 * each stops it with a BundleException, so ContentBundle can fill its lookup tables from the
 * result without checking again. Items and Text do the shape checks for Read, and Fail ties each
 * error to the manifest entry. Write produces the same shape that Read accepts, but checks nothing
 * itself.
 */
using System.Text.Json;

namespace Hornbill.Engine.Bundles;

/// <summary>One template of a bundle: the name it is loaded by and its entry.</summary>
public sealed record BundleTemplate(string Name, string Path);

/// <summary>One asset of a bundle: its entry path and, optionally, the loader kind (else chosen by extension).</summary>
public sealed record BundleAsset(string Path, string? Kind);

/// <summary>
/// The entry "manifest.json" of a bundle:
/// <code>
/// { "format": 1, "templates": [ { "name": "Heart", "path": "templates/Heart.json" } ],
///   "assets": [ { "path": "textures/heart.png", "kind": "texture" } ] }
/// </code>
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const int FormatVersion = 1;

    /// <summary>
    /// Nothing is checked here; the rules on unique names and present entries are kept by Read
    /// alone.
    /// </summary>
    public BundleManifest(IReadOnlyList<BundleTemplate> templates, IReadOnlyList<BundleAsset> assets)
    {
        Templates = templates;
        Assets = assets;
    }

    public IReadOnlyList<BundleTemplate> Templates { get; }
    public IReadOnlyList<BundleAsset> Assets { get; }

    /// <summary>Reads and checks a manifest: format, unique template names, every named entry present, every kind known.</summary>
    internal static BundleManifest Read(byte[] bytes, string bundle, Func<string, bool> hasEntry, AssetLoaders loaders)
    {
        // Checked up front because the JSON parser leaves bad bytes inside strings until
        // GetString, which would then throw something other than a JsonException.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw Fail(bundle, "the manifest is not UTF-8 text");
        JsonDocument document;
        // A valid manifest nests three deep (object, array, object), so 16 leaves room while
        // stopping deeply nested input early.
        try { document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw Fail(bundle, "not valid JSON: " + e.Message); }
        // Elements are usable only until the document is disposed. The result holds strings made
        // by GetString, so it outlives the document.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(bundle, "expected a JSON object");
            // A number that is no 32-bit integer, such as 1.5, gets this same message.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
                throw Fail(bundle, $"\"format\" is missing; expected {FormatVersion}");
            // The version is compared before the keys are, so a manifest of another format with
            // extra keys is reported by its format and not by an unknown key.
            if (version != FormatVersion) throw Fail(bundle, $"format {version} is not supported; this engine reads format {FormatVersion}");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("format" or "templates" or "assets")) throw Fail(bundle, $"unknown key \"{Shorten(p.Name)}\"; expected format, templates, assets");

            var templates = new List<BundleTemplate>();
            // Ordinal, like the template table in ContentBundle: "Heart" and "heart" are two
            // templates.
            var templateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in Items(root, "templates", bundle))
            {
                string name = Text(item, "name", bundle, required: true)!;
                string path = Text(item, "path", bundle, required: true)!;
                foreach (var p in item.EnumerateObject())
                    if (p.Name is not ("name" or "path")) throw Fail(bundle, $"template '{Shorten(name)}': unknown key \"{Shorten(p.Name)}\"");
                // Only names must be unique; two templates may point to the same entry.
                if (!templateNames.Add(name)) throw Fail(bundle, $"template '{Shorten(name)}' is listed twice");
                if (!hasEntry(path)) throw Fail(bundle, $"template '{Shorten(name)}' names entry '{Shorten(path)}', which the bundle does not hold");
                templates.Add(new BundleTemplate(name, path));
            }
            var assets = new List<BundleAsset>();
            // Paths are unique because ContentBundle looks up an asset's kind by its path.
            var assetPaths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in Items(root, "assets", bundle))
            {
                string path = Text(item, "path", bundle, required: true)!;
                string? kind = Text(item, "kind", bundle, required: false);
                foreach (var p in item.EnumerateObject())
                    if (p.Name is not ("path" or "kind")) throw Fail(bundle, $"asset '{Shorten(path)}': unknown key \"{Shorten(p.Name)}\"");
                if (!hasEntry(path)) throw Fail(bundle, $"asset '{Shorten(path)}' is listed but the bundle does not hold it");
                if (!assetPaths.Add(path)) throw Fail(bundle, $"asset '{Shorten(path)}' is listed twice");
                // A null kind passes, as the loader is then chosen by extension at load time. A
                // kind that is given must be registered already when the bundle opens.
                if (kind is not null && loaders.ForKind(kind) is null)
                    throw Fail(bundle, $"asset '{Shorten(path)}' has kind '{Shorten(kind)}', which no loader takes; known kinds: {string.Join(", ", loaders.Kinds.Order())}");
                assets.Add(new BundleAsset(path, kind));
            }
            return new BundleManifest(templates, assets);
        }
    }

    /// <summary>Writes the manifest as indented JSON.</summary>
    public byte[] Write()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last JSON into the buffer,
        // which must happen before ToArray.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartArray("templates");
            foreach (var t in Templates)
            {
                json.WriteStartObject();
                json.WriteString("name", t.Name);
                json.WriteString("path", t.Path);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                json.WriteStartObject();
                json.WriteString("path", a.Path);
                // The key is left out when there is no kind: Text refuses a JSON null, so writing
                // one would give a manifest that Read rejects.
                if (a.Kind is not null) json.WriteString("kind", a.Kind);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A missing key counts as an empty list, so { "format": 1 } alone is a valid manifest. All
    /// items are checked to be objects before the caller sees the first, which lets it call
    /// TryGetProperty and EnumerateObject on them freely.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement root, string key, string bundle)
    {
        if (!root.TryGetProperty(key, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw Fail(bundle, $"\"{key}\" must be an array");
        var items = list.EnumerateArray().ToArray();
        foreach (var item in items)
            if (item.ValueKind != JsonValueKind.Object) throw Fail(bundle, $"each of \"{key}\" must be an object");
        return items;
    }

    /// <summary>
    /// Optional covers only an absent key; one that is present must hold a non-empty string even
    /// when not required.
    /// </summary>
    private static string? Text(JsonElement item, string key, string bundle, bool required)
    {
        if (!item.TryGetProperty(key, out var value))
            return required ? throw Fail(bundle, $"an entry lacks \"{key}\"") : null;
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw Fail(bundle, $"\"{key}\" must be a non-empty string");
        return value.GetString();
    }

    /// <summary>
    /// Keeps text from the manifest from swelling error messages: 81 characters become the first 80
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static BundleException Fail(string bundle, string problem) => new(bundle, EntryName, problem);
}
