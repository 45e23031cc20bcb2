/*
 * Wraps System.Text.Json so that bad input surfaces as a FormatException naming the source and the
 * place in it. A reader parses the bytes first, checks that an element is an object, and then
 * pulls its members by name through the typed getters. The getters that allow an absent member
 * treat a missing one and an explicit null alike, while a member of the wrong kind fails rather
 * than falling back.
 */
using System.Numerics;
using System.Text.Json;

namespace Hornbill.Engine.Animation;

/// <summary>Small helpers for reading animation JSON with errors that name the file and the place in it.</summary>
internal readonly struct JsonReading(string source)
{
    public string Source { get; } = source;

    public FormatException Error(string where, string message) => new($"{Source}: {where}: {message}");

    public JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            // The document reads from the caller's memory without copying, so the bytes must stay
            // unchanged and the document undisposed while its elements are used. Nesting beyond 32
            // levels fails as invalid JSON.
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{Source}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Run this before the getters below: TryGetProperty on a non-object throws
    /// InvalidOperationException, which would not name the place.
    /// </summary>
    public JsonElement Object(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Error(where, "expected an object");

    public IEnumerable<JsonElement> Array(JsonElement parent, string name, string where)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return [];
        if (e.ValueKind != JsonValueKind.Array) throw Error(where + "." + name, "expected an array");
        return e.EnumerateArray();
    }

    public string String(JsonElement parent, string name, string where, string? fallback = null)
    {
        if (parent.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
        if (fallback is not null && (!parent.TryGetProperty(name, out e) || e.ValueKind == JsonValueKind.Null)) return fallback;
        throw Error(where + "." + name, "expected a string");
    }

    public string? OptionalString(JsonElement parent, string name, string where) =>
        parent.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null
            ? e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error(where + "." + name, "expected a string")
            : null;

    public float Number(JsonElement parent, string name, string where, float fallback)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return fallback;
        return Number(e, where + "." + name);
    }

    public float Number(JsonElement e, string where)
    {
        // True and false count as 1 and 0, which lets a bool parameter write its default as true.
        if (e.ValueKind == JsonValueKind.True) return 1f;
        if (e.ValueKind == JsonValueKind.False) return 0f;
        // A literal such as 1e999 can parse to infinity, so finiteness is checked separately from
        // parsing.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v)) throw Error(where, "expected a finite number");
        return v;
    }

    public bool Bool(JsonElement parent, string name, string where, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(where + "." + name, "expected true or false"),
        };
    }

    /// <summary>A number, or an array of up to four numbers (missing components are 0, alpha 1 for colours).</summary>
    public Vector4 Vector(JsonElement e, string where, float missingW = 0f)
    {
        if (e.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False) return new Vector4(Number(e, where), 0, 0, missingW);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is 0 or > 4) throw Error(where, "expected a number or an array of 1 to 4 numbers");
        Span<float> v = [0f, 0f, 0f, missingW];
        int i = 0;
        // The left index is evaluated before i++ runs, so slot and message agree; with missingW 1,
        // [0.5, 0.2] gives (0.5, 0.2, 0, 1).
        foreach (var item in e.EnumerateArray()) v[i] = Number(item, $"{where}[{i++}]");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
