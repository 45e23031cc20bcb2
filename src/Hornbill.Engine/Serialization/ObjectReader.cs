/*
 * Turns the root element of a scene or template file into a SceneData in two passes that share a
 * queue. The first pass recurses through objects, their transforms and components, settles types,
 * names, paths, flags and pose, and queues each element that holds member values. The second pass
 * runs once the tree is complete and a PathIndex over it has been handed to the value reader; it
 * converts the queued values and stores them on the data already in the tree. Key order in the
 * file therefore doesn't matter, and the first problem in either pass ends the read with a
 * SceneFileException.
 */
using System.Numerics;
using System.Text.Json;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Serialization;

/// <summary>Reads the objects of one parsed file into object data: first the tree, then (once every path exists) the values.</summary>
internal sealed class ObjectReader(string file)
{
    /// <summary>
    /// Work left for the second pass: whose path to name in errors, the data to fill, and the JSON
    /// to read. The elements still point into their JsonDocument, so it must stay undisposed until
    /// Document returns.
    /// </summary>
    private readonly List<(ObjectData Owner, object Target, JsonElement Fields)> _pendingFields = [];
    private readonly ValueReader _values = new(file);
    /// <summary>
    /// Counts objects at every depth, not per level. Neither it nor the queue is reset, so use one
    /// reader per document.
    /// </summary>
    private int _objectCount;

    public SceneData Document(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(null, null, "expected a JSON object with \"format\" and \"objects\"");
        // Stays Undefined when the key is absent, so the array check after the loop also catches a
        // missing "objects".
        JsonElement objects = default;
        bool hasFormat = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "format":
                    // TryGetInt32 refuses fractions and values outside int, so 1.5 fails here and
                    // not as an unsupported version.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw Fail(null, "format", "expected a whole number");
                    if (v != SceneReader.FormatVersion) throw Fail(null, "format", $"format {v} is not supported; this engine reads format {SceneReader.FormatVersion}");
                    hasFormat = true;
                    break;
                case "objects": objects = p.Value; break;
                // A misspelt key stops the read; otherwise its content would be dropped silently.
                default: throw Fail(null, p.Name, "unknown key; expected \"format\" or \"objects\"");
            }
        }
        if (!hasFormat) throw Fail(null, "format", "missing; expected \"format\": " + SceneReader.FormatVersion);
        if (objects.ValueKind != JsonValueKind.Array) throw Fail(null, "objects", "expected an array of objects");

        var roots = new List<ObjectData>();
        // Roots are siblings of each other, so one rank table serves them all: two roots named
        // "Lamp" become "Lamp" and "Lamp[1]".
        var rootRanks = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var element in objects.EnumerateArray())
            roots.Add(Object(element, null, roots.Count, rootRanks));
        // Must come after the last root and before the first ReadFields, since a value may name an
        // object that stands later in the file.
        _values.Paths = new PathIndex(roots);
        // ReadFields must not queue more work: adding to the list during this loop would throw.
        foreach (var (owner, target, fields) in _pendingFields) ReadFields(owner, target, fields);
        return new SceneData(file, roots, _values.AssetReferences);
    }

    /// <summary>
    /// Recurses depth first and returns the object with its subtree attached but its queued values
    /// still unread. The index serves only error messages, for an object whose name can't be read:
    /// the third child of "Hud" is reported as "Hud/#2".
    /// </summary>
    private ObjectData Object(JsonElement e, ObjectData? parent, int index, Dictionary<string, int> siblingRanks)
    {
        // Counts before comparing, so exactly MaxObjects objects pass and the next one fails. The
        // error gives the parent's path because this object has none yet.
        if (++_objectCount > SceneReader.MaxObjects) throw Fail(parent?.Path, null, $"more than {SceneReader.MaxObjects} objects");
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parent?.Path, null, "expected an object, found " + ValueReader.Describe(e));
        // The name is looked up ahead of the key loop because the path is built from it, and both
        // the children and the errors below need that path.
        if (!e.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw Fail(parent is null ? $"#{index}" : parent.Path + $"/#{index}", "name", "expected a string name");
        string name = nameElement.GetString()!;
        var entry = new ObjectData { Name = name, Path = PathIndex.PathOf(parent?.Path, name, siblingRanks) };
        Dictionary<string, int>? childRanks = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "active":
                    entry.Active = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fail(entry.Path, "active", "expected true or false, found " + ValueReader.Describe(p.Value)),
                    };
                    break;
                case "layer":
                    // 0 and 31 pass; -1, 32 and 2.5 are refused.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int layer) || layer is < 0 or > 31)
                        throw Fail(entry.Path, "layer", "expected a whole number 0..31, found " + ValueReader.Describe(p.Value));
                    entry.Layer = layer;
                    break;
                case "transform": Transform(entry, p.Value); break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(entry.Path, "components", "expected an array");
                    foreach (var c in p.Value.EnumerateArray()) entry.Components.Add(Component(entry, c));
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(entry.Path, "children", "expected an array");
                    // Ranks restart under each parent, so "A/Slot" and "B/Slot" both go without a
                    // bracket.
                    childRanks ??= new Dictionary<string, int>(StringComparer.Ordinal);
                    // Children.Count is evaluated before the Add, so it is the position of the
                    // child being read.
                    foreach (var c in p.Value.EnumerateArray()) entry.Children.Add(Object(c, entry, entry.Children.Count, childRanks));
                    break;
                default: throw Fail(entry.Path, p.Name, "unknown key; expected name, active, layer, transform, components or children");
            }
        }
        return entry;
    }

    private void Transform(ObjectData owner, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, "transform", "expected an object");
        var t = owner.Transform;
        // The type is settled before the other keys, wherever it stands, because it decides which
        // member names are allowed.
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
                // Only the name is checked now; the value waits for the second pass.
                default:
                    if (SceneMembers.Find(members, p.Name) is null)
                        throw Fail(owner.Path, field, $"{t.Type.Name} has no public settable member of that name");
                    hasMembers = true;
                    break;
            }
        }
        // Queues the whole transform element once, however many extra members it has; ReadFields
        // skips the keys handled here.
        if (hasMembers) _pendingFields.Add((owner, t, e));
    }

    private ComponentData Component(ObjectData owner, JsonElement e)
    {
        // The caller adds the component only after this returns, so the count is this component's
        // own index.
        string where = $"components[{owner.Components.Count}]";
        if (e.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, where, "expected a component object");
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(owner.Path, where + ".type", "expected a component type name");
        var type = ComponentTypes.Resolve(typeElement.GetString()!, out var problem) ?? throw Fail(owner.Path, where + ".type", problem!);
        // An object gets its transform from its "transform" entry alone; SceneBuilder adds
        // everything in the component list on top of that.
        if (typeof(Transform).IsAssignableFrom(type)) throw Fail(owner.Path, where + ".type", $"'{type.Name}' is a transform kind; put it in \"transform\": {{ \"type\": ... }}");
        var entry = new ComponentData { Type = type };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "enabled":
                    if (!typeof(Behaviour).IsAssignableFrom(type)) throw Fail(owner.Path, where + ".enabled", $"{type.Name} is not a behaviour and cannot be disabled");
                    entry.Enabled = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fail(owner.Path, where + ".enabled", "expected true or false, found " + ValueReader.Describe(p.Value)),
                    };
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(owner.Path, $"{type.Name}.fields", "expected an object of field values");
                    _pendingFields.Add((owner, entry, p.Value));
                    break;
                default: throw Fail(owner.Path, where + "." + p.Name, "unknown key; expected type, enabled or fields");
            }
        }
        return entry;
    }

    /// <summary>
    /// Handles the two kinds of target that are queued: transform data, and otherwise component
    /// data, which the cast below relies on. Values are appended in file order, the order in which
    /// SceneBuilder sets them.
    /// </summary>
    private void ReadFields(ObjectData owner, object target, JsonElement fields)
    {
        if (target is TransformData t)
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
        var component = (ComponentData)target;
        var all = SceneMembers.Fields(component.Type);
        // Ordinal, so "speed" and "Speed" count as different names. Without this check a repeated
        // field would be stored twice and the later value would win at build time.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            string field = $"{component.Type.Name}.{p.Name}";
            if (!seen.Add(p.Name)) throw Fail(owner.Path, field, "the field is given twice");
            var member = SceneMembers.Find(all, p.Name) ?? throw Fail(owner.Path, field, NoFieldProblem(component.Type, p.Name));
            component.Fields.Add(new MemberValue(member, _values.Read(p.Value, SceneMembers.TypeOf(member), owner.Path, field)));
        }
    }

    /// <summary>
    /// Explains why a name is not among the settable fields. The lookup includes non-public fields
    /// so that a hidden field gets a more exact message than a misspelt one; the last line is
    /// reached by elimination, leaving the field's type as the reason.
    /// </summary>
    private static string NoFieldProblem(Type type, string name)
    {
        var f = type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (f is null) return $"{type.Name} has no public field '{name}'";
        if (!f.IsPublic) return $"'{name}' is not public; files set public fields only";
        if (f.IsInitOnly) return $"'{name}' is read-only";
        if (f.IsDefined(typeof(NonSerializedAttribute), false)) return $"'{name}' is [NonSerialized]; files do not set it";
        return $"'{name}' has type {f.FieldType.Name}, which files cannot hold";
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in "?? throw" and in
    /// switch arms.
    /// </summary>
    private SceneFileException Fail(string? objectPath, string? field, string problem) => new(file, objectPath, field, problem);
}
