/*
 * Sends a table of malformed bundles through open, load and instantiate, and requires for each an
 * error with a given phrase and an unchanged scene. Cases pairs a case name with its phrase, Make
 * builds the bytes for that name, and the theory picks the limits by the same name. A new case
 * therefore needs a row in Cases and an arm in Make, plus an arm for the limits if it tests a cap.
 * Attempt returns the error of whichever stage refuses the bundle. A separate test covers a path
 * with no file.
 */
using System.IO.Compression;
using System.Text;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.Tests.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Bundles;

public class HostileBundleTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so this runs before any bundle is read here.
    /// </summary>
    public HostileBundleTests() => SerialTypes.Ensure();

    /// <summary>
    /// Promises one template at templates/Cell.json. The raw zip cases combine it with a missing,
    /// doubled or badly named entry.
    /// </summary>
    private const string Manifest = """{ "format": 1, "templates": [ { "name": "Cell", "path": "templates/Cell.json" } ] }""";

    /// <summary>A template with one probe whose fields are <paramref name="fields"/> and a child "Child" with a link.</summary>
    private static string Template(string fields, string extraRoot = "") => $$"""
        { "format": 1, "objects": [ { "name": "Cell", {{extraRoot}}
          "components": [ { "type": "SerialProbe", "fields": { {{fields}} } } ],
          "children": [ { "name": "Child", "components": [ { "type": "SerialLink" } ] } ] } ] }
        """;

    /// <summary>
    /// The template goes in as raw JSON bytes, not as an object tree, so it can hold types, fields
    /// and references that no real tree would produce. The optional callback adds the assets that
    /// the template refers to.
    /// </summary>
    private static byte[] WithTemplate(string json, Action<ContentBundleWriter>? more = null)
    {
        var writer = new ContentBundleWriter();
        more?.Invoke(writer);
        return writer.AddTemplateJson("Cell", Encoding.UTF8.GetBytes(json)).ToBytes();
    }

    /// <summary>
    /// Builds the archive without ContentBundleWriter, so a case can leave out the manifest, repeat
    /// a name or use a path such as "/etc/passwd". The archive must be disposed before the buffer
    /// is read, because its directory is written at that point.
    /// </summary>
    private static byte[] RawZip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return buffer.ToArray();
    }

    /// <summary>
    /// Builds a new array on each use, so DeclareSize can patch the one it gets without affecting
    /// another case.
    /// </summary>
    private static byte[] ValidTemplate => WithTemplate(Template("\"count\": 1"));

    /// <summary>Patches the uncompressed size of the first entry named <paramref name="name"/> in both of its headers.</summary>
    private static byte[] DeclareSize(byte[] zip, string name, uint size)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        // A zip stores the size twice: in the local header before the data and in the central
        // directory at the end. The scan does not stop at a match, so it reaches both. The bound
        // of 46, the fixed length of a directory header, keeps the reads of signature and size
        // inside the array.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(zip, i);
            // In a local header the name starts at byte 30 and the uncompressed size at 22; in a
            // directory header they are at 46 and 24. Comparing the name leaves the other entries
            // alone. The data and its checksum stay as they were, so the declared size is the one
            // thing that is false.
            if (sig == 0x04034b50 && zip.AsSpan(i + 30, nameBytes.Length).SequenceEqual(nameBytes)) BitConverter.GetBytes(size).CopyTo(zip, i + 22);
            if (sig == 0x02014b50 && zip.AsSpan(i + 46, nameBytes.Length).SequenceEqual(nameBytes)) BitConverter.GetBytes(size).CopyTo(zip, i + 24);
        }
        return zip;
    }

    /// <summary>
    /// Deep(3) gives "[[[]]]". The brackets balance, so the text is valid JSON and its depth is
    /// what gets refused: 5000 levels against the 192 named in the expected message.
    /// </summary>
    private static string Deep(int levels)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < levels; i++) sb.Append("[");
        for (int i = 0; i < levels; i++) sb.Append("]");
        return sb.ToString();
    }

    /// <summary>
    /// Each row holds a case name and a fragment that the error must contain, often with the
    /// object, field or limit at fault, so rewording a message in the engine can break a row. Some
    /// numbers follow from the input: three 64x64 textures have 3 * 4096 = 12288 pixels, and as two
    /// have 8192, the limit of 10000 is passed at the third.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "empty file", "not a readable zip" },
        { "not a zip", "not a readable zip" },
        { "truncated", "not a readable zip" },
        { "no manifest", "has no manifest.json" },
        { "manifest is not JSON", "not valid JSON" },
        { "manifest of a later format", "format 2 is not supported" },
        { "manifest names a missing template", "which the bundle does not hold" },
        { "unknown asset kind", "which no loader takes" },
        { "duplicate entry names", "the name appears twice" },
        { "absolute entry name", "is an absolute path" },
        { "dot-dot entry name", "'..' segment" },
        { "backslash entry name", "holds a backslash" },
        { "too many entries", "entries, more than the limit of 8" },
        { "declared size too large", "declares 2147483647 bytes" },
        { "inflates past its declared size", "does not match its checksum" },
        { "entries too large together", "declare more than 3000 bytes together" },
        { "template too large", "more than the limit of 2000" },
        { "deeply nested template", "maximum configured depth of 192" },
        { "wrong field type", "object 'Cell', field 'SerialProbe.count': expected a whole number (Int32), found a string \"three\"" },
        { "unknown component type", "'Nope' is not a known component type" },
        { "a .NET type name", "'System.IO.FileInfo' is not a known component type" },
        { "private field", "'_hidden' is not public" },
        { "read-only property", "SerialProbe has no public field 'Hidden'" },
        { "non-public method", "SerialLink has no public method 'Secret'" },
        { "internal method", "SerialProbe has no public method 'Internal'" },
        { "dangling object reference", "no object at path 'Cell/Missing' in this file" },
        { "dangling component reference", "'Cell/Child' has no SerialProbe component" },
        { "dangling asset reference", "field 'SerialProbe.texture': asset 'textures/none.png' is not in the bundle" },
        { "asset of the wrong type", "asset 'data/a.bin' is a TextAsset, expected a Texture2D" },
        { "two roots in a template", "one root object" },
        { "corrupt texture", "'textures/bad.png'" },
        { "texture cut inside its first segment", "'textures/cut.jpg' is not a PNG or JPEG image" },
        { "texture whose segment runs past its end", "'textures/long.jpg' is not a PNG or JPEG image" },
        { "layer out of range", "expected a whole number 0..31" },
        { "value a component refuses", "object 'Cell/Child/Box', field 'SizeDelta'" },
        { "textures too large together", "would bring the textures of this load to 12288 pixels, more than the limit of 10000" },
    };

    /// <summary>
    /// Maps a case name to its bytes; a name without an arm throws, so a row in Cases cannot pass
    /// untested. Arms that use Replace depend on the exact text inside Template: if its "Child"
    /// line or "SerialLink" changes there, Replace finds nothing, the template stays valid and the
    /// case fails because no error comes. In the segment cases the two bytes after the marker are a
    /// big-endian length that counts itself: 00 10 promises 14 more bytes where three follow, and
    /// 7F FF promises 32765.
    /// </summary>
    private static byte[] Make(string name) => name switch
    {
        "empty file" => [],
        "not a zip" => "just some text, not a zip"u8.ToArray(),
        "truncated" => ValidTemplate[..(ValidTemplate.Length / 2)],
        "no manifest" => RawZip(("templates/Cell.json", "{}")),
        "manifest is not JSON" => RawZip(("manifest.json", "{ format: ")),
        "manifest of a later format" => RawZip(("manifest.json", """{ "format": 2 }""")),
        "manifest names a missing template" => RawZip(("manifest.json", Manifest)),
        "unknown asset kind" => RawZip(("manifest.json", """{ "format": 1, "assets": [ { "path": "a.bin", "kind": "hologram" } ] }"""), ("a.bin", "x")),
        "duplicate entry names" => RawZip(("manifest.json", Manifest), ("templates/Cell.json", "{}"), ("templates/Cell.json", "{}")),
        "absolute entry name" => RawZip(("manifest.json", Manifest), ("/etc/passwd", "x")),
        "dot-dot entry name" => RawZip(("manifest.json", Manifest), ("templates/../../evil.json", "x")),
        "backslash entry name" => RawZip(("manifest.json", Manifest), ("templates\\Cell.json", "x")),
        "too many entries" => RawZip(Enumerable.Range(0, 9).Select(i => ($"e{i}.bin", "x")).Prepend(("manifest.json", "{}")).ToArray()),
        "declared size too large" => DeclareSize(ValidTemplate, "templates/Cell.json", int.MaxValue),
        "inflates past its declared size" => DeclareSize(WithTemplate(Template("\"label\": \"" + new string('a', 200_000) + "\"")), "templates/Cell.json", 300),
        "entries too large together" => WithTemplate(Template("\"count\": 1"), w => w.AddAsset("a.bin", new byte[2000]).AddAsset("b.bin", new byte[2000])),
        "template too large" => WithTemplate(Template($"\"numbers\": [{string.Join(", ", Enumerable.Repeat(7, 1000))}]")),
        "deeply nested template" => WithTemplate(Template($"\"numbers\": {Deep(5000)}")),
        "wrong field type" => WithTemplate(Template("\"count\": \"three\"")),
        "unknown component type" => WithTemplate(Template("").Replace("SerialLink", "Nope")),
        "a .NET type name" => WithTemplate(Template("").Replace("SerialLink", "System.IO.FileInfo")),
        "private field" => WithTemplate(Template("\"_hidden\": 5")),
        "read-only property" => WithTemplate(Template("\"Hidden\": 5")),
        "non-public method" => WithTemplate(Template("""  "onTap": [ { "target": "Cell/Child", "component": "SerialLink", "method": "Secret" } ] """)),
        "internal method" => WithTemplate(Template("""  "onTap": [ { "target": "Cell", "component": "SerialProbe", "method": "Internal" } ] """)),
        "dangling object reference" => WithTemplate(Template("""  "target": { "ref": "Cell/Missing" } """)),
        "dangling component reference" => WithTemplate(Template("""  "link": { "ref": "Cell/Child", "component": "SerialProbe" } """)),
        "dangling asset reference" => WithTemplate(Template("""  "texture": { "asset": "textures/none.png" } """)),
        "asset of the wrong type" => WithTemplate(Template("""  "texture": { "asset": "data/a.bin" } """), w => w.AddAsset("data/a.bin", [1, 2])),
        "two roots in a template" => WithTemplate("""{ "format": 1, "objects": [ { "name": "Cell" }, { "name": "Other" } ] }"""),
        "corrupt texture" => WithTemplate(Template("""  "texture": { "asset": "textures/bad.png" } """), w => w.AddAsset("textures/bad.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3])),
        // a JPEG whose first segment declares more bytes than follow: the image reader would wait for them forever
        "texture cut inside its first segment" => WithTemplate(Template("""  "texture": { "asset": "textures/cut.jpg" } """),
            w => w.AddAsset("textures/cut.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49])),
        "texture whose segment runs past its end" => WithTemplate(Template("""  "texture": { "asset": "textures/long.jpg" } """),
            w => w.AddAsset("textures/long.jpg", [0xFF, 0xD8, 0xFF, 0xE1, 0x7F, 0xFF, 0x00, 0x00, 0xFF, 0xD9])),
        "layer out of range" => WithTemplate(Template("\"count\": 1", "\"layer\": 32,")),
        "value a component refuses" => WithTemplate(Template("\"count\": 1").Replace(
            """{ "name": "Child", "components": [ { "type": "SerialLink" } ] }""",
            """{ "name": "Child", "components": [ { "type": "SerialLink" } ], "children": [ { "name": "Box", "transform": { "type": "SerialRect", "SizeDelta": [-4, 1] } } ] }""")),
        "textures too large together" => WithTemplate(Template("\"count\": 1").Replace(
            """{ "name": "Child", "components": [ { "type": "SerialLink" } ] }""",
            """{ "name": "Child", "components": [ { "type": "SerialLink" } ], "children": [""" + string.Join(", ", Enumerable.Range(0, 3).Select(i =>
                $$"""{ "name": "T{{i}}", "components": [ { "type": "SerialProbe", "fields": { "texture": { "asset": "textures/t{{i}}.png" } } } ] }""")) + "] }"),
            w => { for (int i = 0; i < 3; i++) w.AddAsset($"textures/t{i}.png", Blank64, "texture"); }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // each well within the texture caps; three of them pass the load's cap in the test's limits
    private static readonly byte[] Blank64 = Hornbill.Engine.Assets.ImageCodec.EncodePng(new Hornbill.Engine.Assets.Texture2D(64, 64));

    /// <summary>
    /// Each of the two cases that use these limits passes just one cap. Nine files and the manifest
    /// make ten entries, over 8, with very few bytes. Two assets of 2000 bytes declare 4000
    /// together, over 3000, in a bundle of four entries.
    /// </summary>
    private static readonly ContentLimits Tight = ContentLimits.Default with { MaxEntries = 8, MaxTotalBytes = 3000 };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_input_gives_one_clear_error_and_leaves_nothing_in_the_scene(string name, string expected)
    {
        using var t = new TestWorld();
        // An object that was there before the load, so the check on the roots shows both that
        // nothing was added and that nothing was removed.
        var keep = t.Create("Existing");
        string path = BundleFixtures.Save(t, Make(name), "hostile.pack3d");
        // A cap is lowered just for the case that tests it; the others run with the defaults, so
        // they fail for their own reason. The oversized template holds a thousand sevens joined by
        // a comma and a space, 1000 + 2 * 999 = 2998 characters, over its limit of 2000.
        var limits = name switch
        {
            "too many entries" or "entries too large together" => Tight,
            "template too large" => ContentLimits.Default with { MaxTemplateBytes = 2000 },
            "textures too large together" => ContentLimits.Default with { MaxLoadPixels = 10_000 },
            _ => ContentLimits.Default,
        };

        string message = Attempt(t, path, limits);

        Assert.Contains(expected, message);
        Assert.Equal([keep], t.World.Roots);
        // The extra step gives delayed hooks a chance to run. The service that collects hook notes
        // must still be missing, so no component of a refused template may have recorded one.
        t.Step();
        Assert.Null(t.World.GetService<HookNotes>());
    }

    /// <summary>Opens, loads and instantiates as a content manager would, on the worker path; returns the one error.</summary>
    private static string Attempt(TestWorld t, string path, ContentLimits limits)
    {
        var open = ContentBundle.OpenAsync(path, limits);
        t.StepUntilReal(() => open.IsDone, what: "open");
        // A refused open has no bundle to unload, so it returns before the try block. An open with
        // neither bundle nor error would give null here and fail the caller's check.
        if (open.Bundle is not { } bundle) return open.Error!;
        var load = bundle.LoadAssetAsync("Cell");
        t.StepUntilReal(() => load.IsDone, what: "load");
        try
        {
            // Errors found while loading arrive as text on the load, whereas Instantiate runs on
            // this thread and throws. Both end up as the returned message, and the bundle is
            // unloaded on each of these paths.
            if (load.Asset is not ContentTemplate template) return load.Error!;
            var made = template.Instantiate(t.World);
            // Reached when the bad bundle was accepted. This exception is not a
            // SceneFileException, so it passes the catch below and fails the test instead of being
            // returned as the expected error.
            throw new Xunit.Sdk.XunitException($"expected an error, but '{made.Name}' was made");
        }
        catch (SceneFileException e) { return e.Message; }
        finally { bundle.Unload(); }
    }

    [Fact]
    public void A_missing_file_gives_an_error_not_an_exception()
    {
        using var t = new TestWorld();
        // The asynchronous call must not throw for a missing file; it finishes with no bundle and
        // an error text.
        var open = ContentBundle.OpenAsync(Path.Combine(t.Root, "nowhere.pack3d"));

        t.StepUntilReal(() => open.IsDone);

        Assert.Null(open.Bundle);
        Assert.Contains("the file does not exist", open.Error);
        // The synchronous call has no result object to carry an error, so the same problem
        // surfaces as an exception.
        Assert.Throws<BundleException>(() => ContentBundle.Open(Path.Combine(t.Root, "nowhere.pack3d")));
    }
}
