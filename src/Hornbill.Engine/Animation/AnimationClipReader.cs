/*
 * Turns the JSON of an animation clip into an AnimationClip. The public Read parses the bytes and
 * hands the root element to the internal Read, which goes through the curves and events with
 * ReadCurve and ReadEvent and builds the clip last, so a bad entry yields an exception and no
 * partial clip. One JsonReading is passed all the way down to fetch values and make the errors,
 * while the place string grows at each level, as in "clip.curves[0].keys[1].time".
 */
using System.Text.Json;

namespace Hornbill.Engine.Animation;

/// <summary>
/// Reads a clip from JSON:
/// <code>
/// { "name": "Open", "length": 2, "loop": false,
///   "curves": [ { "path": "Lid", "property": "localEulerAngles", "interpolation": "smooth",
///                 "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [-110, 0, 0] } ] } ],
///   "events": [ { "time": 2, "function": "EndAnimation" }, { "time": 1, "function": "Say", "string": "half" } ] }
/// </code>
/// Properties: localPosition, localEulerAngles, localRotation (quaternion x, y, z, w), localScale, active, color.
/// Interpolation: step, linear (default), smooth. An event may carry one of "int", "float" or "string".
/// </summary>
public static class AnimationClipReader
{
    /// <summary>Most curves, keys per curve and events one clip may hold, so a hostile file cannot exhaust memory.</summary>
    public const int MaxItems = 100_000;

    /// <exception cref="FormatException">The JSON is not a valid clip; the message names <paramref name="source"/> and the place.</exception>
    public static AnimationClip Read(ReadOnlyMemory<byte> json, string source)
    {
        var r = new JsonReading(source);
        // The elements read below belong to this document, so the clip has to be finished before
        // it is disposed on return.
        using var doc = r.Parse(json);
        return Read(doc.RootElement, r, "clip", Path.GetFileNameWithoutExtension(source));
    }

    /// <summary>
    /// Works on an element that is already parsed, so the caller must keep its document open until
    /// this returns; where is the prefix for places in error messages.
    /// </summary>
    internal static AnimationClip Read(JsonElement root, JsonReading r, string where, string fallbackName)
    {
        r.Object(root, where);
        string name = r.String(root, "name", where, fallbackName);
        var curves = new List<ClipCurve>();
        int i = 0;
        foreach (var c in r.Array(root, "curves", where))
        {
            // The label takes the index before the increment and the check sees the count after
            // it: entry 99999 is the last accepted, and entry 100000 makes i 100001 and throws.
            string at = $"{where}.curves[{i++}]";
            if (i > MaxItems) throw r.Error(at, $"more than {MaxItems} curves");
            curves.Add(ReadCurve(c, r, at));
        }
        // File order matters only between events with equal times, because AnimationClip sorts
        // them by time with a stable sort.
        var events = new List<AnimationEvent>();
        i = 0;
        foreach (var e in r.Array(root, "events", where))
        {
            string at = $"{where}.events[{i++}]";
            if (i > MaxItems) throw r.Error(at, $"more than {MaxItems} events");
            events.Add(ReadEvent(e, r, at));
        }
        // A missing length reads as 0 and is passed on as null, which makes AnimationClip use the
        // latest curve end or event time instead.
        float length = r.Number(root, "length", where, 0f);
        if (length < 0f) throw r.Error(where + ".length", "must not be negative");
        return new AnimationClip(name, curves, events, length > 0f ? length : null, r.Bool(root, "loop", where, false));
    }

    private static ClipCurve ReadCurve(JsonElement c, JsonReading r, string where)
    {
        r.Object(c, where);
        string path = r.String(c, "path", where, "");
        string propertyName = r.String(c, "property", where);
        var property = propertyName switch
        {
            "localPosition" or "position" => AnimatedProperty.LocalPosition,
            "localEulerAngles" or "eulerAngles" => AnimatedProperty.LocalEulerAngles,
            "localRotation" or "rotation" => AnimatedProperty.LocalRotation,
            "localScale" or "scale" => AnimatedProperty.LocalScale,
            "active" => AnimatedProperty.Active,
            "color" or "colour" => AnimatedProperty.Color,
            _ => throw r.Error(where + ".property", $"unknown property '{propertyName}'; use localPosition, localEulerAngles, localRotation, localScale, active or color"),
        };
        string interpolationName = r.String(c, "interpolation", where, "linear");
        var interpolation = interpolationName switch
        {
            "step" or "constant" => KeyInterpolation.Step,
            "linear" => KeyInterpolation.Linear,
            "smooth" => KeyInterpolation.Smooth,
            _ => throw r.Error(where + ".interpolation", $"unknown interpolation '{interpolationName}'; use step, linear or smooth"),
        };
        // Fourth component for values that give none: 1 leaves a colour opaque, and completes a
        // rotation of 0, 0, 0 to the identity quaternion.
        float missingW = property is AnimatedProperty.Color or AnimatedProperty.LocalRotation ? 1f : 0f;
        var keys = new List<Keyframe>();
        int i = 0;
        foreach (var k in r.Array(c, "keys", where))
        {
            string at = $"{where}.keys[{i++}]";
            if (i > MaxItems) throw r.Error(at, $"more than {MaxItems} keys");
            r.Object(k, at);
            // NaN stands for a missing time. It needs its own test, since NaN < 0 is false and
            // would pass the range check.
            float time = r.Number(k, "time", at, float.NaN);
            if (float.IsNaN(time) || time < 0f) throw r.Error(at + ".time", "expected a time of 0 or more seconds");
            if (!k.TryGetProperty("value", out var value)) throw r.Error(at, "missing \"value\"");
            keys.Add(new Keyframe(time, r.Vector(value, at + ".value", missingW)));
        }
        if (keys.Count == 0) throw r.Error(where + ".keys", "a curve needs at least one key");
        return new ClipCurve(path, property, keys, interpolation);
    }

    private static AnimationEvent ReadEvent(JsonElement e, JsonReading r, string where)
    {
        r.Object(e, where);
        float time = r.Number(e, "time", where, float.NaN);
        if (float.IsNaN(time) || time < 0f) throw r.Error(where + ".time", "expected a time of 0 or more seconds");
        string function = r.String(e, "function", where);
        object? argument = null;
        // The first of int, float and string that is present wins and the others are ignored. The
        // boxed type matters later: Animator looks for a method taking that type, so "int": 1 and
        // "float": 1 can reach different overloads, and falls back to one without parameters.
        if (e.TryGetProperty("int", out var iv))
            argument = iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int n) ? n : throw r.Error(where + ".int", "expected a whole number");
        else if (e.TryGetProperty("float", out _))
            argument = r.Number(e, "float", where, 0f);
        else if (e.TryGetProperty("string", out _))
            argument = r.String(e, "string", where);
        return new AnimationEvent(time, function, argument);
    }
}
