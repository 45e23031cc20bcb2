/*
 * Writes values to a JSON writer in the forms that ValueReader takes. Write chooses mostly by the
 * runtime value; the declared type decides for nulls, lists, records and how short a component
 * reference can be. It calls itself for list items, record fields and event arguments, extending
 * the "where" text that its errors quote. Objects are named through the paths dictionary, which
 * must hold each live object that is referenced before writing starts. An unwritable value throws
 * ArgumentException with part of the JSON already written, so the output is then incomplete.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Serialization;

/// <summary>Writes one value by its declared type, the mirror of <see cref="ValueReader"/>.</summary>
internal sealed class ValueWriter(Utf8JsonWriter json, Dictionary<SceneObject, string> paths, Func<Asset, string?> assetPath)
{
    public void Write(object? value, Type type, string where)
    {
        switch (value)
        {
            case null:
                // A null has no runtime type, so the declared one is asked. An unset event is
                // written as [], just like an event without calls.
                if (SceneMembers.IsEvent(type, out _)) { json.WriteStartArray(); json.WriteEndArray(); }
                else json.WriteNullValue();
                return;
            case string s: json.WriteStringValue(s); return;
            case bool b: json.WriteBooleanValue(b); return;
            case float f: WriteReal(f); return;
            case double d: WriteReal(d); return;
            case Enum e: WriteEnum(e); return;
            case Vector2 v: Numbers(v.X, v.Y); return;
            case Vector3 v: Numbers(v.X, v.Y, v.Z); return;
            case Vector4 v: Numbers(v.X, v.Y, v.Z, v.W); return;
            // The reader takes a rotation as three angles in degrees and would refuse four
            // components.
            case Quaternion q: { var e = Euler.FromQuaternion(q); Numbers(e.X, e.Y, e.Z); return; }
            case Color c: WriteColor(c); return;
            case Rect r: Numbers(r.X, r.Y, r.Width, r.Height); return;
            case sbyte or byte or short or ushort or int or uint or long:
                json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            // Kept out of the case above because Convert.ToInt64 throws for values beyond
            // long.MaxValue.
            case ulong u: json.WriteNumberValue(u); return;
            case SceneObject o: WriteObjectRef(o, where); return;
            case Component c: WriteComponentRef(c, type, where); return;
            case Asset a: WriteAsset(a, where); return;
            case BindableEvent e: WriteEvent(e, where); return;
        }
        if (value is IList list && (type.IsArray || SceneMembers.IsList(type, out _)))
        {
            // Items are written by the declared element type, not their own, so a null item or a
            // component reference gets the same treatment as in a plain field.
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            json.WriteStartArray();
            for (int i = 0; i < list.Count; i++) Write(list[i], element, $"{where}[{i}]");
            json.WriteEndArray();
            return;
        }
        if (ComponentTypes.IsRecordType(type))
        {
            json.WriteStartObject();
            // The fields come from the declared type, so those that only a derived runtime type
            // adds are not written.
            foreach (var f in SceneMembers.Fields(type))
            {
                json.WritePropertyName(f.Name);
                Write(SceneMembers.Get(f, value), SceneMembers.TypeOf(f), where + "." + f.Name);
            }
            json.WriteEndObject();
            return;
        }
        throw new ArgumentException($"{where}: a {value.GetType().Name} cannot be written to a scene file");
    }

    private void WriteReal(double d)
    {
        // Utf8JsonWriter throws on NaN and the infinities, so they go out as the names that
        // ValueReader.Real knows.
        if (double.IsNaN(d)) json.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(d)) json.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(d)) json.WriteStringValue("-Infinity");
        else json.WriteNumberValue(d);
    }

    /// <summary>
    /// A finite float is not widened first: as a double, 0.1f would be written as
    /// 0.10000000149011612.
    /// </summary>
    private void WriteReal(float f)
    {
        if (float.IsFinite(f)) json.WriteNumberValue(f);
        else WriteReal((double)f);
    }

    private void Numbers(params ReadOnlySpan<float> values)
    {
        json.WriteStartArray();
        foreach (var v in values) WriteReal(v);
        json.WriteEndArray();
    }

    private void WriteEnum(Enum e)
    {
        // Combined flags print as "A, B", which the reader splits at the commas. A name cannot
        // begin with a digit or a minus sign, so the first character is enough to tell an
        // undefined value.
        string text = e.ToString();
        // an undefined value prints as digits; keep it as a number so it reads back
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
            json.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        else json.WriteStringValue(text);
    }

    private void WriteColor(Color c)
    {
        // hex only when it says the same colour; other values keep full precision
        string hex = c.ToHex();
        if (Color.TryParseHex(hex, out var back) && back == c) json.WriteStringValue(hex);
        else Numbers(c.R, c.G, c.B, c.A);
    }

    private string PathOf(SceneObject o, string where)
    {
        if (!paths.TryGetValue(o, out var path))
            throw new ArgumentException($"{where} references '{o.Name}', which is not among the written objects");
        // The slash separates the names in a path, so a name holding one would be read as two
        // steps.
        if (o.Name.Contains('/'))
            throw new ArgumentException($"{where} references '{o.Name}', whose name holds a '/'; rename it so a path can name it");
        return path;
    }

    private void WriteObjectRef(SceneObject o, string where)
    {
        // Tested before PathOf, so a destroyed object that is missing from the dictionary becomes
        // null instead of an error.
        if (o.IsDestroyed) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WriteString("ref", PathOf(o, where));
        json.WriteEndObject();
    }

    private void WriteComponentRef(Component c, Type declared, string where)
    {
        if (c.IsDestroyed) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        // When the target is its object's own transform and the declared type accepts it, the
        // object's path is enough, giving { "ref": "path" } without a component name.
        WriteTarget(c, "ref", where, omitTransform: declared.IsInstanceOfType(c.Transform) && ReferenceEquals(c, c.Transform));
        json.WriteEndObject();
    }

    /// <summary>The object path, the component's type and its rank among that object's components of that type.</summary>
    private void WriteTarget(Component c, string pathKey, string where, bool omitTransform = false)
    {
        json.WriteString(pathKey, PathOf(c.SceneObject, where));
        if (omitTransform) return;
        var type = c.GetType();
        json.WriteString("component", ComponentTypes.NameOf(type));
        // Counts the live components of this type, derived types included, that come before the
        // target. The third one gets index 2; the first gets no index at all. Destroyed ones are
        // passed over, so they do not shift the rank.
        int index = 0;
        foreach (var other in c.SceneObject.Components)
        {
            if (ReferenceEquals(other, c)) break;
            if (type.IsInstanceOfType(other) && !other.IsDestroyed) index++;
        }
        if (index > 0) json.WriteNumber("index", index);
    }

    private void WriteAsset(Asset a, string where)
    {
        if (a.IsDestroyed) { json.WriteNullValue(); return; }
        string? path = assetPath(a);
        // An empty path is refused here because the reader rejects it too.
        if (string.IsNullOrEmpty(path)) throw new ArgumentException($"{where} references an asset without a path; give it a name or add it to the bundle");
        json.WriteStartObject();
        json.WriteString("asset", path);
        json.WriteEndObject();
    }

    private void WriteEvent(BindableEvent e, string where)
    {
        json.WriteStartArray();
        for (int i = 0; i < e.Persistent.Count; i++)
        {
            var call = e.Persistent[i];
            // Calls on destroyed targets are dropped, so the written array can be shorter than the
            // list; the index in error texts still counts them.
            if (call.Target.IsDestroyed) continue;
            json.WriteStartObject();
            WriteTarget(call.Target, "target", $"{where}[{i}]");
            json.WriteString("method", call.MethodName);
            // The event's own value takes precedence: when it is used, a stored argument is not
            // written. With neither, the entry ends after the method name.
            if (call.UseEventValue) json.WriteBoolean("useEventValue", true);
            else if (call.Argument is not null)
            {
                json.WritePropertyName("argument");
                // An argument has no declared type at hand, so its runtime type stands in for one.
                Write(call.Argument, call.Argument.GetType(), $"{where}[{i}].argument");
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
