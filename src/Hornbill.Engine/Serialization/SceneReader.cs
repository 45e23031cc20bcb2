using System.Numerics;
using System.Text.Json;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// Reads the scene/template format:
/// <code>
/// { "format": 1, "objects": [ { "name": "Cell", "active": true, "layer": 0,
///     "transform": { "type": "RectTransform", "position": [0,0,0], "rotation": [0,90,0], "scale": [1,1,1], "...": ... },
///     "components": [ { "type": "Spinner", "enabled": true, "fields": { "speed": 2.5 } } ],
///     "children": [ ... ] } ] }
/// </code>
/// Everything is checked while reading (types, fields, values, references), so building can not fail on the
/// file's content. Safe on any thread; the input is outside data, so every problem is a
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
    public static SceneData ReadFile(string path, long maxBytes = 64L << 20)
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
            return new Reading(file).Document(document.RootElement);
        }
    }

    /// <summary>Reads JSON text.</summary>
    public static SceneData Read(string json, string file) => Read(System.Text.Encoding.UTF8.GetBytes(json), file);

    private sealed class Reading(string file)
    {
        private readonly List<(ObjectSpec Owner, object Target, JsonElement Fields)> _pendingFields = [];
        private readonly ValueReader _values = new(file);
        private int _objectCount;

        public SceneData Document(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail(null, null, "expected a JSON object with \"format\" and \"objects\"");
            JsonElement objects = default;
            bool hasFormat = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "format":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw Fail(null, "format", "expected a whole number");
                        if (v != FormatVersion) throw Fail(null, "format", $"format {v} is not supported; this engine reads format {FormatVersion}");
                        hasFormat = true;
                        break;
                    case "objects": objects = p.Value; break;
                    default: throw Fail(null, p.Name, "unknown key; expected \"format\" or \"objects\"");
                }
            }
            if (!hasFormat) throw Fail(null, "format", "missing; expected \"format\": " + FormatVersion);
            if (objects.ValueKind != JsonValueKind.Array) throw Fail(null, "objects", "expected an array of objects");

            var roots = new List<ObjectSpec>();
            var rootRanks = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var element in objects.EnumerateArray())
                roots.Add(Object(element, null, roots.Count, rootRanks));
            _values.Paths = new PathIndex(roots);
            foreach (var (owner, target, fields) in _pendingFields) ReadFields(owner, target, fields);
            return new SceneData(file, roots, _values.AssetReferences);
        }

        private ObjectSpec Object(JsonElement e, ObjectSpec? parent, int index, Dictionary<string, int> siblingRanks)
        {
            if (++_objectCount > MaxObjects) throw Fail(parent?.Path, null, $"more than {MaxObjects} objects");
            if (e.ValueKind != JsonValueKind.Object) throw Fail(parent?.Path, null, "expected an object, found " + ValueReader.Describe(e));
            if (!e.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
                throw Fail(parent is null ? $"#{index}" : parent.Path + $"/#{index}", "name", "expected a string name");
            string name = nameElement.GetString()!;
            var spec = new ObjectSpec { Name = name, Path = PathIndex.PathOf(parent?.Path, name, siblingRanks) };
            Dictionary<string, int>? childRanks = null;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "active":
                        spec.Active = p.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Fail(spec.Path, "active", "expected true or false, found " + ValueReader.Describe(p.Value)),
                        };
                        break;
                    case "layer":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int layer) || layer is < 0 or > 31)
                            throw Fail(spec.Path, "layer", "expected a whole number 0..31, found " + ValueReader.Describe(p.Value));
                        spec.Layer = layer;
                        break;
                    case "transform": Transform(spec, p.Value); break;
                    case "components":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(spec.Path, "components", "expected an array");
                        foreach (var c in p.Value.EnumerateArray()) spec.Components.Add(Component(spec, c));
                        break;
                    case "children":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(spec.Path, "children", "expected an array");
                        childRanks ??= new Dictionary<string, int>(StringComparer.Ordinal);
                        foreach (var c in p.Value.EnumerateArray()) spec.Children.Add(Object(c, spec, spec.Children.Count, childRanks));
                        break;
                    default: throw Fail(spec.Path, p.Name, "unknown key; expected name, active, layer, transform, components or children");
                }
            }
            return spec;
        }

        private void Transform(ObjectSpec owner, JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, "transform", "expected an object");
            var t = owner.Transform;
            if (e.TryGetProperty("type", out var typeElement))
            {
                if (typeElement.ValueKind != JsonValueKind.String) throw Fail(owner.Path, "transform.type", "expected a type name");
                var type = ComponentTypes.Resolve(typeElement.GetString()!, out var problem)
                    ?? throw Fail(owner.Path, "transform.type", problem!);
                if (!typeof(Transform).IsAssignableFrom(type)) throw Fail(owner.Path, "transform.type", $"'{type.Name}' is not a transform kind");
                t.Type = type;
            }
            var members = SceneMembers.TransformMembers(t.Type);
            bool hasMembers = false;
            foreach (var p in e.EnumerateObject())
            {
                string field = "transform." + p.Name;
                switch (p.Name)
                {
                    case "type": break;
                    case "position": t.Position = _values.Constant<Vector3>(p.Value, owner.Path, field); break;
                    case "rotation": t.Rotation = _values.Constant<Quaternion>(p.Value, owner.Path, field); break;
                    case "scale": t.Scale = _values.Constant<Vector3>(p.Value, owner.Path, field); break;
                    default:
                        if (SceneMembers.Find(members, p.Name) is null)
                            throw Fail(owner.Path, field, $"{t.Type.Name} has no public settable member of that name");
                        hasMembers = true;
                        break;
                }
            }
            if (hasMembers) _pendingFields.Add((owner, t, e));
        }

        private ComponentSpec Component(ObjectSpec owner, JsonElement e)
        {
            string where = $"components[{owner.Components.Count}]";
            if (e.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, where, "expected a component object");
            if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
                throw Fail(owner.Path, where + ".type", "expected a component type name");
            var type = ComponentTypes.Resolve(typeElement.GetString()!, out var problem) ?? throw Fail(owner.Path, where + ".type", problem!);
            if (typeof(Transform).IsAssignableFrom(type)) throw Fail(owner.Path, where + ".type", $"'{type.Name}' is a transform kind; put it in \"transform\": {{ \"type\": ... }}");
            var spec = new ComponentSpec { Type = type };
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": break;
                    case "enabled":
                        if (!typeof(Behaviour).IsAssignableFrom(type)) throw Fail(owner.Path, where + ".enabled", $"{type.Name} is not a behaviour and cannot be disabled");
                        spec.Enabled = p.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Fail(owner.Path, where + ".enabled", "expected true or false, found " + ValueReader.Describe(p.Value)),
                        };
                        break;
                    case "fields":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, $"{type.Name}.fields", "expected an object of field values");
                        _pendingFields.Add((owner, spec, p.Value));
                        break;
                    default: throw Fail(owner.Path, where + "." + p.Name, "unknown key; expected type, enabled or fields");
                }
            }
            return spec;
        }

        private void ReadFields(ObjectSpec owner, object target, JsonElement fields)
        {
            if (target is TransformSpec t)
            {
                var members = SceneMembers.TransformMembers(t.Type);
                foreach (var p in fields.EnumerateObject())
                {
                    if (p.Name is "type" or "position" or "rotation" or "scale") continue;
                    var member = SceneMembers.Find(members, p.Name)
                        ?? throw Fail(owner.Path, "transform." + p.Name, $"{t.Type.Name} has no public settable member of that name");
                    t.Members.Add(new MemberValue(member, _values.Read(p.Value, SceneMembers.TypeOf(member), owner.Path, "transform." + p.Name)));
                }
                return;
            }
            var component = (ComponentSpec)target;
            var all = SceneMembers.Fields(component.Type);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in fields.EnumerateObject())
            {
                string field = $"{component.Type.Name}.{p.Name}";
                if (!seen.Add(p.Name)) throw Fail(owner.Path, field, "the field is given twice");
                var member = SceneMembers.Find(all, p.Name) ?? throw Fail(owner.Path, field, NoFieldProblem(component.Type, p.Name));
                component.Fields.Add(new MemberValue(member, _values.Read(p.Value, SceneMembers.TypeOf(member), owner.Path, field)));
            }
        }

        private static string NoFieldProblem(Type type, string name)
        {
            var f = type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (f is null) return $"{type.Name} has no public field '{name}'";
            if (!f.IsPublic) return $"'{name}' is not public; files set public fields only";
            if (f.IsInitOnly) return $"'{name}' is read-only";
            if (f.IsDefined(typeof(NonSerializedAttribute), false)) return $"'{name}' is [NonSerialized]; files do not set it";
            return $"'{name}' has type {f.FieldType.Name}, which files cannot hold";
        }

        private SceneFileException Fail(string? objectPath, string? field, string problem) => new(file, objectPath, field, problem);
    }
}
