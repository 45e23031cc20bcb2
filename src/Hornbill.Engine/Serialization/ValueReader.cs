/*
 * Turns JSON values into value nodes, picking the conversion by the declared type of the member
 * and not by the shape of the JSON. Read is the way in: simple types become constants, while
 * sequences and records call Read again for what they hold. On the way down the field text grows,
 * as in "items[2].speed", so that an error can name the exact spot. A mismatch is thrown as a
 * SceneFileException built by Fail, which ends the reading. Asset references are also gathered in
 * a list as they are met, so that list is complete only once the last value has been read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Serialization;

/// <summary>Converts one JSON value to a checked <see cref="ValueNode"/> of a declared type; see <see cref="SceneReader"/>.</summary>
internal sealed partial class ValueReader(string file)
{
    public PathIndex Paths { get; set; } = new([]);
    /// <summary>
    /// Filled by AssetReference as a side effect of Read, one entry per mention, so a path used
    /// twice appears twice. The entries are the same node objects that sit in the returned tree,
    /// and they stay here even if a later value fails.
    /// </summary>
    public List<AssetRefNode> AssetReferences { get; } = [];

    /// <summary>
    /// T must be a type that SceneMembers.IsSimple accepts, because only then does Read return a
    /// constant for ordinary input; for a list of floats it returns a ValueArrayNode and the cast
    /// fails. A string can come back null, despite the "!".
    /// </summary>
    public T Constant<T>(JsonElement e, string objectPath, string field) =>
        (T)((ConstantNode)Read(e, typeof(T), objectPath, field)).Value!;

    /// <summary>
    /// The first matching test decides, so a type that would pass two of them follows the earlier
    /// one. A type that passes none is an error instead of being skipped.
    /// </summary>
    public ValueNode Read(JsonElement e, Type type, string objectPath, string field)
    {
        if (SceneMembers.IsSimple(type)) return new ConstantNode(Simple(e, type, objectPath, field));
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return Reference(e, type, objectPath, field);
        if (typeof(Asset).IsAssignableFrom(type)) return AssetReference(e, type, objectPath, field);
        if (SceneMembers.IsEvent(type, out var valueType)) return Event(e, type, valueType, objectPath, field);
        if (type.IsArray || SceneMembers.IsList(type, out _)) return Sequence(e, type, objectPath, field);
        if (ComponentTypes.IsRecordType(type)) return Record(e, type, objectPath, field);
        throw Fail(objectPath, field, $"type {type.Name} cannot be held in a file");
    }

    /// <summary>
    /// Returns the value boxed as exactly the declared type, which both the cast in Constant and
    /// the typed array in Sequence rely on. Null comes back only for a string given as JSON null.
    /// </summary>
    private object? Simple(JsonElement e, Type type, string objectPath, string field)
    {
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected(objectPath, field, "a string", e),
            };
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(objectPath, field, "true or false", e),
            };
        if (type == typeof(float))
        {
            double d = Real(e, objectPath, field);
            // Without this test a number such as 1e39 would turn into infinity in the cast. NaN
            // and the infinities are let through, since Real returns them only when the file
            // spells them out.
            if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw Expected(objectPath, field, "a number within float range", e);
            return (float)d;
        }
        if (type == typeof(double)) return Real(e, objectPath, field);
        if (type.IsEnum) return EnumValue(e, type, objectPath, field);
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, objectPath, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, objectPath, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(e, 4, objectPath, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is held as three angles in degrees, so the four components of a quaternion
        // are refused for their length.
        if (type == typeof(Quaternion)) { var v = Numbers(e, 3, objectPath, field, "Euler degrees [x, y, z]"); return Euler.ToQuaternion(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ColorValue(e, objectPath, field);
        if (type == typeof(Rect)) { var v = Numbers(e, 4, objectPath, field, "[x, y, width, height]"); return new Rect(v[0], v[1], v[2], v[3]); }
        // Whatever matched no test above is taken for an integer, so a new simple type needs its
        // own test before this line.
        return Integer(e, type, objectPath, field);
    }

    private object Integer(JsonElement e, Type type, string objectPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(objectPath, field, $"a whole number ({type.Name})", e);
        // Handled apart because the upper half of the ulong range does not fit the long that
        // carries the other integer types.
        if (type == typeof(ulong))
            return e.TryGetUInt64(out ulong u) ? u : throw Expected(objectPath, field, "a whole number 0.." + ulong.MaxValue, e);
        if (!e.TryGetInt64(out long v)) throw Expected(objectPath, field, $"a whole number ({type.Name})", e);
        (long min, long max) = type == typeof(int) ? (int.MinValue, int.MaxValue)
            : type == typeof(long) ? (long.MinValue, long.MaxValue)
            : type == typeof(short) ? (short.MinValue, short.MaxValue)
            : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
            : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
            : type == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
            : (sbyte.MinValue, (long)sbyte.MaxValue);
        // A byte given as 300 fits a long but not 0..255, so it stops here instead of wrapping
        // round to 44. A fraction such as 1.5 has already failed TryGetInt64.
        if (v < min || v > max) throw Expected(objectPath, field, $"a whole number {min}..{max}", e);
        return Convert.ChangeType(v, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    private double Real(JsonElement e, string objectPath, string field)
    {
        // The finite test matters for a number such as 1e999, which parses to infinity: it falls
        // through to the error, so an infinity can only come from its quoted name.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        // JSON has no number form for these three values, so they are given as strings, matched by
        // exact case. Other strings leave the switch and reach the error below.
        if (e.ValueKind == JsonValueKind.String)
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        throw Expected(objectPath, field, "a number", e);
    }

    /// <summary>
    /// The length must match exactly; nothing is padded or cut. The optional text replaces only the
    /// description of the whole array in errors, while a bad item is reported under its own index,
    /// as in "position[1]".
    /// </summary>
    private float[] Numbers(JsonElement e, int count, string objectPath, string field, string? what = null)
    {
        what ??= $"an array of {count} numbers";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Expected(objectPath, field, what, e);
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            double d = Real(item, objectPath, $"{field}[{i}]");
            if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw Expected(objectPath, $"{field}[{i}]", "a number within float range", item);
            result[i++] = (float)d;
        }
        return result;
    }

    private object EnumValue(JsonElement e, Type type, string objectPath, string field)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        // A number is accepted without asking whether the enum defines it, because ValueWriter
        // writes undefined values that way.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        if (e.ValueKind != JsonValueKind.String) throw Expected(objectPath, field, $"one of {names}", e);
        string text = e.GetString()!;
        // names only: Enum.TryParse would also take digits
        foreach (var part in text.Split(','))
        {
            string name = part.Trim();
            if (Array.IndexOf(Enum.GetNames(type), name) < 0)
                throw Fail(objectPath, field, $"'{name}' is not a {type.Name}; expected one of {names}");
        }
        // Each part is a known name by now, matched by case. Parse combines them with a bitwise
        // or: with A = 1 and B = 4, "A, B" gives 5.
        return Enum.Parse(type, text);
    }

    private Color ColorValue(JsonElement e, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var color)) return color;
        // A string that is not valid hex also arrives here, fails the array test and gets the
        // error below. The kind is tested first because GetArrayLength throws on anything but an
        // array.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = Numbers(e, e.GetArrayLength(), objectPath, field);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Expected(objectPath, field, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", e);
    }

    private ValueNode Sequence(JsonElement e, Type type, string objectPath, string field)
    {
        // Null and [] stay distinct: null gives the null constant, an empty array gives a node
        // with no items.
        if (e.ValueKind == JsonValueKind.Null) return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Array) throw Expected(objectPath, field, "an array", e);
        bool isList = !type.IsArray;
        var element = isList ? type.GetGenericArguments()[0] : type.GetElementType()!;
        if (SceneMembers.IsSimple(element))
        {
            // plain values go straight into one typed array, copied at each build, instead of a node per item
            var values = Array.CreateInstance(element, e.GetArrayLength());
            int n = 0;
            foreach (var item in e.EnumerateArray())
            {
                values.SetValue(Simple(item, element, objectPath, $"{field}[{n}]"), n);
                n++;
            }
            return new ValueArrayNode(values, isList);
        }
        // Other element types need a node per item, made by Read. An int[][] thus becomes an
        // ArrayNode whose items are ValueArrayNodes, or null constants.
        var items = new ValueNode[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = Read(item, element, objectPath, $"{field}[{i}]");
            i++;
        }
        return new ArrayNode(element, isList, items);
    }

    private ValueNode Record(JsonElement e, Type type, string objectPath, string field)
    {
        // Null is allowed only for classes. For a struct it goes on to the next test and is
        // reported as a wrong kind of value.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Object) throw Expected(objectPath, field, $"an object of {type.Name}'s fields", e);
        var all = SceneMembers.Fields(type);
        // Holds only the fields the JSON names, in its order; a field left out gets no entry and
        // raises no error.
        var fields = new List<(FieldInfo, ValueNode)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string sub = field + "." + p.Name;
            // EnumerateObject yields a repeated key each time it occurs, so without this set one
            // field would get two entries.
            if (!seen.Add(p.Name)) throw Fail(objectPath, sub, "the field is given twice");
            // The cast makes a member that is not a field fail in the same way as a name that is
            // not found.
            var member = SceneMembers.Find(all, p.Name) as FieldInfo ?? throw Fail(objectPath, sub, $"{type.Name} has no public field '{p.Name}'");
            fields.Add((member, Read(p.Value, member.FieldType, objectPath, sub)));
        }
        return new RecordNode(type, [.. fields]);
    }

    private ValueNode AssetReference(JsonElement e, Type type, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var pathElement) || pathElement.ValueKind != JsonValueKind.String)
            throw Expected(objectPath, field, $"null or {{ \"asset\": \"path\" }} ({type.Name})", e);
        // Refuses extra keys, so a misspelt or misplaced setting is reported instead of being
        // silently ignored.
        foreach (var p in e.EnumerateObject())
            if (p.Name != "asset") throw Fail(objectPath, field + "." + p.Name, "unknown key; an asset reference has only \"asset\"");
        string path = pathElement.GetString()!;
        if (path.Length == 0) throw Fail(objectPath, field, "the asset path is empty");
        // The path is not looked up here. The node keeps the file, object and field along with the
        // wanted type, so the place of the reference is still known after reading.
        var node = new AssetRefNode(path, type, file, objectPath, field);
        AssetReferences.Add(node);
        return node;
    }

    /// <summary>
    /// Returns the exception, as Fail does, and leaves the throw to the caller; that lets it stand
    /// in switch arms and after "??", and shows the compiler that the path ends there.
    /// </summary>
    private SceneFileException Expected(string objectPath, string field, string what, JsonElement found) =>
        Fail(objectPath, field, $"expected {what}, found {Describe(found)}");

    private SceneFileException Fail(string objectPath, string field, string problem) => new(file, objectPath, field, problem);

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string \"" + Shorten(e.GetString() ?? "") + "\"",
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps a long value from flooding a message: 40 characters pass whole, 41 become the first 40
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
