/*
 * Reads the two kinds of value that point at other objects of the same file: references and the
 * bound calls of events. Both resolve a path to an object entry and then use FindComponent to pick
 * a component on it, so a bad path, type or index fails while reading and not during the build.
 * The results are nodes that hold file entries, not live objects; the build swaps those entries
 * for the objects it has made. Paths must therefore know the target, and the target's transform
 * and component types must be filled in, before a reference to it is read.
 */
using System.Reflection;
using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;

namespace Hornbill.Engine.Serialization;

internal sealed partial class ValueReader
{
    /// <summary>null, { "ref": "Root/Child" } for an object or its transform, plus "component" and "index" for a component.</summary>
    private ValueNode Reference(JsonElement e, Type type, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Object) throw Expected(objectPath, field, $"null or {{ \"ref\": \"path\" }} ({type.Name})", e);
        string? path = null, componentName = null;
        int index = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ref" when p.Value.ValueKind == JsonValueKind.String: path = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: componentName = p.Value.GetString(); break;
                // The guard both parses and checks the number. A value such as -1, 1.5 or "0"
                // fails it and falls to the next case, which throws; without the key the index
                // stays 0.
                case "index" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out index) && index >= 0: break;
                case "ref" or "component" or "index": throw Expected(objectPath, field + "." + p.Name, p.Name == "index" ? "a whole number from 0" : "a string", p.Value);
                default: throw Fail(objectPath, field + "." + p.Name, "unknown key; a reference has \"ref\", \"component\" and \"index\"");
            }
        }
        if (path is null) throw Fail(objectPath, field, "the reference has no \"ref\" path");
        var target = Paths.Resolve(path) ?? throw Fail(objectPath, field, $"no object at path '{path}' in this file");
        if (type == typeof(SceneObject))
        {
            if (componentName is not null) throw Fail(objectPath, field, "a scene object reference names no component");
            return new ObjectRefNode(target);
        }
        var (entry, actual) = FindComponent(target, componentName, type, index, objectPath, field);
        // The named component type decides what is searched and counted, and it may be wider than
        // the field's type, so the component found still has to fit the field. Without a name the
        // search uses the field's type and this check holds by itself.
        if (!type.IsAssignableFrom(actual)) throw Fail(objectPath, field, $"'{path}' has a {actual.Name} there, expected a {type.Name}");
        return new ComponentRefNode(target, entry);
    }

    /// <summary>The <paramref name="index"/>-th component of <paramref name="target"/> that is a <paramref name="componentName"/> (default: <paramref name="fallback"/>).</summary>
    private (ComponentData? Entry, Type Actual) FindComponent(ObjectData target, string? componentName, Type fallback, int index, string objectPath, string field)
    {
        var type = fallback;
        if (componentName is not null)
            type = ComponentTypes.Resolve(componentName, out var problem) ?? throw Fail(objectPath, field + ".component", problem!);
        // Counts matches with the transform first, then the components in file order; derived
        // types count as their base. The counter rises only on a match, because && skips it
        // otherwise. With two Spinners and index 1, the first compares 0 with 1 and the second 1
        // with 1, so the second is returned. With index 2 the loop ends with two seen and the
        // range error is thrown. A null entry stands for the transform, which ComponentOf
        // understands.
        int seen = 0;
        if (type.IsAssignableFrom(target.Transform.Type) && seen++ == index) return (null, target.Transform.Type);
        foreach (var c in target.Components)
            if (type.IsAssignableFrom(c.Type) && seen++ == index) return (c, c.Type);
        throw Fail(objectPath, field, seen == 0
            ? $"'{target.Path}' has no {type.Name} component"
            : $"'{target.Path}' has {seen} {type.Name} component(s); index {index} is out of range");
    }

    /// <summary>[ { "target": "path", "component": "Type", "index": 0, "method": "Name", "argument": value | "useEventValue": true } ]</summary>
    private ValueNode Event(JsonElement e, Type eventType, Type? valueType, string objectPath, string field)
    {
        // Null gives an event without calls, not a null value, so the built field still holds an
        // event object.
        if (e.ValueKind == JsonValueKind.Null) return new EventNode(eventType, []);
        if (e.ValueKind != JsonValueKind.Array) throw Expected(objectPath, field, "an array of bound calls", e);
        var calls = new List<CallData>();
        // The count is taken before the call is added, so it equals the item's position and the
        // first problem is reported at "[0]".
        foreach (var item in e.EnumerateArray())
            calls.Add(Call(item, valueType, objectPath, $"{field}[{calls.Count}]"));
        return new EventNode(eventType, [.. calls]);
    }

    private CallData Call(JsonElement e, Type? valueType, string objectPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(objectPath, field, "a bound call object", e);
        string? targetPath = null, componentName = null, method = null;
        int index = 0;
        bool useEventValue = false;
        // Kept as raw JSON because its type depends on the method, which may come later among the
        // keys. The nullable wrapper also tells a missing argument from one written as null: the
        // first binds a method without parameters, the second is refused below.
        JsonElement? argument = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target" when p.Value.ValueKind == JsonValueKind.String: targetPath = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: componentName = p.Value.GetString(); break;
                case "method" when p.Value.ValueKind == JsonValueKind.String: method = p.Value.GetString(); break;
                case "index" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out index) && index >= 0: break;
                case "useEventValue" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: useEventValue = p.Value.GetBoolean(); break;
                case "argument": argument = p.Value; break;
                case "target" or "component" or "method": throw Expected(objectPath, field + "." + p.Name, "a string", p.Value);
                case "index": throw Expected(objectPath, field + ".index", "a whole number from 0", p.Value);
                case "useEventValue": throw Expected(objectPath, field + ".useEventValue", "true or false", p.Value);
                default: throw Fail(objectPath, field + "." + p.Name, "unknown key; a call has target, component, index, method, argument, useEventValue");
            }
        }
        if (targetPath is null || componentName is null || method is null)
            throw Fail(objectPath, field, "a call needs \"target\", \"component\" and \"method\"");
        var target = Paths.Resolve(targetPath) ?? throw Fail(objectPath, field, $"no object at path '{targetPath}' in this file");
        // The name was checked above, so the Component fallback is not used here; it only fills
        // the parameter.
        var (entry, type) = FindComponent(target, componentName, typeof(Component), index, objectPath, field);
        var candidates = PublicMethods(type, method);
        if (candidates.Length == 0) throw Fail(objectPath, field, $"{type.Name} has no public method '{method}'");

        if (useEventValue)
        {
            if (argument is not null) throw Fail(objectPath, field, "a call takes either \"argument\" or \"useEventValue\", not both");
            if (valueType is null) throw Fail(objectPath, field, "this event has no value to pass; remove \"useEventValue\"");
            // The overload is looked up now for the event's value type, so a method that cannot
            // take the value fails at read time.
            if (PersistentCall.Resolve(type, method, valueType) is null)
                throw Fail(objectPath, field, $"{type.Name}.{method} has no overload taking one {valueType.Name}");
            return new CallData(target, entry, method, null, true);
        }
        if (argument is null)
        {
            if (PersistentCall.Resolve(type, method, null) is null)
                throw Fail(objectPath, field, $"{type.Name}.{method} has no overload without parameters; give an \"argument\"");
            return new CallData(target, entry, method, null, false);
        }
        if (argument.Value.ValueKind == JsonValueKind.Null) throw Fail(objectPath, field + ".argument", "an argument cannot be null");
        // Each overload with one parameter of an allowed type is tried in reflection order, and
        // the first whose type can read the argument wins. For Play(int) and Play(string) with
        // "fast", the int attempt fails and its message is kept, then the string attempt succeeds.
        // The collected messages are shown only when no overload fits.
        var problems = new List<string>();
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1 || !IsArgumentType(ps[0].ParameterType)) continue;
            try
            {
                var node = Read(argument.Value, ps[0].ParameterType, objectPath, field + ".argument");
                return new CallData(target, entry, method, node, false);
            }
            catch (SceneFileException x) { problems.Add(x.Problem); }
        }
        throw Fail(objectPath, field + ".argument", problems.Count == 0
            ? $"{type.Name}.{method} has no overload taking one number, string, bool, enum, vector, colour, reference or asset"
            : string.Join("; ", problems));
    }

    /// <summary>
    /// Shared by all readers and threads. The arrays are handed out without copying, so callers
    /// must not change them.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> MethodCache = new();

    /// <summary>The public instance methods a bound call may name, looked up once per type and name.</summary>
    private static MethodInfo[] PublicMethods(Type type, string name)
    {
        if (MethodCache.TryGetValue((type, name), out var known)) return known;
        // All overloads of the name are kept, for Call to choose from. Open generic methods are
        // left out because their parameter types are not fixed. Methods declared by object are
        // left out too, but a component's own override of ToString is declared by the component's
        // type and stays.
        var found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object)).ToArray();
        // names that match nothing come from broken files; keeping them would let a file grow the cache
        if (found.Length > 0) MethodCache.TryAdd((type, name), found);
        return found;
    }

    /// <summary>
    /// Narrower than SceneMembers.IsSupported: arrays, lists, records and events can be fields but
    /// not call arguments.
    /// </summary>
    private static bool IsArgumentType(Type t) =>
        SceneMembers.IsSimple(t) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t);
}
