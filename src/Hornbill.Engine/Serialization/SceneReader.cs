using System.Text.Json;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// Reads the scene/template format:
/// <code>
/// { "format": 1, "objects": [ { "name": "Cell", "active": true, "layer": 0,
///     "transform": { "type": "RectTransform", "position": [0,0,0], "rotation": [0,90,0], "scale": [1,1,1], "...": ... },
///     "components": [ { "type": "Spinner", "enabled": true, "fields": { "speed": 2.5 } } ],
///     "children": [ ... ] } ] }
/// </code>
/// Field values by the field's type: numbers; strings; true/false; enums by name (or number); Vector2/3/4 as
/// arrays; rotations as Euler degrees [x, y, z]; colours as "#RRGGBB", "#RRGGBBAA" or [r, g, b, a]; Rect as
/// [x, y, width, height]; arrays and lists as arrays; plain records of a registered assembly as objects of their
/// fields; objects and components of the same file as <c>{ "ref": "Cell/Arm", "component": "Spinner", "index": 0 }</c>
/// (a path from a root; "Name[1]" is the second sibling of that name); assets as <c>{ "asset": "textures/a.png" }</c>;
/// bindable events as arrays of calls <c>{ "target": "Cell/Button", "component": "Spinner", "method": "Play",
/// "argument": 3 }</c> (or <c>"useEventValue": true</c>); null for references, strings, arrays and records.
/// Everything is checked while reading (types, fields, values, references), so a build fails only where a
/// component refuses a value. Safe on any thread; the input is outside data, so every problem is a
/// <see cref="SceneFileException"/>, never another exception.
/// </summary>
public static class SceneReader
{
    /// <summary>The format version this engine writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>JSON nesting limit; each level of children takes three levels of JSON.</summary>
    public const int MaxJsonDepth = 192;

    /// <summary>Most objects one file may hold.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>Reads a file from disk (at most <paramref name="maxBytes"/> long).</summary>
    public static SceneData ReadFile(string path, long maxBytes = 32L << 20)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new SceneFileException(path, null, null, "the file does not exist");
            if (info.Length > maxBytes) throw new SceneFileException(path, null, null, $"the file is {info.Length} bytes, more than the limit of {maxBytes}");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, null, null, "the file cannot be read: " + e.Message, e);
        }
        return Read(bytes, path);
    }

    /// <summary>Reads UTF-8 JSON text; <paramref name="file"/> names it in messages.</summary>
    public static SceneData Read(ReadOnlyMemory<byte> utf8, string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        // the JSON reader checks UTF-8 only when a string is taken out, so bad bytes are caught here first
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span)) throw new SceneFileException(file, null, null, "the file is not UTF-8 text");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = MaxJsonDepth, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, "not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            JsonChecks.RejectDuplicateKeys(document.RootElement, file);
            return new ObjectReader(file).Document(document.RootElement);
        }
    }

    /// <summary>Reads JSON text.</summary>
    public static SceneData Read(string json, string file) => Read(System.Text.Encoding.UTF8.GetBytes(json), file);
}
